using System.Collections.Immutable;
using System.Numerics;
using static OrbLegion.Game.Levels.FieldReader;

namespace OrbLegion.Game.Levels;

/// <summary>
/// The checks that need the whole piece list: the pieces every level must have, and the ground
/// under each piece, whose top becomes the piece's height.
/// </summary>
internal static class PieceListChecks
{
    /// <summary>Balls on the course and in the water together; far past what a level plays with.</summary>
    public const int MaxBalls = 5000;

    /// <summary>The army every level starts with, as the game builds it.</summary>
    public const int StartArmy = 12;

    /// <summary>The most balls the gates and loose balls of a level may grow the army to; a gate never takes it past this.</summary>
    public const int MaxArmy = 2000;

    public static ImmutableArray<LevelPiece> Resolve(IReadOnlyList<LevelPiece> pieces, string piecesPath)
    {
        var grounds = pieces.OfType<GroundPiece>().ToList();
        if (grounds.Count == 0)
        {
            throw new FieldFormatException(piecesPath, $"has no ground: a level needs at least one piece of kind \"{GroundPiece.KindName}\"");
        }
        var startTop = TopAt(grounds, 0f, 0f)
            ?? throw new FieldFormatException(piecesPath, "has no ground at the course's start (x 0, z 0), where the leader starts");
        // One player object serves every level, so every level starts at the same height.
        if (MathF.Abs(startTop - PieceReader.DefaultGroundTop) > AreaPiece.Tolerance)
        {
            var start = grounds.First(g => g.Covers(0f, 0f) && MathF.Abs(g.Top - startTop) <= AreaPiece.Tolerance);
            throw new FieldFormatException($"{piecesPath}[{start.Index}].top", $"puts the ground under the start at height {Show(startTop)}; the leader starts on ground of top {Show(PieceReader.DefaultGroundTop)}");
        }
        var end = pieces.OfType<LevelEndPiece>().FirstOrDefault()
            ?? throw new FieldFormatException(piecesPath, $"has no level end: a level needs a piece of kind \"{LevelEndPiece.KindName}\"");
        if (!pieces.OfType<WaterPiece>().Any())
        {
            throw new FieldFormatException(piecesPath, $"has no water: a level needs a piece of kind \"{WaterPiece.KindName}\" beyond its level end");
        }
        var total = pieces.OfType<LooseBallsPiece>().Sum(p => p.Count) + pieces.OfType<FloatersPiece>().Sum(p => p.Count);
        if (total > MaxBalls)
        {
            throw new FieldFormatException(piecesPath, $"hold {total} balls and floaters in all, at most {MaxBalls}");
        }
        var waters = pieces.OfType<WaterPiece>().ToList();
        ImmutableArray<LevelPiece> resolved = [.. pieces.Select(p => Resolve(p, grounds, waters, end, $"{piecesPath}[{p.Index}]"))];
        KeepClear(resolved, piecesPath);
        CheckGates(resolved, end, piecesPath);
        return resolved;
    }

    /// <summary>How near a loose ball may come to a hazard: its own radius, with a little to spare.</summary>
    internal const float BallClearance = 0.35f;

    /// <summary>Deep enough for any barrier the kit builds along +Z from its near face.</summary>
    private const float BarrierDepth = 1f;

    /// <summary>
    /// A loose ball must lie clear of every hazard's reach: a fall zone, an obstacle, a patrol's
    /// track or a spinner's sweep takes it as soon as it touches it, and the army counts a ball
    /// taken so as one of its own lost (a small army can fail from it before it moves).
    /// </summary>
    private static void KeepClear(ImmutableArray<LevelPiece> pieces, string piecesPath)
    {
        const float r = BallClearance;
        foreach (var balls in pieces.OfType<LooseBallsPiece>())
        {
            for (var i = 0; i < balls.Positions.Length; i++)
            {
                var p = balls.Positions[i];
                foreach (var hazard in pieces)
                {
                    var what = hazard switch
                    {
                        FallZonePiece f when Near(p.X, f.MinX, f.MaxX, r) && Near(p.Z, f.StartZ, f.EndZ, r) => "in the fall zone",
                        CountedObstaclePiece c when Near(p.X, c.Origin.X - (c.Width / 2f), c.Origin.X + (c.Width / 2f), r)
                            && Near(p.Z, c.Origin.Z, c.Origin.Z + BarrierDepth, r) => "against the barrier",
                        UnlimitedObstaclePiece u when Near(p.X, u.Origin.X - (u.Width / 2f), u.Origin.X + (u.Width / 2f), r)
                            && Near(p.Z, u.Origin.Z - (u.Width / 2f), u.Origin.Z + (u.Width / 2f), r) => "against the column",
                        PatrolObstaclePiece t when DistanceToSegment(p, t.From, t.To) < (t.Width * 0.71f) + r => "on the track of the patrol",
                        SpinnerPiece { CarriesObstacle: true } s when Vector2.Distance(new(p.X, p.Z), new(s.Origin.X, s.Origin.Z)) < (s.ArmLength / 2f) + 0.3f + r => "in the sweep of the spinner",
                        _ => null,
                    };
                    if (what is not null)
                    {
                        throw new FieldFormatException(
                            $"{piecesPath}[{balls.Index}]",
                            $"puts ball {i + 1} of {balls.Positions.Length} at x {Show(p.X)}, z {Show(p.Z)} {what} {piecesPath}[{hazard.Index}], which would take it at once and count it lost against the army");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Gates stand before the level end (from there the army is held for the run-out and goes
    /// through none), and together with the loose balls they may grow the army to at most
    /// <see cref="MaxArmy"/> balls, a pair counted by its better gate.
    /// </summary>
    private static void CheckGates(ImmutableArray<LevelPiece> pieces, LevelEndPiece end, string piecesPath)
    {
        foreach (var gates in pieces.OfType<GatesPiece>())
        {
            if (gates.Origin.Z >= end.StartZ - AreaPiece.Tolerance)
            {
                throw new FieldFormatException($"{piecesPath}[{gates.Index}].z", $"puts the {gates switch { GatePairPiece => "gates", BossWallPiece => "wall", _ => "gate" }} at z {Show(gates.Origin.Z)}, at or past the level end at z {Show(end.StartZ)}; the army meets no gate or wall there");
            }
        }
        foreach (var ramp in pieces.OfType<RampPiece>())
        {
            if (ramp.StartZ < end.StartZ - AreaPiece.Tolerance)
            {
                throw new FieldFormatException($"{piecesPath}[{ramp.Index}].z", $"puts the ramp at z {Show(ramp.StartZ)}, before the level end at z {Show(end.StartZ)}; a ramp is for the run-out to the water");
            }
        }
        var (most, over) = Growth(pieces, StartArmy);
        if (over is { } gate)
        {
            throw new FieldFormatException($"{piecesPath}[{gate.Index}]", $"can grow the army to {most} balls ({StartArmy} to start, the loose balls and the gates up to it); an army is at most {MaxArmy}");
        }
    }

    /// <summary>
    /// The most balls an army of <paramref name="start"/> can have on the course: every loose ball
    /// taken and the better gate of every row, in course order; and the first gate row that takes
    /// it past <see cref="MaxArmy"/>, if any.
    /// </summary>
    internal static (int Most, GatesPiece? Over) Growth(IEnumerable<LevelPiece> pieces, int start)
    {
        var events = new List<(float Z, int Order, LevelPiece Piece, int Balls)>();
        foreach (var piece in pieces)
        {
            switch (piece)
            {
                case LooseBallsPiece b:
                    foreach (var p in b.Positions)
                    {
                        events.Add((p.Z, 0, b, 1));
                    }
                    break;
                case GatesPiece g:
                    events.Add((g.Origin.Z, 1, g, 0));
                    break;
            }
        }
        // A ball lying on a gate's line is taken before the gate counts the army.
        events.Sort((a, b) => a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Piece.Index.CompareTo(b.Piece.Index));
        long count = start;
        long most = start;
        GatesPiece? over = null;
        foreach (var (_, _, piece, balls) in events)
        {
            if (piece is GatesPiece g)
            {
                count = g.Lanes.Max(l => l.Value.Apply((int)Math.Min(count, int.MaxValue)));
            }
            else
            {
                count += balls;
            }
            most = Math.Max(most, count);
            if (most > MaxArmy && over is null && piece is GatesPiece passed)
            {
                over = passed;
            }
        }
        return ((int)Math.Min(most, int.MaxValue), over);
    }

    private static bool Near(float v, float min, float max, float reach) => v > min - reach && v < max + reach;

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var point = new Vector2(p.X, p.Z);
        var start = new Vector2(a.X, a.Z);
        var along = new Vector2(b.X, b.Z) - start;
        var t = Math.Clamp(Vector2.Dot(point - start, along) / along.LengthSquared(), 0f, 1f);
        return Vector2.Distance(point, start + (along * t));
    }

    private static LevelPiece Resolve(LevelPiece piece, List<GroundPiece> grounds, List<WaterPiece> waters, LevelEndPiece end, string path) => piece switch
    {
        GroundPiece => piece,
        WaterPiece w when w.StartZ < end.StartZ - AreaPiece.Tolerance =>
            throw new FieldFormatException(path + ".z", $"puts the water at z {Show(w.StartZ)}, before the level end at z {Show(end.StartZ)}; the water lies beyond it"),
        WaterPiece => piece,
        FallZonePiece f => f with { Origin = f.Origin with { Y = FallTop(grounds, f, path) } },
        AreaPiece a => a with { Origin = On(grounds, a.Origin, path, "begins") },
        CountedObstaclePiece c => c with { Origin = On(grounds, c.Origin, path, "stands") },
        UnlimitedObstaclePiece u => u with { Origin = On(grounds, u.Origin, path, "stands") },
        SpinnerPiece s => s with { Origin = On(grounds, s.Origin, path, "stands") },
        PatrolObstaclePiece p => p with { From = On(grounds, p.From, path + ".from", "is"), To = On(grounds, p.To, path + ".to", "is") },
        GatesPiece g => g with { Origin = On(grounds, g.Origin, path, "stands") },
        LooseBallsPiece b => OnGround(grounds, b, path),
        FloatersPiece f => InWater(waters, f, path),
        _ => piece,
    };

    /// <summary>The highest ground top under (x, z), or null.</summary>
    private static float? TopAt(List<GroundPiece> grounds, float x, float z)
    {
        float? top = null;
        foreach (var g in grounds)
        {
            if (g.Covers(x, z) && (top is null || g.Top > top))
            {
                top = g.Top;
            }
        }
        return top;
    }

    private static Vector3 On(List<GroundPiece> grounds, Vector3 at, string path, string verb) =>
        at with { Y = TopAt(grounds, at.X, at.Z) ?? throw new FieldFormatException(path, $"{verb} at x {Show(at.X)}, z {Show(at.Z)}, where there is no ground") };

    private static LooseBallsPiece OnGround(List<GroundPiece> grounds, LooseBallsPiece balls, string path)
    {
        var positions = balls.Positions;
        var placed = ImmutableArray.CreateBuilder<Vector3>(positions.Length);
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var top = TopAt(grounds, p.X, p.Z)
                ?? throw new FieldFormatException(path, $"puts ball {i + 1} of {positions.Length} at x {Show(p.X)}, z {Show(p.Z)}, where there is no ground");
            placed.Add(p with { Y = top });
        }
        // A ring's centre may lie over a gap; then the origin takes its first ball's height.
        var y = TopAt(grounds, balls.Origin.X, balls.Origin.Z) ?? placed[0].Y;
        return balls with { Origin = balls.Origin with { Y = y }, Positions = placed.MoveToImmutable() };
    }

    /// <summary>
    /// A fall zone may lie over a gap or beside a narrow stretch: it takes the height of the ground
    /// along its start whatever its x, else of the last ground before it.
    /// </summary>
    private static float FallTop(List<GroundPiece> grounds, FallZonePiece zone, string path)
    {
        var along = grounds.Where(g => zone.StartZ >= g.StartZ - AreaPiece.Tolerance && zone.StartZ <= g.EndZ + AreaPiece.Tolerance).ToList();
        if (along.Count > 0)
        {
            return along.Max(g => g.Top);
        }
        var before = grounds.Where(g => g.EndZ <= zone.StartZ).MaxBy(g => g.EndZ)
            ?? throw new FieldFormatException(path, $"begins at z {Show(zone.StartZ)}, before any ground");
        return before.Top;
    }

    private static FloatersPiece InWater(List<WaterPiece> waters, FloatersPiece floaters, string path)
    {
        for (var i = 0; i < floaters.Positions.Length; i++)
        {
            var p = floaters.Positions[i];
            if (!waters.Any(w => w.Covers(p.X, p.Z)))
            {
                throw new FieldFormatException(path, $"puts floater {i + 1} of {floaters.Count} at x {Show(p.X)}, z {Show(p.Z)}, which is not in the water");
            }
        }
        return floaters;
    }
}
