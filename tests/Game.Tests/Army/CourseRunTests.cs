using OrbLegion.Game.Lab;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

/// <summary>
/// Whole runs down the test course with a scripted finger, from the first touch to the panel that
/// ends the run, in the game scene with every manager and the real overlay.
/// </summary>
public class CourseRunTests
{
    private static List<string> Milestones(Stage stage) =>
        [.. stage.Lines.Where(l => l is "RailStart" or "RailEnd" or "LEVEL END" or "Water" or "Failed!" or "GarbageCollectorStart").Distinct()];

    [Fact]
    public void A_steered_run_gathers_balls_past_every_piece_and_wins_in_the_water()
    {
        var stage = Stage.Game(balls: 20).Advance();
        var army = stage.Army;
        var loose = stage.Scene.EnumerateDepthFirst().Where(o => o.Layer == GameLayers.LooseBall).ToList();
        Assert.NotEmpty(loose);
        Assert.True(stage.StartPanel!.GameObject.ActiveSelf);
        stage.Start();
        Assert.False(stage.StartPanel.GameObject.ActiveSelf);
        // Gather the first balls, pass right of the barrier, over the fall zone, through the patrol.
        stage.HoldTowards(0f, TestCourse.FirstBalls.Y + 3f).HoldTowards(1.8f, TestCourse.PatrolZ + 2f);
        // Round the columns spread out in the middle, then gather the row.
        stage.SpreadUntil(TestCourse.RowBalls.Y - 2f).HoldTowards(0f, TestCourse.RowBalls.Y + 6f);
        // Wide of the spinner, back in the middle for the balls on the rails, left of the collector.
        stage.HoldTowards(4f, TestCourse.SpinnerZ + 3f).HoldTowards(0f, TestCourse.RailEndZ).HoldTowards(-2.5f, TestCourse.LevelEndZ + 1f);
        Assert.True(stage.AdvanceUntil(() => !army.Enabled, 10));

        Assert.Equal(["RailStart", "RailEnd", "LEVEL END", "Water"], Milestones(stage));
        // A ball that left the loose layer joined (or, still loose, was taken: counted in both, it cancels out).
        var joined = loose.Count(b => b.Layer != GameLayers.LooseBall);
        var lost = stage.Log.Count("DESTROY ACCEPTED!") + stage.Log.Count("Fall__>Ball");
        Assert.True(joined >= 15, $"{joined} joined");
        var released = army._spawnedUnits.Count(b => b.ActiveSelf && b.Layer == GameLayers.Water);
        Assert.Equal(20 + joined - lost, released);
        Assert.Equal(army.LiveCount, released);
        var win = stage.Overlay!.WinPanel;
        Assert.True(army.IsInvoking("OpenWinPanel"));
        stage.Seconds(2.45);
        Assert.False(win.GameObject.ActiveSelf);
        stage.Seconds(0.1);
        Assert.False(army.IsInvoking("OpenWinPanel"));
        Assert.True(win.GameObject.ActiveSelf);
        Assert.True(win.IsActivated);
        Assert.False(stage.Overlay.FailPanel.GameObject.ActiveSelf);
        Assert.False(army.Failed);
        Assert.Empty(stage.Warnings);
    }

    [Fact]
    public void After_the_win_panels_claim_the_next_load_plays_a_fresh_army_again()
    {
        var stage = Stage.Game(balls: 20).Advance();
        stage.Start().HoldTowards(0f, TestCourse.FirstBalls.Y + 3f).HoldTowards(1.8f, TestCourse.PatrolZ + 2f)
            .SpreadUntil(TestCourse.RowBalls.Y - 2f).HoldTowards(0f, TestCourse.RowBalls.Y + 6f)
            .HoldTowards(4f, TestCourse.SpinnerZ + 3f).HoldTowards(0f, TestCourse.RailEndZ).HoldTowards(-2.5f, TestCourse.LevelEndZ + 1f);
        stage.Release();
        Assert.True(stage.AdvanceUntil(() => stage.Overlay!.WinPanel.GameObject.ActiveSelf, 10));
        // The panel wires its buttons as it starts, in the frame after it shows.
        stage.Seconds(0.5);
        var claim = stage.Overlay!.WinPanel.claimButton!;
        Assert.True(claim.Click());
        stage.Advance(2);
        // A new load: a new army of the start amount on a new course, waiting for its first touch.
        var army = stage.Scene.FindFirst<ExampleArmy>()!;
        Assert.Equal(2, stage.Scene.LoadCount);
        Assert.NotSame(stage.Army, army);
        Assert.Equal(20, army._spawnedUnits.Count);
        Assert.False(army.levelEnd);
        Assert.True(stage.Scene.FindFirst<Vesk_UIPack.Scripts.Concretes.TapToStartPanel>()!.GameObject.ActiveSelf);
        Assert.Equal(1, Vesk.Base.GameManager.Instance!.levelID);
        Assert.Empty(stage.Warnings);
    }

    [Fact]
    public void A_run_steered_into_the_collector_fails_into_the_fail_panel()
    {
        var stage = Stage.Game(balls: 20).Advance();
        var army = stage.Army;
        stage.Start();
        stage.HoldTowards(1.8f, TestCourse.PatrolZ + 2f).SpreadUntil(TestCourse.RowBalls.Y - 2f);
        stage.HoldTowards(4f, TestCourse.SpinnerZ + 3f).HoldTowards(0f, TestCourse.RailEndZ).HoldTowards(3.5f, TestCourse.LevelEndZ);
        Assert.True(army.Failed);
        Assert.Equal(["RailStart", "RailEnd", "GarbageCollectorStart", "Failed!"], Milestones(stage));
        Assert.True(army.LiveCount > 0);
        Assert.True(army.IsInvoking("OpenFailPanel"));
        var at = stage.Leader.Transform.Position;
        var fail = stage.Overlay!.FailPanel;
        stage.Seconds(1.05);
        Assert.True(army.IsInvoking("OpenFailPanel"));
        Assert.False(fail.GameObject.ActiveSelf);
        stage.Seconds(0.1);
        Assert.False(army.IsInvoking("OpenFailPanel"));
        Assert.True(fail.GameObject.ActiveSelf);
        Assert.False(stage.Overlay.WinPanel.GameObject.ActiveSelf);
        Assert.Equal(at, stage.Leader.Transform.Position);
        Assert.Equal(1, stage.Log.Count("Failed!"));
        Assert.DoesNotContain("Water", stage.Lines);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void After_a_fail_skip_goes_on_to_the_next_level_and_retry_plays_the_same_one(bool skip, int levelAfter)
    {
        var stage = Stage.Game(balls: 20).Advance();
        var coins = Vesk.coinSystem.coinObject.Coin.coinCount;
        stage.Start().HoldTowards(1.8f, TestCourse.PatrolZ + 2f).SpreadUntil(TestCourse.RowBalls.Y - 2f)
            .HoldTowards(4f, TestCourse.SpinnerZ + 3f).HoldTowards(0f, TestCourse.RailEndZ).HoldTowards(3.5f, TestCourse.LevelEndZ);
        stage.Release();
        var fail = stage.Overlay!.FailPanel;
        Assert.True(stage.AdvanceUntil(() => fail.GameObject.ActiveSelf, 5));
        // The panel wires its buttons as it starts, in the frame after it shows.
        stage.Seconds(0.2);
        Assert.True((skip ? fail.skipButton : fail.retryButton)!.Click());
        stage.Advance(2);

        Assert.Equal(skip ? "Next" : "Retry", stage.Lines.Last(l => l is "Next" or "Retry"));
        Assert.Equal(2, stage.Scene.LoadCount);
        Assert.Equal(levelAfter, Vesk.Base.GameManager.Instance!.levelID);
        Assert.Equal(levelAfter, stage.Host.Services.Get<IPreferenceStore>().GetInt("levelID"));
        Assert.Equal(coins, Vesk.coinSystem.coinObject.Coin.coinCount);
        var army = stage.Scene.FindFirst<ExampleArmy>()!;
        Assert.NotSame(stage.Army, army);
        Assert.False(army.Failed);
        Assert.True(stage.Scene.FindFirst<Vesk_UIPack.Scripts.Concretes.TapToStartPanel>()!.GameObject.ActiveSelf);
        // The new load's fail panel is hidden again: an active one would be found.
        Assert.Null(stage.Scene.FindFirst<Vesk_UIPack.Scripts.Concretes.FailPanel>());
    }

    [Fact]
    public void A_run_that_never_gathers_loses_its_balls_to_the_course_and_fails()
    {
        // Tap once and never touch again: spread, the army walks into the fall zone, the patrol and the column.
        var stage = Stage.Course(balls: 20);
        stage.Advance().Start();
        Assert.True(stage.AdvanceUntil(() => stage.Army.Failed || !stage.Army.Enabled, 40));
        Assert.True(stage.Army.Failed, "a run that is never steered must not win");
        Assert.Contains("Fall__>Ball", stage.Log.Lines.Select(l => l.Text));
    }
}
