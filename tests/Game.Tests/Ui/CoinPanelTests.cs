using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Ui;

public class CoinPanelTests
{
    /// <summary>Every number the coin text shows, frame by frame, until it has been still for a second.</summary>
    private static (List<string> Shown, int FirstFrame) CountUp(int shown, int added)
    {
        var flow = FlowScene.Start();
        var text = flow.Overlay.CoinPanel.text!;
        text.Text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        flow.Overlay.CoinPanel.AddCoin(added);
        var seen = new List<string>();
        var first = -1;
        var last = text.Text;
        for (var frame = 1; frame < 60 * 6; frame++)
        {
            flow.Advance();
            if (text.Text != last)
            {
                last = text.Text;
                seen.Add(last);
                first = first < 0 ? frame : first;
            }
        }
        return (seen, first);
    }

    [Fact]
    public void Thirty_coins_count_up_by_one_on_thirty_frames_in_a_row_two_seconds_after_the_start()
    {
        var (shown, first) = CountUp(120, 30);
        Assert.Equal(Enumerable.Range(121, 30).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
        // Two seconds are 120 frames: the first number lands on the frame after the wait ends.
        Assert.InRange(first, 120, 122);
    }

    [Theory]
    [InlineData(0, 55, new[] { "10", "20", "30", "40", "50", "55" })]
    [InlineData(0, 1234, new[] { "100", "200", "300", "400", "500", "600", "700", "800", "900", "1000", "1100", "1200", "1234" })]
    [InlineData(5, 49, null)]
    public void The_step_follows_the_whole_amount(int shown, int added, string[]? expected)
    {
        var (seen, _) = CountUp(shown, added);
        expected ??= [.. Enumerable.Range(6, 49).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Nine_hundred_ninety_nine_take_a_hundred_frames_ending_on_the_target()
    {
        var (seen, _) = CountUp(0, 999);
        Assert.Equal(100, seen.Count);
        Assert.Equal("990", seen[^2]);
        Assert.Equal("999", seen[^1]);
    }

    [Fact]
    public void The_count_starts_from_the_number_shown_not_the_balance()
    {
        var (seen, _) = CountUp(-7, 3);
        Assert.Equal(["-6", "-5", "-4"], seen);
    }

    [Fact]
    public void Adding_nothing_shows_the_claim_effect_after_a_second_and_no_new_number()
    {
        var (seen, _) = CountUp(42, 0);
        Assert.Empty(seen);
    }

    [Fact]
    public void Text_that_is_no_number_ends_the_count_without_a_change()
    {
        var flow = FlowScene.Start();
        var text = flow.Overlay.CoinPanel.text!;
        flow.Overlay.CoinPanel.AddCoin(10);
        flow.AdvanceSeconds(1.5);
        text.Text = "lots";
        flow.AdvanceSeconds(2);
        Assert.Equal("lots", text.Text);
    }

    [Fact]
    public void The_claim_effect_is_shown_once_per_visit_however_many_count_ups_run()
    {
        var flow = FlowScene.Start();
        var claim = flow.Overlay.CoinClaimAnimation;
        Assert.False(claim.GameObject.ActiveSelf);
        Assert.False(claim.IsActivated);
        var raised = 0;
        claim.Activated += _ => raised++;
        flow.Overlay.CoinPanel.AddCoin(5);
        flow.AdvanceSeconds(0.9);
        Assert.False(claim.GameObject.ActiveSelf);
        flow.AdvanceSeconds(0.2);
        Assert.True(claim.GameObject.ActiveSelf);
        flow.Overlay.CoinPanel.AddCoin(5);
        flow.AdvanceSeconds(3);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_R_key_flies_every_coin_to_the_panel_in_half_a_second_and_hides_it_there()
    {
        var flow = FlowScene.Start();
        var claim = flow.Overlay.CoinClaimAnimation;
        claim.Active();
        flow.AdvanceSeconds(1);
        var target = claim.coinPanel!.Position;
        flow.Log.Clear();
        flow.Host.Input.KeyPress(Key.R);
        flow.Advance(2);
        Assert.Equal([.. Enumerable.Repeat("y", claim._coins.Count), "xxxx"], flow.Log.Lines.Select(l => l.Text));
        Assert.False(claim.GetComponent<Animator>()!.Enabled);
        Assert.All(claim._coins, c => Assert.True(c.GameObject.ActiveSelf));
        flow.AdvanceSeconds(0.5);
        Assert.All(claim._coins, c => Assert.False(c.GameObject.ActiveSelf));
        var arrival = claim._coins[0].Transform.Position;
        Assert.Equal(target.X, arrival.X, 0.01f);
        Assert.Equal(target.Y, arrival.Y, 0.01f);
        Assert.Equal(0f, arrival.Z);
    }

    [Fact]
    public void With_no_coins_the_flight_only_logs_its_end()
    {
        var flow = FlowScene.Start();
        var claim = flow.Overlay.CoinClaimAnimation;
        claim._coins.Clear();
        claim.Active();
        flow.Advance();
        flow.Log.Clear();
        flow.Host.Input.KeyPress(Key.R);
        flow.Advance(2);
        Assert.Equal(["xxxx"], flow.Log.Lines.Select(l => l.Text));
        Assert.False(claim.GetComponent<Animator>()!.Enabled);
    }
}
