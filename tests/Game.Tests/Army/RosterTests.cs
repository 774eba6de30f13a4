/*
 * Follows the army's bookkeeping as balls spawn, join, get lost and are purged. The roster
 * _spawnedUnits, the slots _spawnedUnitsCollapsed, the Points and the _destroyedUnits list have to
 * stay in step, and the tests read them directly after driving the army through a Stage. A loss is
 * only booked at first; the next collapse removes the booked balls and rebuilds points and slots
 * for those left. Many tests use frames of one fixed step, so that advancing a frame means one
 * physics step and one-step delays can be counted.
 */
using System.Numerics;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

public class RosterTests
{
    [Fact]
    public void An_army_of_no_balls_fails_at_its_first_step()
    {
        var stage = Stage.Flat(balls: 0, frameDelta: Clock.FixedStep);
        stage.Advance();
        Assert.Empty(stage.Army._spawnedUnits);
        Assert.True(stage.Army.Failed);
        stage.Advance(10);
        // The failing condition still holds in the ten later steps, so a single log line shows
        // that failing happens once.
        Assert.Equal(1, stage.Log.Count("Failed!"));
    }

    [Fact]
    public void A_ring_count_that_does_not_divide_spawns_the_points_it_gives_but_slots_for_the_start_amount()
    {
        var stage = Stage.Flat(balls: 10, tune: p => p.Formation._rings = 3, frameDelta: Clock.FixedStep);
        stage.Advance(5);
        // 10 balls over 3 rings give 3 a ring, so 9 spawn while the slots are made for the 10
        // asked for. The spare slot must not count as a lost ball, hence no failure.
        Assert.Equal(9, stage.Army._spawnedUnits.Count);
        Assert.Equal(10, stage.Army._spawnedUnitsCollapsed.Count);
        Assert.Equal(9, stage.Army.Points.Count);
        Assert.False(stage.Army.Failed);
    }

    [Fact]
    public void Balls_spawn_as_children_of_the_army_on_the_army_layer_at_their_points()
    {
        // Frames too short for a physics step: the balls stand where they were made.
        var stage = Stage.Flat(balls: 12, frameDelta: 0.001).Advance();
        var army = stage.Army;
        var origin = army.Transform.Position;
        // The formation gives the same points for the same amount, so asking again after the spawn
        // yields the expected offsets from the army's position.
        var points = new List<Vector3>(((RadialFormation)army.Formation!).EvaluatePointList(12));
        Assert.Equal(12, army._spawnedUnits.Count);
        for (var k = 0; k < 12; k++)
        {
            var ball = army._spawnedUnits[k];
            Assert.Same(army.Transform, ball.Transform.Parent);
            Assert.Equal(GameLayers.ArmyBall, ball.Layer);
            Assert.Equal(GameTags.Ball, ball.Tag);
            Assert.True(Vector3.Distance(origin + points[k], ball.Transform.Position) < 1e-4f);
        }
    }

    [Fact]
    public void The_counter_shows_the_live_count_of_the_previous_step_and_drifts_with_the_army_size()
    {
        var stage = Stage.Flat(balls: 10, frameDelta: Clock.FixedStep);
        stage.Advance();
        // The text is written from the count of the step before, which is 0 at the first step; the
        // 10 balls appear at the second. With 10 balls the label is moved by 10 · 0.015 = 0.15, to
        // X 3.65 and Y 0.85.
        Assert.Equal("0", stage.Player.Counter.Text);
        stage.Advance();
        Assert.Equal("10", stage.Player.Counter.Text);
        var local = stage.Player.Counter.Transform.LocalPosition;
        Assert.Equal(3.5f + (10 * 0.015f), local.X, 5);
        Assert.Equal(0.7f + (10 * 0.015f), local.Y, 5);
        // A join shows one step late.
        stage.Army.AddNewSphere(stage.LooseBall(0f, 60f));
        stage.Advance();
        Assert.Equal("10", stage.Player.Counter.Text);
        stage.Advance();
        Assert.Equal("11", stage.Player.Counter.Text);
    }

    [Fact]
    public void A_join_rebuilds_points_and_slots_for_one_more_ball_and_the_newcomer_takes_the_last_of_each()
    {
        var stage = Stage.Flat(balls: 10).Advance(5);
        var army = stage.Army;
        var oldSlots = army._spawnedUnitsCollapsed.ToList();
        var loose = stage.LooseBall(2f, 40f);
        Assert.Equal(GameLayers.LooseBall, loose.Layer);
        army.AddNewSphere(loose);
        // The repeated call must change nothing: the counts below are 11, not 12.
        army.AddNewSphere(loose);
        Assert.Equal(11, army._spawnedUnits.Count);
        Assert.Same(loose, army._spawnedUnits[^1]);
        Assert.Same(army.Transform, loose.Transform.Parent);
        Assert.Equal(GameLayers.ArmyBall, loose.Layer);
        Assert.Equal(11, army.Points.Count);
        Assert.Equal(11, army._spawnedUnitsCollapsed.Count);
        // After a join the radius is 0.5 plus 0.025 a ball, here 0.775. A purge uses 0.02 a ball
        // instead, so the two paths give different sizes for the same count.
        Assert.Equal(0.5f + (0.025f * 11), army.Radius, 5);
        // Slots are replaced, not reused. The old ones are only marked here and are gone after the
        // next frame, so a slot reference must not be kept across a join.
        Assert.All(oldSlots, s => Assert.True(s.IsDestroyPending));
        Assert.DoesNotContain(army._spawnedUnitsCollapsed, oldSlots.Contains);
        Assert.All(army._spawnedUnitsCollapsed, s => Assert.Same(stage.Player.PointHolder, s.Transform.Parent));
        stage.Advance();
        Assert.All(oldSlots, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void A_ball_is_booked_lost_once_and_only_when_the_army_has_it()
    {
        var stage = Stage.Flat(balls: 3, frameDelta: Clock.FixedStep).Advance(3);
        var army = stage.Army;
        var ball = army._spawnedUnits[0];
        // A falling ball that meets a second fall zone, then an obstacle.
        army.FallBall(ball);
        army.FallBall(ball);
        army.DestroySphere(ball);
        // Three reports of the same ball through two methods leave one booking, so LiveCount is 3
        // - 1 = 2. Counting it again would make the army fail while balls are left.
        Assert.Single(army._destroyedUnits);
        Assert.Equal(2, army.LiveCount);
        // A loose ball the army never had goes where it goes, but is not booked.
        var loose = stage.LooseBall(1f, 30f);
        army.DestroySphere(loose);
        // The ball is switched off like any other, but booking it would lower LiveCount for a ball
        // that never raised it.
        Assert.False(loose.ActiveSelf);
        Assert.Single(army._destroyedUnits);
        // Two balls lost for good leave one: the run goes on.
        army.DestroySphere(army._spawnedUnits[1]);
        army.DestroySphere(army._spawnedUnits[1]);
        stage.Advance(5);
        Assert.False(army.Failed);
        Assert.Equal(1, army.LiveCount);
    }

    [Fact]
    public void Lost_balls_stay_in_the_roster_until_a_collapse_purges_them_once()
    {
        var stage = Stage.Flat(balls: 10, frameDelta: Clock.FixedStep).Start().Seconds(0.5);
        var army = stage.Army;
        var lost = army._spawnedUnits.Take(3).ToList();
        foreach (var ball in lost)
        {
            ball.GetComponent<Player>()!.DestroyBall(ball.Transform);
        }
        stage.Seconds(0.5);
        // While the army stays spread, lost balls keep their places in the roster and their slots,
        // so indexes into the lists do not shift.
        Assert.Equal(10, army._spawnedUnits.Count);
        Assert.Equal(3, army._destroyedUnits.Count);
        Assert.Equal(10, army._spawnedUnitsCollapsed.Count);

        // The leader publishes the held finger in its frame, after the physics step: the army sees it a step later.
        stage.Hold().Advance();
        // CheckDestroy is the latch that limits purging to once per collapse; it is set by the
        // purge and cleared when the army spreads.
        Assert.True(army.CheckDestroy);
        Assert.Equal(7, army._spawnedUnits.Count);
        Assert.Empty(army._destroyedUnits);
        Assert.Equal(7, army.Points.Count);
        Assert.Equal(7, army._spawnedUnitsCollapsed.Count);
        // Seven balls are left, so the radius is 0.5 + 7 · 0.02 = 0.64.
        Assert.Equal(0.5f + (0.02f * 7), army.Radius, 5);
        stage.Advance();
        Assert.All(lost, b => Assert.True(b.IsDestroyed));

        // Lost while still collapsed: the latch holds it back until the army has spread and gathered again.
        army._spawnedUnits[0].GetComponent<Player>()!.DestroyBall(army.Transform);
        stage.Seconds(0.3);
        Assert.Single(army._destroyedUnits);
        // Letting go clears the latch, and the next hold then purges the ball booked during the
        // last one: 7 - 1 = 6.
        stage.Release().Advance(3);
        Assert.False(army.CheckDestroy);
        stage.Hold().Advance();
        Assert.Empty(army._destroyedUnits);
        Assert.Equal(6, army._spawnedUnits.Count);
    }

    [Fact]
    public void A_ball_joining_the_sphere_flies_to_the_newest_slot()
    {
        var stage = Stage.Flat(balls: 10, frameDelta: Clock.FixedStep).Start().Hold().Seconds(1);
        var army = stage.Army;
        var loose = stage.LooseBall(3f, army.Transform.Position.Z + 2f);
        army.AddNewSphere(loose);
        // The army had been gathered for a second before the ball joined, so this covers a
        // newcomer to a finished sphere, not a fresh collapse.
        stage.Seconds(0.6);
        var slot = army._spawnedUnitsCollapsed[^1];
        Assert.Same(loose, army._spawnedUnits[^1]);
        // The ball rides with the army, which the leader moves after the step; the slot's holder follows at the next step.
        var offset = loose.Transform.Position - army.Transform.Position;
        Assert.True(Vector3.Distance(slot.Transform.LocalPosition, offset) < 0.01f, $"{slot.Transform.LocalPosition} vs {offset}");
    }

    [Fact]
    public void A_lost_ball_is_purged_by_ReGenerate_and_WaitAndDestroy_rebuilds_without_removing()
    {
        var stage = Stage.Flat(balls: 6).Advance(3);
        var army = stage.Army;
        var ball = army._spawnedUnits[2];
        // ReGenerate works at once, without a collapse: it takes the ball off the roster, rebuilds
        // the slots for the remaining 5 and marks the ball for destruction.
        army.ReGenerate(ball);
        Assert.Equal(5, army._spawnedUnits.Count);
        Assert.Equal(5, army._spawnedUnitsCollapsed.Count);
        Assert.True(ball.IsDestroyPending);

        var other = army._spawnedUnits[0];
        // The wait is 0.5 s, and the checks at 0.3 s and 0.6 s lie on either side of it. The
        // destroyed ball stays on the roster, so code that walks the roster after this routine can
        // meet a destroyed object.
        army.StartRoutine(army.WaitAndDestroy(other, 0.5f));
        stage.Seconds(0.3);
        Assert.False(other.IsDestroyPending);
        stage.Seconds(0.3);
        Assert.True(other.IsDestroyed);
        Assert.Contains(other, army._spawnedUnits);
    }
}
