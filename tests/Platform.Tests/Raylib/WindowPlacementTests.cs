using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests.Raylib;

/// <summary>A window kept from another launch brought back inside the monitors there are now.</summary>
public class WindowPlacementTests
{
    private const int MinWidth = 270;
    private const int MinHeight = 480;
    private const int Bar = WindowPlacement.TitleBar;

    private static readonly ScreenRect Wide = new(0, 0, 1920, 1080);
    private static readonly ScreenRect Laptop = new(0, 0, 1366, 768);

    // A second monitor to the right of the first, a little lower.
    private static readonly ScreenRect Right = new(1920, 200, 1280, 1024);

    public static TheoryData<string, ScreenRect[], ScreenRect, ScreenRect> Cases => new()
    {
        { "inside already: kept as it is", [Wide], new(300, 100, 540, 960), new(300, 100, 540, 960) },
        { "on the second monitor: kept there", [Wide, Right], new(2100, 300, 540, 900), new(2100, 300, 540, 900) },
        { "taller than the screen now: as tall as it, under the title bar", [Laptop], new(400, 60, 540, 960), new(400, Bar, 540, 768 - Bar) },
        { "larger than the screen both ways: the whole screen", [Laptop], new(0, 0, 3000, 2000), new(0, Bar, 1366, 768 - Bar) },
        { "hanging off the right: moved in", [Wide], new(1700, 100, 540, 960), new(1920 - 540, 100, 540, 960) },
        { "its title bar above the top: moved down", [Wide], new(300, 5, 540, 960), new(300, Bar, 540, 960) },
        { "mostly on the second monitor: pulled inside that one", [Wide, Right], new(1800, 400, 540, 700), new(1920, 400, 540, 700) },
        { "on a monitor unplugged since: centred on the first", [Wide], new(2500, 300, 540, 960), new(690, 76, 540, 960) },
        { "far off, negative: centred on the first", [Laptop], new(-5000, -5000, 540, 600), new(413, 100, 540, 600) },
        { "smaller than the least size: grown to it", [Wide], new(100, 100, 10, 10), new(100, 100, MinWidth, MinHeight) },
        { "a monitor smaller than the least size: as large as the monitor", [new(0, 0, 200, 300)], new(0, 40, 540, 960), new(0, Bar, 200, 300 - Bar) },
        { "no monitor to go by: kept, at least the least size", [], new(-50, -60, 100, 960), new(-50, -60, MinWidth, 960) },
        { "only empty monitors: the same", [new(0, 0, 0, 0)], new(10, 20, 540, 960), new(10, 20, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_window_is_brought_back_inside_a_monitor(string what, ScreenRect[] monitors, ScreenRect kept, ScreenRect fitted)
    {
        var placement = new WindowPlacement(kept, Fullscreen: false).FitTo(monitors, MinWidth, MinHeight);
        Assert.True(fitted == placement.Area, $"{what}: {placement.Area}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fullscreen_is_kept_with_the_windowed_place_it_goes_back_to(bool fullscreen)
    {
        var placement = new WindowPlacement(new ScreenRect(5000, 0, 540, 960), fullscreen).FitTo([Wide, Right], MinWidth, MinHeight);
        Assert.Equal(fullscreen, placement.Fullscreen);
        Assert.True(Wide.Overlap(placement.Area) > 0 || Right.Overlap(placement.Area) > 0);
    }
}
