using System.Numerics;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// Where the army's live balls are around its centre in each of its two shapes: on the sphere's
/// slots (held), and on their formation points (spread), as offsets sorted along Z so a hazard can
/// find the balls level with it quickly.
/// </summary>
public sealed class ArmyShape
{
    private ArmyShape(Vector3[] held, Vector3[] spread, int count, float radius)
    {
        Held = held;
        Spread = spread;
        Count = count;
        Radius = radius;
    }

    /// <summary>Slot offsets from the army's centre, y included (the centre is a radius above the ground).</summary>
    public Vector3[] Held { get; }

    /// <summary>Formation offsets on the ground (y 0).</summary>
    public Vector3[] Spread { get; }

    /// <summary>Live balls.</summary>
    public int Count { get; }

    public float Radius { get; }

    public static ArmyShape Of(ExampleArmy army)
    {
        var held = new List<Vector3>();
        var spread = new List<Vector3>();
        var roster = army._spawnedUnits;
        var slots = army._spawnedUnitsCollapsed;
        var points = army.Points;
        var holder = army.pointHolder?.Position ?? army.Transform.Position;
        var lost = army._destroyedUnits.ToHashSet();
        for (var k = 0; k < roster.Count; k++)
        {
            var ball = roster[k];
            if (ball.IsDestroyed || !ball.ActiveSelf || lost.Contains(ball))
            {
                continue;
            }
            if (k < slots.Count)
            {
                held.Add(slots[k].Transform.Position - holder);
            }
            if (k < points.Count)
            {
                spread.Add(points[k]);
            }
        }
        var byZ = Comparer<Vector3>.Create((a, b) => a.Z.CompareTo(b.Z));
        held.Sort(byZ);
        spread.Sort(byZ);
        return new ArmyShape([.. held], [.. spread], army.LiveCount, army.Radius);
    }

    /// <summary>The index range [first, end) of <paramref name="balls"/> whose z offset lies in [lo, hi].</summary>
    public static (int First, int End) Between(Vector3[] balls, float lo, float hi)
    {
        var first = LowerBound(balls, lo);
        var end = LowerBound(balls, MathF.BitIncrement(hi));
        return (first, Math.Max(first, end));
    }

    private static int LowerBound(Vector3[] balls, float z)
    {
        int lo = 0, hi = balls.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (balls[mid].Z < z)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}
