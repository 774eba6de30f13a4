using System.Text.Json;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.coinSystem.coinObject;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Tests.Flow;

public class ProgressionTests
{
    [Fact]
    public void Settings_read_true_only_for_a_stored_1_and_write_1_or_0()
    {
        var flow = FlowScene.Start();
        var settings = new SettingsData();
        settings.SetData("Sound", true);
        Assert.Equal(1, flow.Prefs.GetInt("Sound"));
        Assert.True(settings.GetData("Sound"));
        settings.SetData("Sound", false);
        Assert.Equal(0, flow.Prefs.GetInt("Sound"));
        flow.Prefs.SetInt("Sound", 2);
        Assert.False(settings.GetData("Sound"));
        Assert.False(settings.GetData("never written"));
    }

    [Fact]
    public void SaveCoinCount_is_in_the_static_at_once()
    {
        var flow = FlowScene.Start();
        flow.Managers.Progression.SaveCoinCount(321);
        Assert.Equal(321, Coin.coinCount);
        Assert.Equal(321, flow.Prefs.GetInt("CoinCount"));
    }

    [Fact]
    public void The_game_reads_and_writes_only_its_four_keys()
    {
        var flow = FlowScene.Start();
        flow.Tap(flow.Overlay.LevelPanel.settingsButton!).AdvanceSeconds(0.5);
        flow.Tap(flow.Overlay.SettingsPanel.soundButton!);
        flow.Tap(flow.Overlay.SettingsPanel.vibrationButton!);
        flow.Managers.UI.OpenWinPanel();
        flow.Advance();
        flow.Tap(flow.Overlay.WinPanel.claimButton!).Advance();
        Assert.Equal(["CoinCount", "Sound", "Vibration", "levelID"], flow.Prefs.Snapshot().Keys.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, string, int> DamagedFiles => new()
    {
        // Not JSON, a wrong type, a number too big for 32 bits, a fraction: the bad entries read as absent.
        { "{ levelID: 3", "Level 1", 0 },
        { """{ "levelID": "three", "CoinCount": 10 }""", "Level 1", 10 },
        { """{ "levelID": 99999999999 }""", "Level 1", 0 },
        { """{ "CoinCount": 1.5 }""", "Level 1", 0 },
        { "[]", "Level 1", 0 },
        // Values that are whole 32-bit numbers are used as they are.
        { """{ "levelID": -7, "CoinCount": -250, "Sound": 9 }""", "Level -6", -250 },
        { """{ "levelID": 2147483646, "CoinCount": 2147483647 }""", "Level 2147483647", 2147483647 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_hand_edited_prefs_file_starts_the_game_and_the_next_write_is_a_good_file(string content, string level, int coins)
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        var log = new DebugLog();
        var flow = FlowScene.Start(templates: 3, prefs: new FilePreferenceStore(path, log), log: log);
        Assert.Equal(level, flow.LevelText);
        Assert.Single(flow.ActiveLevels());
        Assert.Equal(coins, Coin.coinCount);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), flow.Overlay.CoinPanel.text!.Text);
        flow.Managers.UI.OpenFailPanel();
        flow.Advance();
        flow.Tap(flow.Overlay.FailPanel.skipButton!).Advance(3);
        using var written = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(flow.Managers.Game.levelID, written.RootElement.GetProperty("levelID").GetInt32());
        Assert.DoesNotContain(flow.Log.Warnings, w => w.Contains("threw", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_written_survive_a_restart_of_the_game()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        var first = FlowScene.Start(prefs: new FilePreferenceStore(path, new DebugLog()), levelEndCoin: 20);
        first.Managers.UI.OpenWinPanel();
        first.Advance();
        first.Tap(first.Overlay.WinPanel.noThanksButton!);
        first.Host.Loop.Shutdown();
        var second = FlowScene.Start(prefs: new FilePreferenceStore(path, new DebugLog()));
        Assert.Equal("Level 2", second.LevelText);
        // The reward the first launch had no time to show comes in on the second's first second.
        second.AdvanceSeconds(1.5);
        Assert.Equal("20", second.Overlay.CoinPanel.text!.Text);
    }
}
