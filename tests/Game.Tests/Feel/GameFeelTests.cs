using System.Reflection;
using OrbLegion.Game.Feel;
using OrbLegion.Game.Lab;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Feel;

/// <summary>The game's sound and touch, moment by moment, heard and felt the way a player would.</summary>
public class GameFeelTests
{
    [Fact]
    public void A_ball_joining_pops_once_with_a_light_haptic()
    {
        var feel = FeelStage.Start().Forget();
        var before = feel.Army._spawnedUnits.Count;
        feel.DropLooseBalls(1).Seconds(0.5);

        Assert.Equal(before + 1, feel.Army._spawnedUnits.Count);
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Collect));
        Assert.Equal(1, feel.Felt(HapticKind.LightImpact));
        Assert.Equal(0, feel.Audio.Started(GameSounds.Hit));
    }

    [Fact]
    public void Thirty_balls_joining_at_once_make_a_short_run_of_pops_not_a_storm()
    {
        var feel = FeelStage.Start().Forget();
        var before = feel.Army._spawnedUnits.Count;
        feel.DropLooseBalls(30).Seconds(0.05);
        // They all joined within a step or two, yet only the first pop has sounded.
        Assert.Equal(before + 30, feel.Army._spawnedUnits.Count);
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Collect));
        feel.Seconds(2);

        var pops = feel.Audio.Heard(GameSounds.Collect);
        Assert.InRange(pops, 2, 4);
        Assert.InRange(feel.Felt(HapticKind.LightImpact), 1, pops);
        Assert.Equal(0, feel.Feel.PendingPops);
    }

    [Fact]
    public void A_ball_an_obstacle_takes_is_a_hit_and_one_that_drops_off_is_a_fall()
    {
        var feel = FeelStage.Start().Forget();
        var balls = feel.Stage.Balls.ToList();
        balls[0].DestroyBall(balls[0].Transform);
        feel.Seconds(0.5);
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Hit));
        Assert.Equal(1, feel.Felt(HapticKind.MediumImpact));
        Assert.Equal(0, feel.Audio.Started(GameSounds.Fall));

        balls[1].FallBall();
        feel.Seconds(0.5);
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Fall));
        Assert.Equal(1, feel.Felt(HapticKind.Warning));
        Assert.Equal(1, feel.Audio.Started(GameSounds.Hit));
        Assert.Equal(0, feel.Audio.Started(GameSounds.Collect));
    }

    [Fact]
    public void A_ball_that_falls_is_heard_as_a_fall_though_it_is_hidden_before_the_feel_looks()
    {
        var feel = FeelStage.Start().Forget();
        var ball = feel.Stage.Balls.First();
        ball.FallBall();
        ball.GameObject.SetActive(false);
        feel.Seconds(0.5);
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Fall));
        Assert.Equal(0, feel.Audio.Started(GameSounds.Hit));
    }

    [Fact]
    public void The_run_end_is_heard_from_the_army_not_read_from_its_flags()
    {
        var feel = FeelStage.Start().Forget();
        var army = feel.Army;
        // What a run-out and the water leave behind, without the army having met either.
        army.levelEnd = true;
        army.Enabled = false;
        feel.Seconds(0.5);
        Assert.Equal(0, feel.Audio.Started(GameSounds.Whoosh));
        Assert.Equal(0, feel.Audio.Started(GameSounds.Splash));
        Assert.False(feel.Effects.Won);

        army.FailPlayer();
        feel.Seconds(0.1);
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Fail));
        Assert.True(feel.Effects.Failed);
    }

    [Fact]
    public void A_destroyed_feel_stops_listening_to_the_army()
    {
        var feel = FeelStage.Start();
        var army = feel.Army;
        string[] heard = [nameof(ExampleArmy.BallJoined), nameof(ExampleArmy.BallLostToObstacle), nameof(ExampleArmy.BallFell),
            nameof(ExampleArmy.LevelEndReached), nameof(ExampleArmy.RunWon), nameof(ExampleArmy.RunFailed)];
        object? Listeners(string e) => typeof(ExampleArmy).GetField(e, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(army);
        Assert.All(heard, e => Assert.NotNull(Listeners(e)));
        feel.Scene.Destroy(feel.Feel.GameObject);
        feel.Stage.Advance();
        Assert.Null(feel.Scene.FindFirst<GameFeel>());
        Assert.All(heard, e => Assert.Null(Listeners(e)));
    }

    [Fact]
    public void The_win_splashes_then_plays_the_jingle_fires_confetti_and_feels_like_success()
    {
        var feel = FeelStage.Start();
        var stage = feel.Stage;
        stage.Start().HoldTowards(0f, TestCourse.FirstBalls.Y + 3f).HoldTowards(1.8f, TestCourse.PatrolZ + 2f)
            .SpreadUntil(TestCourse.RowBalls.Y - 2f).HoldTowards(0f, TestCourse.RowBalls.Y + 6f)
            .HoldTowards(4f, TestCourse.SpinnerZ + 3f).HoldTowards(0f, TestCourse.RailEndZ);
        feel.Forget();
        stage.HoldTowards(-2.5f, TestCourse.LevelEndZ + 1f);
        // The level end whooshes as the army runs out; the water turns the army off and splashes.
        Assert.True(stage.AdvanceUntil(() => !feel.Army.Enabled, 10));
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Whoosh));
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Splash));
        Assert.Equal(0, feel.Audio.Started(GameSounds.Win));
        Assert.Equal(1, feel.Felt(HapticKind.Success));
        Assert.Equal(1, feel.Felt(HapticKind.MediumImpact));
        Assert.True(feel.Effects.splash!.IsPlaying);
        Assert.Equal(GameFeel.DuckedMusic, feel.Feel.audioManager!.BackgroundMusic!.Volume);
        feel.Seconds(GameFeel.JingleDelay + 0.1);
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Win));
        feel.Seconds(RunEndEffects.Volleys[^1]);
        Assert.All(feel.Effects.confetti, c => Assert.True(c.IsPlaying));
        Assert.Equal(0, feel.Audio.Started(GameSounds.Fail));
        Assert.Equal(0, feel.Felt(HapticKind.Failure));

        // The card that follows slides in with its own whoosh; the jingle is not played again.
        Assert.True(stage.AdvanceUntil(() => feel.Overlay.WinPanel.GameObject.ActiveSelf, 3));
        stage.Advance();
        Assert.Equal(2, feel.Audio.Heard(GameSounds.Whoosh));
        Assert.Equal(1, feel.Audio.Started(GameSounds.Win));
    }

    [Fact]
    public void A_fail_stings_feels_like_failure_reddens_the_edge_and_greys_the_balls()
    {
        var feel = FeelStage.Start();
        var stage = feel.Stage;
        var palette = feel.Army.SphereColorList;
        var colours = palette.Select(m => m.Color).ToList();
        stage.Start().HoldTowards(1.8f, TestCourse.PatrolZ + 2f).SpreadUntil(TestCourse.RowBalls.Y - 2f)
            .HoldTowards(4f, TestCourse.SpinnerZ + 3f).HoldTowards(0f, TestCourse.RailEndZ);
        feel.Forget();
        stage.HoldTowards(3.5f, TestCourse.LevelEndZ);
        Assert.True(feel.Army.Failed);
        stage.Release();
        feel.Seconds(0.05);

        Assert.Equal(1, feel.Audio.Heard(GameSounds.Fail));
        Assert.Equal(1, feel.Felt(HapticKind.Failure));
        Assert.True(feel.Effects.vignette!.GameObject.ActiveSelf);
        feel.Seconds(RunEndEffects.GreySeconds + 0.1);
        Assert.InRange(feel.Effects.vignette.Alpha, RunEndEffects.VignetteHold - 0.01f, RunEndEffects.VignetteHold + 0.01f);
        Assert.False(feel.Effects.flash!.GameObject.ActiveSelf);
        for (var i = 0; i < palette.Count; i++)
        {
            var c = palette[i].Color;
            Assert.Equal(RunEndEffects.Grey(colours[i]), c);
            Assert.True(Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 0.05f, $"ball colour {i} is still coloured: {c}");
        }
        Assert.False(feel.Effects.Enabled);
        Assert.Equal(0, feel.Audio.Started(GameSounds.Win));
        Assert.Equal(0, feel.Audio.Started(GameSounds.Splash));

        // The retry's new load makes its own materials; the old ones get their colours back.
        var fail = feel.Overlay.FailPanel;
        Assert.True(stage.AdvanceUntil(() => fail.GameObject.ActiveSelf, 3));
        stage.Advance();
        Assert.True(fail.retryButton!.Click());
        stage.Advance(2);
        Assert.Equal(2, stage.Scene.LoadCount);
        Assert.Equal(colours, palette.Select(m => m.Color).ToList());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_settings_switches_silence_the_sounds_and_still_the_haptics(bool sound, bool vibration)
    {
        var feel = FeelStage.Start(sound, vibration);
        Assert.Equal(!sound, feel.Feel.audioManager!.MuteMusic);
        feel.Forget();
        feel.DropLooseBalls(3).Seconds(0.5);
        var balls = feel.Stage.Balls.ToList();
        balls[0].DestroyBall(balls[0].Transform);
        balls[1].FallBall();
        feel.Seconds(1);

        // The moments still come, muted or unfelt: the audio manager and the haptic manager decide.
        Assert.True(feel.Audio.Started(GameSounds.Collect) >= 1);
        var heard = feel.Audio.Heard(GameSounds.Collect) + feel.Audio.Heard(GameSounds.Hit) + feel.Audio.Heard(GameSounds.Fall);
        Assert.Equal(sound, heard > 0);
        Assert.Equal(vibration, feel.FeltAny > 0);
        if (!sound)
        {
            Assert.Equal(0, heard);
        }
        if (!vibration)
        {
            Assert.DoesNotContain(feel.Stage.Host.Haptics.Requests, r => r.Type == HapticRequestType.Haptic);
        }
    }

    [Fact]
    public void A_click_sounds_after_the_switch_it_pressed_so_sound_switched_on_clicks_and_off_does_not()
    {
        var feel = FeelStage.Start(sound: true, vibration: true);
        var settings = feel.Overlay.SettingsPanel;
        var gear = feel.Overlay.LevelPanel.settingsButton!;
        feel.Forget();
        Assert.True(gear.Click());
        feel.Stage.Advance();
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Click));
        Assert.Equal(1, feel.Felt(HapticKind.Selection));

        Assert.True(settings.soundButton!.Click());
        feel.Stage.Advance();
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Click));
        Assert.Equal(2, feel.Audio.Started(GameSounds.Click));
        Assert.True(settings.soundButton.Click());
        feel.Stage.Advance();
        Assert.Equal(2, feel.Audio.Heard(GameSounds.Click));

        // Vibration off: its own click is not felt; on again, it is.
        Assert.Equal(3, feel.Felt(HapticKind.Selection));
        Assert.True(settings.vibrationButton!.Click());
        feel.Stage.Advance();
        Assert.Equal(3, feel.Felt(HapticKind.Selection));
        Assert.True(settings.vibrationButton.Click());
        feel.Stage.Advance();
        Assert.Equal(4, feel.Felt(HapticKind.Selection));
    }

    [Fact]
    public void The_first_touch_says_go()
    {
        var feel = FeelStage.Start().Forget();
        feel.Stage.Advance(30);
        Assert.Equal(0, feel.Audio.Started(GameSounds.Go));
        feel.Stage.Start().Advance();
        Assert.Equal(1, feel.Audio.Heard(GameSounds.Go));
        Assert.Equal(1, feel.Felt(HapticKind.LightImpact));
        feel.Stage.Advance(30);
        Assert.Equal(1, feel.Audio.Started(GameSounds.Go));
    }
}
