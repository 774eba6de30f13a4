using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Support;

/// <summary>
/// The game scene without the army: code-built level templates (a ground strip each, and a
/// marker naming the level), a navigation surface, every manager and the whole overlay.
/// A test reads as: build, tap, advance, assert.
/// </summary>
internal sealed class FlowScene
{
    public const int GroundLayer = 7;

    public HeadlessHost Host { get; private set; } = null!;
    public Scene Scene => Host.Scene;
    public DebugLog Log => Host.Log;
    public IPreferenceStore Prefs => Host.Prefs;

    /// <summary>The managers and overlay of the scene as loaded last.</summary>
    public Managers Managers { get; private set; } = null!;
    public GameOverlay Overlay { get; private set; } = null!;

    /// <summary>How many times the scene has been built.</summary>
    public int Loads { get; private set; }

    /// <summary>A level template: a ground strip with a child named after the level, so a test can tell which is shown.</summary>
    public static Template Level(string name, float width = 10f, float length = 60f) => new(name, root =>
    {
        var ground = root.Scene.CreateObject("Ground", root.Transform);
        ground.Layer = GroundLayer;
        ground.Transform.LocalPosition = new Vector3(0f, -0.25f, length / 2f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(width, 0.5f, length) });
        root.Scene.CreateObject("Marker " + name, root.Transform);
    });

    public static Template[] Levels(int count) => [.. Enumerable.Range(1, count).Select(i => Level("Level" + i))];

    /// <summary>Builds and starts the scene (one frame run): levels, a surface, the managers, the overlay, and anything <paramref name="extra"/> adds.</summary>
    public static FlowScene Start(int templates = 3, IPreferenceStore? prefs = null, int seed = 1, int levelEndCoin = 20, Action<Scene>? extra = null, Template[]? levels = null,
        Action<HostServicesBuilder>? configure = null, DebugLog? log = null)
    {
        var levelList = levels ?? Levels(templates);
        var flow = new FlowScene();
        flow.Host = new HeadlessHost(s =>
        {
            s.CreateObject("NavSurface").AddComponent(new NavSurface { WalkableLayers = 1 << GroundLayer });
            flow.Managers = ManagerContent.Build(s, levelList, levelEndCoin);
            flow.Overlay = OverlayContent.Build(s, levelEndCoin);
            extra?.Invoke(s);
            flow.Loads++;
        }, seed, prefs: prefs ?? new MemoryPreferenceStore(), log: log, configure: configure);
        flow.Host.Advance();
        return flow;
    }

    /// <summary>The level objects that are active now, by name.</summary>
    public string[] ActiveLevels() =>
        [.. Managers.Game.levelGoList.OfType<GameObject>().Where(l => l.ActiveSelf).Select(l => l.Name)];

    public string LevelText => Overlay.LevelPanel.levelText!.Text;

    /// <summary>Presses and releases over the button's centre on two frames; the click lands on the second.</summary>
    public FlowScene Tap(Button button)
    {
        var (x, y) = Centre(button.Rect);
        Host.Input.Tap(x, y);
        Host.AdvanceInput();
        return this;
    }

    /// <summary>A press anywhere that begins on the next frame and lifts on the one after.</summary>
    public FlowScene TapAt(float x, float y)
    {
        Host.Input.Tap(x, y);
        Host.AdvanceInput();
        return this;
    }

    public FlowScene Advance(int frames = 1)
    {
        Host.Advance(frames);
        return this;
    }

    public FlowScene AdvanceSeconds(double seconds)
    {
        Host.AdvanceSeconds(seconds);
        return this;
    }

    public static (float X, float Y) Centre(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        var c = (corners[0] + corners[2]) / 2f;
        return (c.X, c.Y);
    }
}
