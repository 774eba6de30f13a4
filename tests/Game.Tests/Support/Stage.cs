using System.Numerics;
using OrbLegion.Game.Lab;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Tests.Support;

/// <summary>
/// Scenes for the army's tests: the test course, or a plain strip of ground with whatever a test
/// adds, each with the player object, the camera rig and the two panels the army and the leader
/// call into. A test reads as: build, press, advance, assert.
/// </summary>
public sealed class Stage
{
    public const float Top = TestCourse.GroundTop;

    private Stage(HeadlessHost host, PlayerRig player, CameraRig cameras, CourseKit kit)
    {
        Host = host;
        Player = player;
        Cameras = cameras;
        Kit = kit;
    }

    public HeadlessHost Host { get; }
    public PlayerRig Player { get; }
    public CameraRig Cameras { get; }
    public CourseKit Kit { get; }
    public ExampleArmy Army => Player.Army;
    public Vesk.Runner.CleanPlayer Leader => Player.Leader;
    public Scene Scene => Host.Scene;
    public DebugLog Log => Host.Log;
    public ScriptedInput Input => Host.Input;
    public UIManager Ui => Scene.FindFirst<UIManager>()!;
    public TapToStartPanel? StartPanel { get; private set; }

    /// <summary>The test course with its player of <paramref name="balls"/> balls.</summary>
    public static Stage Course(int balls = 20, int seed = 1, double frameDelta = HeadlessHost.DefaultFrameDelta)
    {
        PlayerRig player = null!;
        CameraRig cameras = null!;
        CourseKit kit = null!;
        var host = new HeadlessHost(s =>
        {
            AddPanels(s);
            var course = TestCourse.Build(s, balls);
            player = course.Player;
            cameras = course.Cameras;
            kit = course.Kit;
        }, seed, frameDelta);
        return new Stage(host, player, cameras, kit) { StartPanel = host.Scene.FindFirst<TapToStartPanel>() };
    }

    /// <summary>
    /// The test course as the one level of a whole game scene: every manager and the overlay with its
    /// panels; a test may give the game its own preference store and host services.
    /// </summary>
    public static Stage Game(int balls = 20, int seed = 1, IPreferenceStore? store = null, Action<HostServicesBuilder>? configure = null)
    {
        TestCourse course = null!;
        var host = new HeadlessHost(s => course = TestCourse.BuildGame(s, balls, store), seed, configure: configure);
        return new Stage(host, course.Player, course.Cameras, course.Kit) { StartPanel = course.Overlay!.TapToStartPanel, Overlay = course.Overlay };
    }

    /// <summary>The overlay of a game stage.</summary>
    public GameOverlay? Overlay { get; private set; }

    /// <summary>
    /// A straight strip of ground 10 wide and <paramref name="length"/> long, top at <see cref="Top"/>,
    /// with the player at z = 4; <paramref name="pieces"/> places more with the kit.
    /// </summary>
    public static Stage Flat(int balls = 10, float length = 200f, Action<Scene, CourseKit>? pieces = null, Action<PlayerRig>? tune = null, int seed = 1, bool panels = true, double frameDelta = HeadlessHost.DefaultFrameDelta)
    {
        PlayerRig player = null!;
        CameraRig cameras = null!;
        CourseKit kit = null!;
        var host = new HeadlessHost(s =>
        {
            if (panels)
            {
                AddPanels(s);
            }
            var palette = Palette.BallMaterials();
            kit = new CourseKit(palette);
            s.Instantiate(kit.Ground(length), new Vector3(0f, Top, 0f), Quaternion.Identity);
            pieces?.Invoke(s, kit);
            var surface = s.CreateObject("Navigation").AddComponent(new NavSurface { WalkableLayers = 1 << GameLayers.Ground, AgentRadius = ArmyTemplates.BallRadius });
            player = PlayerRig.Build(s, new Vector3(0f, Top + 0.5f, 4f), balls, palette);
            tune?.Invoke(player);
            cameras = CameraRig.Build(s, player);
            surface.BuildNavMesh();
        }, seed, frameDelta);
        return new Stage(host, player, cameras, kit) { StartPanel = host.Scene.FindFirst<TapToStartPanel>() };
    }

    public static GameObject Place(Scene scene, Template piece, float x, float z, float y = Top) =>
        scene.Instantiate(piece, new Vector3(x, y, z), Quaternion.Identity);

    /// <summary>A loose ball lying on the ground at (x, z), made now.</summary>
    public GameObject LooseBall(float x, float z) =>
        Scene.Instantiate(Kit.LooseBall, new Vector3(x, Top + ArmyTemplates.BallRadius, z), Quaternion.Identity);

    /// <summary>The army's position relative to the ground's top.</summary>
    public Vector3 ArmyPosition => Army.Transform.Position;

    private static void AddPanels(Scene s)
    {
        s.CreateObject("UI Manager").AddComponent<UIManager>();
        s.CreateObject("Tap To Start").AddComponent<TapToStartPanel>();
    }

    /// <summary>Middle of the 540 x 960 frame.</summary>
    public static readonly Vector2 Middle = new(270f, 480f);

    public Stage Advance(int frames = 1)
    {
        Host.Advance(frames);
        return this;
    }

    public Stage Seconds(double seconds)
    {
        Host.AdvanceSeconds(seconds);
        return this;
    }

    /// <summary>A tap in the middle of the screen: starts the run and releases at once.</summary>
    public Stage Start()
    {
        Input.Tap(Middle.X, Middle.Y);
        Host.AdvanceInput();
        return this;
    }

    /// <summary>Puts the finger down (collapse) and keeps it there.</summary>
    public Stage Hold(float x = 270f)
    {
        Input.PressAt(x, Middle.Y);
        Host.AdvanceInput();
        return this;
    }

    public Stage Release()
    {
        Input.Release();
        Host.AdvanceInput();
        return this;
    }

    /// <summary>Frames until <paramref name="until"/> holds, at most <paramref name="maxSeconds"/>; false when it never did.</summary>
    public bool AdvanceUntil(Func<bool> until, double maxSeconds = 30)
    {
        var frames = (int)Math.Ceiling(maxSeconds / Host.FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }
            Host.Advance();
        }
        return until();
    }

    /// <summary>
    /// One frame of a held finger dragged so the leader heads for world x = <paramref name="x"/>, as a
    /// player would: a press if the finger was up, then pixel moves of at most 40 a frame.
    /// </summary>
    public Stage HoldTowards(float x)
    {
        var leader = Leader;
        var unitsPerPixel = leader.moveSensitivity * (float)Host.FrameDelta;
        Input.Then(f =>
        {
            if (!f.PointerHeld)
            {
                f.PointerDown = true;
                f.PointerHeld = true;
                return;
            }
            var want = (x - leader.Transform.Position.X) / unitsPerPixel;
            f.PointerPosition += new Vector2(Math.Clamp(want, -40f, 40f), 0f);
        });
        Host.Advance();
        return this;
    }

    /// <summary>Holds and steers for x = <paramref name="x"/> until the army is past <paramref name="z"/> or the run has ended.</summary>
    public Stage HoldTowards(float x, float z)
    {
        var frames = 0;
        while (Army.Transform.Position.Z < z && Army.Enabled && !Army.Failed && frames++ < 3600)
        {
            HoldTowards(x);
        }
        return this;
    }

    /// <summary>Lets go and runs spread until the army is past <paramref name="z"/>.</summary>
    public Stage SpreadUntil(float z)
    {
        Release();
        AdvanceUntil(() => Army.Transform.Position.Z >= z || Army.Failed, 20);
        return this;
    }

    public IEnumerable<Player> Balls => Army._spawnedUnits.Select(b => b.GetComponent<Player>()!);

    /// <summary>The log lines in order, without the ground line that comes every step.</summary>
    public List<string> Lines => [.. Log.Lines.Select(l => l.Text).Where(t => t != "FOUND GROUND!")];

    public List<string> Warnings => [.. Log.Warnings.Where(w => w != "Fall__>Ball")];
}
