using System.Numerics;
using OrbLegion.Game.Autoplay;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Sim.Bot;
using OrbLegion.Sim.Runs;
using Vesk.coinSystem.coinObject;

namespace OrbLegion.Sim.Tests;

/// <summary>
/// The fail card's watch, headless: a lost run, WATCH pressed (by the pointer or by the keys), the
/// bot's run of the same level played in the game's place, and the game back on its fail card as
/// it was, with nothing stored, sent or spent.
/// </summary>
public sealed class WatchTests
{
    private static readonly LevelFile[] Levels = LevelReader.LoadShipped().Levels.ToArray();

    /// <summary>A headless game on a level, lost by holding still, its fail card shown and its buttons wired.</summary>
    private sealed class LostRun
    {
        private GameScene? _game;

        public LostRun(int level, int coins = 40)
        {
            Store.SetInt(Vesk.Base.PlayerProgression.LevelIDKey, level - 1);
            Store.SetInt(Vesk.Base.PlayerProgression.CoinCountKey, coins);
            Host = new HeadlessHost(scene => _game = GameScene.Build(scene, Levels), prefs: Store);
            Host.Advance();
            var view = new RunView(Host.Services, () => Host.Scene, () => Game, Host.Input, (float)Host.FrameDelta);
            var driver = new FailDriver(FailStyle.HoldStill);
            while (view.Ended is null && view.Frame < LevelRun.DefaultMaxFrames)
            {
                driver.Frame(view);
                Host.Advance();
                view.Frame++;
            }
            Assert.Equal(RunResult.Fail, view.Ended);
            // The finger comes up, and the card's buttons are wired the frame after it shows.
            Host.Input.Release();
            Host.Advance(3);
        }

        public MemoryPreferenceStore Store { get; } = new();

        public HeadlessHost Host { get; }

        public GameScene Game => _game!;

        public Vector2 WatchPoint
        {
            get
            {
                var corners = Game.Overlay.WatchButton.Rect.GetWorldCorners();
                return (corners[0] + corners[2]) / 2f;
            }
        }

        /// <summary>Runs frames until the watch has begun; the run it plays.</summary>
        public WatchRun Begun()
        {
            for (var i = 0; i < 10 && Host.Interludes.Playing is null; i++)
            {
                Host.Advance();
            }
            return Assert.IsType<WatchRun>(Host.Interludes.Playing);
        }

        /// <summary>Runs frames until the watch is over, and gives the game's hash just then, before the game's scene runs again.</summary>
        public RunHash UntilOver(WatchRun watch)
        {
            for (var i = 0; i < WatchRun.MaxFrames + WatchRun.EndFrames + 10 && !watch.IsOver; i++)
            {
                Host.Advance();
            }
            Assert.True(watch.IsOver);
            return RunHash.Of(Host.Scene);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void Watch_plays_the_bots_winning_run_of_the_level_and_comes_back_to_the_fail_card_as_it_was(int level)
    {
        var run = new LostRun(level);
        var stored = run.Store.Snapshot();
        var sent = run.Host.Analytics.Events.Count;
        var coins = Coin.coinCount;
        run.Host.Input.Tap(run.WatchPoint.X, run.WatchPoint.Y);

        var watch = run.Begun();
        // Held as it stood when the watch began.
        var held = RunHash.Of(run.Host.Scene);
        var time = run.Host.Time.GameTime;
        Assert.Equal(level, watch.Level);
        Assert.NotSame(run.Host.Scene, watch.Scene);
        var after = run.UntilOver(watch);

        Assert.True(watch.Won, $"the bot did not win level {level} in the watch");
        Assert.False(watch.Left);
        // The same run as the tools' bot plays: the same seed, frame time and screen, the same finger.
        var tools = LevelRun.Play(Levels, level, new BotDriver());
        Assert.Equal(tools.Frames, watch.Frames);
        Assert.Equal(tools.Balls, watch.Game.Army.LiveCount);
        Assert.Equal(held, after);
        Assert.Equal(time, run.Host.Time.GameTime);

        run.Host.Advance();
        Assert.Null(run.Host.Interludes.Playing);
        Assert.True(run.Game.Overlay.FailPanel.GameObject.ActiveSelf);
        Assert.Same(run.Host.Scene, Scene.Current);
        Assert.Equal(stored, run.Store.Snapshot());
        Assert.Equal(sent, run.Host.Analytics.Events.Count);
        Assert.Equal(coins, Coin.coinCount);
        Assert.True(watch.Scene.Roots.Count == 0, "the watch's scene is torn down when it is over");
    }

    [Fact]
    public void The_keys_reach_watch_on_the_fail_card_and_Esc_leaves_the_watch_at_once()
    {
        var run = new LostRun(2);
        var ui = run.Host.Scene.GetService<UiSystem>();
        // Retry has the focus first; watch is next in reading order.
        run.Host.Input.KeyPress(Key.Tab);
        run.Host.AdvanceInput().Advance();
        Assert.Same(run.Game.Overlay.WatchButton, ui.Focused);
        run.Host.Input.KeyPress(Key.Enter);
        var watch = run.Begun();

        run.Host.Advance(120);
        Assert.False(watch.IsOver);
        Assert.True(watch.Game.Army.Transform.Position.Z > 5f, "the bot has started the run");
        run.Host.Input.KeyPress(Key.Escape);
        run.UntilOver(watch);
        Assert.True(watch.Left);
        Assert.False(watch.Won);
        run.Host.Advance(2);
        Assert.Null(run.Host.Interludes.Playing);
        // The Esc that left the watch was the watch's: the game neither pauses nor leaves its card.
        Assert.False(run.Game.Pause.IsPaused);
        Assert.True(run.Game.Overlay.FailPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_watchs_hand_follows_the_bots_finger_and_shows_it_pressed()
    {
        var run = new LostRun(4);
        run.Host.Input.Tap(run.WatchPoint.X, run.WatchPoint.Y);
        var watch = run.Begun();
        var hand = watch.Scene.FindFirst<WatchHand>();
        Assert.NotNull(hand);
        var pressed = 0;
        var up = 0;
        for (var i = 0; i < 900 && !watch.IsOver; i++)
        {
            run.Host.Advance();
            var pointer = watch.Scene.Input;
            if (!float.IsNaN(hand.Tip.X))
            {
                Assert.Equal(pointer.MousePosition, hand.Tip);
                Assert.Equal(pointer.GetMouseButton(0), hand.Pressed);
                pressed += hand.Pressed ? 1 : 0;
                up += hand.Pressed ? 0 : 1;
            }
        }
        // The bot holds most of the way and lets go before walls.
        Assert.True(pressed > 100, $"{pressed} frames pressed");
        Assert.True(up > 0, $"{up} frames up");
    }
}
