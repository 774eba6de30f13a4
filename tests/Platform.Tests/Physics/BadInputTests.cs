using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

public class BadInputTests
{
    public enum Bad
    {
        SphereRadiusZero,
        SphereRadiusNegative,
        SphereScaleZero,
        BoxSizeZero,
        BoxSizeNegative,
        SphereRadiusHuge,
        SphereScaleHuge,
        BoxSizeHuge,
        MassZero,
    }

    private static void Spoil(GameObject go, Bad bad)
    {
        switch (bad)
        {
            case Bad.SphereRadiusZero:
                go.GetComponent<SphereCollider>()!.Radius = 0f;
                break;
            case Bad.SphereRadiusNegative:
                go.GetComponent<SphereCollider>()!.Radius = -0.5f;
                break;
            case Bad.SphereScaleZero:
                go.Transform.LocalScale = Vector3.Zero;
                break;
            case Bad.BoxSizeZero:
                go.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 0f, 1f);
                break;
            case Bad.BoxSizeNegative:
                go.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 1f, -1f);
                break;
            case Bad.SphereRadiusHuge:
                go.GetComponent<SphereCollider>()!.Radius = 1e8f;
                break;
            case Bad.SphereScaleHuge:
                go.Transform.LocalScale = new Vector3(1f, 1e9f, 1f);
                break;
            case Bad.BoxSizeHuge:
                go.GetComponent<BoxCollider>()!.Size = new Vector3(1e8f, 1e8f, 1f);
                break;
            default:
                go.GetComponent<Rigidbody>()!.Mass = 0f;
                break;
        }
    }

    private static void Mend(GameObject go)
    {
        if (go.GetComponent<SphereCollider>() is { } s)
        {
            s.Radius = 0.5f;
        }
        if (go.GetComponent<BoxCollider>() is { } b)
        {
            b.Size = Vector3.One;
        }
        go.Transform.LocalScale = Vector3.One;
        go.GetComponent<Rigidbody>()!.Mass = 1f;
    }

    [Theory]
    [InlineData(Bad.SphereRadiusZero)]
    [InlineData(Bad.SphereRadiusNegative)]
    [InlineData(Bad.SphereScaleZero)]
    [InlineData(Bad.BoxSizeZero)]
    [InlineData(Bad.BoxSizeNegative)]
    [InlineData(Bad.SphereRadiusHuge)]
    [InlineData(Bad.SphereScaleHuge)]
    [InlineData(Bad.BoxSizeHuge)]
    [InlineData(Bad.MassZero)]
    public void A_body_with_a_bad_size_is_left_out_with_one_warning_until_it_is_mended(Bad bad)
    {
        GameObject? broken = null, good = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(20f, 0.5f, 4f));
            var box = bad is Bad.BoxSizeZero or Bad.BoxSizeNegative or Bad.BoxSizeHuge;
            broken = box ? Box(s, "Broken", new Vector3(0f, 3f, 0f), Vector3.One, kinematic: false) : Sphere(s, "Broken", new Vector3(0f, 3f, 0f), kinematic: false);
            good = Sphere(s, "Good", new Vector3(5f, 3f, 0f), kinematic: false);
            Spoil(broken, bad);
        });
        host.AdvanceSeconds(1);

        var warnings = host.Log.Warnings.ToList();
        var warning = Assert.Single(warnings);
        Assert.Contains("'Broken'", warning);
        Assert.False(broken!.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.Equal(3f, broken.Transform.Position.Y);
        Assert.Empty(host.Physics().OverlapSphere(broken.Transform.Position, 1f, -1));
        Assert.True(good!.Transform.Position.Y < 1f, "the good ball fell");

        Mend(broken);
        host.AdvanceSeconds(1.5);
        Assert.True(broken.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.InRange(broken.Transform.Position.Y, 0.49f, 0.51f);
        Assert.Single(host.Log.Warnings);
    }

    /// <summary>A collider that says its size is fine but hands Jitter2 a shape it refuses, as any unforeseen failure would.</summary>
    private sealed class RefusedCollider : Collider
    {
        public bool Refused
        {
            get;
            set
            {
                field = value;
                SettingsChanged();
            }
        }

        public override Vector3 ClosestPoint(Vector3 point) => CurrentGeometry().ClosestPoint(point);

        internal override void ComputeGeometry(Vector3 position, Quaternion rotation, Vector3 scale, out ColliderGeometry geometry) =>
            ColliderGeometry.Sphere(position, 0.5f, out geometry);

        internal override string? CheckSize(Vector3 scale) => null;

        internal override Jitter2.Collision.Shapes.RigidBodyShape CreateShape(Vector3 scale, float skin) =>
            new ColliderSphereShape(this, Refused ? 1e9f : 0.5f + skin);
    }

    public enum Growth
    {
        Radius,
        Scale,
        Refused,
    }

    [Theory]
    [InlineData(Growth.Radius)]
    [InlineData(Growth.Scale)]
    [InlineData(Growth.Refused)]
    public void A_body_that_Jitter2_cannot_take_sits_out_alone_and_leaves_nothing_behind(Growth growth)
    {
        GameObject? broken = null, good = null;
        TriggerRecorder? zone = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(20f, 0.5f, 4f));
            zone = Box(s, "zone", new Vector3(5f, 1f, 0f), new Vector3(2f, 1f, 2f), trigger: true).AddComponent<TriggerRecorder>();
            good = Sphere(s, "Good", new Vector3(5f, 4f, 0f), kinematic: false);
            broken = s.CreateObject("Broken");
            broken.Transform.Position = new Vector3(0f, 3f, 0f);
            if (growth == Growth.Refused)
            {
                broken.AddComponent<RefusedCollider>();
            }
            else
            {
                broken.AddComponent<SphereCollider>().Radius = 0.5f;
            }
            broken.AddComponent<Rigidbody>();
        }, frameDelta: Clock.FixedStep);
        host.Advance(5);
        var world = host.Physics();
        var jitterBodies = world.JitterWorld.RigidBodies.Count;
        switch (growth)
        {
            case Growth.Radius:
                broken!.GetComponent<SphereCollider>()!.Radius = 1e8f;
                break;
            case Growth.Scale:
                broken!.Transform.LocalScale = new Vector3(5e7f);
                break;
            default:
                broken!.GetComponent<RefusedCollider>()!.Refused = true;
                break;
        }
        var goodBefore = good!.Transform.Position.Y;
        host.Advance(40);

        Assert.Contains("'Broken'", Assert.Single(host.Log.Warnings));
        Assert.False(broken.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.Equal(jitterBodies - 1, world.JitterWorld.RigidBodies.Count);
        Assert.True(good.Transform.Position.Y < goodBefore - 1f, "the good ball kept falling");
        Assert.Equal(1, zone!.Count("Entered Good"));

        switch (growth)
        {
            case Growth.Radius:
                broken.GetComponent<SphereCollider>()!.Radius = 0.5f;
                break;
            case Growth.Scale:
                broken.Transform.LocalScale = Vector3.One;
                break;
            default:
                broken.GetComponent<RefusedCollider>()!.Refused = false;
                break;
        }
        host.AdvanceSeconds(1.5);
        Assert.True(broken.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.InRange(broken.Transform.Position.Y, 0.49f, 0.51f);
        Assert.Equal(jitterBodies, world.JitterWorld.RigidBodies.Count);
        Assert.Single(host.Log.Warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_position_that_is_not_a_number_leaves_the_body_out_with_one_warning(bool dynamic)
    {
        GameObject? broken = null, good = null;
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(20f, 0.5f, 4f));
            broken = Sphere(s, "Lost ball", new Vector3(0f, 3f, 0f), kinematic: !dynamic);
            good = Sphere(s, "Good", new Vector3(5f, 3f, 0f), kinematic: false);
        });
        host.Advance(5);
        broken!.Transform.Position = new Vector3(float.NaN, 1f, 0f);
        host.AdvanceSeconds(1);
        Assert.Contains("'Lost ball'", Assert.Single(host.Log.Warnings));
        Assert.False(broken.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.True(good!.Transform.Position.Y < 1f);
        Assert.True(float.IsNaN(broken.Transform.Position.X), "the engine leaves the bad value for code to mend");

        broken.Transform.Position = new Vector3(0f, 2f, 0f);
        host.AdvanceSeconds(1.5);
        Assert.True(broken.GetComponent<Rigidbody>()!.IsSimulated);
        Assert.Equal(dynamic ? 0.5f : 2f, broken.Transform.Position.Y, 0.01f);
        Assert.Single(host.Log.Warnings);
    }

    [Fact]
    public void A_velocity_or_force_that_is_not_a_number_never_reaches_the_simulation()
    {
        Rigidbody? body = null;
        var host = new HeadlessHost(s => body = Sphere(s, "ball", new Vector3(0f, 3f, 0f), kinematic: false).GetComponent<Rigidbody>()!);
        host.Advance(3);
        for (var i = 0; i < 3; i++)
        {
            body!.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.Impulse);
            host.Advance(2);
        }
        Assert.True(ColliderGeometry.IsFinite(body!.Transform.Position));
        Assert.Single(host.Log.Warnings);
        body.Velocity = new Vector3(0f, float.NaN, 0f);
        host.Advance(3);
        Assert.False(body.IsSimulated);
        body.Velocity = Vector3.Zero;
        host.Advance(3);
        Assert.True(body.IsSimulated);
        Assert.True(ColliderGeometry.IsFinite(body.Transform.Position));
        Assert.Equal(2, host.Log.Warnings.Count());
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(100f)]
    [InlineData(400f)]
    public void A_stall_of_two_seconds_takes_only_the_capped_steps_and_no_ball_falls_through_the_floor(float speed)
    {
        var balls = new List<Rigidbody>();
        var host = new HeadlessHost(s =>
        {
            Box(s, "floor", new Vector3(0f, -0.25f, 0f), new Vector3(20f, 0.5f, 20f));
            for (var i = 0; i < 5; i++)
            {
                var ball = Sphere(s, $"ball {i}", new Vector3((i * 2f) - 4f, 20f + (i * 5f), 0f), 0.25f + (0.1f * i), kinematic: false).GetComponent<Rigidbody>()!;
                ball.Velocity = new Vector3(0f, -speed, 0f);
                balls.Add(ball);
            }
        });
        host.Advance();
        var before = host.Physics().StepCount;
        host.AdvanceFrame(2.0);
        var taken = host.Physics().StepCount - before;
        Assert.InRange(taken, 16, 17);
        for (var i = 0; i < 10; i++)
        {
            host.AdvanceFrame(2.0);
        }
        host.AdvanceSeconds(1);
        foreach (var ball in balls)
        {
            var r = ball.GetComponent<SphereCollider>()!.Radius;
            Assert.InRange(ball.Transform.Position.Y, r - 0.02f, r + 0.02f);
        }
    }
}
