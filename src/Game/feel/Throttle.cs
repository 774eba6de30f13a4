namespace OrbLegion.Game.Feel;

/// <summary>
/// Spaces out a burst of like moments: at most <see cref="Cap"/> are kept waiting, and one is let
/// through every <see cref="Gap"/> seconds, so thirty balls joining in one step sound as a short
/// run of pops rather than thirty at once.
/// </summary>
public sealed class Throttle(int cap, float gap)
{
    public int Cap { get; } = Math.Max(1, cap);

    public float Gap { get; } = gap;

    /// <summary>Moments waiting to be let through.</summary>
    public int Pending { get; private set; }

    private float _wait;

    public void Add(int moments)
    {
        if (moments > 0)
        {
            Pending = Math.Min(Cap, Pending + moments);
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; true when one waiting moment goes through now.</summary>
    public bool Next(float dt)
    {
        _wait -= dt;
        if (Pending == 0 || _wait > 0f)
        {
            return false;
        }
        Pending--;
        _wait = Gap;
        return true;
    }

    public void Clear() => Pending = 0;
}
