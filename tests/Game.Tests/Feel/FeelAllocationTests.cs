using OrbLegion.Game.Lab;

namespace OrbLegion.Game.Tests.Feel;

public class FeelAllocationTests
{
    [Fact]
    public void A_frame_of_a_run_with_the_feel_the_bar_and_the_sky_allocates_nothing()
    {
        var feel = FeelStage.Start();
        var stage = feel.Stage;
        // Waiting for the first touch: the feel, the bar and the clouds watch an idle course. The
        // scene's own first second warms up (a few bytes here and there, with or without the feel).
        stage.Advance(60);
        var (idle, _) = Allocations.Steady(() => stage.Advance(20), attempts: 6);
        Assert.Equal(0, idle);

        // Running collapsed down the right, between the first balls and the fall zone: nothing happens but the run.
        stage.Start().HoldTowards(3f, TestCourse.FirstBalls.Y + 6f);
        var bar = stage.Overlay!.Progress.Value;
        // Short windows, so that a loaded machine's tier-up allocations leave one clean before the fall zone.
        var (running, windows) = Allocations.Steady(() => stage.Advance(10), attempts: 8);
        Assert.True(stage.Overlay.Progress.Value > bar);
        Assert.True(stage.Army.Transform.Position.Z < TestCourse.FallZone.Y, $"measured past the quiet stretch ({windows} windows)");
        Assert.Equal(0, running);
        Assert.Equal(0, feel.Feel.PendingPops);
    }
}
