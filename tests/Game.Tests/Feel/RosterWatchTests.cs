using OrbLegion.Game.Feel;
using OrbLegion.Game.Tests.Support;

namespace OrbLegion.Game.Tests.Feel;

public class RosterWatchTests
{
    [Fact]
    public void Joins_hits_and_falls_are_told_apart_even_when_a_purge_comes_between_two_looks()
    {
        var stage = Stage.Flat(balls: 10).Advance();
        var army = stage.Army;
        var watch = new RosterWatch();
        Assert.Equal(default, watch.Look(army));

        // Two losses booked, a purge that takes them out of the roster, then a join: all in one step.
        army.DestroySphere(army._spawnedUnits[0]);
        army.FallBall(army._spawnedUnits[1]);
        army.TriggerDestroyShape();
        army.AddNewSphere(stage.LooseBall(0f, 4f));
        Assert.Equal(9, army._spawnedUnits.Count);
        Assert.Equal(new RosterWatch.Change(Joins: 1, Hits: 1, Falls: 1), watch.Look(army));

        // Losses booked on the new list are seen once, and the purge that follows adds nothing.
        army.DestroySphere(army._spawnedUnits[2]);
        army.DestroySphere(army._spawnedUnits[3]);
        Assert.Equal(new RosterWatch.Change(Joins: 0, Hits: 2, Falls: 0), watch.Look(army));
        army.TriggerDestroyShape();
        Assert.Equal(default, watch.Look(army));

        // A ball booked twice counts once, as the army books it once.
        var ball = army._spawnedUnits[4];
        army.FallBall(ball);
        army.DestroySphere(ball);
        Assert.Equal(1, watch.Look(army).Losses);
    }

    [Fact]
    public void A_throttle_lets_a_burst_through_one_at_a_time_and_drops_what_is_past_its_cap()
    {
        var throttle = new Throttle(cap: 3, gap: 0.1f);
        throttle.Add(30);
        Assert.Equal(3, throttle.Pending);
        var through = 0;
        var frames = 0;
        for (; frames < 60 && (through < 3 || frames < 30); frames++)
        {
            through += throttle.Next(1f / 60f) ? 1 : 0;
        }
        Assert.Equal(3, through);
        Assert.Equal(0, throttle.Pending);
        // Let through at once when the last one is long past, never faster than the gap after it.
        throttle.Add(2);
        Assert.True(throttle.Next(1f / 60f));
        Assert.False(throttle.Next(0.05f));
        Assert.True(throttle.Next(0.06f));
    }
}
