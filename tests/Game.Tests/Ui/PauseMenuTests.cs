using OrbLegion.Game.Levels;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Ui;

/// <summary>The desktop's pause in the game scene of the shipped levels: Esc, the settings panel, the window's focus, resume and quit.</summary>
public class PauseMenuTests
{
    private static readonly LevelFolder Shipped = LevelReader.LoadShipped();

    private sealed class Game
    {
        public Game(HostWindow? window = null)
        {
            Assert.True(Shipped.IsValid, Shipped.FirstError?.ToString());
            Window = window ?? new HostWindow();
            Host = new HeadlessHost(s => Scene = GameScene.Build(s, Shipped.Levels), prefs: new MemoryPreferenceStore(), configure: b => b.Set(Window));
            Host.Advance(2);
        }

        public HeadlessHost Host { get; }
        public HostWindow Window { get; }
        public GameScene Scene { get; private set; } = null!;
        public PauseMenu Pause => Scene.Pause;
        public bool CardShown => Pause.card!.ActiveSelf;

        public Game Key(Key key)
        {
            Host.Input.KeyPress(key);
            Host.AdvanceInput();
            return this;
        }

        public Game Tap(Button button)
        {
            var (x, y) = FlowScene.Centre(button.Rect);
            Host.Input.Tap(x, y);
            Host.AdvanceInput();
            return this;
        }
    }

    [Fact]
    public void Esc_freezes_a_run_held_and_dragged_and_esc_again_lets_it_go_on()
    {
        var game = new Game();
        var leader = game.Scene.Player.Leader;
        game.Host.Input.PressAt(270f, 300f);
        game.Host.Advance(60);
        Assert.True(leader.IsRunning);

        game.Key(Key.Escape);
        Assert.True(game.Pause.IsPaused);
        Assert.True(game.CardShown);
        Assert.Equal(0f, game.Host.Time.TimeScale);
        var where = leader.Transform.Position;
        var balls = game.Scene.Player.Army.LiveCount;
        var time = game.Host.Time.GameTime;
        // Held and dragged hard while paused: nothing moves, no game time passes.
        game.Host.Input.MoveTo(520f, 300f, 60).MoveTo(20f, 300f, 60);
        game.Host.AdvanceInput();
        Assert.Equal(where, leader.Transform.Position);
        Assert.Equal(time, game.Host.Time.GameTime);
        Assert.Equal(balls, game.Scene.Player.Army.LiveCount);

        game.Key(Key.Escape);
        Assert.False(game.Pause.IsPaused);
        Assert.False(game.CardShown);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        game.Host.Advance(30);
        Assert.True(leader.Transform.Position.Z > where.Z + 2f);
        Assert.Equal(["Paused", "Resumed"], game.Host.Log.Lines.Select(l => l.Text).Where(t => t is "Paused" or "Resumed"));
    }

    [Fact]
    public void Esc_shuts_an_open_settings_panel_first_and_pauses_only_once_it_is_shut()
    {
        var game = new Game();
        var settings = game.Scene.Overlay.SettingsPanel;
        game.Tap(game.Scene.Overlay.LevelPanel.settingsButton!);
        Assert.True(settings.IsPanelOpen);

        game.Key(Key.Escape);
        Assert.False(settings.IsPanelOpen);
        Assert.False(game.Pause.IsPaused);

        game.Key(Key.Escape);
        Assert.True(game.Pause.IsPaused);
        Assert.False(settings.IsPanelOpen);
    }

    [Fact]
    public void Losing_the_focus_pauses_until_resume_is_pressed_and_that_press_does_not_start_the_run()
    {
        // A window that came up without the focus does not start paused.
        var window = new HostWindow { IsFocused = false };
        var game = new Game(window);
        Assert.False(game.Pause.IsPaused);
        window.IsFocused = true;
        game.Host.Advance();
        window.IsFocused = false;
        game.Host.Advance();
        Assert.True(game.Pause.IsPaused);

        // The focus coming back leaves the choice to the player; the panels under the card take no press.
        window.IsFocused = true;
        game.Host.Advance(10);
        Assert.True(game.Pause.IsPaused);
        game.Tap(game.Scene.Overlay.LevelPanel.settingsButton!);
        Assert.False(game.Scene.Overlay.SettingsPanel.IsPanelOpen);

        game.Tap(game.Pause.resumeButton!);
        Assert.False(game.Pause.IsPaused);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.True(game.Scene.Overlay.TapToStartPanel.GameObject.ActiveSelf);
        Assert.False(game.Scene.Player.Leader.IsRunning);
        Assert.True(game.Scene.Player.Leader.Enabled);

        game.Host.Input.Tap(270f, 300f);
        game.Host.AdvanceInput();
        Assert.True(game.Scene.Player.Leader.IsRunning);
    }

    [Fact]
    public void A_focus_lost_and_back_between_two_frames_still_pauses()
    {
        var game = new Game();
        game.Window.IsFocused = false;
        game.Window.IsFocused = true;
        game.Host.Advance();
        Assert.True(game.Pause.IsPaused);
    }

    [Fact]
    public void Quit_asks_the_host_to_close_the_window()
    {
        var game = new Game().Key(Key.Escape);
        Assert.False(game.Window.QuitRequested);
        game.Tap(game.Pause.quitButton!);
        Assert.True(game.Window.QuitRequested);
    }

    // The clock belongs to the host and outlives the scene.
    [Fact]
    public void A_scene_that_goes_away_while_paused_gives_time_back()
    {
        var game = new Game().Key(Key.Escape);
        game.Host.Scene.RequestReload();
        game.Host.Advance(2);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.False(game.Pause.IsPaused);
        game.Host.Input.Tap(270f, 300f);
        game.Host.AdvanceInput();
        game.Host.Advance(10);
        Assert.True(game.Scene.Player.Leader.IsRunning);
    }
}
