using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Showcase;

/// <summary>
/// The showcase window: a menu of scene buttons, and the open scene with a way back (the Menu
/// button or Escape). Every click of a button is logged.
/// </summary>
public sealed class ShowcaseApp : IDisposable
{
    // Layout in the 1080 x 1920 reference space.
    private const float ButtonWidth = 840f;
    private const float ButtonHeight = 120f;
    private const float ButtonGap = 28f;
    private const float ListTop = 400f;

    private static readonly Color Ink = Color.FromBytes(40, 44, 90);

    private readonly IReadOnlyList<IShowcaseScene> _scenes;
    private readonly ShowcaseOptions _options;
    private readonly DesktopHost _host;
    private IShowcaseScene? _open;
    private int _pressed = -1;

    public ShowcaseApp(IReadOnlyList<IShowcaseScene> scenes, ShowcaseOptions options)
    {
        _scenes = scenes;
        _options = options;
        _host = new DesktopHost(DesktopHost.CreateServices(seed: 7), "Orb Legion Showcase");
        _host.Renderer.ExtraOverlay = PaintOverlay;
        _host.AfterFrame = AfterFrame;
        var first = options.Scene is { } name ? scenes.First(s => s.Name.Equals(name, StringComparison.OrdinalIgnoreCase)) : null;
        Open(first);
    }

    /// <summary>Every public class of this assembly that implements <see cref="IShowcaseScene"/>, by name.</summary>
    public static List<IShowcaseScene> DiscoverScenes() =>
        [.. typeof(IShowcaseScene).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.IsPublic && typeof(IShowcaseScene).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IShowcaseScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.OrdinalIgnoreCase)];

    public void Run() => _host.Run();

    private void Open(IShowcaseScene? scene)
    {
        _open = scene;
        _pressed = -1;
        _host.Load(scene is null ? BuildMenu : scene.Build);
    }

    private static void BuildMenu(Scene scene)
    {
        CourseLab.AddCamera(scene, new Vector3(0f, 3.5f, 1f), new Vector3(0f, 0.5f, 12f));
        CourseLab.BuildPaintedCourse(scene);
        var crowd = scene.CreateObject("Crowd").AddComponent(new BallCrowd { Count = 60, Speed = 2f, StartZ = 4f, EndZ = 30f });
        crowd.Transform.Position = Vector3.Zero;
    }

    private float Scale => _host.Services.Get<Screen>().Width / 1080f;

    /// <summary>The buttons on screen now: the scene list on the menu, the way back in a scene.</summary>
    private List<(string Label, Vector2 Position, Vector2 Size)> Buttons()
    {
        var s = Scale;
        if (_open is not null)
        {
            return [("< Menu", new Vector2(30f, 30f) * s, new Vector2(240f, 100f) * s)];
        }
        // A long list squeezes its buttons so that every scene stays on screen.
        var pitch = MathF.Min(ButtonHeight + ButtonGap, (1920f - ListTop - 40f) / Math.Max(1, _scenes.Count));
        var height = MathF.Max(pitch - ButtonGap, pitch * 0.8f);
        var list = new List<(string, Vector2, Vector2)>();
        for (var i = 0; i < _scenes.Count; i++)
        {
            var y = ListTop + (i * pitch);
            list.Add((_scenes[i].Name, new Vector2((1080f - ButtonWidth) / 2f, y) * s, new Vector2(ButtonWidth, height) * s));
        }
        return list;
    }

    private void PaintOverlay(Scene scene, UiDrawList list)
    {
        var s = Scale;
        var buttons = Buttons();
        if (_open is null)
        {
            list.Add(new UiDrawCommand(UiDrawKind.Rect, new Vector2(90f, 120f) * s, new Vector2(900f, 220f) * s, new Color(1f, 1f, 1f, 0.85f), 60f * s));
            list.Add(new UiDrawCommand(UiDrawKind.Text, new Vector2(90f, 130f) * s, new Vector2(900f, 130f) * s, Color.FromBytes(255, 120, 60), Text: "Orb Legion", FontSize: 110f * s, OutlineColor: Color.White, OutlineWidth: 6f * s));
            list.Add(new UiDrawCommand(UiDrawKind.Text, new Vector2(90f, 255f) * s, new Vector2(900f, 60f) * s, Ink, Text: "engine showcase: pick a scene", FontSize: 46f * s));
        }
        else
        {
            list.Add(new UiDrawCommand(UiDrawKind.Rect, new Vector2(300f, 30f) * s, new Vector2(750f, 100f) * s, new Color(1f, 1f, 1f, 0.8f), 50f * s));
            list.Add(new UiDrawCommand(UiDrawKind.Text, new Vector2(300f, 30f) * s, new Vector2(750f, 100f) * s, Ink, Text: _open.Name, FontSize: 54f * s));
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            var (label, position, size) = buttons[i];
            var hue = _open is null ? i / (float)Math.Max(1, buttons.Count) : 0.58f;
            var fill = Color.FromHsv(hue, i == _pressed ? 0.75f : 0.55f, 1f);
            list.Add(new UiDrawCommand(UiDrawKind.Rect, position + (new Vector2(0f, 10f) * s), size, new Color(0.15f, 0.18f, 0.4f, 0.35f), 50f * s));
            list.Add(new UiDrawCommand(UiDrawKind.Rect, position, size, fill, 50f * s));
            list.Add(new UiDrawCommand(UiDrawKind.Text, position, size, Color.White, Text: label, FontSize: MathF.Min(58f * s, size.Y * 0.55f), OutlineColor: Ink, OutlineWidth: 4f * s));
        }
    }

    private void AfterFrame(DesktopHost host)
    {
        var input = host.Services.Input;
        var screen = host.Services.Get<Screen>();
        var p = input.MousePosition;
        // The pointer is y up from the bottom; the overlay is y down from the top.
        var at = new Vector2(p.X, screen.Height - p.Y);
        var buttons = Buttons();
        var over = buttons.FindIndex(b => at.X >= b.Position.X && at.Y >= b.Position.Y && at.X < b.Position.X + b.Size.X && at.Y < b.Position.Y + b.Size.Y);
        if (input.GetMouseButtonDown(0))
        {
            _pressed = over;
        }
        else if (input.GetMouseButtonUp(0))
        {
            // A click is a press and a release over the same button.
            if (over >= 0 && over == _pressed)
            {
                Click(buttons[over].Label, over);
            }
            _pressed = -1;
        }
        else if (_open is not null && input.GetKeyDown(Key.Escape))
        {
            Open(null);
        }

        if (_options.Screenshot is { } shot && host.FrameCount == _options.Frames - 1)
        {
            host.SaveScreenshot(shot);
            var stats = host.Renderer.Stats;
            Console.WriteLine($"frame {host.FrameCount}: {stats.DrawCalls} draw calls, {stats.Instances} instances, {stats.Shadows} shadows, {stats.Particles} particles");
        }
        if (_options.Frames is { } frames && host.FrameCount > frames)
        {
            host.Close();
        }
    }

    private void Click(string label, int index)
    {
        var line = $"click: {label}";
        Console.WriteLine(line);
        _host.Services.Log.Message(line);
        if (_options.ClickLog is { } path)
        {
            File.AppendAllText(path, line + Environment.NewLine);
        }
        Open(_open is null ? _scenes[index] : null);
    }

    public void Dispose() => _host.Dispose();
}
