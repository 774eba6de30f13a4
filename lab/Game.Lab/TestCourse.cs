using System.Numerics;
using OrbLegion.Game.Feel;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;

namespace OrbLegion.Game.Lab;

/// <summary>
/// A short course built from the kit that uses every piece once or more: loose balls to gather, a
/// counted barrier, a fall zone, a patrolling column, plain columns, a spinner, a rail section, a
/// collector, the level end and the pool with a beach ball and a duck in it. The course runs along +Z with its ground's top at
/// <see cref="GroundTop"/>, above the water line at world height 0.
/// </summary>
public sealed class TestCourse
{
    public const float GroundTop = 1.5f;
    public const float StartZ = 4f;
    public const float GroundLength = 150f;

    /// <summary>Ground behind the start, so the camera never looks past the course's near end.</summary>
    public const float RunUp = 20f;

    // Where the pieces are, for tests and bots: z of each piece's near edge, x of its middle.
    public static readonly Vector2 FirstBalls = new(0f, 14f);
    public static readonly Vector2 CountedBarrier = new(-2.5f, 26f);
    public static readonly Vector2 FallZone = new(2.5f, 36f);
    public const float FallZoneLength = 8f;
    public static readonly Vector2 SideBalls = new(-3f, 38f);
    public const float PatrolZ = 54f;
    public static readonly Vector2 Column = new(2.8f, 64f);
    public static readonly Vector2 SafeColumn = new(-2.8f, 64f);
    public static readonly Vector2 RowBalls = new(0f, 70f);
    public const float SpinnerZ = 84f;
    public const float RailStartZ = 96f;
    public const float RailEndZ = 116f;
    public static readonly Vector2 RailBalls = new(0f, 100f);
    public static readonly Vector2 Collector = new(3.25f, 124f);
    public const float CollectorLength = 6f;
    public const float CollectorWidth = 3.5f;
    public const float LevelEndZ = 136f;
    public const float WaterZ = GroundLength;

    private TestCourse(CourseKit kit, PlayerRig player, CameraRig cameras, NavSurface surface, GameObject? root, Managers? managers, GameOverlay? overlay)
    {
        Kit = kit;
        Player = player;
        Cameras = cameras;
        Surface = surface;
        Root = root;
        Managers = managers;
        Overlay = overlay;
    }

    public CourseKit Kit { get; }
    public PlayerRig Player { get; }
    public CameraRig Cameras { get; }
    public NavSurface Surface { get; }

    /// <summary>The course itself when it was placed directly; in a game scene the game manager makes it.</summary>
    public GameObject? Root { get; }

    /// <summary>The managers and the overlay of a game scene; none on a bare stage.</summary>
    public Managers? Managers { get; }

    public GameOverlay? Overlay { get; }

    /// <summary>The sound, touch and run's end effects of a game scene.</summary>
    public GameFeel? Feel { get; private init; }

    /// <summary>
    /// The course, the player object with <paramref name="startAmount"/> balls and the camera rig,
    /// with no managers and no panels: the stage the army's tests and tools play on.
    /// </summary>
    public static TestCourse Build(Scene scene, int startAmount = 20)
    {
        var palette = Palette.BallMaterials();
        var kit = new CourseKit(palette);
        var root = scene.Instantiate(Level(kit), Vector3.Zero, Quaternion.Identity);
        var surface = AddSurface(scene);
        var player = PlayerRig.Build(scene, new Vector3(0f, GroundTop + 0.5f, StartZ), startAmount, palette);
        var cameras = CameraRig.Build(scene, player);
        surface.BuildNavMesh();
        return new TestCourse(kit, player, cameras, surface, root, null, null);
    }

    /// <summary>
    /// The course as the only level of a whole game scene: every manager (the game manager makes
    /// the course and bakes its ground), the overlay with every panel, the player object, the
    /// cameras, and the game's feel (sound, haptics, the run's end effects, the sky). <paramref name="store"/> keeps the progress of a tool or a test apart from the player's.
    /// </summary>
    public static TestCourse BuildGame(Scene scene, int startAmount = 20, IPreferenceStore? store = null, float topInset = 0f)
    {
        var palette = Palette.BallMaterials();
        var kit = new CourseKit(palette);
        var surface = AddSurface(scene);
        var managers = ManagerContent.Build(scene, [Level(kit)], store: store);
        var overlay = OverlayContent.Build(scene, managers.UI.levelEndCoin, topInset: topInset);
        var player = PlayerRig.Build(scene, new Vector3(0f, GroundTop + 0.5f, StartZ), startAmount, palette);
        var cameras = CameraRig.Build(scene, player);
        var feel = GameFeel.Attach(scene, player.Army, player.Leader, managers.Audio, managers.Haptics, overlay);
        SkyContent.Build(scene);
        return new TestCourse(kit, player, cameras, surface, null, managers, overlay) { Feel = feel };
    }

    /// <summary>
    /// The course as a level template: every piece under one root at the origin. A longer
    /// <paramref name="runUp"/> lays more ground before the start, clear of every piece.
    /// </summary>
    public static Template Level(CourseKit kit, float runUp = RunUp) => new("Test Course", root =>
    {
        var scene = root.Scene;
        Place(scene, root, kit.Ground(GroundLength + runUp), 0f, -runUp);
        LooseBalls(scene, root, kit, FirstBalls, columns: 3, rows: 2);
        Place(scene, root, kit.CountedObstacle(3, 4f), CountedBarrier.X, CountedBarrier.Y);
        Place(scene, root, kit.FallZone(FallZoneLength, 5f), FallZone.X, FallZone.Y);
        LooseBalls(scene, root, kit, SideBalls, columns: 2, rows: 3);
        Place(scene, root, kit.PatrollingObstacle(new Vector3(-3.5f, 0f, 0f), new Vector3(3.5f, 0f, 0f), 1.6f), 0f, PatrolZ);
        Place(scene, root, kit.UnlimitedObstacle(), Column.X, Column.Y);
        Place(scene, root, kit.UnlimitedObstacle(agentEnabled: true), SafeColumn.X, SafeColumn.Y);
        LooseBalls(scene, root, kit, RowBalls, columns: 2, rows: 5);
        Place(scene, root, kit.Spinner(5f, 100f), 0f, SpinnerZ);
        Place(scene, root, kit.RailStart(), 0f, RailStartZ);
        Place(scene, root, kit.Rails(RailEndZ - RailStartZ), 0f, RailStartZ);
        LooseBalls(scene, root, kit, RailBalls, columns: 3, rows: 3);
        Place(scene, root, kit.RailEnd(), 0f, RailEndZ);
        Place(scene, root, kit.Collector(CollectorLength, CollectorWidth), Collector.X, Collector.Y);
        Place(scene, root, kit.LevelEnd(GroundLength - LevelEndZ), 0f, LevelEndZ);
        scene.Instantiate(kit.Water(24f), new Vector3(0f, 0f, WaterZ), Quaternion.Identity, root.Transform).Name = "Water";
        foreach (var (x, z, duck) in Floaters)
        {
            scene.Instantiate(duck ? kit.FloatingProp : kit.FloatingBall, new Vector3(x, 0f, WaterZ + z), Quaternion.Identity, root.Transform);
        }
    });

    /// <summary>What floats in the pool: x across, z from the pool's near edge, and whether it is a duck.</summary>
    public static readonly (float X, float Z, bool Duck)[] Floaters = [(-3.5f, 14f, false), (2.5f, 17f, true), (-1f, 20f, false)];

    private static NavSurface AddSurface(Scene scene) => scene.CreateObject("Navigation").AddComponent(new NavSurface
    {
        WalkableLayers = 1 << GameLayers.Ground,
        AgentRadius = ArmyTemplates.BallRadius,
    });

    private static GameObject Place(Scene scene, GameObject root, Template piece, float x, float z) =>
        scene.Instantiate(piece, new Vector3(x, GroundTop, z), Quaternion.Identity, root.Transform);

    /// <summary>A small grid of loose balls, 0.9 apart, its near middle at <paramref name="at"/>.</summary>
    private static void LooseBalls(Scene scene, GameObject root, CourseKit kit, Vector2 at, int columns, int rows)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var x = at.X + ((c - ((columns - 1) / 2f)) * 0.9f);
                scene.Instantiate(kit.LooseBall, new Vector3(x, GroundTop + ArmyTemplates.BallRadius, at.Y + (r * 0.9f)), Quaternion.Identity, root.Transform);
            }
        }
    }
}
