using OrbLegion.Game.Feel;
using OrbLegion.Game.Tests.Support;

namespace OrbLegion.Game.Tests.Feel;

public class RosterWatchTests
{
    [Fact]
    public void It_counts_what_the_army_tells_between_two_looks_and_not_what_its_lists_show()
    {
        var stage = Stage.Flat(balls: 10).Advance();
        var army = stage.Army;
        var watch = new RosterWatch();
        watch.Watch(army);
        // What came before the first look is where counting starts, not a change.
        army.AddNewSphere(stage.LooseBall(0f, 2f));
        Assert.Equal(default, watch.Look());

        // Two losses booked, a purge that takes them out of the roster, then a join: all between two looks.
        var balls = army._spawnedUnits.ToList();
        army.DestroySphere(balls[0]);
        army.FallBall(balls[1]);
        army.TriggerDestroyShape();
        army.AddNewSphere(stage.LooseBall(0f, 4f));
        Assert.Equal(new RosterWatch.Change(Joins: 1, Hits: 1, Falls: 1), watch.Look());
        Assert.Equal(default, watch.Look());

        // A fallen ball stays a fall though it is hidden before the look; booked twice, it counts once.
        army.FallBall(balls[2]);
        balls[2].SetActive(false);
        army.DestroySphere(balls[2]);
        army.DestroySphere(balls[3]);
        Assert.Equal(new RosterWatch.Change(Joins: 0, Hits: 1, Falls: 1), watch.Look());

        // The lists changed behind the army's back tell nothing, and a stopped watch hears no more.
        army._spawnedUnits.Add(stage.LooseBall(0f, 6f));
        army._destroyedUnits.Add(balls[4]);
        Assert.Equal(default, watch.Look());
        watch.Stop();
        army.DestroySphere(balls[5]);
        army.AddNewSphere(stage.LooseBall(0f, 8f));
        Assert.Equal(default, watch.Look());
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
