using System.Numerics;
using OrbLegion.Platform.Tests.Support;

namespace OrbLegion.Platform.Tests;

public class TransformTests
{
    // Each case builds its own host (xunit makes the class anew per case), so no case sees objects another left behind.
    private readonly HeadlessHost _host = Scenes.Empty();

    private Transform Make(string name = "t", Transform? parent = null) => _host.Scene.CreateObject(name, parent).Transform;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_world_is_left_handed_a_yaw_of_90_turns_forward_into_right()
    {
        var t = Make();
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        // Pitching down 90 looks at the ground; rolling 90 turns right into up.
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var t = Make();
        t.EulerAngles = new Vector3(30, 40, 50);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180);
        Near(Vector3.Transform(new Vector3(1, 2, 3), expected), Vector3.Transform(new Vector3(1, 2, 3), t.Rotation));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 40, 50)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 5)]
    [InlineData(300, 179, 359)]
    public void Euler_angles_read_back_as_written_in_the_zero_to_360_range(float x, float y, float z)
    {
        var t = Make();
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        // Same rotation, whatever the representation.
        var again = Make();
        again.EulerAngles = back;
        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, again.Rotation)) > 0.99999f);
        Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void Gimbal_lock_still_reads_back_the_same_rotation()
    {
        var t = Make();
        t.EulerAngles = new Vector3(90, 30, 20);
        var again = Make();
        again.EulerAngles = t.EulerAngles;
        Near(t.Forward, again.Forward);
        Near(t.Up, again.Up);
    }

    [Fact]
    public void World_pose_composes_through_parents_with_rotation_and_scale()
    {
        var parent = Make("parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = Make("child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Moving the parent moves the child's world pose.
        var before = child.Version;
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
        Assert.NotEqual(before, child.Version);
    }

    [Fact]
    public void A_grandchild_sees_every_move_up_the_chain_and_a_move_under_a_parent_unchanged_since()
    {
        var still = Make("still");
        still.Position = new Vector3(-3, 0, 0);
        var holder = Make("holder");
        var slot = Make("slot", holder);
        var ball = Make("ball", slot);
        ball.LocalPosition = Vector3.UnitZ;

        var seen = new HashSet<int> { ball.Version };
        for (var i = 1; i <= 3; i++)
        {
            // Moved again after the ball was read, and twice between reads.
            holder.Position = new Vector3(i, 0, 0);
            holder.Position = new Vector3(i * 10, 0, 0);
            Near(new Vector3(i * 10, 0, 1), ball.Position);
            Assert.True(seen.Add(ball.Version), "a move up the chain left the ball's version as it was");
        }

        // Up to the holder, whose move is still the newest on the way: the slot's offset is gone.
        slot.LocalPosition = new Vector3(0, 2, 0);
        holder.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 2, 1), ball.Position);
        var before = ball.Version;
        ball.SetParent(holder, worldPositionStays: false);
        Assert.NotEqual(before, ball.Version);
        Near(new Vector3(5, 0, 1), ball.Position);

        // Under a parent that has not moved since long before.
        before = ball.Version;
        ball.SetParent(still, worldPositionStays: false);
        Assert.NotEqual(before, ball.Version);
        Near(new Vector3(-3, 0, 1), ball.Position);
        holder.Position = Vector3.Zero;
        Assert.Equal(new Vector3(-3, 0, 1), ball.Position);
    }

    [Fact]
    public void Points_and_directions_go_into_local_space_and_back()
    {
        var t = Make();
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(10, 70, 0);
        t.LocalScale = new Vector3(1, 3, 2);
        var p = new Vector3(-4, 5, 6);
        Near(p, t.TransformPoint(t.InverseTransformPoint(p)));
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        var d = Vector3.Normalize(new Vector3(1, 1, 0));
        Near(d, t.TransformDirection(t.InverseTransformDirection(d)));
        Assert.Equal(1f, t.TransformDirection(d).Length(), 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_parent_change_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var parent = Make("parent");
        parent.Position = new Vector3(0, 0, 10);
        parent.EulerAngles = new Vector3(0, 180, 0);
        var t = Make();
        t.Position = new Vector3(1, 0, 0);
        t.SetParent(parent, worldPositionStays);
        Assert.Same(parent, t.Parent);
        Assert.Same(t, parent.GetChild(0));
        if (worldPositionStays)
        {
            Near(new Vector3(1, 0, 0), t.Position);
            Near(Vector3.UnitZ, t.Forward);
        }
        else
        {
            Near(new Vector3(1, 0, 0), t.LocalPosition);
            Near(new Vector3(-1, 0, 10), t.Position);
        }
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = Make("a");
        var b = Make("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Translate_and_rotate_in_own_or_world_axes()
    {
        var t = Make();
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.Position);

        t.Rotate(new Vector3(90, 0, 0));
        Near(-Vector3.UnitY, t.Forward);
        var w = Make();
        w.EulerAngles = new Vector3(0, 90, 0);
        w.Rotate(new Vector3(90, 0, 0), Space.World);
        // Pitch about world X turns the +X-facing forward about itself: forward stays, up tips.
        Near(Vector3.UnitX, w.Forward);
    }

    [Fact]
    public void LookAt_turns_forward_to_the_target_with_world_up()
    {
        var t = Make();
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(5, 0, 5));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(0, 10, 0));
        Near(Vector3.UnitY, t.Forward);
        // Looking at its own position changes nothing.
        var before = t.Rotation;
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }
}
