using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.coinSystem.coinObject;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Tests.Ui;

public class WinPanelTests
{
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.07f, 2)]
    [InlineData(0.93f, 2)]
    [InlineData(1f, 2)]
    [InlineData(0.075f, 3)]
    [InlineData(0.19f, 3)]
    [InlineData(0.81f, 3)]
    [InlineData(0.925f, 3)]
    [InlineData(0.2f, 4)]
    [InlineData(0.34f, 4)]
    [InlineData(0.66f, 4)]
    [InlineData(0.8f, 4)]
    [InlineData(0.35f, 5)]
    [InlineData(0.5f, 5)]
    [InlineData(0.65f, 5)]
    public void The_multiplier_bands_give_each_bound_to_the_band_nearer_the_middle(float value, int multiplier) =>
        Assert.Equal(multiplier, WinPanel.Multiplier(value));

    [Fact]
    public void One_sweep_shows_40_60_80_100_80_60_40_for_a_level_worth_20()
    {
        var flow = FlowScene.Start(levelEndCoin: 20);
        var win = flow.Overlay.WinPanel;
        win.rewardedSlider!.Value = 0f;
        flow.Managers.UI.OpenWinPanel();
        var shown = new List<string>();
        // The pass at opening and 59 frames take it from 0 to 1 at one unit a second.
        for (var frame = 0; frame < 59; frame++)
        {
            flow.Advance();
            var text = win.earnedCoinText!.Text;
            if (shown.Count == 0 || shown[^1] != text)
            {
                shown.Add(text);
            }
        }
        Assert.Equal(["40", "60", "80", "100", "80", "60", "40"], shown);
        Assert.Equal(1f, win.rewardedSlider.Value, 0.001f);
    }

    [Fact]
    public void The_text_lags_the_slider_by_one_pass_and_the_scene_text_shows_until_the_first_end_of_frame()
    {
        var flow = FlowScene.Start(levelEndCoin: 20);
        var win = flow.Overlay.WinPanel;
        win.earnedCoinText!.Text = "scene";
        win.rewardedSlider!.Value = 0.34f;
        flow.Managers.UI.OpenWinPanel();
        // The first pass moved the slider without writing the text.
        Assert.Equal("scene", win.earnedCoinText.Text);
        Assert.True(win.rewardedSlider.Value > 0.34f);
        var before = win.rewardedSlider.Value;
        flow.Advance();
        // Written from the value before the pass moved it on.
        Assert.Equal((20 * WinPanel.Multiplier(before)).ToString(System.Globalization.CultureInfo.InvariantCulture), win.earnedCoinText.Text);
    }

    [Theory]
    [InlineData(1f, -1)]
    [InlineData(0f, 1)]
    [InlineData(0.4f, 1)]
    public void The_slider_turns_at_its_ends_and_starts_upwards_in_between(float start, int direction)
    {
        var flow = FlowScene.Start();
        var slider = flow.Overlay.WinPanel.rewardedSlider!;
        slider.Value = start;
        flow.Managers.UI.OpenWinPanel();
        flow.Advance(3);
        Assert.Equal(direction, Math.Sign(slider.Value - start));
    }

    [Fact]
    public void Claim_in_the_middle_adds_five_times_the_level_worth_once_and_opens_the_next_level()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("CoinCount", 7);
        var flow = FlowScene.Start(prefs: prefs, levelEndCoin: 20);
        var win = flow.Overlay.WinPanel;
        flow.Managers.UI.OpenWinPanel();
        flow.Advance();
        win.rewardedSlider!.Value = 0.5f;
        flow.Tap(win.claimButton!);
        // The reload came at the end of the click's frame: a second click has nothing to land on.
        Assert.Equal(2, flow.Loads);
        Assert.Equal(107, prefs.GetInt("CoinCount"));
        Assert.Equal(1, prefs.GetInt("levelID"));
        flow.Advance();
        Assert.Equal("Level 2", flow.LevelText);
        Assert.Equal(107, Coin.coinCount);
        // The next level shows the reward coming in, and the counter ends on the balance.
        flow.AdvanceSeconds(1.5);
        Assert.Equal("107", flow.Overlay.CoinPanel.text!.Text);
    }

    [Fact]
    public void The_claim_stops_the_slider_where_it_is_before_the_award()
    {
        var flow = FlowScene.Start(levelEndCoin: 20);
        var win = flow.Overlay.WinPanel;
        flow.Managers.UI.OpenWinPanel();
        flow.Advance(5);
        win.rewardedSlider!.Value = 0.9f;
        Assert.True(win.claimButton!.Click());
        // 0.9 pays 3: the stop came first, so the end-of-frame pass did not move it into another band.
        flow.Advance();
        Assert.Equal(60, flow.Prefs.GetInt("CoinCount"));
    }

    [Fact]
    public void No_thanks_adds_the_level_worth_once_whatever_the_slider_shows()
    {
        var flow = FlowScene.Start(levelEndCoin: 20);
        var win = flow.Overlay.WinPanel;
        flow.Managers.UI.OpenWinPanel();
        flow.Advance(10);
        win.rewardedSlider!.Value = 0.5f;
        flow.Log.Clear();
        flow.Tap(win.noThanksButton!);
        Assert.Contains("NextLevel", flow.Log.Lines.Select(l => l.Text));
        Assert.Equal(20, flow.Prefs.GetInt("CoinCount"));
        Assert.Equal(1, flow.Prefs.GetInt("levelID"));
        flow.Advance();
        Assert.Equal("Level 2", flow.LevelText);
    }

    [Fact]
    public void Opening_again_after_hiding_starts_one_new_routine_from_where_the_slider_was()
    {
        var flow = FlowScene.Start();
        var win = flow.Overlay.WinPanel;
        var slider = win.rewardedSlider!;
        flow.Managers.UI.OpenWinPanel();
        flow.Advance(12);
        win.Passive();
        var held = slider.Value;
        flow.Advance(12);
        Assert.Equal(held, slider.Value);
        flow.Managers.UI.OpenWinPanel();
        flow.Advance(12);
        // One routine again: twelve frames and the first pass, one unit a second.
        Assert.InRange(slider.Value - held, 12f / 60f, 13.5f / 60f);
    }
}
