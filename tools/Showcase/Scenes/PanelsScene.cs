using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>
/// The game's panels over a stretch of course, with the real managers behind them: the bar at the
/// bottom steps through the phases (ready, running, settings open, won, failed, coins counting
/// up), and every control on the panels works as in the game. Claim, no thanks, skip and retry
/// reload the page on the next level or the same one; R sends the claim coins flying.
/// </summary>
public sealed class PanelsScene : IShowcaseScene
{
    // The showcase's own header covers the top of the frame.
    private const float HeaderInset = 130f;

    private static readonly Color Ink = Color.FromBytes(34, 40, 66);

    // The page's own preferences: playing the flow here must not move the player's progress.
    private readonly MemoryPreferenceStore _prefs = new();

    public string Name => "Panels";

    public void Build(Scene scene)
    {
        BuildStage(scene);
        var managers = ManagerContent.Build(scene, [StageLevel()], store: _prefs);
        var overlay = OverlayContent.Build(scene, managers.UI.levelEndCoin, topInset: HeaderInset);
        BuildPhaseBar(scene, managers, overlay);
    }

    private static void BuildStage(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0f, 6f, -7f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));
        camera.AddComponent(new Camera { FieldOfView = 55f, Background = Color.FromBytes(120, 200, 255) });
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -30f, 0f);
        sun.AddComponent<Light>();
        scene.CreateObject("NavSurface").AddComponent(new NavSurface { WalkableLayers = 1 << 7 });
    }

    // A short strip of striped ground with a few balls on it, as a level of the game.
    private static Template StageLevel() => new("Stage", root =>
    {
        var scene = root.Scene;
        var ground = scene.CreateObject("Ground", root.Transform);
        ground.Layer = 7;
        ground.Transform.LocalPosition = new Vector3(0f, -0.25f, 20f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(10f, 0.5f, 60f) });
        Material[] bands = [new("Ground", Color.FromBytes(150, 226, 160)), new("Stripe", Color.FromBytes(128, 212, 146))];
        for (var i = 0; i < 12; i++)
        {
            Visual(root, PrimitiveMesh.Cube, new Vector3(0f, -0.25f, -10f + (i * 5f) + 2.5f), new Vector3(10f, 0.5f, 5f), bands[i % 2]);
        }
        var rail = new Material("Rail", Color.White);
        Visual(root, PrimitiveMesh.Cube, new Vector3(-5.15f, 0.1f, 20f), new Vector3(0.3f, 0.5f, 60f), rail);
        Visual(root, PrimitiveMesh.Cube, new Vector3(5.15f, 0.1f, 20f), new Vector3(0.3f, 0.5f, 60f), rail);
        Color[] colours = [Color.FromBytes(255, 82, 96), Color.FromBytes(255, 196, 40), Color.FromBytes(60, 200, 110), Color.FromBytes(64, 150, 255), Color.FromBytes(190, 100, 255)];
        var balls = colours.Select((c, i) => new Material("Ball " + i, c)).ToArray();
        var random = new GameRandom(3);
        for (var i = 0; i < 40; i++)
        {
            var ring = 0.6f + (MathF.Sqrt(i) * 0.45f);
            var angle = i * 2.4f;
            Visual(root, PrimitiveMesh.Sphere, new Vector3(MathF.Cos(angle) * ring, 0.3f, 4f + (MathF.Sin(angle) * ring)), new Vector3(0.6f), balls[random.Range(0, balls.Length)]);
        }
    });

    private static void Visual(GameObject root, PrimitiveMesh mesh, Vector3 position, Vector3 size, Material material)
    {
        var go = root.Scene.CreateObject("Visual", root.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }

    private static void BuildPhaseBar(Scene scene, Managers managers, GameOverlay overlay)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Phases", sortOrder: 5);
        var bar = UiBuilder.CreateRect(canvas.Transform, "Bar", new Vector2(0.5f, 0f), new Vector2(1060f, 190f), new Vector2(0f, 105f));
        UiBuilder.AddImage(bar, new Color(1f, 1f, 1f, 0.85f), cornerRadius: 40f);
        var hint = UiBuilder.CreateRect(bar.Transform, "Hint", new Vector2(0.5f, 1f), new Vector2(1000f, 50f), new Vector2(0f, -32f));
        UiBuilder.AddText(hint, "phases of a visit   |   R: the claim coins fly", 32f, Ink);
        (string Label, Color Colour, Action Act)[] phases =
        [
            ("Ready", Color.FromBytes(64, 150, 255), scene.RequestReload),
            // As the leader does at the first touch: the panel's object goes, its flag stays.
            ("Run", Color.FromBytes(76, 196, 92), () => overlay.TapToStartPanel.GameObject.SetActive(false)),
            ("Settings", Color.FromBytes(124, 92, 232), () => scene.FindObject("SettingsButton")?.GetComponent<Button>()?.Click()),
            ("Win", Color.FromBytes(255, 150, 40), managers.UI.OpenWinPanel),
            ("Fail", Color.FromBytes(240, 84, 140), managers.UI.OpenFailPanel),
            ("+120", Color.FromBytes(255, 196, 40), () => managers.Coins.AddCoin(120)),
        ];
        const float width = 160f;
        const float gap = 12f;
        var left = -((phases.Length * width) + ((phases.Length - 1) * gap)) / 2f;
        for (var i = 0; i < phases.Length; i++)
        {
            var (label, colour, act) = phases[i];
            var x = left + (width / 2f) + (i * (width + gap));
            var button = UiBuilder.CreateButton(bar.Transform, label, new Vector2(0.5f, 0.5f), new Vector2(width, 110f), new Vector2(x, -25f), colour, label, 40f);
            button.OnClick.AddListener(act);
        }
    }
}
