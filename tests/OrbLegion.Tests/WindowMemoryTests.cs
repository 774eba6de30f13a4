using OrbLegion.App;
using OrbLegion.Platform;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Tests;

/// <summary>The window kept in the data folder between launches: read back as written, and nothing (with one warning when damaged) when there is no whole one.</summary>
public sealed class WindowMemoryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string File => Path.Combine(_folder, WindowMemory.FileName);

    [Theory]
    [InlineData(120, 80, 540, 960, false)]
    [InlineData(-1800, 40, 700, 1000, true)]
    public void A_placement_is_read_back_as_it_was_written_apart_from_the_preferences(int x, int y, int width, int height, bool fullscreen)
    {
        var log = new DebugLog();
        var placement = new WindowPlacement(new ScreenRect(x, y, width, height), fullscreen);
        WindowMemory.Write(_folder, placement, log);
        Assert.Equal(placement, WindowMemory.Read(_folder, log));
        Assert.Empty(log.Warnings);
        Assert.False(System.IO.File.Exists(Path.Combine(_folder, FilePreferenceStore.FileName)));
        // Moved and left windowed, the next write keeps the new one.
        var moved = placement with { Area = placement.Area with { X = x + 10 }, Fullscreen = false };
        WindowMemory.Write(_folder, moved, log);
        Assert.Equal(moved, WindowMemory.Read(_folder, log));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 540}", false)]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 540, \"height\": \"tall\"}", true)]
    [InlineData("not json at all", true)]
    [InlineData("", true)]
    public void Without_a_whole_placement_the_window_opens_as_the_host_makes_it(string? text, bool warns)
    {
        if (text is not null)
        {
            System.IO.File.WriteAllText(File, text);
        }
        var log = new DebugLog();
        Assert.Null(WindowMemory.Read(_folder, log));
        if (warns)
        {
            Assert.Contains(WindowMemory.FileName, Assert.Single(log.Warnings), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(log.Warnings);
        }
        // The next close writes a good one.
        var placement = new WindowPlacement(new ScreenRect(1, 2, 300, 500), false);
        WindowMemory.Write(_folder, placement, log);
        Assert.Equal(placement, WindowMemory.Read(_folder, new DebugLog()));
    }
}
