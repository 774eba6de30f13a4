using System.Numerics;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

public class ZoneTests
{
    [Fact]
    public void On_the_ground_the_centre_stays_one_radius_up_and_rises_in_the_step_after_a_join()
    {
        var stage = Stage.Flat(balls: 10, frameDelta: Clock.FixedStep).Start().Seconds(1);
        var army = stage.Army;
        Assert.Equal(Stage.Top + army.Radius, army.Transform.Position.Y, 5);
        var steps = stage.Scene.GetService<PhysicsWorld>().StepCount;
        Assert.Equal(steps, stage.Log.Count("FOUND GROUND!"));
        var before = army.Radius;
        army.AddNewSphere(stage.LooseBall(0f, 80f));
        Assert.Equal(Stage.Top + before, army.Transform.Position.Y, 5);
        stage.Advance();
        Assert.True(army.Radius > before);
        Assert.Equal(Stage.Top + army.Radius, army.Transform.Position.Y, 5);
        // The ground test looks at the ball of balls itself, which only grazes the ground it rests on.
        army.Transform.Position -= new Vector3(0f, 0.1f, 0f);
        Assert.True(army.CheckGround());
        Assert.Equal(GameLayers.Ground, army.hit!.GameObject.Layer);
        army.Transform.Position += new Vector3(0f, 1f, 0f);
        Assert.False(army.CheckGround());
    }

    [Fact]
    public void Loose_balls_under_the_army_join_one_after_another_in_the_order_of_the_probe()
    {
        var stage = Stage.Flat(balls: 10).Advance(3);
        var army = stage.Army;
        var p = army.Transform.Position;
        var loose = new[] { stage.LooseBall(p.X - 0.4f, p.Z), stage.LooseBall(p.X, p.Z + 0.4f), stage.LooseBall(p.X + 0.4f, p.Z) };
        army.CheckSphere();
        Assert.Equal(loose, army._spawnedUnits.TakeLast(3));
        // Each join made the sphere again: 10 slots, then 11, then 12 went, 13 are left.
        var dropped = stage.Scene.EnumerateDepthFirst().Count(o => o.Name == "Slot(Clone)" && o.IsDestroyPending);
        Assert.Equal(10 + 11 + 12, dropped);
        Assert.Equal(13, army._spawnedUnitsCollapsed.Count);
    }

    [Fact]
    public void A_slot_object_on_the_loose_ball_layer_is_never_taken_in()
    {
        var stage = Stage.Flat(balls: 8, tune: p => p.Army._sphere = new Template("Slot", go =>
        {
            go.Layer = GameLayers.LooseBall;
            go.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        })).Advance(3);
        stage.Army.CheckSphere();
        stage.Advance(10);
        Assert.Equal(8, stage.Army._spawnedUnits.Count);
    }

    [Fact]
    public void The_level_end_holds_the_sphere_makes_the_body_physical_and_sets_the_run_out_for_good()
    {
        var stage = Stage.Flat(balls: 10, pieces: (s, kit) =>
        {
            Stage.Place(s, kit.LevelEnd(30f), 0f, 12f);
            // A rail start inside the run-out sets its speed only until the leader's next frame.
            Stage.Place(s, kit.RailStart(), 0f, 30f);
        });
        stage.Start();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("LEVEL END"), 5));
        stage.Advance(2);
        var army = stage.Army;
        Assert.True(army.Collapsed);
        Assert.True(army.levelEnd);
        Assert.False(army.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(army.colliderSphere!.IsTrigger);
        Assert.Equal(1f, stage.Cameras.Virtual.GetAim<FollowRotationAim>()!.Damping);
        Assert.Equal(15f, stage.Leader.speed);
        Assert.Equal(0.5f, stage.Leader.moveSensitivity);
        // Pressing and releasing no longer changes the shape.
        stage.Hold().Advance(3).Release().Advance(3);
        Assert.True(army.Collapsed);
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("RailStart"), 5));
        stage.Advance();
        Assert.Equal(15f, stage.Leader.speed);
        Assert.Empty(stage.Warnings);
    }

    [Fact]
    public void Rails_make_the_body_physical_at_125_and_kinematic_again_at_20()
    {
        var stage = Stage.Flat(balls: 10, pieces: (s, kit) =>
        {
            Stage.Place(s, kit.RailStart(), 0f, 12f);
            Stage.Place(s, kit.RailEnd(), 0f, 24f);
        });
        var body = stage.Army.GetComponent<Rigidbody>()!;
        stage.Start().Hold();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("RailStart"), 5));
        Assert.Equal(12.5f, stage.Leader.speed);
        Assert.False(body.IsKinematic);
        Assert.False(stage.Army.colliderSphere!.IsTrigger);
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("RailEnd"), 5));
        Assert.Equal(20f, stage.Leader.speed);
        Assert.True(body.IsKinematic);
        Assert.True(stage.Army.colliderSphere.IsTrigger);
        // Physical on the rails, the body never turned: the leader still runs straight down the course.
        Assert.Equal(Quaternion.Identity, stage.Army.Transform.Rotation);
        Assert.Equal(0f, stage.Army.Transform.Position.X, 3);
        Assert.Equal(["RailStart", "RailEnd"], stage.Lines.Where(l => l.StartsWith("Rail", StringComparison.Ordinal)).Distinct());
    }

    [Fact]
    public void Without_a_virtual_camera_the_level_end_still_sets_its_flags_and_mode()
    {
        var stage = Stage.Flat(balls: 6, pieces: (s, kit) => Stage.Place(s, kit.LevelEnd(20f), 0f, 10f));
        Behaviour.Destroy(stage.Cameras.Virtual.GameObject);
        stage.Advance().Start();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("LEVEL END"), 5));
        stage.Advance(2);
        Assert.True(stage.Army.levelEnd);
        Assert.True(stage.Army.Collapsed);
        Assert.False(stage.Army.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Empty(stage.Warnings);
    }
}
