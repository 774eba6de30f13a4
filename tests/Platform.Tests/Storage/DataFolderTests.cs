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
}
