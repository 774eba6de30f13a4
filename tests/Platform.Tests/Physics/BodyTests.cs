using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_passes_a_static_or_kinematic_solid_with_no_contact(bool otherKinematic)
    {
        GameObject? ball = null, box = null;
        var contacts = 0;
        var host = new HeadlessHost(s =>
        {
            ball = Sphere(s, "ball", new Vector3(-3.05f, 0f, 0f), kinematic: true);
            ball.AddComponent(new Mover { PerStep = new Vector3(0.1f, 0f, 0f) });
            box = Box(s, "box", Vector3.Zero, new Vector3(1f, 1f, 1f), kinematic: otherKinematic ? true : null);
        }, frameDelta: Clock.FixedStep);
        for (var i = 0; i < 70; i++)
        {
            host.Advance();
            contacts = Math.Max(contacts, host.Physics().JitterWorld.RawData.Contacts.Length);
        }
        Assert.Equal(0, contacts);
        Assert.Equal(new Vector3(3.95f, 0f, 0f), ball!.Transform.Position, new ToleranceComparer(1e-3f));
        Assert.Equal(Vector3.Zero, box!.Transform.Position);
        Assert.Empty(host.Log.Warnings);
    }

    public static TheoryData<float, float, Vector3, float, float> RestingCases => new()
    {
        // ball radius, ball scale, box size, box yaw, drop height above the top
        { 0.5f, 1f, new Vector3(4f, 1f, 4f), 0f, 1f },
        { 0.25f, 2f, new Vector3(4f, 1f, 4f), 0f, 3f },
        { 0.5f, 1f, new Vector3(6f, 0.5f, 2f), 90f, 0.5f },
        { 0.2f, 1f, new Vector3(3f, 2f, 3f), 30f, 6f },
        { 0.2f, 1f, new Vector3(3f, 2f, 3f), 0f, 6f },
        { 0.2f, 1f, new Vector3(3f, 2f, 3f), 30f, 1f },
        { 0.5f, 1f, new Vector3(3f, 2f, 3f), 30f, 6f },
    };

    [Theory]
    [MemberData(nameof(RestingCases))]
    public void A_dynamic_sphere_falls_onto_a_static_box_and_rests_on_its_top(float radius, float scale, Vector3 boxSize, float yaw, float drop)
    {
        GameObject? ball = null;
        const float top = 1f;
        var host = new HeadlessHost(s =>
        {
            var box = Box(s, "box", new Vector3(0f, top - (boxSize.Y / 2f), 0f), boxSize);
            box.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            ball = Sphere(s, "ball", new Vector3(0.1f, top + (radius * scale) + drop, 0.2f), radius, kinematic: false);
            ball.Transform.LocalScale = new Vector3(scale);
        });
        host.AdvanceSeconds(4);
        var bottom = ball!.Transform.Position.Y - (radius * scale);
        Assert.InRange(bottom, top - 0.01f, top + 0.01f);
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, $"velocity {ball.GetComponent<Rigidbody>()!.Velocity} at {ball.Transform.Position}");
        Assert.Equal(0.1f, ball.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_ball_on_a_turned_box_rolls_down_the_slope_the_transform_shows()
    {
        GameObject? ball = null;
        var host = new HeadlessHost(s =>
        {
            // Rolled +20 degrees about Z, the top rises towards +X: downhill is -X.
            var ramp = Box(s, "ramp", Vector3.Zero, new Vector3(20f, 1f, 4f));
            ramp.Transform.EulerAngles = new Vector3(0f, 0f, 20f);
            ball = Sphere(s, "ball", new Vector3(0f, 1.2f, 0f), kinematic: false);
        });
        host.AdvanceSeconds(1);
        var p = ball!.Transform.Position;
        Assert.True(p.X < -0.5f, $"ball at {p}");
        // Still on the surface: its distance to the ramp is its radius.
        var onRamp = host.Scene.FindObject("ramp")!.GetComponent<BoxCollider>()!.ClosestPoint(p);
        Assert.Equal(0.5f, Vector3.Distance(onRamp, p), 0.02f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.4f)]
    [InlineData(ForceMode.Impulse, 20f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void A_force_changes_the_velocity_by_its_mode(ForceMode mode, float expected)
    {
        Rigidbody? body = null;
        var host = new HeadlessHost(s =>
        {
            body = Sphere(s, "ball", Vector3.Zero, kinematic: false).GetComponent<Rigidbody>()!;
            body.Mass = 5f;
            body.UseGravity = false;
        }, frameDelta: Clock.FixedStep);
        host.Advance();
        body!.AddForce(new Vector3(100f, 0f, 0f), mode);
        host.Advance();
        Assert.Equal(expected, body.Velocity.X, 0.001f);
        host.Advance();
        Assert.Equal(expected, body.Velocity.X, 0.001f);
    }

    [Fact]
    public void A_kinematic_body_drops_forces_and_a_body_made_dynamic_keeps_the_velocity_it_was_given()
    {
        Rigidbody? body = null;
        var host = new HeadlessHost(s => body = Sphere(s, "ball", new Vector3(0f, 10f, 0f), kinematic: true).GetComponent<Rigidbody>()!, frameDelta: Clock.FixedStep);
        host.Advance();
        body!.AddForce(new Vector3(0f, 1000f, 0f), ForceMode.Impulse);
        host.Advance();
        Assert.Equal(new Vector3(0f, 10f, 0f), body.Transform.Position);

        body.Velocity = new Vector3(1f, 1f, 1f);
        body.IsKinematic = false;
        host.Advance();
        Assert.Equal(1f, body.Velocity.X, 0.01f);
        Assert.Equal(1f, body.Velocity.Z, 0.01f);
        Assert.Equal(0.02f, body.Transform.Position.X, 0.001f);
        host.Advance(25);
        Assert.True(body.Velocity.Y < 0f && body.Transform.Position.Y < 10.3f, $"not falling: {body.Velocity} at {body.Transform.Position}");
    }

    [Fact]
    public void Drag_takes_velocity_away_per_second()
    {
        Rigidbody? body = null;
        var host = new HeadlessHost(s =>
        {
            body = Sphere(s, "ball", Vector3.Zero, kinematic: false).GetComponent<Rigidbody>()!;
            body.UseGravity = false;
            body.Drag = 1f;
            body.Velocity = new Vector3(10f, 0f, 0f);
        }, frameDelta: Clock.FixedStep);
        host.Advance(50);
        Assert.Equal(10f * MathF.Exp(-1f), body!.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_disabled_or_destroyed_collider_no_longer_holds_anything_up()
    {
        GameObject? floor = null, ball = null;
        var host = new HeadlessHost(s =>
        {
            floor = Box(s, "floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
            ball = Sphere(s, "ball", new Vector3(0f, 0.5f, 0f), kinematic: false);
        });
        host.AdvanceSeconds(0.5);
        Assert.Equal(0.5f, ball!.Transform.Position.Y, 0.01f);
        floor!.GetComponent<BoxCollider>()!.Enabled = false;
        host.AdvanceSeconds(0.5);
        Assert.True(ball.Transform.Position.Y < 0f);

        var bodies = host.Physics().BodyCount;
        host.Scene.Destroy(ball);
        host.Advance(2);
        Assert.Equal(bodies - 1, host.Physics().BodyCount);
    }
}

/// <summary>Vectors equal within a tolerance per axis.</summary>
public sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => MathF.Abs(x.X - y.X) <= tolerance && MathF.Abs(x.Y - y.Y) <= tolerance && MathF.Abs(x.Z - y.Z) <= tolerance;

    public int GetHashCode(Vector3 obj) => 0;
}
