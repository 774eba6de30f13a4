using System.Reflection;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Ui;

public class FailPanelTests
{
    private static FlowScene FailedOn(int levelID, int coins = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("levelID", levelID);
        prefs.SetInt("CoinCount", coins);
        var flow = FlowScene.Start(templates: 6, prefs: prefs);
        flow.Managers.UI.OpenFailPanel();
        flow.Advance();
        flow.Log.Clear();
        return flow;
    }

    [Fact]
    public void Skip_logs_Next_stores_the_next_number_keeps_the_coins_and_shows_it()
    {
        var flow = FailedOn(3, coins: 45);
        flow.Tap(flow.Overlay.FailPanel.skipButton!);
        Assert.Equal(1, flow.Log.Count("Next"));
        Assert.Equal(4, flow.Prefs.GetInt("levelID"));
        Assert.Equal(45, flow.Prefs.GetInt("CoinCount"));
        flow.Advance();
        Assert.Equal("Level 5", flow.LevelText);
        Assert.Equal(["Level5(Clone)"], flow.ActiveLevels());
    }

    [Fact]
    public void Retry_logs_Retry_stores_nothing_and_shows_the_same_level_again()
    {
        var flow = FailedOn(3);
        flow.Tap(flow.Overlay.FailPanel.retryButton!);
        Assert.Equal(1, flow.Log.Count("Retry"));
        Assert.Equal(3, flow.Prefs.GetInt("levelID"));
        Assert.Equal(2, flow.Loads);
        flow.Advance();
        Assert.Equal("Level 4", flow.LevelText);
        Assert.Equal(["Level4(Clone)"], flow.ActiveLevels());
    }

    [Theory]
    [InlineData("Skip")]
    [InlineData("Retry")]
    public void A_hidden_fail_panel_reacts_to_nothing(string raiser)
    {
        var flow = FlowScene.Start();
        var panel = flow.Overlay.FailPanel;
        flow.Log.Clear();
        // Its raisers still run (listeners stay for the object's life); no reaction is subscribed.
        typeof(Vesk_UIPack.Scripts.Concretes.FailPanel).GetMethod(raiser, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(panel, null);
        flow.Advance(2);
        Assert.Empty(flow.Log.Lines);
        Assert.Equal(1, flow.Loads);
    }
}
