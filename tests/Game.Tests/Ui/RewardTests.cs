using System.Globalization;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.coinSystem.coinObject;

namespace OrbLegion.Game.Tests.Ui;

public class RewardTests
{
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 20)]
    public void The_coins_a_win_paid_fly_in_on_the_next_levels_first_second_and_the_counter_ends_at_the_stored_balance(bool claim, int paid)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CoinCount", 7);
        var flow = FlowScene.Start(prefs: prefs, levelEndCoin: 20);
        var win = flow.Overlay.WinPanel;
        flow.Managers.UI.OpenWinPanel();
        flow.Advance();
        win.rewardedSlider!.Value = 0.5f;
        flow.Tap(claim ? win.claimButton! : win.noThanksButton!);
        Assert.Equal(2, flow.Loads);
        Assert.Equal(7 + paid, prefs.GetInt("CoinCount"));

        // The next level: the counter starts from the old balance, the coins are in the air.
        flow.Advance();
        var flight = flow.Scene.FindFirst<CoinFlight>()!;
        var text = flow.Overlay.CoinPanel.text!;
        Assert.True(flight.Flying);
        Assert.Equal(paid, flight.Amount);
        Assert.Equal("7", text.Text);
        Assert.False(prefs.HasKey(RewardContent.PendingKey));
        flow.AdvanceSeconds(0.2);
        Assert.Contains(flight.coins, c => c.GameObject.ActiveSelf);

        var shown = new List<int> { 7 };
        var frames = 12;
        var counted = 0;
        while (flight.Flying && frames++ < 180)
        {
            flow.Advance();
            var n = int.Parse(text.Text, CultureInfo.InvariantCulture);
            if (n != shown[^1])
            {
                shown.Add(n);
                counted = frames;
            }
        }
        Assert.False(flight.Flying);
        // Counted up in steps, coin by coin, in about the level's first second.
        Assert.InRange(counted, 45, 72);
        Assert.True(shown.Count > 3);
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(Text(7 + paid), text.Text);
        Assert.Equal(7 + paid, Coin.coinCount);
        Assert.DoesNotContain(flight.coins, c => c.GameObject.ActiveSelf);

        // Shown once: the level after shows none.
        flow.Managers.Game.ReloadScene();
        flow.Advance(2);
        Assert.False(flow.Scene.FindFirst<CoinFlight>()!.Flying);
        Assert.Equal(Text(7 + paid), flow.Overlay.CoinPanel.text!.Text);
    }

    [Fact]
    public void A_retry_or_a_skip_pays_nothing_and_shows_no_flight()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CoinCount", 40);
        var flow = FlowScene.Start(prefs: prefs);
        foreach (var pick in new Func<Button>[] { () => flow.Overlay.FailPanel.retryButton!, () => flow.Overlay.FailPanel.skipButton! })
        {
            flow.Managers.UI.OpenFailPanel();
            flow.Advance();
            flow.Tap(pick()).Advance();
            Assert.False(flow.Scene.FindFirst<CoinFlight>()!.Flying);
            Assert.Equal("40", flow.Overlay.CoinPanel.text!.Text);
            Assert.False(prefs.HasKey(RewardContent.PendingKey));
        }
    }

    [Theory]
    [InlineData(0.02f, 2)]
    [InlineData(0.14f, 3)]
    [InlineData(0.27f, 4)]
    [InlineData(0.5f, 5)]
    [InlineData(0.73f, 4)]
    public void The_claim_button_says_what_a_claim_pays_now(float at, int multiplier)
    {
        var flow = FlowScene.Start(levelEndCoin: 20);
        var win = flow.Overlay.WinPanel;
        flow.Managers.UI.OpenWinPanel();
        flow.Advance();
        win.rewardedSlider!.Value = at;
        flow.Advance();
        var amount = win.claimButton!.GetComponent<ClaimAmount>()!;
        Assert.Equal(20 * multiplier, amount.Amount);
        Assert.Equal("CLAIM " + Text(20 * multiplier), amount.label!.Text);
    }
}
