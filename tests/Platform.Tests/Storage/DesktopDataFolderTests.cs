using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests;

public class DesktopDataFolderTests
{
    // The folder comes from the player's command line: it is a name, never a command or a pattern.
    [Theory]
    [InlineData("data")]
    [InlineData("my data; touch hacked $(touch hacked2) * ~")]
    public void The_store_the_log_and_the_analytics_all_go_to_the_folder_given_made_if_missing(string name)
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, name, "nested");
        var services = HostServices.Create(b => DesktopHost.UseDataFolder(b, folder));

        services.Get<IPreferenceStore>().SetInt("levelID", 3);
        services.Log.Message("hello from the test");
        services.Get<IAnalyticsSink>().GameStarted("3");
        services.Log.Flush();

        Assert.Equal(["analytics.jsonl", "log.txt", "prefs.json"], Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("\"levelID\": 3", File.ReadAllText(Path.Combine(folder, "prefs.json")), StringComparison.Ordinal);
        Assert.Contains("hello from the test", File.ReadAllText(Path.Combine(folder, "log.txt")), StringComparison.Ordinal);
        // Nothing beside the folder: no word of its name was run.
        Assert.Equal([Path.Combine(temp.Path, name)], Directory.GetFileSystemEntries(temp.Path));
    }
}
