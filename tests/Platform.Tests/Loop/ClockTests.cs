using System.Collections;
using System.Numerics;

namespace OrbLegion.Platform.Tests;

public class ClockTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps { get; private set; }
        public List<float> StepDeltas { get; } = [];
        public List<float> FrameDeltas { get; } = [];

        protected override void OnPhysicsStep()
        {
            Steps++;
            StepDeltas.Add(Time.DeltaTime);
        }

        protected override void OnFrame() => FrameDeltas.Add(Time.DeltaTime);
    }

    private static (HeadlessHost, StepCounter) Build()
    {
        StepCounter counter = null!;
        var host = new HeadlessHost(s => counter = s.CreateObject("c").AddComponent<StepCounter>());
        return (host, counter);
    }

    [Fact]
    public void Fixed_steps_of_a_fiftieth_follow_game_time_exactly()
    {
        var (host, counter) = Build();
        host.Advance(600);
        Assert.Equal(500, counter.Steps);
        Assert.All(counter.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(counter.FrameDeltas, d => Assert.Equal(1f / 60f, d, 6));
    }

    [Theory]
    [InlineData(2.0, 1f, 16)]
    [InlineData(2.0, 0.5f, 8)]
    [InlineData(0.1, 0f, 0)]
    public void A_stalled_frame_counts_at_most_a_third_of_a_second_times_the_time_scale(double stall, float scale, int steps)
    {
        var (host, counter) = Build();
        host.Time.TimeScale = scale;
        host.AdvanceFrame(stall);
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(Clock.MaxFrameDelta * scale, counter.FrameDeltas.Single(), 5);
        Assert.Equal((float)stall, host.Time.RealTimeSinceStartup, 5);
    }

    [Fact]
    public void Real_time_moves_at_time_scale_zero_and_game_time_does_not()
    {
        var (host, _) = Build();
        host.Time.TimeScale = 0f;
        host.Advance(60);
        Assert.Equal(0f, host.Time.GameTime);
        Assert.Equal(1f, host.Time.RealTimeSinceStartup, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_negative_or_not_finite_is_refused(float scale)
    {
        var (host, _) = Build();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = scale);
    }

    private sealed class RealWaiter : Behaviour
    {
        public bool Done { get; private set; }

        public IEnumerator WaitOneRealSecond()
        {
            yield return new WaitForRealSeconds(1f);
            Done = true;
        }
    }

    // A stall of several real seconds: waits, tweens and animators on real time must all see it
    // whole, whatever the cap on game time and the time scale do to the game delta.
    [Theory]
    [InlineData(2.0, 1f)]
    [InlineData(2.0, 0f)]
    [InlineData(0.5, 0.25f)]
    public void Real_time_waits_tweens_and_animators_agree_across_a_stall(double stall, float scale)
    {
        RealWaiter waiter = null!;
        Transform moved = null!;
        Animator animator = null!;
        RectTransform panel = null!;
        var host = new HeadlessHost(s =>
        {
            waiter = s.CreateObject("waiter").AddComponent<RealWaiter>();
            moved = s.CreateObject("moved").Transform;
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            panel = UiBuilder.CreateRect(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
            animator = panel.GameObject.AddComponent(new Animator { UnscaledTime = true });
            animator.AddState("Slide", new AnimationClip("Slide").Add("", UiProperty.PositionX, KeyBlend.Linear, (0f, 0f), (1f, 100f)));
        });
        host.Advance();
        host.Time.TimeScale = scale;
        var routine = waiter.StartRoutine(waiter.WaitOneRealSecond());
        var tween = moved.MoveXTo(100f, 1f).SetEase(Ease.Linear).SetRealTime();
        animator.Play("Slide");

        host.AdvanceFrame(stall);

        var expected = (float)Math.Min(stall, 1.0) * 100f;
        Assert.Equal(expected, moved.Position.X, 3);
        Assert.Equal(expected, panel.AnchoredPosition.X, 3);
        Assert.Equal(stall >= 1.0, routine.IsDone);
        Assert.Equal(stall >= 1.0, waiter.Done);
        Assert.Equal(stall >= 1.0, tween.IsCompleted);
        Assert.Equal((float)stall, host.Time.RealDeltaTime, 6);
        Assert.Equal(Clock.MaxFrameDelta * scale, host.Time.DeltaTime, 6);
    }
}
