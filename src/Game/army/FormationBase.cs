using System.Numerics;
using OrbLegion.Platform;

/// <summary>
/// Turns a number of balls into offsets on the ground around the army's centre (y always 0),
/// each jittered by Perlin noise and scaled by <see cref="Spread"/>.
/// </summary>
public abstract class FormationBase : Behaviour
{
    /// <summary>Frequency of the jitter, 0 to 1; 0 gives the same jitter to every point.</summary>
    protected internal float _noise;

    /// <summary>Scale of every finished point, jitter included.</summary>
    protected internal float Spread = 1f;

    /// <summary>The formation's own number of points, computed one at a time as the sequence is walked.</summary>
    public abstract IEnumerable<Vector3> EvaluatePoints();

    /// <summary>The points for <paramref name="amount"/> balls, all at once.</summary>
    public abstract List<Vector3> EvaluatePointList(int amount);

    /// <summary>The jitter of one point: the same noise value on x and z.</summary>
    public Vector3 GetNoise(Vector3 pos)
    {
        var v = Noise.Perlin(pos.X * _noise, pos.Z * _noise);
        return new Vector3(v, 0f, v);
    }

    private protected Vector3 Finish(Vector3 p) => (p + GetNoise(p)) * Spread;
}
