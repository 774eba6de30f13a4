using System.Numerics;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

/// <summary>Every frame here is one physics step of 0.02 s, so the timers read in whole steps.</summary>
public class PlacementTests
{
    private const float Dt = Clock.FixedStep;

    /// <summary>How far each ball is from its slot, measured against the army's centre.</summary>
    private static float[] SlotGaps(ExampleArmy army) =>
        [.. army._spawnedUnits.Select((b, k) => Vector3.Distance(b.Transform.Position - army.Transform.Position, army._spawnedUnitsCollapsed[k].Transform.LocalPosition))];

    [Fact]
    public void Gathering_flies_at_twenty_radii_a_second_for_half_a_second_then_holds_at_200()
    {
        var stage = Stage.Flat(balls: 30, frameDelta: Dt).Start().Seconds(1.5);
        var army = stage.Army;
        stage.Hold();
        var before = SlotGaps(army);
        stage.Advance();
        var after = SlotGaps(army);
        var rate = army.Radius * 20f * Dt;
        // A ball far from its slot closes exactly one step of the gathering rate (the finger showed one step late).
        var far = Enumerable.Range(0, before.Length).Where(k => before[k] > 3f * rate).ToList();
        Assert.NotEmpty(far);
        foreach (var k in far)
        {
            Assert.InRange(before[k] - after[k], rate * 0.9f, rate * 1.1f);
        }
        Assert.All(army._spawnedUnits, b => Assert.False(b.GetComponent<NavAgent>()!.Enabled));
        // After half a second every ball is held on its slot.
        stage.Seconds(0.6);
        Assert.True(army.CollapsedSeconds >= 0.5f);
        Assert.All(SlotGaps(army), g => Assert.True(g < 1e-3f, $"gap {g}"));
    }

    [Fact]
    public void Spreading_scatters_for_005_seconds_then_hands_every_ball_to_its_agent()
    {
        var stage = Stage.Flat(balls: 20, frameDelta: Dt).Start().Hold().Seconds(1);
        var army = stage.Army;
        var heights = army._spawnedUnits.Select(b => b.Transform.LocalPosition.Y).ToArray();
        stage.Release();
        // The release shows at the next step: three scatter steps of 0.02 s follow (0.02, 0.04 below 0.05).
        stage.Advance();
        for (var step = 0; step < 2; step++)
        {
            Assert.True(army.SpreadSeconds < 0.05f);
            Assert.All(army._spawnedUnits, b => Assert.False(b.GetComponent<NavAgent>()!.Enabled));
            stage.Advance();
        }
        // The scatter pulls the balls towards the height of the army's centre.
        var moved = army._spawnedUnits.Select((b, k) => MathF.Abs(b.Transform.LocalPosition.Y) < MathF.Abs(heights[k]) - 0.01f).Count(m => m);
        Assert.True(moved > 10, $"{moved} balls moved towards the centre's height");
        stage.Advance();
        Assert.All(stage.Balls, b => Assert.True(b.agent!.Enabled));
        stage.Advance();
        var c = army.Transform.Position;
        for (var k = 0; k < army._spawnedUnits.Count; k++)
        {
            var agent = stage.Balls.ElementAt(k).agent!;
            // Aimed at the army's place at the step plus the ball's point.
            Assert.True(Vector3.Distance(agent.Destination, c + army.Points[k]) < 0.5f);
        }
    }

    [Fact]
    public void The_first_step_sends_a_spread_army_straight_to_its_agents_and_a_held_one_straight_to_the_fast_rate()
    {
        var spread = Stage.Flat(balls: 10, frameDelta: Dt).Advance();
        Assert.True(float.IsPositiveInfinity(spread.Army.SpreadSeconds));
        Assert.All(spread.Balls, b => Assert.True(b.agent!.Enabled));

        var held = Stage.Flat(balls: 10, frameDelta: Dt, tune: p => p.Leader.Collapsed = true).Advance();
        Assert.True(float.IsPositiveInfinity(held.Army.CollapsedSeconds));
        // On the slots as they were at the step; the ground then lifted the army to its radius.
        var lift = new Vector3(0f, held.Army.Radius - 0.5f, 0f);
        Assert.All(SlotGaps(held.Army), g => Assert.Equal(lift.Y, g, 4));
    }

    [Fact]
    public void More_lost_than_the_last_step_had_counts_as_settled_never_as_running_backwards()
    {
        var stage = Stage.Flat(balls: 1, frameDelta: Dt).Start().Seconds(0.5);
        var army = stage.Army;
        Assert.Equal(1, army.ListCount);
        // In one step two balls join and two are booked lost: the last step's live count minus the lost is below 0.
        var a = stage.LooseBall(2f, 30f);
        var b = stage.LooseBall(-2f, 30f);
        army.AddNewSphere(a);
        army.AddNewSphere(b);
        army.FallBall(army._spawnedUnits[0]);
        army.FallBall(a);
        stage.Advance();
        Assert.True(army.SpreadSeconds >= 0.05f, $"spread timer {army.SpreadSeconds}");
        Assert.True(b.GetComponent<NavAgent>()!.Enabled);
        stage.Hold().Advance();
        Assert.False(army.CollapsedSeconds < 0f || float.IsNaN(army.CollapsedSeconds));
    }

    [Fact]
    public void A_roster_entry_without_a_ball_behaviour_is_still_placed_on_its_slot()
    {
        var stage = Stage.Flat(balls: 5, frameDelta: Dt).Start().Seconds(0.5);
        var army = stage.Army;
        var stranger = stage.Scene.CreateObject("Stranger");
        stranger.Layer = GameLayers.LooseBall;
        stranger.Transform.Position = army.Transform.Position + new Vector3(3f, 0f, 0f);
        army.AddNewSphere(stranger);
        stage.Seconds(1);
        var offset = stranger.Transform.Position - army.Transform.Position;
        Assert.True(Vector3.Distance(army._spawnedUnitsCollapsed[^1].Transform.LocalPosition, offset) < 1e-3f);
        Assert.Empty(stage.Warnings);
    }

    [Fact]
    public void Spread_balls_keep_up_with_the_fastest_leader_and_walk_to_their_ring_points()
    {
        var stage = Stage.Flat(balls: 60, length: 400f, tune: p => p.Leader.speed = 20f).Start();
        stage.Hold().Seconds(1).Release().Seconds(2.5);
        var army = stage.Army;
        var c = army.Transform.Position;
        var gaps = army._spawnedUnits.Select((b, k) =>
        {
            var p = b.Transform.Position - (c + army.Points[k]);
            return new Vector2(p.X, p.Z).Length();
        }).OrderBy(g => g).ToArray();
        // Within the frame's lag of the leader (20 / 60 units) plus the crowd's jostle.
        Assert.True(gaps[gaps.Length / 2] < 0.6f, $"median gap {gaps[gaps.Length / 2]}");
        Assert.True(gaps[^1] < 1.5f, $"worst gap {gaps[^1]}");
    }
}
