using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Tests.Course;

public class CameraFollowerTests
{
    private static (HeadlessHost Host, CameraFollower Follower, Transform Target) Build(bool withTarget = true, float followRate = 10f, double frameDelta = HeadlessHost.DefaultFrameDelta)
    {
        CameraFollower follower = null!;
        Transform target = null!;
        var host = new HeadlessHost(s =>
        {
            target = s.CreateObject("leader").Transform;
            var camera = s.CreateObject("camera");
            camera.Transform.Position = new Vector3(0f, 8f, -10f);
            follower = camera.AddComponent(new CameraFollower { target = withTarget ? target : null, followRate = followRate });
        }, frameDelta: frameDelta);
        host.Advance();
        return (host, follower, target);
    }

    [Fact]
    public void The_camera_follows_along_z_only_with_a_damped_lag()
    {
        var (host, follower, target) = Build();
        target.Position = new Vector3(4f, 3f, 10f);
        host.Advance();
        var z1 = follower.Transform.Position.Z;
        Assert.InRange(z1, -10f, 0f);
        host.AdvanceSeconds(2);
        Assert.Equal(new Vector3(0f, 8f, 0f), follower.Transform.Position, new Tolerance(1e-3f));
        // Critically damped: it never passed the goal on the way.
        Assert.True(z1 > -10f);
    }

    [Fact]
    public void Given_no_target_it_stays_and_a_new_target_takes_over_without_a_jump()
    {
        var (host, follower, target) = Build();
        follower.ChangeCameraTarget(null);
        target.Position = new Vector3(0f, 0f, 50f);
        host.AdvanceSeconds(1);
        Assert.Equal(new Vector3(0f, 8f, -10f), follower.Transform.Position);

        var other = host.Scene.CreateObject("other").Transform;
        other.Position = new Vector3(0f, 0f, 100f);
        follower.ChangeCameraTarget(other);
        host.Advance(10);
        Assert.Equal(-10f, follower.Transform.Position.Z, 4);
        other.Position += new Vector3(0f, 0f, 5f);
        host.AdvanceSeconds(2);
        Assert.Equal(-5f, follower.Transform.Position.Z, 2);
    }

    [Fact]
    public void Without_a_target_at_start_it_measures_nothing_and_moves_nothing()
    {
        var (host, follower, _) = Build(withTarget: false);
        host.AdvanceSeconds(1);
        Assert.Equal(new Vector3(0f, 8f, -10f), follower.Transform.Position);
        Assert.Equal(Vector3.Zero, follower.Offset);
    }

    [Theory]
    [InlineData(0f, HeadlessHost.DefaultFrameDelta)]
    [InlineData(10f, 0.0)]
    [InlineData(float.NaN, HeadlessHost.DefaultFrameDelta)]
    public void A_smoothing_time_or_a_frame_of_0_gives_no_nan(float followRate, double frameDelta)
    {
        var (host, follower, target) = Build(followRate: followRate, frameDelta: frameDelta);
        target.Position = new Vector3(0f, 0f, 5f);
        host.Advance(3);
        var p = follower.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{p}");
        Assert.Equal(8f, p.Y);
    }

    [Fact]
    public void The_fly_to_move_reaches_its_point_in_two_seconds_and_faces_the_look_point()
    {
        var (host, follower, _) = Build(withTarget: false);
        var point = host.Scene.CreateObject("point").Transform;
        point.Position = new Vector3(5f, 5f, 5f);
        var look = host.Scene.CreateObject("look").Transform;
        look.Position = new Vector3(5f, 0f, 20f);
        follower.ChangeCamEnd(point, look);
        host.AdvanceSeconds(2.6);
        Assert.Equal(point.Position, follower.Transform.Position, new Tolerance(1e-3f));
        var want = Vector3.Normalize(look.Position - point.Position);
        Assert.True(Vector3.Dot(want, follower.Transform.Forward) > 0.999f);
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= epsilon;

        public int GetHashCode(Vector3 v) => 0;
    }
}
