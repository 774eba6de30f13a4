using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Showcase;

/// <summary>
/// The showcase's scenes, built from the engine's own overlay: a menu with a button per page,
/// and on every page a way back (the Menu button or Escape) and its name. Clicks go through the
/// engine's click path and are logged; which scene comes next is handed to the host to load, so
/// that a window and a headless test drive the same menu.
/// </summary>
public sealed class ShowcaseMenu
{
    public const string BackLabel = "< Menu";

    /// <summary>Above any canvas a page makes, so that the way back is always on top and hit first.</summary>
    public const int ChromeSortOrder = 100;

    // Layout in the 1080 x 1920 reference space: the first page button's top edge at 400.
    private const float ButtonWidth = 840f;
    private const float ButtonHeight = 120f;
    private const float ButtonGap = 28f;
    private const float ListTop = 400f;

    private static readonly Color _ink = Color.FromBytes(40, 44, 90);

    private readonly Action<SceneBuilder> _load;
    private readonly string? _clickLog;

    /// <param name="pages">The pages, in menu order.</param>
    /// <param name="load">Loads a scene in the host, at the end of the running frame when called from inside one.</param>
    /// <param name="clickLog">A file that every click is also appended to.</param>
    public ShowcaseMenu(IReadOnlyList<IShowcaseScene> pages, Action<SceneBuilder> load, string? clickLog = null)
    {
        Pages = pages;
        _load = load;
        _clickLog = clickLog;
    }

    public IReadOnlyList<IShowcaseScene> Pages { get; }

    /// <summary>The page shown, or none on the menu.</summary>
    public IShowcaseScene? Current { get; private set; }

    /// <summary>Shows a page, or the menu for none.</summary>
    public void Show(IShowcaseScene? page)
    {
        Current = page;
        _load(page is null ? BuildMenu : PageBuilder(page));
    }

    /// <summary>The page's own scene with the showcase's way back over it.</summary>
    public SceneBuilder PageBuilder(IShowcaseScene page)
    {
        ArgumentNullException.ThrowIfNull(page);
        return scene =>
        {
            page.Build(scene);
            BuildChrome(scene, page);
        };
    }

    /// <summary>The menu: balls rolling down the painted course behind a title and a button per page.</summary>
    public void BuildMenu(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        CourseLab.AddCamera(scene, new Vector3(0f, 3.5f, 1f), new Vector3(0f, 0.5f, 12f));
        CourseLab.BuildPaintedCourse(scene);
        scene.CreateObject("Crowd").AddComponent(new BallCrowd { Count = 60, Speed = 2f, StartZ = 4f, EndZ = 30f });

        var canvas = UiBuilder.CreateCanvas(scene, "Menu", ChromeSortOrder);
        var root = canvas.Transform;
        var title = TopLeft(root, "Title", new Vector2(90f, 120f), new Vector2(900f, 220f));
        UiBuilder.AddImage(title, new Color(1f, 1f, 1f, 0.85f), cornerRadius: 60f).RaycastTarget = false;
        UiBuilder.AddText(TopLeft(root, "Name", new Vector2(90f, 130f), new Vector2(900f, 130f)), "Orb Legion", 110f, Color.FromBytes(255, 120, 60), outlineWidth: 6f, outlineColor: Color.White);
        UiBuilder.AddText(TopLeft(root, "Hint", new Vector2(90f, 255f), new Vector2(900f, 60f)), "engine showcase: pick a scene", 46f, _ink);

        // A long list squeezes its buttons so that every page stays on screen.
        var pitch = MathF.Min(ButtonHeight + ButtonGap, (Canvas.ReferenceHeight - ListTop - 40f) / Math.Max(1, Pages.Count));
        var height = MathF.Max(pitch - ButtonGap, pitch * 0.8f);
        var left = (Canvas.ReferenceWidth - ButtonWidth) / 2f;
        for (var i = 0; i < Pages.Count; i++)
        {
            var page = Pages[i];
            var at = new Vector2(left, ListTop + (i * pitch));
            var color = Color.FromHsv(i / (float)Pages.Count, 0.55f, 1f);
            AddButton(root, page.Name, at, new Vector2(ButtonWidth, height), color, page);
        }
    }

    private void BuildChrome(Scene scene, IShowcaseScene page)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Showcase", ChromeSortOrder);
        var root = canvas.Transform;
        AddButton(root, BackLabel, new Vector2(30f, 30f), new Vector2(240f, 100f), Color.FromHsv(0.58f, 0.55f, 1f), null);
        var name = TopLeft(root, "Page", new Vector2(300f, 30f), new Vector2(750f, 100f));
        UiBuilder.AddImage(name, new Color(1f, 1f, 1f, 0.8f), cornerRadius: 50f).RaycastTarget = false;
        UiBuilder.AddText(name, page.Name, 54f, _ink);
        canvas.GameObject.AddComponent(new EscapeKey { Pressed = () => Show(null) });
    }

    /// <summary>A rounded button with a shadow under it that opens <paramref name="next"/> (the menu for none).</summary>
    private void AddButton(Transform root, string label, Vector2 topLeft, Vector2 size, Color color, IShowcaseScene? next)
    {
        var shadow = TopLeft(root, $"{label} shadow", topLeft + new Vector2(0f, 10f), size);
        UiBuilder.AddImage(shadow, new Color(0.15f, 0.18f, 0.4f, 0.35f), cornerRadius: 50f).RaycastTarget = false;
        var button = UiBuilder.CreateButton(root, label, new Vector2(0f, 1f), size, Centre(topLeft, size), color, label, MathF.Min(58f, size.Y * 0.55f));
        button.Image!.CornerRadius = 50f;
        var text = button.GetComponentInChildren<UiText>()!;
        text.OutlineColor = _ink;
        text.OutlineWidth = 4f;
        var scene = root.GameObject.Scene;
        button.OnClick.AddListener(() => Clicked(scene, label, next));
    }

    private void Clicked(Scene scene, string label, IShowcaseScene? next)
    {
        var line = $"click: {label}";
        Console.WriteLine(line);
        scene.Log.Message(line);
        if (_clickLog is { } path)
        {
            File.AppendAllText(path, line + Environment.NewLine);
        }
        Show(next);
    }

    /// <summary>A rectangle placed by its top-left corner, in reference units down from the top-left of the canvas.</summary>
    private static RectTransform TopLeft(Transform parent, string name, Vector2 topLeft, Vector2 size) =>
        UiBuilder.CreateRect(parent, name, new Vector2(0f, 1f), size, Centre(topLeft, size));

    // Anchored at the parent's top-left, y up: the centre of a rectangle given down from the top.
    private static Vector2 Centre(Vector2 topLeft, Vector2 size) => new(topLeft.X + (size.X / 2f), -(topLeft.Y + (size.Y / 2f)));

    /// <summary>Escape on a page goes back to the menu.</summary>
    private sealed class EscapeKey : Behaviour
    {
        public Action? Pressed { get; init; }

        protected override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                Pressed?.Invoke();
            }
        }
    }
}
