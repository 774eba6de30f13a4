using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Pieces;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// A row of gates as a player reads it from the screen: where its line is along the course, the
/// gates across it (in world x) with their numbers, and whether the army has gone past it.
/// </summary>
public sealed class GateMark(GateRow row)
{
    public GateRow Row { get; } = row;

    /// <summary>The row's line: a gate acts when the army's centre crosses it.</summary>
    public float Z => Row.Transform.Position.Z;

    public bool Spent => Row.Spent;

    /// <summary>The gates across, in world x, left to right.</summary>
    public IEnumerable<(float MinX, float MaxX, GateValue Value)> Lanes
    {
        get
        {
            var x = Row.Transform.Position.X;
            foreach (var lane in Row.Lanes)
            {
                yield return (x + lane.MinX, x + lane.MaxX, lane.Value);
            }
        }
    }

    /// <summary>The frame of the whole row, for asking whether it shows.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var p = Row.Transform.Position;
            var lanes = Row.Lanes;
            var min = lanes.Count > 0 ? lanes.Min(l => l.MinX) : 0f;
            var max = lanes.Count > 0 ? lanes.Max(l => l.MaxX) : 0f;
            return (new Vector3(p.X + min, p.Y, p.Z - 0.2f), new Vector3(p.X + max, p.Y + Game.Setup.CourseKit.GateHeight, p.Z + 0.2f));
        }
    }

    /// <summary>The gate an army centred at <paramref name="x"/> goes through, at least <paramref name="margin"/> inside it; null when none.</summary>
    public GateValue? At(float x, float margin)
    {
        foreach (var (min, max, value) in Lanes)
        {
            if (x >= min + margin && x <= max - margin)
            {
                return value;
            }
        }
        return null;
    }

    /// <summary>Whether an army centred at <paramref name="x"/> comes near a gate's edge, within <paramref name="margin"/>, where it might fall either way.</summary>
    public bool OnEdge(float x, float margin)
    {
        foreach (var (min, max, _) in Lanes)
        {
            if (MathF.Abs(x - min) < margin || MathF.Abs(x - max) < margin)
            {
                return true;
            }
        }
        return false;
    }
}
