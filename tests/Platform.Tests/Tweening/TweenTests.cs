using System.Numerics;

namespace OrbLegion.Platform.Tests.Tweening;

public class TweenTests
{
    private readonly HeadlessHost _host = new(_ => { });
    private readonly Transform _box;

    public TweenTests()
    {
        _box = _host.Scene.CreateObject("box").Transform;
        _box.Position = new Vector3(1f, 2f, 3f);
    }

    private TweenRunner Runner => _host.Scene.GetService<TweenRunner>();

    public static TheoryData<string, bool> Kinds()
    {
        var data = new TheoryData<string, bool>();
        foreach (var kind in new[] { "move", "local move", "move x", "move y", "move z", "local move x", "local move y", "local move z", "rotate", "local rotate", "scale", "look at" })
        {
            // A root and a child of a moved, turned parent take different paths to their world values.
            data.Add(kind, false);
            data.Add(kind, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_tween_lands_exactly_on_its_end_value_and_leaves_the_rest(string kind, bool parented)
    {
        if (parented)
        {
            var parent = _host.Scene.CreateObject("parent").Transform;
            parent.Position = new Vector3(10f, 0f, 0f);
            parent.EulerAngles = new Vector3(0f, 90f, 0f);
            _box.SetParent(parent);
        }
        _box.EulerAngles = new Vector3(0f, 0f, 10f);
        var startRotation = _box.Rotation;
        var startLocal = _box.LocalPosition;
        var startScale = _box.LocalScale;
        var start = _box.Position;
        var point = new Vector3(-5f, 7f, 20f);

        Tween tween = kind switch
        {
            "move" => _box.MoveTo(point, 0.5f),
            "local move" => _box.LocalMoveTo(point, 0.5f),
            "move x" => _box.MoveXTo(-4f, 0.5f),
            "move y" => _box.MoveYTo(-4f, 0.5f),
            "move z" => _box.MoveZTo(-4f, 0.5f),
            "local move x" => _box.LocalMoveXTo(-4f, 0.5f),
            "local move y" => _box.LocalMoveYTo(-4f, 0.5f),
            "local move z" => _box.LocalMoveZTo(-4f, 0.5f),
            "rotate" => _box.RotateTo(new Vector3(0f, 200f, 0f), 0.5f),
            "local rotate" => _box.LocalRotateTo(new Vector3(30f, 0f, 0f), 0.5f),
            "scale" => _box.ScaleTo(new Vector3(3.5f, 2f, 1f), 0.5f),
            "look at" => _box.TurnToLookAt(point, 0.5f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        _host.AdvanceSeconds(0.25);
        Assert.True(tween.IsPlaying);
        _host.AdvanceSeconds(0.3);
        Assert.True(tween.IsCompleted);

        var moved = kind.Contains("move");
        switch (kind)
        {
            case "move":
                // Written through the rotated parent, so exact only to float rounding.
                AssertNear(point, _box.Position, 1e-5f);
                break;
            case "local move":
                Assert.Equal(point, _box.LocalPosition);
                break;
            case "move x":
                AssertNear(start with { X = -4f }, _box.Position);
                break;
            case "move y":
                AssertNear(start with { Y = -4f }, _box.Position);
                break;
            case "move z":
                AssertNear(start with { Z = -4f }, _box.Position);
                break;
            case "local move x":
                Assert.Equal(-4f, _box.LocalPosition.X);
                break;
            case "local move y":
                Assert.Equal(-4f, _box.LocalPosition.Y);
                break;
            case "local move z":
                Assert.Equal(-4f, _box.LocalPosition.Z);
                break;
            case "rotate":
                AssertSameRotation(Euler.ToQuaternion(new Vector3(0f, 200f, 0f)), _box.Rotation);
                break;
            case "local rotate":
                AssertSameRotation(Euler.ToQuaternion(new Vector3(30f, 0f, 0f)), _box.LocalRotation);
                break;
            case "scale":
                Assert.Equal(new Vector3(3.5f, 2f, 1f), _box.LocalScale);
                break;
            case "look at":
                AssertNear(Vector3.Normalize(point - _box.Position), _box.Forward);
                // World up kept up: no roll, so the right axis stays level.
                Assert.Equal(0f, _box.Right.Y, 4);
                break;
        }
        if (moved)
        {
            AssertSameRotation(startRotation, _box.Rotation);
            Assert.Equal(startScale, _box.LocalScale);
            if (kind.StartsWith("local move ", StringComparison.Ordinal))
            {
                // The other two local axes stay as they were.
                var axis = kind[^1] - 'x';
                for (var a = 0; a < 3; a++)
                {
                    if (a != axis)
                    {
                        Assert.Equal(startLocal[a], _box.LocalPosition[a], 4);
                    }
                }
            }
        }
        else
        {
            AssertNear(start, _box.Position);
        }
    }

    [Fact]
    public void A_tween_follows_its_ease_in_game_time_and_ends_on_its_duration()
    {
        var linear = _box.MoveXTo(11f, 1f).SetEase(Ease.Linear);
        var other = _host.Scene.CreateObject("other").Transform;
        other.MoveXTo(10f, 1f);

        _host.Advance(30);
        Assert.Equal(6f, _box.Position.X, 3);
        Assert.Equal(7.5f, other.Position.X, 3); // out-quad: three quarters of the way at half time
        _host.Advance(29);
        Assert.True(linear.IsPlaying);
        Assert.True(_box.Position.X < 11f);
        _host.Advance(1);
        Assert.False(linear.IsPlaying);
        Assert.Equal(11f, _box.Position.X);
        Assert.Equal(10f, other.Position.X);
    }

    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 270f, 315f)]
    [InlineData(170f, -170f, 180f)]
    public void Rotation_turns_the_shortest_way(float fromYaw, float toYaw, float midYaw)
    {
        _box.EulerAngles = new Vector3(0f, fromYaw, 0f);
        var tween = _box.RotateTo(new Vector3(0f, toYaw, 0f), 1f).SetEase(Ease.Linear);
        _host.Advance(30);
        var yaw = _box.EulerAngles.Y;
        var off = MathF.Abs(((yaw - midYaw + 540f) % 360f) - 180f);
        Assert.True(off < 1f, $"halfway yaw {yaw}, expected {midYaw}");
        _host.Advance(31);
        Assert.True(tween.IsCompleted);
        AssertSameRotation(Euler.ToQuaternion(new Vector3(0f, toYaw, 0f)), _box.Rotation);
    }

    [Fact]
    public void Axis_moves_and_a_look_at_run_side_by_side_as_a_camera_swing()
    {
        // A camera rises, pulls back and turns to a fixed point, all at once with its own durations.
        var point = new Vector3(0f, 0f, 30f);
        _box.MoveYTo(_box.Position.Y + 10f, 1f);
        _box.MoveZTo(_box.Position.Z + 15f, 0.5f);
        var turn = _box.TurnToLookAt(point, 1f);
        _host.AdvanceSeconds(0.5);
        Assert.Equal(18f, _box.Position.Z, 4);
        Assert.True(turn.IsPlaying);
        _host.AdvanceSeconds(0.6);
        AssertNear(new Vector3(1f, 12f, 18f), _box.Position);
        // The aim is taken from where the camera ended up, so it ends looking straight at the point.
        AssertNear(Vector3.Normalize(point - _box.Position), _box.Forward);
    }

    [Fact]
    public void Stopping_a_targets_tweens_ends_them_where_they_are_without_completion()
    {
        var completions = 0;
        var other = _host.Scene.CreateObject("other").Transform;
        _box.MoveXTo(100f, 1f).OnComplete(() => completions++);
        _box.ScaleTo(5f, 1f).OnComplete(() => completions++);
        var otherTween = other.MoveXTo(100f, 1f).OnComplete(() => completions += 10);
        _host.Advance(20);
        var stoppedAt = _box.Position;
        var stoppedScale = _box.LocalScale;

        Assert.Equal(2, _box.StopTweens());
        Assert.False(_box.IsTweening());
        Assert.Equal(0, _box.StopTweens());
        _host.AdvanceSeconds(2);

        Assert.Equal(stoppedAt, _box.Position);
        Assert.Equal(stoppedScale, _box.LocalScale);
        Assert.True(stoppedAt.X is > 1f and < 100f);
        // Another target's tween runs on and completes.
        Assert.True(otherTween.IsCompleted);
        Assert.Equal(10, completions);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_stopped_tweens_value_is_free_for_a_new_tween_at_once()
    {
        // As a drag does each frame: stop the skin's tweens, then place it by hand.
        _box.RotateTo(new Vector3(0f, 90f, 0f), 0.2f);
        _host.Advance(3);
        _box.StopTweens();
        _box.EulerAngles = Vector3.Zero;
        _host.Advance(30);
        AssertSameRotation(Quaternion.Identity, _box.Rotation);
    }

    [Fact]
    public void Completion_runs_exactly_once_and_may_start_the_next_leg()
    {
        // A patrol: each leg's completion starts the other leg.
        var legs = 0;
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(4f, 0f, 0f);
        void Leg(Vector3 to) => _box.MoveTo(to, 0.25f).SetEase(Ease.Linear).OnComplete(() =>
        {
            legs++;
            Leg(to == a ? b : a);
        });
        _box.Position = a;
        Leg(b);

        _host.AdvanceSeconds(1.05);
        Assert.Equal(4, legs);
        Assert.True(_box.IsTweening());
        // Exactly one leg runs at a time: completions never double up.
        Assert.Equal(1, Runner.ActiveCount);
        _box.StopTweens();
        Assert.Equal(0, Runner.ActiveCount);
        Assert.False(_box.IsTweening());

        var once = 0;
        var t = _host.Scene.CreateObject("t").Transform.MoveXTo(1f, 0.1f).OnComplete(() => once++);
        _host.AdvanceSeconds(0.5);
        t.Stop();
        Assert.Equal(1, once);
        Assert.Throws<InvalidOperationException>(() => Runner.Add(t));
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_the_next_step_and_completes_once()
    {
        var done = 0;
        _box.MoveTo(Vector3.Zero, 0f).OnComplete(() => done++);
        Assert.Equal(new Vector3(1f, 2f, 3f), _box.Position);
        _host.Advance(3);
        Assert.Equal(Vector3.Zero, _box.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_ends_silently()
    {
        var child = _host.Scene.CreateObject("child", _box).Transform;
        var completions = 0;
        _box.MoveXTo(50f, 1f).OnComplete(() => completions++);
        child.ScaleTo(2f, 1f).OnComplete(() => completions++);
        _host.Advance(10);

        _host.Scene.Destroy(_box.GameObject);
        // Until the end of the frame the object is still there and still moves.
        var before = _box.Position.X;
        _host.Advance(1);
        var atDestruction = _box.Position.X;
        Assert.True(atDestruction > before);
        _host.AdvanceSeconds(2);

        Assert.Equal(atDestruction, _box.Position.X);
        Assert.Equal(0, completions);
        Assert.Equal(0, Runner.ActiveCount);
        Assert.Empty(_host.Log.Warnings);
    }

    [Fact]
    public void A_time_scale_of_0_freezes_game_time_tweens_but_not_real_time_ones()
    {
        var real = _host.Scene.CreateObject("real").Transform;
        var game = _box.MoveXTo(11f, 1f).SetEase(Ease.Linear);
        var realTween = real.MoveXTo(10f, 1f).SetEase(Ease.Linear).SetRealTime();
        _host.Advance(30);
        var frozenAt = _box.Position.X;

        _host.Time.TimeScale = 0f;
        _host.AdvanceSeconds(5);
        Assert.Equal(frozenAt, _box.Position.X);
        Assert.True(game.IsPlaying);
        Assert.True(realTween.IsCompleted);

        _host.Time.TimeScale = 1f;
        _host.Advance(29);
        Assert.True(game.IsPlaying);
        _host.Advance(1);
        Assert.True(game.IsCompleted);
        Assert.Equal(11f, _box.Position.X);
    }

    [Fact]
    public void A_tween_that_throws_is_ended_with_a_warning_and_the_rest_run_on()
    {
        var thrower = Runner.To(_box, () => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        var completes = 0;
        var ok = _box.MoveXTo(5f, 0.1f).OnComplete(() => throw new InvalidOperationException("bad callback"));
        var after = _host.Scene.CreateObject("after").Transform.MoveXTo(5f, 0.1f).OnComplete(() => completes++);
        _host.AdvanceSeconds(0.2);

        Assert.False(thrower.IsPlaying);
        Assert.True(ok.IsCompleted);
        Assert.True(after.IsCompleted);
        Assert.Equal(1, completes);
        Assert.Equal(2, _host.Log.Warnings.Count(w => w.StartsWith("Tween of", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_generic_core_tweens_any_value_keyed_by_any_target()
    {
        // The shape a UI rect tween takes: a Vector2 through a getter and a setter.
        var rect = new FakeRect();
        var color = Color.Black;
        Runner.To(rect, () => rect.Anchored, v => rect.Anchored = v, new Vector2(100f, -50f), 0.5f).SetEase(Ease.InOutCubic);
        Runner.To(rect, () => color, c => color = c, Color.White, 0.5f).SetEase(Ease.OutBack);
        _host.AdvanceSeconds(0.25);
        Assert.Equal(new Vector2(50f, -25f), rect.Anchored);
        Assert.InRange(color.R, 0f, 1f);
        _host.AdvanceSeconds(0.3);
        Assert.Equal(new Vector2(100f, -50f), rect.Anchored);
        Assert.Equal(Color.White, color);

        Runner.To(rect, () => rect.Anchored, v => rect.Anchored = v, Vector2.Zero, 1f);
        Assert.True(Runner.IsTweening(rect));
        Assert.Equal(1, Runner.Stop(rect));
    }

    [Fact]
    public void Bad_arguments_are_refused_when_the_tween_is_made()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _box.MoveTo(Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _box.MoveTo(Vector3.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => _box.MoveTo(Vector3.One, float.PositiveInfinity));
        Assert.Throws<ArgumentNullException>(() => Runner.To(null!, () => 0f, _ => { }, 1f, 1f));
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_reload_drops_every_tween_without_completion()
    {
        var completions = 0;
        var host = new HeadlessHost(s => s.CreateObject("box"));
        host.Scene.FindObject("box")!.Transform.MoveXTo(5f, 1f).OnComplete(() => completions++);
        host.Advance(5);
        host.Scene.RequestReload();
        host.AdvanceSeconds(2);
        Assert.Equal(0, completions);
        Assert.Equal(0, host.Scene.GetService<TweenRunner>().ActiveCount);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var runner = Runner;
        for (var i = 0; i < 200; i++)
        {
            var t = _host.Scene.CreateObject("b" + i).Transform;
            t.MoveTo(new Vector3(i, 1f, 2f), 100f);
            t.RotateTo(new Vector3(0f, i, 0f), 100f).SetEase(Ease.InOutSine);
            t.ScaleTo(2f, 100f).SetEase(Ease.OutBack);
            t.MoveYTo(5f, 100f);
            t.TurnToLookAt(Vector3.Zero, 100f);
        }
        for (var i = 0; i < 50; i++)
        {
            runner.Step(1f / 60f);
        }
        var (allocated, _) = Allocations.Steady(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                runner.Step(1f / 60f);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(1000, runner.ActiveCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    private sealed class FakeRect
    {
        public Vector2 Anchored { get; set; }
    }
}
