using System.Numerics;

/// <summary>Rings of points around the centre, the points shared out evenly among the rings.</summary>
public class RadialFormation : FormationBase
{
    public int _amount = 10;
    internal float _radius = 1f;
    internal float _radiusGrowthMultiplier;
    internal float _rotations = 1f;
    internal int _rings = 1;
    internal List<int> RingsCount = [];
    internal float _ringOffset = 1f;
    internal float _nthOffset;

    public override List<Vector3> EvaluatePointList(int amount)
    {
        var points = new List<Vector3>();
        var rings = _rings;
        // No rings, no points: the per-ring share must not divide by a ring count below 1.
        if (rings < 1)
        {
            return points;
        }
        // What does not divide evenly among the rings is dropped.
        var perRing = amount / rings;
        if (perRing > 0)
        {
            points.Capacity = perRing * rings;
        }
        var ringAdd = 0f;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < perRing; j++)
            {
                points.Add(Finish(RingPoint(i, j, perRing, ringAdd)));
            }
            ringAdd += _ringOffset;
        }
        return points;
    }

    public override IEnumerable<Vector3> EvaluatePoints()
    {
        var rings = _rings;
        if (rings < 1)
        {
            yield break;
        }
        var perRing = _amount / rings;
        if (perRing < 1)
        {
            yield break;
        }
        var ringAdd = 0f;
        // Everything but the share per ring is read again at each step.
        for (var i = 0; i < _rings; i++)
        {
            for (var j = 0; j < perRing; j++)
            {
                yield return Finish(RingPoint(i, j, perRing, ringAdd));
            }
            ringAdd += _ringOffset;
        }
    }

    private Vector3 RingPoint(int ring, int j, int perRing, float ringAdd)
    {
        var angle = j * MathF.PI * (2f * _rotations) / perRing;
        if (ring % 2 == 1)
        {
            angle += _nthOffset;
        }
        var r = ringAdd + _radius + (_radiusGrowthMultiplier * j);
        return new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
    }
}
