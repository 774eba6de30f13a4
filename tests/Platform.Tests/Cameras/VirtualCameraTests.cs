using System.Numerics;

namespace OrbLegion.Platform.Tests.Cameras;

public class VirtualCameraTests
{
    private readonly HeadlessHost _host;
    private Camera _main = null!;
    private Transform _leader = null!;
    private VirtualCamera _virtual = null!;

    public VirtualCameraTests()
    {
        _host = new HeadlessHost(scene =>
        {
            var main = scene.CreateObject("Main Camera");
            main.Tag = Camera.MainTag;
            main.Transform.Position = new Vector3(0f, 1f, -50f);
            _main = main.AddComponent<Camera>();

            _leader = scene.CreateObject("leader").Transform;
            _leader.Position = new Vector3(0f, 0.5f, 0f);

            _virtual = scene.CreateObject("virtual camera").AddComponent(new VirtualCamera
            {
                Follow = _leader,
                FollowOffset = new Vector3(0f, 6f, -9f),
                Aim = new FollowRotationAim(),
            });
        });
    }

    private Transform MainTransform => _main.Transform;

    [Fact]
    public void The_live_virtual_camera_places_the_main_camera_every_frame()
    {
        _host.Advance(1);
        AssertNear(new Vector3(0f, 6.5f, -9f), MainTransform.Position);
        Assert.True(_virtual.IsLive);
        Assert.Same(_main, _host.Scene.GetService<CameraDirector>().MainCamera);

        _leader.Position = new Vector3(2f, 0.5f, 40f);
        _leader.EulerAngles = new Vector3(0f, 30f, 0f);
        _host.Advance(1);
        AssertNear(new Vector3(2f, 6.5f, 31f), MainTransform.Position);
        AssertSameRotation(_leader.Rotation, MainTransform.Rotation);
    }

    [Fact]
    public void What_is_drawn_sees_the_target_where_this_frames_late_hooks_left_it()
    {
        // The leader moves in a late hook, and a tween moves it too; the camera is placed after both.
        _leader.GameObject.AddComponent(new LateMover());
        _leader.MoveXTo(4f, 0.05f);
        var drawn = new List<Vector3>();
        _host.Loop.Renderer = new CameraSpy(drawn);
        _host.Advance(5);
        Assert.Equal(5, drawn.Count);
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(6f, drawn[i].Y - 0.5f, 4);
        }
        AssertNear(_leader.Position + new Vector3(0f, 6f, -9f), drawn[^1]);
        Assert.Equal(4f, drawn[^1].X, 4);
    }

    [Fact]
    public void Tweening_the_main_camera_while_the_virtual_camera_lives_is_overridden()
    {
        _host.Advance(1);
        var tween = MainTransform.MoveYTo(100f, 0.5f);
        _host.AdvanceSeconds(0.6);
        Assert.True(tween.IsCompleted);
        Assert.Equal(6.5f, MainTransform.Position.Y, 4);
    }

    [Fact]
    public void Destroying_the_virtual_cameras_object_leaves_the_main_camera_where_it_is_and_free_for_tweens()
    {
        _host.Advance(2);
        var left = MainTransform.Position;
        var leftRotation = MainTransform.Rotation;

        // What the run's end does, all in one frame: destroy, clear the target, start the swing.
        _host.Scene.Destroy(_virtual.GameObject);
        _virtual.Follow = null;
        Assert.False(_virtual.IsLive);
        MainTransform.MoveYTo(left.Y + 10f, 1f);
        MainTransform.MoveZTo(left.Z + 15f, 0.5f);
        _leader.Position += new Vector3(0f, 0f, 5f);
        _host.Advance(1);
        // The tweens' first step stands: the dying camera no longer drives in its last frame.
        Assert.True(MainTransform.Position.Y > left.Y);

        _host.AdvanceSeconds(1.1);
        AssertNear(left + new Vector3(0f, 10f, 15f), MainTransform.Position);
        AssertSameRotation(leftRotation, MainTransform.Rotation);

        _leader.Position += new Vector3(3f, 0f, 30f);
        _host.AdvanceSeconds(0.5);
        AssertNear(left + new Vector3(0f, 10f, 15f), MainTransform.Position);
        Assert.Null(_host.Scene.FindFirst<VirtualCamera>());
    }

    [Fact]
    public void The_aim_stage_copies_the_targets_rotation_at_once_without_damping()
    {
        _host.Advance(1);
        _leader.EulerAngles = new Vector3(0f, 90f, 0f);
        _host.Advance(1);
        AssertSameRotation(_leader.Rotation, MainTransform.Rotation);
    }

    [Fact]
    public void With_damping_the_aim_stage_closes_99_percent_of_a_turn_in_the_damping_time_without_passing_it()
    {
        _host.Advance(1);
        // As the level end does: find the camera's copy-rotation aim and slow it to one second.
        _host.Scene.FindFirst<VirtualCamera>()!.GetAim<FollowRotationAim>()!.Damping = 1f;
        _leader.EulerAngles = new Vector3(0f, 90f, 0f);

        var last = 0f;
        for (var frame = 1; frame <= 60; frame++)
        {
            _host.Advance(1);
            var yaw = MainTransform.EulerAngles.Y;
            Assert.True(yaw > last && yaw < 90f, $"frame {frame}: yaw {yaw}");
            last = yaw;
            if (frame == 30)
            {
                Assert.Equal(81f, yaw, 0); // 10% left after half the damping time
            }
        }
        Assert.Equal(89.1f, last, 1);
    }

    [Fact]
    public void The_first_placement_snaps_even_with_damping()
    {
        _virtual.FollowDamping = 2f;
        _virtual.GetAim<FollowRotationAim>()!.Damping = 2f;
        _leader.EulerAngles = new Vector3(0f, 45f, 0f);
        _host.Advance(1);
        AssertNear(new Vector3(0f, 6.5f, -9f), MainTransform.Position);
        AssertSameRotation(_leader.Rotation, MainTransform.Rotation);

        // Later moves are damped.
        _leader.Position += new Vector3(0f, 0f, 10f);
        _host.Advance(1);
        Assert.InRange(MainTransform.Position.Z, -8.9f, -8f);
    }

    [Theory]
    [InlineData(FollowOffsetSpace.World, 0f, 6.5f, -9f)]
    [InlineData(FollowOffsetSpace.TargetHeading, -9f, 6.5f, 0f)]
    [InlineData(FollowOffsetSpace.Target, -9f, 6.5f, 0f)]
    public void The_offset_is_taken_in_its_space(FollowOffsetSpace space, float x, float y, float z)
    {
        _virtual.OffsetSpace = space;
        _leader.EulerAngles = new Vector3(0f, 90f, 0f);
        _host.Advance(1);
        AssertNear(new Vector3(x, y, z), MainTransform.Position);
    }

    [Fact]
    public void A_tilted_target_tilts_a_full_offset_but_not_a_heading_offset()
    {
        _leader.EulerAngles = new Vector3(-90f, 0f, 0f); // nose up: +Z turns to +Y
        _virtual.OffsetSpace = FollowOffsetSpace.TargetHeading;
        _host.Advance(1);
        AssertNear(new Vector3(0f, 6.5f, -9f), MainTransform.Position);
        _virtual.OffsetSpace = FollowOffsetSpace.Target;
        _host.Advance(1);
        AssertNear(new Vector3(0f, -8.5f, -6f), MainTransform.Position);
    }

    [Fact]
    public void The_highest_priority_drives_and_hands_back_when_disabled()
    {
        var high = _host.Scene.CreateObject("close camera").AddComponent(new VirtualCamera { Follow = _leader, FollowOffset = new Vector3(0f, 1f, -2f), Priority = 20 });
        _host.Advance(1);
        AssertNear(new Vector3(0f, 1.5f, -2f), MainTransform.Position);
        Assert.True(high.IsLive);
        Assert.False(_virtual.IsLive);

        high.Enabled = false;
        _host.Advance(1);
        AssertNear(new Vector3(0f, 6.5f, -9f), MainTransform.Position);
    }

    [Fact]
    public void Without_a_follow_target_or_with_position_left_to_others_it_holds_its_own_pose()
    {
        _virtual.Follow = null;
        _virtual.Transform.Position = new Vector3(3f, 3f, 3f);
        _host.Advance(1);
        AssertNear(new Vector3(3f, 3f, 3f), MainTransform.Position);

        // Position moved by other code (a follow script on the same object), rotation by the aim.
        _virtual.Follow = _leader;
        _virtual.FollowPosition = false;
        _leader.EulerAngles = new Vector3(0f, 20f, 0f);
        _virtual.Transform.Position = new Vector3(-1f, 2f, -3f);
        _host.Advance(1);
        AssertNear(new Vector3(-1f, 2f, -3f), MainTransform.Position);
        AssertSameRotation(_leader.Rotation, MainTransform.Rotation);
    }

    [Fact]
    public void The_lens_is_passed_on_only_when_set_and_a_new_main_camera_is_found()
    {
        _host.Advance(1);
        Assert.Equal(60f, _main.FieldOfView);
        _virtual.FieldOfView = 40f;
        _host.Advance(1);
        Assert.Equal(40f, _main.FieldOfView);

        _main.GameObject.SetActive(false);
        var other = _host.Scene.CreateObject("other camera").AddComponent<Camera>();
        _host.Advance(1);
        Assert.Same(other, _host.Scene.GetService<CameraDirector>().MainCamera);
        AssertNear(new Vector3(0f, 6.5f, -9f), other.Transform.Position);
    }

    private sealed class LateMover : Behaviour
    {
        protected override void OnLateFrame() => Transform.Position += new Vector3(0f, 0f, 1f);
    }

    private sealed class CameraSpy(List<Vector3> drawn) : IFrameRenderer
    {
        public void Draw(Scene scene) => drawn.Add(Camera.Main(scene)!.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
