using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

public class CompoundAndLifecycleTests
{
    [Fact]
    public void A_body_of_two_off_centre_colliders_rests_on_both()
    {
        GameObject? dumbbell = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            dumbbell = s.CreateObject("dumbbell");
            dumbbell.Transform.Position = new Vector3(0f, 2f, 0f);
            foreach (var x in new[] { -1f, 1f })
            {
                var end = dumbbell.AddComponent<SphereCollider>();
                end.Radius = 0.5f;
                end.Center = new Vector3(x, 0f, 0f);
            }
            dumbbell.AddComponent<Rigidbody>();
        });
        host.AdvanceSeconds(3);
        var ends = dumbbell!.GetComponents<SphereCollider>().Select(c => c.WorldCenter.Y).ToList();
        Assert.All(ends, y => Assert.InRange(y, 0.49f, 0.51f));
        Assert.Equal(2f, Vector3.Distance(dumbbell.GetComponents<SphereCollider>()[0].WorldCenter, dumbbell.GetComponents<SphereCollider>()[1].WorldCenter), 0.001f);
    }

    [Fact]
    public void A_static_box_with_a_centre_holds_a_ball_at_its_shifted_top()
    {
        GameObject? ball = null;
        var host = new HeadlessHost(s =>
        {
            var shelf = Box(s, "shelf", new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f));
            shelf.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 2f, 0f);
            ball = Sphere(s, "ball", new Vector3(0f, 4f, 0f), kinematic: false);
        });
        host.AdvanceSeconds(2);
        Assert.Equal(3f, ball!.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_moving_kinematic_body_pushes_a_dynamic_one_out_of_its_way()
    {
        GameObject? ball = null, pusher = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 10f));
            ball = Sphere(s, "ball", new Vector3(0f, 0.5f, 0f), kinematic: false);
            pusher = Box(s, "pusher", new Vector3(-3f, 0.75f, 0f), new Vector3(1f, 1.5f, 3f), kinematic: true);
            pusher.AddComponent(new Mover { PerStep = new Vector3(0.06f, 0f, 0f) });
        });
        host.AdvanceSeconds(2);
        // The pusher's front face has reached x = 3.5 - 1 = 2.5; the ball is ahead of it.
        Assert.True(ball!.Transform.Position.X > pusher!.Transform.Position.X + 0.5f + 0.49f, $"ball at {ball.Transform.Position}, pusher at {pusher.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.8f);
    }

    [Fact]
    public void A_reload_builds_a_fresh_world_and_the_old_bodies_are_gone()
    {
        var builds = 0;
        var host = new HeadlessHost(s =>
        {
            builds++;
            Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            Sphere(s, "ball", new Vector3(0f, 3f, 0f), kinematic: false);
        });
        host.AdvanceSeconds(2);
        var first = host.Physics();
        Assert.Equal(0.5f, host.Scene.FindObject("ball")!.Transform.Position.Y, 0.01f);
        host.Scene.RequestReload();
        host.Advance();
        Assert.Equal(2, builds);
        var second = host.Physics();
        Assert.NotSame(first, second);
        Assert.Equal(2, second.BodyCount);
        host.AdvanceSeconds(2);
        Assert.Equal(0.5f, host.Scene.FindObject("ball")!.Transform.Position.Y, 0.01f);
        Assert.Empty(host.Log.Warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layers_kept_apart_make_no_contact_and_no_trigger_report(bool apart)
    {
        GameObject? ball = null;
        TriggerRecorder? zone = null;
        var host = new HeadlessHost(s =>
        {
            if (apart)
            {
                s.GetService<PhysicsWorld>().IgnoreLayerCollision(3, 7);
            }
            var floor = Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            floor.Layer = 7;
            var z = Box(s, "zone", new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
            z.Layer = 7;
            zone = z.AddComponent<TriggerRecorder>();
            ball = Sphere(s, "ball", new Vector3(0f, 4f, 0f), kinematic: false);
            ball.Layer = 3;
        });
        host.AdvanceSeconds(2);
        if (apart)
        {
            Assert.True(ball!.Transform.Position.Y < -2f, $"ball at {ball.Transform.Position}");
            Assert.Empty(zone!.Lines);
        }
        else
        {
            Assert.Equal(0.5f, ball!.Transform.Position.Y, 0.01f);
            Assert.Equal(1, zone!.Count("Entered ball"));
        }
        Assert.Equal(apart, host.Physics().GetIgnoreLayerCollision(7, 3));
    }
}
