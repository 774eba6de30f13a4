using System.Numerics;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.Base;

namespace OrbLegion.Game.Tests.Ui;

/// <summary>
/// The game without a mouse, through the scripted input: Enter, Space and the pad's A press the
/// focused button of the panel shown, the arrows, Tab and the pad move the focus, Esc and B back
/// out, Start pauses; in a run Space and A are the finger. A key never starts a run from a panel
/// by accident: only PLAY, focused and pressed, does.
/// </summary>
public class KeyboardAndPadTests
{
    [Theory]
    [InlineData(Key.Enter, false)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.PadA, true)]
    public void On_the_start_screen_the_submit_key_presses_play_and_space_or_a_go_on_as_the_finger(Key key, bool holds)
    {
        var game = new ShippedGame();
        Assert.Same(game.Overlay.TapToStartPanel.playButton, game.Ui.Focused);
        game.Input.KeyDown(key);
        game.Host.AdvanceInput();
        Assert.True(game.Leader.IsRunning);
        Assert.False(game.Overlay.TapToStartPanel.GameObject.ActiveSelf);
        game.Advance(10);
        Assert.Equal(holds, game.Leader.Collapsed);
        game.Input.KeyUp(key);
        game.Host.AdvanceInput();
        Assert.False(game.Leader.Collapsed);
        // In the run no panel has the keys: Space holds the finger again.
        game.Input.KeyDown(Key.Space);
        game.Host.AdvanceInput();
        Assert.True(game.Leader.Collapsed);
    }

    [Theory]
    [InlineData(Key.Down, "ShopButton")]
    [InlineData(Key.PadDown, "ShopButton")]
    [InlineData(Key.Up, "SettingsButton")]
    [InlineData(Key.Tab, "ShopButton")]
    public void A_key_with_the_focus_moved_off_play_presses_that_button_and_never_starts_the_run(Key move, string focused)
    {
        var game = new ShippedGame().Keys(move);
        Assert.Equal(focused, game.Ui.Focused!.Name);
        Assert.True(game.Ui.FocusVisible);
        game.Input.KeyDown(Key.Space);
        game.Host.AdvanceInput();
        game.Advance(20);
        Assert.False(game.Leader.IsRunning);
        Assert.False(game.Leader.Collapsed);
        Assert.True(game.Overlay.TapToStartPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_settings_work_from_the_keys_and_esc_backs_out_to_the_gear()
    {
        var game = new ShippedGame().Keys(Key.Up, Key.Enter).Seconds(0.4);
        var settings = game.Overlay.SettingsPanel;
        Assert.True(settings.IsPanelOpen);
        Assert.Same(settings.soundButton, game.Ui.Focused);
        game.Keys(Key.Enter);
        Assert.Equal(0, game.Host.Prefs.GetInt(PlayerProgression.SoundKey));
        // Under the sound switch, the music and the effects sliders; then vibration.
        game.Keys(Key.Down, Key.Down, Key.Down, Key.Space);
        Assert.Equal(0, game.Host.Prefs.GetInt(PlayerProgression.VibrationKey));
        // Only the card's switches and sliders take the focus while it is open.
        game.Keys(Key.Down, Key.Left, Key.Tab);
        Assert.Same(settings.soundButton, game.Ui.Focused);
        game.Keys(Key.Escape).Seconds(0.4);
        Assert.False(settings.IsPanelOpen);
        Assert.Same(game.Overlay.LevelPanel.settingsButton, game.Ui.Focused);
        Assert.False(game.Leader.IsRunning);
        Assert.False(game.Pause.IsPaused);
    }

    [Fact]
    public void The_pads_b_shuts_the_settings_and_resumes_but_never_pauses_and_start_pauses_and_resumes()
    {
        var game = new ShippedGame().Pad(PadButtons.Up, PadButtons.A).Seconds(0.4);
        Assert.True(game.Overlay.SettingsPanel.IsPanelOpen);
        game.Pad(PadButtons.B).Seconds(0.4);
        Assert.False(game.Overlay.SettingsPanel.IsPanelOpen);
        game.Pad(PadButtons.B);
        Assert.False(game.Pause.IsPaused);
        game.Pad(PadButtons.Start);
        Assert.True(game.Pause.IsPaused);
        game.Pad(PadButtons.Start);
        Assert.False(game.Pause.IsPaused);
        game.Pad(PadButtons.Start, PadButtons.B);
        Assert.False(game.Pause.IsPaused);
    }

    [Fact]
    public void The_pause_card_resumes_from_space_without_holding_the_finger_and_quits_from_the_keys()
    {
        var game = new ShippedGame();
        game.Input.Tap(270f, 720f);
        game.Host.AdvanceInput();
        game.Keys(Key.Escape);
        Assert.True(game.Pause.IsPaused);
        Assert.Same(game.Pause.resumeButton, game.Ui.Focused);
        game.Input.KeyDown(Key.Space);
        game.Host.AdvanceInput();
        Assert.False(game.Pause.IsPaused);
        game.Advance(10);
        Assert.False(game.Leader.Collapsed);
        game.Input.KeyUp(Key.Space);
        game.Host.AdvanceInput();

        game.Keys(Key.Escape, Key.Down);
        Assert.Same(game.Pause.quitButton, game.Ui.Focused);
        Assert.False(game.Window.QuitRequested);
        game.Keys(Key.Enter);
        Assert.True(game.Window.QuitRequested);
    }

    [Fact]
    public void The_fail_panel_retries_and_skips_from_the_keys()
    {
        var game = new ShippedGame();
        game.Keys(Key.Enter).Advance(30);
        game.Scene.Player.Army.FailPlayer();
        Assert.True(game.Until(() => game.Overlay.FailPanel.GameObject.ActiveSelf, 5));
        game.Advance(2);
        Assert.Same(game.Overlay.FailPanel.retryButton, game.Ui.Focused);
        var loads = game.Host.Scene.LoadCount;
        game.Keys(Key.Enter).Advance(2);
        Assert.Equal(loads + 1, game.Host.Scene.LoadCount);
        Assert.Equal(0, game.LevelStored);

        game.Keys(Key.Enter).Advance(30);
        game.Scene.Player.Army.FailPlayer();
        Assert.True(game.Until(() => game.Overlay.FailPanel.GameObject.ActiveSelf, 5));
        // Under retry, watch and skip side by side.
        game.Advance(2).Keys(Key.Down);
        Assert.Same(game.Overlay.WatchButton, game.Ui.Focused);
        game.Keys(Key.Right, Key.Enter).Advance(2);
        Assert.Equal(1, game.LevelStored);
        // The press that skipped is not the next level's: its start screen waits for a press of its own.
        Assert.True(game.Overlay.TapToStartPanel.GameObject.ActiveSelf);
        Assert.False(game.Leader.IsRunning);
    }

    [Theory]
    [InlineData(Key.PadA)]
    [InlineData(Key.Space)]
    public void The_first_level_is_won_and_claimed_without_a_mouse(Key finger)
    {
        var game = new ShippedGame();
        // Held from the start screen's press to the end of the run, steered a little with the pad.
        game.Input.KeyDown(finger);
        game.Input.Pad(new GamepadState(finger == Key.PadA ? PadButtons.A : PadButtons.None, new Vector2(0.4f, 0f)), frames: 20);
        game.Input.Pad(new GamepadState(finger == Key.PadA ? PadButtons.A : PadButtons.None, default));
        game.Host.AdvanceInput();
        Assert.True(game.Leader.IsRunning);
        Assert.True(game.Until(() => game.Overlay.WinPanel.GameObject.ActiveSelf, 90));
        game.Input.KeyUp(finger).Pad(GamepadState.None);
        game.Host.AdvanceInput();
        game.Advance(10);
        Assert.Same(game.Overlay.WinPanel.claimButton, game.Ui.Focused);
        var loads = game.Host.Scene.LoadCount;
        game.Keys(finger).Advance(3);
        Assert.Equal(loads + 1, game.Host.Scene.LoadCount);
        Assert.Equal(1, game.LevelStored);
        Assert.True(game.Host.Prefs.GetInt(PlayerProgression.CoinCountKey) > 0);
    }
}
