using OrbLegion.Platform;

namespace OrbLegion.Showcase.Tests;

/// <summary>
/// The showcase headless, through the same menu the window shows: every page opens from its
/// menu button, runs for 120 frames without a warning, and leads back to the menu.
/// </summary>
public sealed class ShowcasePageTests : IDisposable
{
    // The default headless frame is the window's 540 x 960, so these are the window's pixels
    // (x right, y down from the top), turned into the pointer's y up.
    private const float FrameHeight = 960f;

    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-showcase-").FullName;
    private readonly List<SceneBuilder> _loads = [];
    private readonly ShowcaseMenu _menu;

    public ShowcasePageTests()
    {
        _menu = new ShowcaseMenu(ShowcasePages.Discover(), _loads.Add, ClickLog);
    }

    public static TheoryData<string> PageNames => [.. ShowcasePages.Discover().Select(p => p.Name)];

    private string ClickLog => Path.Combine(_folder, "clicks.log");

    /// <summary>Shows the menu and returns a host running it, as the window would.</summary>
    private HeadlessHost OpenMenu()
    {
        _menu.Show(null);
        return Next();
    }

    /// <summary>A fresh host for the scene the menu asked to load last.</summary>
    private HeadlessHost Next()
    {
        var builder = Assert.Single(_loads);
        _loads.Clear();
        var host = new HeadlessHost(builder);
        host.Advance();
        return host;
    }

    private static void Tap(HeadlessHost host, float windowX, float windowY)
    {
        host.Input.Tap(windowX, FrameHeight - windowY);
        host.AdvanceInput();
    }

    [Fact]
    public void The_first_menu_button_is_where_the_ci_clicks()
    {
        var host = OpenMenu();
        Tap(host, 270f, 215f);
        var first = _menu.Pages[0];
        Assert.Same(first, _menu.Current);
        Assert.Equal([$"click: {first.Name}"], File.ReadAllLines(ClickLog));
        Assert.True(host.Log.Contains($"click: {first.Name}"));
        Assert.Single(_loads);
    }

    [Theory]
    [MemberData(nameof(PageNames))]
    public void Each_page_opens_from_its_button_runs_120_frames_without_a_warning_and_leads_back(string name)
    {
        var menu = OpenMenu();
        var index = _menu.Pages.ToList().FindIndex(p => p.Name == name);
        var button = menu.Scene.FindObject(name)!.GetComponent<Button>()!;
        var centre = Centre(button.Rect);
        menu.Input.Tap(centre.X, centre.Y);
        menu.AdvanceInput();
        Assert.Same(_menu.Pages[index], _menu.Current);
        Assert.Empty(menu.Log.Warnings);

        var page = Next();
        page.Advance(120);
        Assert.Empty(page.Log.Warnings);
        // The page built its own scene under the way back: something to look at, in 3D or on an overlay.
        var canvases = page.Scene.GetService<UiSystem>().Canvases;
        Assert.True(page.Scene.FindFirst<Camera>() is not null || canvases.Any(c => c.SortOrder < ShowcaseMenu.ChromeSortOrder), $"{name} shows nothing of its own");

        // The way back sits at the top left: 30 + 120 by 30 + 50 reference units, half that in window pixels.
        Tap(page, 75f, 40f);
        Assert.Null(_menu.Current);
        Assert.Equal([$"click: {name}", $"click: {ShowcaseMenu.BackLabel}"], File.ReadAllLines(ClickLog));
        var back = Next();
        Assert.NotNull(back.Scene.FindObject(name)?.GetComponent<Button>());
        Assert.Empty(page.Log.Warnings);
    }

    [Fact]
    public void Escape_on_a_page_goes_back_to_the_menu_without_a_click()
    {
        _menu.Show(_menu.Pages[^1]);
        var page = Next();
        page.Input.KeyPress(Key.Escape);
        page.AdvanceInput();
        Assert.Null(_menu.Current);
        Assert.Single(_loads);
        Assert.False(File.Exists(ClickLog));
    }

    private static System.Numerics.Vector2 Centre(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        return (corners[0] + corners[2]) / 2f;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
