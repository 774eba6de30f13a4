using System.Numerics;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Course;

public class LeaderTests
{
    [Fact]
    public void Before_the_first_tap_the_finger_collapses_the_army_but_nothing_moves()
    {
        var stage = Stage.Flat(balls: 10).Advance(3);
        var start = stage.Leader.Transform.Position;
        // A press while the panel is not shown (hidden by hand) does not start the run.
        stage.StartPanel!.GameObject.SetActive(false);
        stage.Hold().Seconds(0.5);
        Assert.True(stage.Leader.Collapsed);
        Assert.True(stage.Army.Collapsed);
        Assert.Equal(start, stage.Leader.Transform.Position);
        Assert.False(stage.Leader.IsRunning);
    }

    [Fact]
    public void The_first_tap_hides_the_panel_and_starts_the_run_in_the_same_frame()
    {
        var stage = Stage.Flat(balls: 10).Advance(3);
        var z = stage.Leader.Transform.Position.Z;
        stage.Input.PressAt(Stage.Middle.X, Stage.Middle.Y);
        stage.Advance();
        Assert.False(stage.StartPanel!.GameObject.ActiveSelf);
        Assert.True(stage.Leader.IsRunning);
        Assert.True(stage.Leader.Collapsed);
        Assert.Equal(z + (stage.Leader.speed * (float)stage.Host.FrameDelta), stage.Leader.Transform.Position.Z, 4);
        Assert.Equal(0f, stage.Leader.Transform.Position.X);
    }

    [Fact]
    public void Without_a_tap_to_start_panel_the_leader_waits_without_a_fault()
    {
        var stage = Stage.Flat(balls: 4, panels: false).Advance(3);
        stage.Start().Seconds(0.5);
        Assert.False(stage.Leader.IsRunning);
        Assert.DoesNotContain(stage.Warnings, w => w.Contains("threw", StringComparison.Ordinal));
    }

    [Fact]
    public void Dragging_keeps_the_leader_within_its_band_round_its_centre()
    {
        var stage = Stage.Flat(balls: 10, tune: p =>
        {
            p.Leader.pos = new Vector3(1f, 0f, 0f);
            p.Leader.movementRange = 3f;
        }).Start();
        stage.Input.PressAt(0f, 480f).MoveTo(540f, 480f, 10);
        stage.Host.AdvanceInput();
        Assert.Equal(4f, stage.Leader.Transform.Position.X, 4);
        stage.Input.MoveTo(-3000f, 480f, 30);
        stage.Host.AdvanceInput();
        Assert.Equal(-2f, stage.Leader.Transform.Position.X, 4);
        Assert.Equal(stage.Leader.Transform.Position, stage.Player.Skin.Position);
    }

    [Fact]
    public void With_forty_balls_the_skin_rolls_at_460_degrees_a_second()
    {
        var stage = Stage.Flat(balls: 40, frameDelta: Clock.FixedStep).Start().Seconds(0.2);
        Assert.Equal(40, stage.Army.ListCount);
        var before = stage.Player.Skin.Rotation;
        stage.Advance(5);
        var turned = Quaternion.Concatenate(Quaternion.Inverse(before), stage.Player.Skin.Rotation);
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turned.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(460f * 5 * Clock.FixedStep, angle, 1);
    }

    [Fact]
    public void A_failed_army_stops_the_leader_where_it_is()
    {
        var stage = Stage.Flat(balls: 5).Start().Seconds(0.5);
        stage.Army.FailPlayer();
        stage.Advance();
        var at = stage.Leader.Transform.Position;
        stage.Hold().Seconds(0.5);
        Assert.Equal(at, stage.Leader.Transform.Position);
        Assert.False(stage.Leader.Collapsed);
    }

    [Fact]
    public void Turning_at_a_corner_faces_the_new_way_and_lets_the_skin_go()
    {
        var stage = Stage.Flat(balls: 3).Advance(2);
        var corner = stage.Scene.CreateObject("Corner").Transform;
        corner.Position = new Vector3(2f, 0f, 30f);
        stage.Leader.RotatePlayer("X", corner);
        Assert.Contains("X", stage.Lines);
        Assert.False(stage.Leader.AbleToMove);
        Assert.Same(stage.Leader.Transform, stage.Player.Skin.Parent);
        Assert.Equal(new Vector3(2f, 0f, 30f), stage.Leader.pos);
        stage.Seconds(0.55);
        Assert.Equal(90f, stage.Leader.Transform.EulerAngles.Y, 2);
        Assert.Equal((false, false, false, true), stage.Leader.Heading);
        Assert.True(stage.Leader.AbleToMove);
        Assert.Null(stage.Player.Skin.Parent);

        stage.Leader.RotatePlayer("Diagonal", corner);
        stage.Seconds(0.6);
        Assert.False(stage.Leader.AbleToMove);
        Assert.Equal((false, false, false, false), stage.Leader.Heading);
        Assert.Same(stage.Leader.Transform, stage.Player.Skin.Parent);
    }

    [Fact]
    public void Fail_and_complete_end_the_run_and_let_the_camera_go()
    {
        var stage = Stage.Flat(balls: 3).Start().Seconds(0.3);
        stage.Leader.Complete();
        Assert.Contains("WON!!!!!!!!", stage.Lines);
        Assert.False(stage.Leader.IsRunning);
        Assert.Null(stage.Cameras.Follower.target);
        Assert.True(stage.Leader.IsInvoking("AnimatorStart"));
        stage.Seconds(0.6);
        Assert.False(stage.Leader.IsInvoking("AnimatorStart"));
        stage.Leader.Fail();
        Assert.Contains("FAILED!!!!!!", stage.Lines);
        stage.Leader.OpenPlayerMovement();
        Assert.True(stage.Leader.IsRunning);
        stage.Leader.ClosePlayerMovement();
        Assert.False(stage.Leader.IsRunning);
        Assert.Empty(stage.Warnings);
    }

    [Fact]
    public void ClearPosition_centres_a_transform_after_a_pause()
    {
        var stage = Stage.Flat(balls: 2).Advance();
        var child = stage.Scene.CreateObject("Child", stage.Leader.Transform).Transform;
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        stage.Leader.StartRoutine(stage.Leader.ClearPosition(child));
        stage.Seconds(0.7);
        Assert.Equal(new Vector3(1f, 2f, 3f), child.LocalPosition);
        stage.Seconds(0.3);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
    }
}
