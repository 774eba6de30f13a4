namespace OrbLegion.Platform.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data", "/home/p", "/data/orb-legion")]
    [InlineData(null, "/home/p", "/home/p/.local/share/orb-legion")]
    [InlineData("", "/home/p", "/home/p/.local/share/orb-legion")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/orb-legion")]
    public void The_data_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Assert.Equal(expected, DataFolder.Resolve(xdg, home));
    }

    [Fact]
    public void On_macOS_the_data_folder_is_in_application_support()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        Assert.Equal("/Users/p/Library/Application Support/OrbLegion", DataFolder.ForMacOS("/Users/p"));
        // No usable home: the user's profile, as the system gives it.
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "OrbLegion"), DataFolder.ForMacOS(""));
    }

    [Fact]
    public void On_windows_the_data_folder_is_in_the_roaming_application_data()
    {
        var roaming = Path.Combine(Path.GetTempPath(), "Roaming");
        Assert.Equal(Path.Combine(roaming, "OrbLegion"), DataFolder.ForWindows(roaming));
        Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "OrbLegion"), DataFolder.ForWindows(null));
    }
}
