using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

public class AllocationTests
{
    /// <summary>
    /// The least allocated over a few windows: the runtime may allocate on the thread now and then
    /// (a method recompiled, the log's buffer growing to its bound), which is not the army's doing.
    /// </summary>
    private static long LeastAllocatedPerWindow(Stage stage, int windows = 6, int steps = 40)
    {
        var least = long.MaxValue;
        for (var w = 0; w < windows; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            stage.Advance(steps);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_army_allocates_nothing_in_its_steps(bool collapsed)
    {
        var stage = Stage.Flat(balls: 120, length: 600f, frameDelta: Clock.FixedStep).Start();
        if (collapsed)
        {
            stage.Hold();
        }
        stage.Seconds(3);
        var live = stage.Army.LiveCount;
        var bytes = LeastAllocatedPerWindow(stage);
        Assert.Equal(live, stage.Army.LiveCount);
        Assert.Equal(collapsed, stage.Army.Collapsed);
        Assert.Equal(0, bytes);
    }
}
