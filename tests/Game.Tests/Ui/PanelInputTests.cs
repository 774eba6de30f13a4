using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.Base;

namespace OrbLegion.Game.Tests.Ui;

/// <summary>
/// Whose a press is, in the game scene of the shipped levels: a press that begins on an overlay
/// button other than PLAY is the button's alone, and one panel has the input at a time (the
/// settings card shuts when a run's end panel opens, and the pause card never lies over another).
/// </summary>
public class PanelInputTests
{
    private static Button StartButton(ShippedGame game, string name) => name switch
    {
        "settings" => game.Overlay.LevelPanel.settingsButton!,
        _ => game.Overlay.TapToStartPanel.shopButton!,
    };

    [Theory]
    [InlineData("settings")]
    [InlineData("shop")]
    public void A_press_that_begins_on_another_button_of_the_start_screen_neither_starts_the_run_nor_holds_and_the_button_still_acts(string name)
    {
        var game = new ShippedGame();
        var shop = 0;
        game.Overlay.TapToStartPanel.ShopButtonAction += _ => shop++;
        game.Host.Log.Clear();
        game.PressOn(StartButton(game, name)).Advance(20);
        Assert.False(game.Leader.IsRunning);
        Assert.False(game.Leader.Collapsed);
        game.Release().Advance(20);
        Assert.False(game.Leader.IsRunning);
        Assert.False(game.Scene.Player.Army.Collapsed);
        Assert.True(game.Overlay.TapToStartPanel.GameObject.ActiveSelf);
        Assert.Equal(name == "settings", game.Overlay.SettingsPanel.IsPanelOpen);
        Assert.Equal(name == "shop" ? 1 : 0, shop);
        Assert.Equal(name == "shop", game.Scene.Shop.Panel.IsOpen);
        Assert.Equal(0, game.Host.Log.Count("Test Tap To Start Buttons!!!"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_and_a_press_anywhere_else_on_the_start_screen_start_the_run_and_hold_the_finger(bool onPlay)
    {
        var game = new ShippedGame();
        if (onPlay)
        {
            game.PressOn(game.Overlay.TapToStartPanel.playButton!);
        }
        else
        {
            // On the title, which is no button.
            game.Input.PressAt(270f, 770f);
            game.Host.AdvanceInput();
        }
        Assert.True(game.Leader.IsRunning);
        Assert.False(game.Overlay.TapToStartPanel.GameObject.ActiveSelf);
        game.Advance(10);
        Assert.True(game.Leader.Collapsed);
        game.Release();
        Assert.False(game.Leader.Collapsed);
    }

    [Fact]
    public void In_a_run_a_press_on_the_gear_opens_the_settings_without_holding_and_the_press_that_shuts_them_holds_nothing_either()
    {
        var game = new ShippedGame();
        game.Input.Tap(270f, 720f);
        game.Host.AdvanceInput();
        game.Advance(30);
        Assert.True(game.Leader.IsRunning);
        game.PressOn(game.Overlay.LevelPanel.settingsButton!).Advance(10);
        Assert.False(game.Leader.Collapsed);
        game.Release().Advance(20);
        Assert.True(game.Overlay.SettingsPanel.IsPanelOpen);

        // Open, the card has the input: a press off it shuts it and is not the finger's.
        game.Input.PressAt(270f, 300f);
        game.Host.AdvanceInput();
        game.Advance(10);
        Assert.False(game.Leader.Collapsed);
        game.Release();
        Assert.False(game.Overlay.SettingsPanel.IsPanelOpen);
        game.Input.PressAt(270f, 300f);
        game.Host.AdvanceInput();
        game.Advance(5);
        Assert.True(game.Leader.Collapsed);
    }

    [Fact]
    public void A_press_off_the_open_settings_card_on_the_start_screen_shuts_it_and_does_not_start_the_run()
    {
        var game = new ShippedGame();
        game.Tap(game.Overlay.LevelPanel.settingsButton!).Seconds(0.5);
        game.Tap(game.Overlay.TapToStartPanel.playButton!).Seconds(0.5);
        Assert.False(game.Overlay.SettingsPanel.IsPanelOpen);
        Assert.False(game.Leader.IsRunning);
        Assert.Equal(0f, game.Overlay.SettingsPanel.GetComponent<RectTransform>()!.Alpha);
        // Shut, the next press is the run's.
        game.Tap(game.Overlay.TapToStartPanel.playButton!);
        Assert.True(game.Leader.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_card_shuts_when_a_runs_end_panel_opens(bool won)
    {
        var game = new ShippedGame();
        game.Tap(game.Overlay.LevelPanel.settingsButton!).Seconds(0.5);
        Assert.True(game.Overlay.SettingsPanel.IsPanelOpen);
        if (won)
        {
            game.Scene.Managers.UI.OpenWinPanel();
        }
        else
        {
            game.Scene.Managers.UI.OpenFailPanel();
        }
        game.Seconds(0.5);
        Assert.False(game.Overlay.SettingsPanel.IsPanelOpen);
        Assert.Equal(0f, game.Overlay.SettingsPanel.GetComponent<RectTransform>()!.Alpha);
        // The end panel's first button has the keys, not a switch under it.
        Assert.Same(won ? game.Overlay.WinPanel.claimButton : game.Overlay.FailPanel.retryButton, game.Ui.Focused);
    }

    public static TheoryData<bool, string> Pausers() => new()
    {
        { true, "Esc" }, { true, "Start" }, { true, "focus" },
        { false, "Esc" }, { false, "Start" }, { false, "focus" },
    };

    [Theory]
    [MemberData(nameof(Pausers))]
    public void Nothing_pauses_over_a_win_or_a_fail_panel(bool won, string how)
    {
        var game = new ShippedGame();
        if (won)
        {
            game.Scene.Managers.UI.OpenWinPanel();
        }
        else
        {
            game.Scene.Managers.UI.OpenFailPanel();
        }
        game.Advance(2);
        switch (how)
        {
            case "Esc":
                game.Keys(Key.Escape);
                break;
            case "Start":
                game.Pad(PadButtons.Start);
                break;
            default:
                game.Window.IsFocused = false;
                game.Window.IsFocused = true;
                game.Advance(2);
                break;
        }
        Assert.False(game.Pause.IsPaused);
        Assert.False(game.Pause.card!.ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void A_pause_with_the_settings_card_open_shuts_it_first_and_the_card_alone_has_the_keys()
    {
        var game = new ShippedGame();
        game.Tap(game.Overlay.LevelPanel.settingsButton!).Seconds(0.5);
        game.Window.IsFocused = false;
        game.Advance(2);
        Assert.True(game.Pause.IsPaused);
        Assert.False(game.Overlay.SettingsPanel.IsPanelOpen);
        Assert.Same(game.Pause.resumeButton, game.Ui.Focused);
        // Enter resumes; the switches under the dim are not pressed.
        game.Keys(Key.Enter);
        Assert.False(game.Pause.IsPaused);
        Assert.Equal(1, game.Host.Prefs.GetInt(PlayerProgression.SoundKey));
    }
}
