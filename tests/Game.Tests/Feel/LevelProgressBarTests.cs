using OrbLegion.Game.Lab;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Feel;

public class LevelProgressBarTests
{
    private static float Expected(Stage stage) =>
        Math.Clamp((stage.Leader.Transform.Position.Z - TestCourse.StartZ) / (TestCourse.LevelEndZ - TestCourse.StartZ), 0f, 1f);

    [Fact]
    public void The_bar_shows_the_share_of_the_way_from_the_start_to_the_level_end_along_a_run()
    {
        var stage = Stage.Game().Advance(2);
        var bar = stage.Overlay!.Progress;
        Assert.True(bar.HasCourse);
        Assert.Equal((TestCourse.StartZ, TestCourse.LevelEndZ), bar.Span);
        var empty = bar.fill!.SizeDelta;
        stage.Seconds(1);
        Assert.Equal(0f, bar.Value);

        var seen = new List<float>();
        void Check()
        {
            Assert.InRange(bar.Value, Expected(stage) - 0.01f, Expected(stage) + 0.001f);
            seen.Add(bar.Value);
        }
        stage.Start().HoldTowards(0f, TestCourse.FirstBalls.Y + 3f);
        Check();
        stage.HoldTowards(1.8f, TestCourse.PatrolZ + 2f);
        Check();
        Assert.InRange(bar.Value, 0.35f, 0.45f);
        stage.SpreadUntil(TestCourse.RowBalls.Y - 2f).HoldTowards(0f, TestCourse.RowBalls.Y + 6f).HoldTowards(4f, TestCourse.SpinnerZ + 3f);
        Check();
        stage.HoldTowards(0f, TestCourse.RailEndZ);
        Check();
        Assert.True(bar.fill.SizeDelta.X > empty.X + ((OverlayContent.ProgressWidth - empty.X) * 0.7f));
        stage.HoldTowards(-2.5f, TestCourse.LevelEndZ + 1f);
        Assert.Equal(1f, bar.Value);
        Assert.True(stage.AdvanceUntil(() => !stage.Army.Enabled, 10));
        Assert.Equal(1f, bar.Value);
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void A_failed_run_keeps_what_it_reached()
    {
        var stage = Stage.Game().Advance(2);
        var bar = stage.Overlay!.Progress;
        stage.Start().HoldTowards(1.8f, TestCourse.PatrolZ + 2f).SpreadUntil(TestCourse.RowBalls.Y - 2f)
            .HoldTowards(4f, TestCourse.SpinnerZ + 3f).HoldTowards(0f, TestCourse.RailEndZ).HoldTowards(3.5f, TestCourse.LevelEndZ);
        Assert.True(stage.Army.Failed);
        var reached = bar.Value;
        Assert.InRange(reached, 0.85f, 0.99f);
        stage.Seconds(1);
        Assert.Equal(reached, bar.Value);
    }

    [Fact]
    public void Without_a_leader_or_a_level_end_the_bar_stays_empty()
    {
        var flow = FlowScene.Start();
        flow.Advance(30);
        var bar = flow.Overlay.Progress;
        Assert.False(bar.HasCourse);
        Assert.Equal(0f, bar.Value);
        Assert.Empty(flow.Log.Warnings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void In_the_game_scene_the_bar_measures_the_level_that_is_shown(int level)
    {
        var shipped = LevelReader.LoadShipped();
        Assert.True(shipped.Levels.Length > 1);
        var store = new MemoryPreferenceStore();
        store.SetInt("levelID", level);
        GameScene? game = null;
        var host = new HeadlessHost(scene => game = GameScene.Build(scene, shipped.Levels), prefs: store);
        host.Advance(2);

        var end = shipped.Levels[level].Pieces.OfType<LevelEndPiece>().Min(p => p.StartZ);
        var bar = game!.Overlay.Progress;
        Assert.True(bar.HasCourse);
        Assert.Equal(GameScene.Start.Z, bar.Span.Start);
        Assert.Equal(end, bar.Span.End, 3);
    }
}
