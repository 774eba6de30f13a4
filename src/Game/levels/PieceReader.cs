using System.Collections.Immutable;
using System.Numerics;
using static OrbLegion.Game.Levels.FieldReader;

namespace OrbLegion.Game.Levels;

/// <summary>
/// Reads one entry of a level's piece list by its kind, with its fields checked against the
/// course's bounds. Heights are left at 0 here: they come from the ground, which is known only
/// once the whole list is read (<see cref="PieceListChecks"/>).
/// </summary>
internal static class PieceReader
{
    public const float DefaultGroundTop = 1.5f;
    public const float MaxGroundTop = 50f;
    public const int MaxGroup = 1000;
    public const float DefaultSpacing = 0.9f;
    public const float MaxSpacing = 20f;
    public const int DefaultColumns = 5;
    public const float DefaultCountedWidth = 2f;
    public const int MaxCollisionCount = 10000;
    public const float DefaultColumnWidth = 1.2f;
    public const float MaxPatrollingTime = 60f;
    public const float DefaultArmLength = 5f;
    public const float MaxSpinRate = 3600f;
    public const float MaxSpeed = 100f;

    /// <summary>Far enough off any course that a point beyond it is a typing slip, not a position.</summary>
    private const double MaxCoordinate = 10000;

    public static readonly ImmutableArray<string> Kinds =
    [
        GroundPiece.KindName, LooseBallsPiece.KindName, FallZonePiece.KindName, CountedObstaclePiece.KindName,
        UnlimitedObstaclePiece.KindName, PatrolObstaclePiece.KindName, CollectorPiece.KindName, RailPiece.KindName,
        SpinnerPiece.KindName, FloatersPiece.KindName, LevelEndPiece.KindName, WaterPiece.KindName,
        GatePiece.KindName, GatePairPiece.KindName, BossWallPiece.KindName, FireworksPiece.KindName, RampPiece.KindName,
    ];

    /// <summary>A single gate's width when the file gives none (or the course's, if narrower).</summary>
    public const float DefaultGateWidth = 4f;

    private static readonly string[] Layouts = ["grid", "row", "column", "ring"];
    private static readonly string[] Items = ["ball", "prop"];

    public static LevelPiece Read(JsonItem node, int index, Course course)
    {
        var path = $"pieces[{index}]";
        var kind = new FieldReader(node, path, "a piece").Choice("kind", Kinds, null);
        var f = new FieldReader(node, path, $"a \"{kind}\" piece");
        switch (kind)
        {
            case LooseBallsPiece.KindName:
                return Balls(index, f, course);
            case FloatersPiece.KindName:
                return Floaters(index, f, course);
            case CountedObstaclePiece.KindName:
                return Counted(index, f, course);
            case UnlimitedObstaclePiece.KindName:
                return Unlimited(index, f, course);
            case PatrolObstaclePiece.KindName:
                return Patrol(index, f, course);
            case SpinnerPiece.KindName:
                return Spinner(index, f, course);
            case GatePiece.KindName:
                return Gate(index, f, course);
            case GatePairPiece.KindName:
                return GatePair(index, f, course);
            case BossWallPiece.KindName:
                f.Allow("kind", "z", "count");
                return new BossWallPiece { Index = index, Origin = new Vector3(0f, 0f, Z(f, course)), Width = course.Width, Count = f.Whole("count", 1, BossWallPiece.MaxCount) };
            case FireworksPiece.KindName:
                return Fireworks(index, f, course);
            case RampPiece.KindName:
                return Ramp(index, f, course);
        }
        var (origin, length, width) = Area(f, course, kind == GroundPiece.KindName);
        return kind switch
        {
            GroundPiece.KindName => new GroundPiece { Index = index, Origin = origin, Length = length, Width = width },
            FallZonePiece.KindName => new FallZonePiece { Index = index, Origin = origin, Length = length, Width = width },
            CollectorPiece.KindName => new CollectorPiece { Index = index, Origin = origin, Length = length, Width = width },
            RailPiece.KindName => new RailPiece { Index = index, Origin = origin, Length = length, Width = width },
            LevelEndPiece.KindName => new LevelEndPiece { Index = index, Origin = origin, Length = length, Width = width },
            _ => new WaterPiece { Index = index, Origin = origin, Length = length, Width = width },
        };
    }

    /// <summary>The near edge's middle (x, z), the length along Z and the width across; the ground's top as the origin's height.</summary>
    private static (Vector3 Origin, float Length, float Width) Area(FieldReader f, Course course, bool ground, string? extra = null)
    {
        string[] fields = ground ? ["kind", "z", "length", "x", "width", "top"] : ["kind", "z", "length", "x", "width"];
        f.Allow(extra is null ? fields : [.. fields, extra]);
        var z = Z(f, course);
        var length = f.Size("length", course.Length, maxWhat: "the course's length");
        if (z + length > course.Length + AreaPiece.Tolerance)
        {
            throw new FieldFormatException(f.PathOf("length"), $"takes the piece to z {Show(z + length)}, past the course's end at z {Show(course.Length)}");
        }
        var width = f.Size("width", course.Width, course.Width, "the course's width");
        var x = X(f, course);
        Across(f, "x", x, width / 2f, course);
        var y = ground ? f.Size("top", MaxGroundTop, DefaultGroundTop) : 0f;
        return (new Vector3(x, y, z), length, width);
    }

    private static LooseBallsPiece Balls(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "x", "z", "count", "layout", "spacing", "columns", "radius");
        var (origin, count, layout, spacing, positions) = Group(f, course, "ball");
        return new LooseBallsPiece { Index = index, Origin = origin, Count = count, Layout = layout, Spacing = spacing, Positions = positions };
    }

    private static FloatersPiece Floaters(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "x", "z", "count", "layout", "spacing", "columns", "radius", "item");
        var (origin, count, layout, spacing, positions) = Group(f, course, "floater");
        var item = f.Choice("item", Items, "ball") == "prop" ? FloaterItem.Prop : FloaterItem.Ball;
        return new FloatersPiece { Index = index, Origin = origin, Count = count, Layout = layout, Spacing = spacing, Item = item, Positions = positions };
    }

    private static (Vector3 Origin, int Count, BallLayout Layout, float Spacing, ImmutableArray<Vector3> Positions) Group(FieldReader f, Course course, string one)
    {
        var count = f.Whole("count", 1, MaxGroup);
        var layout = Enum.Parse<BallLayout>(f.Choice("layout", Layouts, "grid"), ignoreCase: true);
        var spacing = f.Size("spacing", MaxSpacing, DefaultSpacing);
        OnlyFor(f, "columns", layout, BallLayout.Grid);
        OnlyFor(f, "radius", layout, BallLayout.Ring);
        var columns = layout == BallLayout.Grid ? f.Whole("columns", 1, MaxGroup, Math.Min(count, DefaultColumns)) : 1;
        var radius = layout == BallLayout.Ring ? f.Size("radius", course.Width, BallArrangement.RingRadius(count, spacing), "the course's width") : 0f;
        var x = X(f, course);
        var z = Z(f, course);
        var points = BallArrangement.Lay(new Vector2(x, z), count, layout, spacing, columns, radius);
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!course.Contains(p.X, p.Y))
            {
                throw new FieldFormatException(f.Path, $"puts {one} {i + 1} of {count} at x {Show(p.X)}, z {Show(p.Y)}, outside the course ({course.Bounds})");
            }
        }
        return (new Vector3(x, 0f, z), count, layout, spacing, [.. points.Select(p => new Vector3(p.X, 0f, p.Y))]);
    }

    private static CountedObstaclePiece Counted(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "x", "z", "width", "collisionCount");
        var width = f.Size("width", course.Width, DefaultCountedWidth, "the course's width");
        var x = X(f, course);
        Across(f, "x", x, width / 2f, course);
        var z = Z(f, course);
        var count = f.Whole("collisionCount", 1, MaxCollisionCount);
        return new CountedObstaclePiece { Index = index, Origin = new Vector3(x, 0f, z), Width = width, CollisionCount = count };
    }

    private static UnlimitedObstaclePiece Unlimited(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "x", "z", "width", "agentEnabled");
        var width = f.Size("width", course.Width, DefaultColumnWidth, "the course's width");
        var x = X(f, course);
        Across(f, "x", x, width / 2f, course);
        var z = Z(f, course);
        var agentEnabled = f.Flag("agentEnabled", false);
        return new UnlimitedObstaclePiece { Index = index, Origin = new Vector3(x, 0f, z), Width = width, AgentEnabled = agentEnabled };
    }

    private static PatrolObstaclePiece Patrol(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "from", "to", "patrollingTime", "width");
        var width = f.Size("width", course.Width, DefaultColumnWidth, "the course's width");
        var from = OnCourse(f, "from", width / 2f, course);
        var to = OnCourse(f, "to", width / 2f, course);
        if (Vector2.Distance(from, to) < AreaPiece.Tolerance)
        {
            throw new FieldFormatException(f.PathOf("to"), "is the same point as \"from\": the obstacle would never move");
        }
        var time = f.Size("patrollingTime", MaxPatrollingTime);
        return new PatrolObstaclePiece
        {
            Index = index,
            From = new Vector3(from.X, 0f, from.Y),
            To = new Vector3(to.X, 0f, to.Y),
            PatrollingTime = time,
            Width = width,
        };
    }

    private static SpinnerPiece Spinner(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "x", "z", "armLength", "eulerAngles", "speed", "obstacle");
        var arm = f.Size("armLength", course.Width, DefaultArmLength, "the course's width");
        var x = X(f, course);
        Across(f, "x", x, arm / 2f, course);
        var z = Z(f, course);
        if (z - (arm / 2f) < -AreaPiece.Tolerance || z + (arm / 2f) > course.Length + AreaPiece.Tolerance)
        {
            throw new FieldFormatException(f.PathOf("z"), $"lets the arm reach z {Show(z - (arm / 2f))} to {Show(z + (arm / 2f))}, outside the course (z 0 to {Show(course.Length)})");
        }
        var euler = f.Triple("eulerAngles", MaxSpinRate, new Vector3(0f, 90f, 0f));
        var speed = f.Number("speed", -MaxSpeed, MaxSpeed, 1);
        var obstacle = f.Flag("obstacle", true);
        return new SpinnerPiece { Index = index, Origin = new Vector3(x, 0f, z), ArmLength = arm, EulerAngles = euler, Speed = speed, CarriesObstacle = obstacle };
    }

    private static GatePiece Gate(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "x", "z", "width", "value");
        var (origin, width) = GateRow(f, course, MathF.Min(DefaultGateWidth, course.Width));
        return new GatePiece { Index = index, Origin = origin, Width = width, Value = GateText(f, "value") };
    }

    private static GatePairPiece GatePair(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "x", "z", "width", "left", "right");
        var (origin, width) = GateRow(f, course, course.Width);
        var left = GateText(f, "left");
        var right = GateText(f, "right");
        return new GatePairPiece { Index = index, Origin = origin, Width = width, Left = left, Right = right };
    }

    private static RampPiece Ramp(int index, FieldReader f, Course course)
    {
        var height = f.Size("height", RampPiece.MaxHeight, RampPiece.DefaultHeight);
        var (origin, length, width) = Area(f, course, ground: false, "height");
        return new RampPiece { Index = index, Origin = origin, Length = length, Width = width, Height = height };
    }

    private static FireworksPiece Fireworks(int index, FieldReader f, Course course)
    {
        f.Allow("kind", "x", "z", "width", "rockets");
        var width = f.Size("width", MaxFireworksWidth, course.Width + 4f);
        var x = X(f, course);
        var z = Z(f, course);
        var rockets = f.Whole("rockets", 1, FireworksPiece.MaxRockets, 12);
        return new FireworksPiece { Index = index, Origin = new Vector3(x, 0f, z), Width = width, Rockets = rockets };
    }

    /// <summary>Fireworks may stand beside the course, not far off it.</summary>
    private const float MaxFireworksWidth = 100f;

    private static (Vector3 Origin, float Width) GateRow(FieldReader f, Course course, float defaultWidth)
    {
        var width = f.Size("width", course.Width, defaultWidth, "the course's width");
        var x = X(f, course);
        Across(f, "x", x, width / 2f, course);
        var z = Z(f, course);
        return (new Vector3(x, 0f, z), width);
    }

    /// <summary>A gate's number as the file writes it: "+10", "x2", "-5".</summary>
    private static GateValue GateText(FieldReader f, string name)
    {
        var node = f.Required(name);
        if (node.Kind != JsonItem.NodeKind.Text)
        {
            throw new FieldFormatException(f.PathOf(name), $"must be a text in quotes, {GateValue.Forms}, found {node.Describe()}");
        }
        return GateValue.Parse(node.Text, out var problem) ?? throw new FieldFormatException(f.PathOf(name), $"is {JsonItem.Quote(node.Text)}, which {problem}");
    }

    private static float X(FieldReader f, Course course) =>
        f.Number("x", -course.Width / 2f, course.Width / 2f, 0, $"within the course, from {Show(-course.Width / 2f)} to {Show(course.Width / 2f)}");

    private static float Z(FieldReader f, Course course) =>
        f.Number("z", 0, course.Length, range: $"within the course, from 0 to {Show(course.Length)}");

    /// <summary>Refuses a piece that reaches past the course's sides.</summary>
    private static void Across(FieldReader f, string name, float x, float half, Course course)
    {
        if (MathF.Abs(x) + half > (course.Width / 2f) + AreaPiece.Tolerance)
        {
            throw new FieldFormatException(f.PathOf(name), $"puts the piece's sides at x {Show(x - half)} to {Show(x + half)}, outside the course (x {Show(-course.Width / 2f)} to {Show(course.Width / 2f)})");
        }
    }

    private static Vector2 OnCourse(FieldReader f, string name, float half, Course course)
    {
        var p = f.Point(name, MaxCoordinate);
        if (!course.Contains(p.X, p.Y))
        {
            throw new FieldFormatException(f.PathOf(name), $"is at x {Show(p.X)}, z {Show(p.Y)}, outside the course ({course.Bounds})");
        }
        Across(f, name, p.X, half, course);
        return p;
    }

    private static void OnlyFor(FieldReader f, string name, BallLayout layout, BallLayout owner)
    {
        if (f.Has(name) && layout != owner)
        {
            throw new FieldFormatException(f.PathOf(name), $"is only for the layout \"{owner.ToString().ToLowerInvariant()}\", and this one is \"{layout.ToString().ToLowerInvariant()}\"");
        }
    }
}
