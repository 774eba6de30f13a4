using System.Numerics;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Course;

public class HazardTests
{
    [Fact]
    public void A_counted_obstacle_takes_exactly_its_count_of_sphere_balls_and_never_a_spread_one()
    {
        // Spread: the army walks through the barrier untouched.
        var spread = Stage.Flat(balls: 20, pieces: (s, kit) => Stage.Place(s, kit.CountedObstacle(3, 10f), 0f, 12f));
        spread.Start();
        Assert.True(spread.AdvanceUntil(() => spread.Army.Transform.Position.Z > 20f, 4));
        Assert.Equal(0, spread.Log.Count("DESTROY!"));
        Assert.Equal(20, spread.Army.LiveCount);

        var held = Stage.Flat(balls: 20, pieces: (s, kit) => Stage.Place(s, kit.CountedObstacle(3, 10f), 0f, 12f));
        held.Start().Hold();
        Assert.True(held.AdvanceUntil(() => held.Army.Transform.Position.Z > 20f, 4));
        Assert.Equal(3, held.Log.Count("DESTROY!"));
        Assert.Equal(3, held.Log.Count("DESTROY ACCEPTED!"));
        Assert.Equal(17, held.Army.LiveCount);
        Assert.Equal(3, held.Scene.FindFirst<CountedObstacle>()!.collisionActualCount);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void An_unlimited_obstacle_takes_every_ball_or_only_the_spheres(bool agentEnabled, bool hold, bool takes)
    {
        var stage = Stage.Flat(balls: 20, pieces: (s, kit) => Stage.Place(s, kit.UnlimitedObstacle(2.5f, agentEnabled), 0f, 12f));
        stage.Start();
        if (hold)
        {
            stage.Hold();
        }
        Assert.True(stage.AdvanceUntil(() => stage.Army.Transform.Position.Z > 18f || stage.Army.Failed, 4));
        Assert.Equal(takes, stage.Log.Count("DESTROY!") > 0);
        if (takes)
        {
            Assert.Equal(stage.Log.Count("DESTROY!"), stage.Army._destroyedUnits.Count + (20 - stage.Army._spawnedUnits.Count));
        }
    }

    [Fact]
    public void An_object_not_tagged_as_a_ball_never_triggers_an_obstacle()
    {
        var stage = Stage.Flat(balls: 4, pieces: (s, kit) => Stage.Place(s, kit.UnlimitedObstacle(2f), 0f, 10f));
        stage.Advance();
        var stranger = stage.LooseBall(0f, 10f);
        stranger.Tag = "Untagged";
        stage.Seconds(0.5);
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(0, stage.Log.Count("DESTROY!"));
    }

    [Theory]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(-3f, 1f, 1f)]
    [InlineData(-0.1f, 0f, 1f)]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(-0.1f, -2f, 1f)]
    public void Buoyancy_grows_with_depth_to_its_full_strength(float y, float depth, float expected) =>
        Assert.Equal(expected, Floater.Submersion(y, depth), 5);

    [Fact]
    public void A_floater_lifts_as_much_along_x_as_along_y_only_below_the_water_line()
    {
        Floater floater = null!;
        var host = new HeadlessHost(s =>
        {
            var go = s.CreateObject("ball");
            go.Transform.Position = new Vector3(0f, -0.5f, 0f);
            go.AddComponent(new SphereCollider { Radius = 0.3f });
            go.AddComponent(new Rigidbody { UseGravity = false, Mass = 2f });
            floater = go.AddComponent(new Floater { depthBeforeSubmerged = 1f, displacementAmount = 3f });
        }, frameDelta: Clock.FixedStep);
        host.Advance();
        var v = floater.GetComponent<Rigidbody>()!.Velocity;
        // Half under: F = 0.5 x 3 x 9.81 on x and on y, over one step of a body of mass 2.
        var dv = 0.5f * 3f * 9.81f * Clock.FixedStep / 2f;
        Assert.Equal(dv, v.X, 2);
        Assert.Equal(dv, v.Y, 2);
        Assert.Equal(0f, v.Z, 5);
        Assert.InRange(floater.GetComponent<Rigidbody>()!.Drag, 0.01f, 1f);
    }

    [Fact]
    public void A_spinner_turns_its_rate_times_its_speed_about_its_own_axes()
    {
        Rotate spinner = null!;
        var host = new HeadlessHost(s => spinner = s.CreateObject("spinner").AddComponent(new Rotate { eulerAngles = new Vector3(0f, 90f, 0f), speed = 2f }), frameDelta: 0.01);
        host.AdvanceSeconds(0.5);
        var forward = spinner.Transform.Forward;
        // 180 degrees a second for half a second: facing +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-3f, $"{forward}");
    }

    [Fact]
    public void A_patrol_runs_its_two_legs_in_a_straight_line_for_as_long_as_it_lives()
    {
        var stage = Stage.Flat(balls: 2, frameDelta: Clock.FixedStep, pieces: (s, kit) =>
            Stage.Place(s, kit.PatrollingObstacle(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), 1f), 0f, 40f));
        stage.Advance();
        var patrol = stage.Scene.FindFirst<PatrolObstacle>()!;
        var column = patrol.obstacle!;
        var xs = new List<float>();
        for (var i = 0; i < 100; i++)
        {
            xs.Add(column.Position.X);
            Assert.Equal(40f, column.Position.Z, 4);
            stage.Advance();
        }
        // Out to +3 in a second at an even pace, then back to -3.
        var turn = xs.IndexOf(xs.Max());
        Assert.Equal(3f, xs[turn], 3);
        Assert.InRange(turn, 48, 51);
        Assert.Equal(6f * Clock.FixedStep, xs[20] - xs[19], 3);
        Assert.Equal(-6f * Clock.FixedStep, xs[turn + 21] - xs[turn + 20], 3);
        Assert.Equal(-3f, xs[^1], 1);
        // A point moved between legs is read at the start of the next one.
        patrol.Point2!.Position += new Vector3(0f, 0f, 2f);
        Assert.True(stage.AdvanceUntil(() => column.Position.Z > 41.99f, 3.1));
        stage.Seconds(3);
        Assert.True(column.IsTweening());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_patrol_without_a_leg_time_warns_and_stays(float time)
    {
        var stage = Stage.Flat(balls: 2, pieces: (s, kit) =>
        {
            var piece = Stage.Place(s, kit.PatrollingObstacle(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), 1f), 0f, 40f);
            piece.GetComponent<PatrolObstacle>()!.patrollingTime = time;
        });
        stage.Seconds(1);
        var patrol = stage.Scene.FindFirst<PatrolObstacle>()!;
        Assert.Equal(-3f, patrol.obstacle!.Position.X);
        Assert.Single(stage.Warnings, w => w.Contains("leg time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collector_logs_every_contact_and_freezes_balls()
    {
        var stage = Stage.Flat(balls: 3, pieces: (s, kit) => Stage.Place(s, kit.Collector(2f, 2f), 0f, 60f));
        stage.Advance();
        var loose = stage.LooseBall(0f, 61f);
        stage.Advance(3);
        Assert.Contains("GarbageCollectorStart", stage.Lines);
        Assert.True(loose.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(stage.Army.Failed);
    }
}
