using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Themes;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>
/// The course pieces as templates, each on the layer and with the tag the army and the balls test
/// for. A piece's origin is the middle of its near edge on the ground's top, and it reaches along
/// +Z; zones are trigger volumes. One kit per scene build, so every piece of a kind shares its
/// materials.
/// </summary>
public sealed partial class CourseKit
{
    public const float DefaultWidth = 10f;
    public const float GroundThickness = 1f;

    /// <summary>How far into the pool its water zone begins.</summary>
    public const float WaterLead = 2.5f;

    /// <summary>How high a zone's trigger reaches above the ground.</summary>
    public const float ZoneHeight = 2.5f;

    private readonly Material _hazard = new("Hazard", Color.FromBytes(255, 70, 80));
    private readonly Material _hazardLight = new("Hazard stripe", Color.FromBytes(255, 236, 236));
    private readonly Material _collector = new("Collector", Color.FromBytes(18, 12, 20));
    private readonly Material _collectorGlow = new("Collector glow", Color.FromBytes(150, 16, 34));
    private readonly Material _spike = new("Spike", Color.FromBytes(226, 232, 244));
    private readonly Material _tapeDark = new("Hazard tape dark", Color.FromBytes(30, 30, 36));
    private readonly Material _warning = new("Warning", Color.FromBytes(255, 206, 40));
    private readonly Material _beacon = new("Beacon", Color.FromBytes(255, 214, 40));
    private readonly Material _sweep = new("Sweep", Color.FromBytes(255, 168, 176));
    private readonly Material _water;

    // The course's own colours, from the theme; the hazards' colours above are the same in every theme.
    private readonly Material _grass;
    private readonly Material _grassStripe;
    private readonly Material _curb;
    private readonly Material _hole;
    private readonly Material _holeRim;
    private readonly Material[] _holeWall;
    private readonly Material _metal;
    private readonly Material _metalDark;
    private readonly Material _steelPlate;
    private readonly Material _track;
    private readonly Material _checkLight;
    private readonly Material _checkDark;
    private readonly Material _sand;
    private readonly Material _post;
    private readonly Material _ballMark;
    // The kits of one scene build, one a theme, shared by all of them.
    private readonly Dictionary<LevelTheme, CourseKit> _themed;

    /// <summary>The kit in the first chapter's colours.</summary>
    public CourseKit(List<Material> ballPalette)
        : this(ballPalette, ThemeLooks.Meadow, [])
    {
    }

    /// <summary>The kit in the colours of <paramref name="look"/>.</summary>
    public CourseKit(List<Material> ballPalette, ThemeLook look)
        : this(ballPalette, look, [])
    {
    }

    private CourseKit(List<Material> ballPalette, ThemeLook look, Dictionary<LevelTheme, CourseKit> family)
    {
        ArgumentNullException.ThrowIfNull(look);
        Look = look;
        var c = look.Palette;
        _grass = new("Grass", c.Ground);
        _grassStripe = new("Grass stripe", c.GroundStripe);
        _curb = new("Curb", c.Curb);
        _hole = new("Hole", c.Hole);
        _holeRim = new("Hole rim", c.HoleRim);
        _holeWall = [new("Hole wall", c.HoleWall[0]), new("Hole wall deep", c.HoleWall[1]), new("Hole wall deeper", c.HoleWall[2])];
        _metal = new("Metal", c.Metal);
        _metalDark = new("Metal dark", c.MetalDark);
        _steelPlate = new("Steel plate", c.SteelPlate);
        _track = new("Patrol track", c.Track);
        _checkLight = new("Finish light", c.FinishLight);
        _checkDark = new("Finish dark", c.FinishDark);
        // One water and one pool floor for every theme's kit: the shop's water look is painted on
        // them, and a pool looks as the player chose it whatever the level's theme.
        var first = family.Values.FirstOrDefault();
        _water = first?._water ?? new("Water", new Color(0.2f, 0.62f, 0.95f, 0.62f), MaterialSurface.Water);
        _sand = first?._sand ?? new("Sand", c.PoolFloor);
        _post = new("Post", c.Post);
        _ballMark = new("Loose ball mark", c.BallMark);
        BallPalette = ballPalette;
        LooseBall = ArmyTemplates.LooseBall(ballPalette.Count > 0 ? ballPalette[0] : null, _ballMark);
        _themed = family;
        family[look.Theme] = this;
    }

    /// <summary>The theme whose colours the kit's pieces have.</summary>
    public ThemeLook Look { get; }

    /// <summary>The kit of <paramref name="theme"/>, sharing this one's ball colours; made once per kit.</summary>
    public CourseKit For(LevelTheme theme) =>
        _themed.TryGetValue(theme, out var kit) ? kit : new CourseKit(BallPalette, ThemeLooks.For(theme), _themed);

    public List<Material> BallPalette { get; }

    /// <summary>The pools' water and their floor, shared by every pool of the build: the water look is painted on them.</summary>
    public Material PoolWater => _water;

    public Material PoolFloor => _sand;

    /// <summary>A ball lying on the course (layer 6) for the army to take in; place its origin at a ball's radius above the ground.</summary>
    public Template LooseBall { get; }

    /// <summary>Walkable ground (layer 7), <paramref name="length"/> along Z, top at the origin, in bands of two greens with white curbs.</summary>
    public Template Ground(float length, float width = DefaultWidth) => new("Ground", go =>
    {
        go.Layer = GameLayers.Ground;
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, -GroundThickness / 2f, length / 2f), Size = new Vector3(width, GroundThickness, length) });
        for (var z = 0f; z < length - 0.01f; z += 5f)
        {
            var band = MathF.Min(5f, length - z);
            var material = (int)(z / 5f) % 2 == 0 ? _grass : _grassStripe;
            Visual(go, PrimitiveMesh.Cube, new Vector3(0f, -GroundThickness / 2f, z + (band / 2f)), new Vector3(width, GroundThickness, band), material);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            Visual(go, PrimitiveMesh.Cube, new Vector3(side * ((width / 2f) + 0.12f), 0.05f, length / 2f), new Vector3(0.24f, 0.3f, length), _curb).CastShadows = false;
        }
    });

    /// <summary>A fall zone (tag "Fall"): spread balls that touch it drop off; the sphere rolls over it. Lay it on ground.</summary>
    public Template FallZone(float length, float width) => new("Fall Zone", go =>
    {
        go.Tag = GameTags.Fall;
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, ZoneHeight / 2f, length / 2f), Size = new Vector3(width, ZoneHeight, length), IsTrigger = true });
        Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.01f, length / 2f), new Vector3(width, 0.04f, length), _holeRim).CastShadows = false;
        Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.02f, length / 2f), new Vector3(width - 0.4f, 0.06f, length - 0.4f), _hole).CastShadows = false;
        // The far wall seen going down into the dark, lighter at its lip: the eye reads a drop.
        var inner = length - 0.4f;
        var band = Math.Min(0.45f, inner * 0.12f);
        for (var i = 0; i < _holeWall.Length; i++)
        {
            var z = 0.2f + inner - ((i + 0.5f) * band);
            Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.03f, z), new Vector3(width - 0.4f, 0.065f, band), _holeWall[i]).CastShadows = false;
        }
    });

    /// <summary>A barrier that takes at most <paramref name="count"/> balls of the sphere, and no spread ball; it falls when spent.</summary>
    public Template CountedObstacle(int count, float width = 2f) => new("Counted Obstacle", go =>
    {
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.6f, 0.4f), Size = new Vector3(width, 1.2f, 0.8f), IsTrigger = true });
        var obstacle = go.AddComponent(new CountedObstacle { CollisionCountEnabled = true, CollisionCount = count });
        var fence = go.Scene.CreateObject("Fence", go.Transform);
        Barrier(fence, width, 1.2f, 0.8f);
        // What it still takes, over it, so the player sees what the barrier costs.
        var label = go.Scene.CreateObject("Count", go.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 1.9f, 0.4f);
        var text = label.AddComponent(new WorldText { Size = 1.1f, Color = Color.White, OutlineColor = Color.FromBytes(150, 20, 40), OutlineWidth = 0.1f });
        label.AddComponent(new ObstacleCountLabel { obstacle = obstacle, text = text, fence = fence });
    });

    /// <summary>A column that takes every ball that touches it, or with <paramref name="agentEnabled"/> only the sphere's.</summary>
    public Template UnlimitedObstacle(float width = 1.2f, bool agentEnabled = false) => new("Obstacle", go => BuildColumn(go, width, agentEnabled));

    /// <summary>A column that goes from <paramref name="from"/> to <paramref name="to"/> (from the piece's origin) and back, a leg every <paramref name="legSeconds"/>.</summary>
    public Template PatrollingObstacle(Vector3 from, Vector3 to, float legSeconds, float width = 1.2f) => new("Patrolling Obstacle", go =>
    {
        var scene = go.Scene;
        var p1 = scene.CreateObject("Point1", go.Transform);
        p1.Transform.LocalPosition = from;
        var p2 = scene.CreateObject("Point2", go.Transform);
        p2.Transform.LocalPosition = to;
        var column = scene.CreateObject("Obstacle", go.Transform);
        column.Transform.LocalPosition = from;
        BuildColumn(column, width, agentEnabled: false);
        // A yellow lamp on top tells a moving column from a standing one.
        Visual(column, PrimitiveMesh.Sphere, new Vector3(0f, 1.95f, 0f), new Vector3(width * 0.55f), _beacon);
        go.AddComponent(new PatrolObstacle { patrollingTime = legSeconds, Point1 = p1.Transform, Point2 = p2.Transform, obstacle = column.Transform });
        // The slot it runs in, with a stop at each end, so the player sees where it goes.
        var mid = (from + to) / 2f;
        var span = to - from;
        var length = span.Length();
        var yaw = length > 0f ? MathF.Atan2(span.X, span.Z) : 0f;
        var slot = Visual(go, PrimitiveMesh.Cube, new Vector3(mid.X, 0.03f, mid.Z), new Vector3(0.5f, 0.05f, length + 0.5f), _track);
        slot.CastShadows = false;
        slot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        foreach (var end in new[] { from, to })
        {
            Visual(go, PrimitiveMesh.Cylinder, new Vector3(end.X, 0.12f, end.Z), new Vector3(0.7f, 0.24f, 0.7f), _beacon).CastShadows = false;
        }
    });

    /// <summary>
    /// A collector pit: the army entering it fails the run, balls entering it freeze. It looks it:
    /// a black bed of steel spikes with a red glow, fenced by a raised rim of yellow and black tape.
    /// </summary>
    public Template Collector(float length, float width) => new("Collector", go =>
    {
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, ZoneHeight / 2f, length / 2f), Size = new Vector3(width, ZoneHeight, length), IsTrigger = true });
        go.AddComponent<GarbageCollector>();
        const float rim = 0.28f;
        const float rimHeight = 0.2f;
        Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.02f, length / 2f), new Vector3(width, 0.05f, length), _collectorGlow).CastShadows = false;
        Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.04f, length / 2f), new Vector3(width - 0.9f, 0.06f, length - 0.9f), _collector).CastShadows = false;
        HazardTape(go, new Vector3(0f, rimHeight / 2f, rim / 2f), new Vector3(width, rimHeight, rim), alongX: true);
        HazardTape(go, new Vector3(0f, rimHeight / 2f, length - (rim / 2f)), new Vector3(width, rimHeight, rim), alongX: true);
        foreach (var side in new[] { -1f, 1f })
        {
            HazardTape(go, new Vector3(side * ((width - rim) / 2f), rimHeight / 2f, length / 2f), new Vector3(rim, rimHeight, length - (2f * rim)), alongX: false);
        }
        Spikes(go, length - (2f * rim) - 0.3f, width - (2f * rim) - 0.3f, rim + 0.15f);
    });

    /// <summary>Rail start (layer 12): from here the army's body is physical and the leader slows to 12.5.</summary>
    public Template RailStart(float width = DefaultWidth) => Marker("Rail Start", GameLayers.RailStart, width, _metal);

    /// <summary>Rail end (layer 13): the army's body is kinematic again and the leader runs at 20.</summary>
    public Template RailEnd(float width = DefaultWidth) => Marker("Rail End", GameLayers.RailEnd, width, _metalDark);

    /// <summary>
    /// The metal section between a rail start and a rail end, looks only: a steel deck with seams
    /// across, and a shining rail on posts along each edge.
    /// </summary>
    public Template Rails(float length, float width = DefaultWidth) => new("Rails", go =>
    {
        Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.015f, length / 2f), new Vector3(width - 0.2f, 0.04f, length), _steelPlate).CastShadows = false;
        for (var z = 2.5f; z < length - 0.5f; z += 2.5f)
        {
            Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.02f, z), new Vector3(width - 0.2f, 0.045f, 0.12f), _metalDark).CastShadows = false;
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * ((width / 2f) - 0.25f);
            Visual(go, PrimitiveMesh.Cube, new Vector3(x, 0.55f, length / 2f), new Vector3(0.2f, 0.2f, length), _metal);
            for (var z = 0f; z <= length + 0.01f; z += 2.5f)
            {
                Visual(go, PrimitiveMesh.Cylinder, new Vector3(x, 0.25f, z), new Vector3(0.14f, 0.5f, 0.14f), _metalDark).CastShadows = false;
            }
        }
    });

    /// <summary>A bar of <paramref name="armLength"/> spinning about a post, taking every ball it sweeps.</summary>
    public Template Spinner(float armLength, float degreesPerSecond) => Spinner(armLength, new Vector3(0f, degreesPerSecond, 0f), 1f, obstacle: true);

    /// <summary>
    /// A bar of <paramref name="armLength"/> turning about a post at <paramref name="eulerAngles"/>
    /// degrees a second times <paramref name="speed"/>; with <paramref name="obstacle"/> it takes
    /// every ball it sweeps (red, over a pale red circle of what it sweeps), else it only pushes
    /// the eye (metal, nothing on the ground).
    /// </summary>
    public Template Spinner(float armLength, Vector3 eulerAngles, float speed, bool obstacle) => new("Spinner", go =>
    {
        var scene = go.Scene;
        if (obstacle)
        {
            Visual(go, PrimitiveMesh.Cylinder, new Vector3(0f, 0.012f, 0f), new Vector3(armLength + 0.4f, 0.02f, armLength + 0.4f), _sweep).CastShadows = false;
        }
        Visual(go, PrimitiveMesh.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f), _post);
        Visual(go, PrimitiveMesh.Cylinder, new Vector3(0f, 0.95f, 0f), new Vector3(0.7f, 0.16f, 0.7f), obstacle ? _hazard : _metalDark);
        var arm = scene.CreateObject("Arm", go.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        arm.AddComponent(new Rotate { speed = speed, eulerAngles = eulerAngles });
        if (obstacle)
        {
            arm.AddComponent(new BoxCollider { Size = new Vector3(armLength, 0.6f, 0.5f), IsTrigger = true });
            arm.AddComponent(new CountedObstacle { CollisionCountEnabled = false, AgentEnabled = false });
        }
        Visual(arm, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(armLength, 0.5f, 0.4f), obstacle ? _hazard : _metal);
        Visual(arm, PrimitiveMesh.Cube, new Vector3(0f, 0.27f, 0f), new Vector3(armLength * 0.8f, 0.06f, 0.42f), _hazardLight).CastShadows = false;
    });

    /// <summary>The level end (layer 9): the army is held in its sphere, its body turns physical and the run-out begins.</summary>
    public Template LevelEnd(float length, float width = DefaultWidth) => new("Level End", go =>
    {
        go.Layer = GameLayers.LevelEnd;
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, ZoneHeight / 2f, length / 2f), Size = new Vector3(width, ZoneHeight, length), IsTrigger = true });
        // A chequered band across its start.
        const int columns = 10;
        var square = width / columns;
        for (var row = 0; row < 2; row++)
        {
            for (var c = 0; c < columns; c++)
            {
                var material = (row + c) % 2 == 0 ? _checkLight : _checkDark;
                Visual(go, PrimitiveMesh.Cube, new Vector3(-width / 2f + ((c + 0.5f) * square), 0.02f, (row + 0.5f) * square), new Vector3(square, 0.05f, square), material).CastShadows = false;
            }
        }
        foreach (var side in new[] { -1f, 1f })
        {
            Visual(go, PrimitiveMesh.Cylinder, new Vector3(side * ((width / 2f) + 0.4f), 1.5f, 0.5f), new Vector3(0.3f, 3f, 0.3f), _post);
        }
        Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 3f, 0.5f), new Vector3(width + 1.1f, 0.5f, 0.3f), _checkDark);
    });

    /// <summary>
    /// The pool at the end: water (layer 10), a sand floor and white walls. Place its origin at world
    /// height 0: the balls float at that height whatever the water object's own.
    /// </summary>
    public Template Water(float length, float width = DefaultWidth + 4f, float depth = 3f) => new("Water", go =>
    {
        go.Layer = GameLayers.Water;
        // The zone starts a little way in and below the surface, so the army's probe, which reaches
        // well under the ball of balls, meets it once the sphere has dropped off the course, not at
        // the course's edge.
        go.AddComponent(new BoxCollider
        {
            Center = new Vector3(0f, (-depth - 0.5f) / 2f, (length + WaterLead) / 2f),
            Size = new Vector3(width, depth - 0.5f, length - WaterLead),
            IsTrigger = true,
        });
        var scene = go.Scene;
        var solid = scene.CreateObject("Pool", go.Transform);
        var wallHeight = depth + 0.8f;
        var wallY = (-depth + 0.8f) / 2f;
        AddSolid(solid, "Floor", new Vector3(0f, -depth - 0.25f, length / 2f), new Vector3(width + 1f, 0.5f, length + 1f), _sand);
        AddSolid(solid, "Wall -X", new Vector3(-(width / 2f) - 0.25f, wallY, length / 2f), new Vector3(0.5f, wallHeight, length + 1f), _curb);
        AddSolid(solid, "Wall +X", new Vector3((width / 2f) + 0.25f, wallY, length / 2f), new Vector3(0.5f, wallHeight, length + 1f), _curb);
        AddSolid(solid, "Wall far", new Vector3(0f, wallY, length + 0.25f), new Vector3(width, wallHeight, 0.5f), _curb);
        // Under the course's end: floating balls must not drift in beneath it.
        AddSolid(solid, "Wall near", new Vector3(0f, (-depth + 0.5f) / 2f, -0.25f), new Vector3(width, depth + 0.5f, 0.5f), _curb);
        Visual(go, PrimitiveMesh.Plane, new Vector3(0f, -0.05f, length / 2f), new Vector3(width, 1f, length), _water).CastShadows = false;
    });

    private Template Marker(string name, int layer, float width, Material material) => new(name, go =>
    {
        go.Layer = layer;
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, ZoneHeight / 2f, 0.5f), Size = new Vector3(width, ZoneHeight, 1f), IsTrigger = true });
        Visual(go, PrimitiveMesh.Cube, new Vector3(0f, 0.03f, 0.5f), new Vector3(width, 0.06f, 1f), material).CastShadows = false;
    });

    private void BuildColumn(GameObject go, float width, bool agentEnabled)
    {
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.9f, 0f), Size = new Vector3(width, 1.8f, width), IsTrigger = true });
        go.AddComponent(new CountedObstacle { CollisionCountEnabled = false, AgentEnabled = agentEnabled });
        Visual(go, PrimitiveMesh.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(width, 1.8f, width), _hazard);
        // A soft column takes only the held sphere's balls: yellow bands and a round top tell it
        // from the white-banded column that takes every ball.
        var band = agentEnabled ? _warning : _hazardLight;
        Visual(go, PrimitiveMesh.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(width * 1.04f, 0.25f, width * 1.04f), band);
        Visual(go, PrimitiveMesh.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(width * 1.04f, 0.25f, width * 1.04f), band);
        if (agentEnabled)
        {
            Visual(go, PrimitiveMesh.Sphere, new Vector3(0f, 1.8f, 0f), new Vector3(width), _hazard);
        }
    }

    /// <summary>
    /// A counted barrier's look: a fence of red posts under a striped beam, its gaps wide enough for
    /// a spread ball and far too narrow for the rolled-up sphere, under <paramref name="fence"/>.
    /// </summary>
    private void Barrier(GameObject fence, float width, float height, float depth)
    {
        const float beam = 0.3f;
        const float post = 0.24f;
        const float spacing = 1f;
        var posts = Math.Max(2, (int)MathF.Round(width / spacing) + 1);
        var step = (width - post) / (posts - 1);
        for (var i = 0; i < posts; i++)
        {
            var x = (-width / 2f) + (post / 2f) + (i * step);
            Visual(fence, PrimitiveMesh.Cube, new Vector3(x, (height - beam) / 2f, depth / 2f), new Vector3(post, height - beam, post), _hazard);
            Visual(fence, PrimitiveMesh.Cube, new Vector3(x, (height - beam) * 0.45f, depth / 2f), new Vector3(post * 1.06f, 0.14f, post * 1.06f), _hazardLight).CastShadows = false;
        }
        Visual(fence, PrimitiveMesh.Cube, new Vector3(0f, height - (beam / 2f), depth / 2f), new Vector3(width, beam, depth * 0.6f), _hazard);
        var stripes = Math.Max(1, (int)(width / 0.8f));
        for (var i = 0; i < stripes; i += 2)
        {
            var x = (-width / 2f) + ((i + 0.5f) * width / stripes);
            Visual(fence, PrimitiveMesh.Cube, new Vector3(x, height - (beam / 2f), depth / 2f), new Vector3(width / stripes, beam * 1.04f, depth * 0.64f), _hazardLight).CastShadows = false;
        }
    }

    /// <summary>A rim of alternating yellow and black blocks, the tape that says keep out.</summary>
    private void HazardTape(GameObject go, Vector3 centre, Vector3 size, bool alongX)
    {
        Visual(go, PrimitiveMesh.Cube, centre, size, _warning).CastShadows = false;
        var length = alongX ? size.X : size.Z;
        // Never more than forty stripes a side: a long pit keeps wider ones.
        var pitch = Math.Max(1f, length / 40f);
        var count = Math.Max(1, (int)(length / pitch));
        var stripe = pitch * 0.45f;
        for (var i = 0; i < count; i++)
        {
            var offset = (-length / 2f) + ((i + 0.5f) * length / count);
            var at = alongX ? centre with { X = centre.X + offset } : centre with { Z = centre.Z + offset };
            var box = alongX ? size with { X = stripe, Y = size.Y * 1.04f, Z = size.Z * 1.04f } : size with { X = size.X * 1.04f, Y = size.Y * 1.04f, Z = stripe };
            Visual(go, PrimitiveMesh.Cube, at, box, _tapeDark).CastShadows = false;
        }
    }

    // A cube stood on a corner, half in the ground: a three-sided spike.
    private static readonly Quaternion OnCorner =
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(1f / MathF.Sqrt(2f))) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);

    /// <summary>Steel spikes over a pit's bed, <paramref name="from"/> in from its near edge; at most about thirty to a pit.</summary>
    private void Spikes(GameObject go, float length, float width, float from)
    {
        const float pitch = 1.3f;
        if (length <= 0f || width <= 0f)
        {
            return;
        }
        var across = Math.Max(1, (int)(width / pitch) + 1);
        var along = Math.Max(1, Math.Min((int)(length / pitch) + 1, 30 / across));
        for (var r = 0; r < along; r++)
        {
            var z = from + (along == 1 ? length / 2f : r * length / (along - 1));
            // Every other row sits between the last one's spikes.
            var shift = r % 2 == 1 && across > 1 ? 0.5f : 0f;
            for (var c = 0; c < across; c++)
            {
                var u = across == 1 ? 0.5f : Math.Min(1f, (c + shift) / (across - 1));
                Spike(go, new Vector3((-width / 2f) + (u * width), 0f, z));
            }
        }
    }

    // A cube stood on a corner, drawn stretched upwards and half under the bed: a thin three-sided spike.
    private void Spike(GameObject go, Vector3 at)
    {
        var spike = go.Scene.CreateObject("Spike", go.Transform);
        spike.Transform.LocalPosition = at;
        spike.Transform.LocalScale = new Vector3(0.5f, 1.7f, 0.5f);
        var tip = Visual(spike, PrimitiveMesh.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.5f), _spike);
        tip.Transform.LocalRotation = OnCorner;
    }

    private static void AddSolid(GameObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = parent.Scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = center;
        go.AddComponent(new BoxCollider { Size = size });
        Visual(go, PrimitiveMesh.Cube, Vector3.Zero, size, material);
    }

    /// <summary>A child that only draws: a mesh of <paramref name="size"/> at a local position.</summary>
    private static MeshRenderer Visual(GameObject parent, PrimitiveMesh mesh, Vector3 localPosition, Vector3 size, Material material) =>
        ThemeProps.Visual(parent, mesh, localPosition, size, material);
}
