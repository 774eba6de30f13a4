using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Ui;

public class PanelFlowTests
{
    [Fact]
    public void The_ready_phase_shows_the_level_start_and_coin_panels_and_hides_win_and_fail()
    {
        var flow = FlowScene.Start();
        var o = flow.Overlay;
        Assert.True(o.LevelPanel.GameObject.ActiveInHierarchy);
        Assert.True(o.TapToStartPanel.GameObject.ActiveInHierarchy);
        Assert.True(o.CoinPanel.GameObject.ActiveInHierarchy);
        Assert.True(o.SettingsPanel.GameObject.ActiveInHierarchy);
        Assert.False(o.WinPanel.GameObject.ActiveSelf);
        Assert.False(o.FailPanel.GameObject.ActiveSelf);
        Assert.False(o.WinPanel.IsActivated);
        Assert.True(o.TapToStartPanel.IsActivated);
        // Shut, the settings card is see-through and takes no clicks.
        Assert.Equal(0f, o.SettingsPanel.GetComponent<RectTransform>()!.Alpha);
        Assert.Equal("Level 1", flow.LevelText);
    }

    [Theory]
    [InlineData(41, "Level 42")]
    [InlineData(11, "Level 12")]
    public void The_level_text_is_the_stored_number_plus_one(int stored, string text)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("levelID", stored);
        Assert.Equal(text, FlowScene.Start(prefs: prefs).LevelText);
    }

    [Fact]
    public void The_win_panel_opens_once_per_visit_with_one_slider_routine()
    {
        var flow = FlowScene.Start();
        flow.Log.Clear();
        var ui = flow.Managers.UI;
        ui.OpenWinPanel();
        var slider = flow.Overlay.WinPanel.rewardedSlider!;
        var start = slider.Value;
        ui.OpenWinPanel();
        flow.Advance(30);
        Assert.True(flow.Overlay.WinPanel.GameObject.ActiveSelf);
        Assert.Equal(1, flow.Log.Count("workBasUI"));
        // One routine moves the slider one unit a second: 30 frames are half a unit, not a whole one.
        Assert.InRange(slider.Value - start, 0.48f, 0.52f);
    }

    [Fact]
    public void The_fail_panel_opens_once_and_after_the_win_panel_both_show()
    {
        var flow = FlowScene.Start();
        flow.Log.Clear();
        flow.Managers.UI.OpenWinPanel();
        flow.Managers.UI.OpenFailPanel();
        flow.Managers.UI.OpenFailPanel();
        flow.Advance();
        Assert.True(flow.Overlay.WinPanel.GameObject.ActiveSelf);
        Assert.True(flow.Overlay.FailPanel.GameObject.ActiveSelf);
        Assert.Equal(2, flow.Log.Count("workBasUI"));
    }

    [Fact]
    public void SetActive_logs_on_every_call_even_when_nothing_changes()
    {
        var flow = FlowScene.Start();
        flow.Log.Clear();
        var level = flow.Overlay.LevelPanel;
        level.SetActive(true);
        level.SetActive(true);
        Assert.Equal(2, flow.Log.Count("workBasUI"));
        Assert.True(level.GameObject.ActiveSelf);
        level.SetActive(false);
        level.SetActive(false);
        Assert.Equal(4, flow.Log.Count("workBasUI"));
        Assert.False(level.GameObject.ActiveSelf);
    }

    [Fact]
    public void Disabling_and_enabling_the_UI_manager_leaves_one_subscription_of_each_panel()
    {
        var flow = FlowScene.Start();
        var ui = flow.Managers.UI;
        ui.Enabled = false;
        ui.Enabled = true;
        ui.GameObject.SetActive(false);
        ui.GameObject.SetActive(true);
        flow.Log.Clear();
        ui.OpenWinPanel();
        ui.OpenFailPanel();
        Assert.Equal(2, flow.Log.Count("workBasUI"));
        // Disabled, it reaches no panel.
        ui.Enabled = false;
        flow.Overlay.WinPanel.Passive();
        flow.Log.Clear();
        ui.OpenWinPanel();
        Assert.False(flow.Overlay.WinPanel.GameObject.ActiveSelf);
        Assert.Equal(0, flow.Log.Count("workBasUI"));
    }

    [Fact]
    public void The_play_button_logs_and_hides_the_start_panel_which_then_raises_nothing()
    {
        var flow = FlowScene.Start();
        var tap = flow.Overlay.TapToStartPanel;
        flow.Log.Clear();
        flow.Tap(tap.playButton!);
        Assert.Equal(["Test Tap To Start Buttons!!!", "workBasUI"], flow.Log.Lines.Select(l => l.Text));
        Assert.False(tap.GameObject.ActiveSelf);
        Assert.False(tap.IsActivated);
        flow.Log.Clear();
        Assert.False(tap.noAdsButton!.Click());
        flow.Tap(tap.noAdsButton!);
        Assert.Empty(flow.Log.Lines);
    }

    [Fact]
    public void No_ads_is_not_shown_but_its_click_logs_once_as_before_and_shop_only_raises_its_event()
    {
        var flow = FlowScene.Start();
        var tap = flow.Overlay.TapToStartPanel;
        // A desktop game shows no ads: the content leaves the button out of sight, its panel's behaviour as it was.
        Assert.False(tap.noAdsButton!.GameObject.ActiveSelf);
        tap.noAdsButton.GameObject.SetActive(true);
        var shopRaised = 0;
        flow.Log.Clear();
        flow.Tap(tap.noAdsButton!);
        Assert.Equal(["Test Tap To Start Buttons!!!"], flow.Log.Lines.Select(l => l.Text));
        flow.Log.Clear();
        flow.Tap(tap.shopButton!);
        Assert.Empty(flow.Log.Lines);
        tap.ShopButtonAction += open => shopRaised += open ? 1 : 100;
        flow.Tap(tap.shopButton!);
        Assert.Equal(1, shopRaised);
        Assert.True(tap.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_start_panel_hidden_directly_as_the_leader_does_keeps_its_flag_for_the_visit()
    {
        var flow = FlowScene.Start();
        var tap = flow.Overlay.TapToStartPanel;
        tap.GameObject.SetActive(false);
        Assert.True(tap.IsActivated);
        tap.Active();
        Assert.False(tap.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_settings_button_plays_open_close_open()
    {
        var flow = FlowScene.Start();
        var animator = flow.Overlay.SettingsPanel.GetComponent<Animator>()!;
        var states = new List<string?>();
        for (var i = 0; i < 3; i++)
        {
            flow.Tap(flow.Overlay.LevelPanel.settingsButton!);
            states.Add(animator.CurrentState);
        }
        Assert.Equal(["Open", "Close", "Open"], states);
        flow.AdvanceSeconds(0.5);
        Assert.Equal(1f, flow.Overlay.SettingsPanel.GetComponent<RectTransform>()!.Alpha);
    }

    [Fact]
    public void The_shut_settings_card_takes_no_clicks_and_the_open_one_does()
    {
        var flow = FlowScene.Start();
        var sound = flow.Overlay.SettingsPanel.soundButton!;
        flow.Tap(sound);
        Assert.Equal(1, flow.Prefs.GetInt("Sound"));
        flow.Tap(flow.Overlay.LevelPanel.settingsButton!).AdvanceSeconds(0.5);
        flow.Tap(sound);
        Assert.Equal(0, flow.Prefs.GetInt("Sound"));
    }

    [Fact]
    public void A_UI_manager_and_start_panel_without_the_overlay_open_nothing_and_fail_nowhere()
    {
        Vesk_UIPack.Scripts.Concretes.UIManager ui = null!;
        var host = new HeadlessHost(s =>
        {
            ui = s.CreateObject("UI Manager").AddComponent<Vesk_UIPack.Scripts.Concretes.UIManager>();
            s.CreateObject("Tap To Start").AddComponent<Vesk_UIPack.Scripts.Concretes.TapToStartPanel>();
        });
        host.Advance();
        ui.OpenWinPanel();
        ui.OpenFailPanel();
        ui.Enabled = false;
        host.Advance();
        Assert.Empty(host.Log.Warnings);
        Assert.Empty(host.Analytics.Events);
    }
}
