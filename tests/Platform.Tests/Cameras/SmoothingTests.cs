using System.Numerics;

namespace OrbLegion.Platform.Tests.Cameras;

public class SmoothingTests
{
    [Theory]
    [InlineData(0f, 10f, 0f, 0.3f, 1f / 60f)]
    [InlineData(5f, -5f, 0f, 0.17f, 1f / 60f)]
    [InlineData(0f, 10f, 40f, 0.3f, 1f / 60f)] // already moving fast towards the goal
    [InlineData(0f, 10f, 500f, 0.3f, 1f / 60f)]
    [InlineData(0f, 10f, -30f, 0.3f, 1f / 60f)] // moving away first
    [InlineData(0f, 10f, 0f, 0.1f, 1f / 3f)] // frames much longer than the smoothing time
    [InlineData(0f, 10f, 200f, 0.05f, 0.5f)]
    public void Float_smoothing_reaches_its_goal_without_passing_it(float start, float target, float velocity, float smoothTime, float dt)
    {
        var x = start;
        var v = velocity;
        var side = MathF.Sign(target - start);
        for (var i = 0; i < 4000; i++)
        {
            x = Smoothing.Damp(x, target, ref v, smoothTime, float.PositiveInfinity, dt);
            Assert.True(float.IsFinite(x) && float.IsFinite(v));
            Assert.True(MathF.Sign(target - x) != -side, $"passed the goal at step {i}: {x}");
        }
        Assert.Equal(target, x, 3);
    }

    [Fact]
    public void From_rest_it_closes_in_steadily_and_gets_most_of_the_way_in_a_few_smoothing_times()
    {
        var x = 0f;
        var v = 0f;
        var last = 0f;
        const float dt = 1f / 60f;
        for (var i = 1; i <= 60; i++)
        {
            x = Smoothing.Damp(x, 1f, ref v, 0.25f, float.PositiveInfinity, dt);
            Assert.True(x >= last);
            last = x;
            if (i == 15)
            {
                // One smoothing time in: a critically damped spring has covered 1 - 3/e^2 of the way.
                Assert.Equal(1f - (3f / MathF.Exp(2f)), x, 2);
            }
        }
        // Four smoothing times: (1 + 8) / e^8 of the way is left, exactly, whatever the frame length.
        Assert.Equal(1f - (9f / MathF.Exp(8f)), x, 4);
    }

    [Fact]
    public void The_maximum_speed_caps_every_step()
    {
        var x = 0f;
        var v = 0f;
        const float dt = 0.02f;
        for (var i = 0; i < 200; i++)
        {
            var before = x;
            x = Smoothing.Damp(x, 100f, ref v, 0.1f, 5f, dt);
            Assert.True(x - before <= (5f * dt) + 1e-5f);
            Assert.True(v <= 5f);
        }
        Assert.Equal(20f, x, 2);
    }

    [Fact]
    public void No_time_moves_nothing_and_no_smoothing_time_arrives_at_once()
    {
        var v = 3f;
        Assert.Equal(2f, Smoothing.Damp(2f, 10f, ref v, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, v);
        Assert.Equal(10f, Smoothing.Damp(2f, 10f, ref v, 0f, float.PositiveInfinity, 0.02f));
        Assert.Equal(0f, v);
        var v3 = Vector3.One;
        Assert.Equal(new Vector3(4f), Smoothing.Damp(Vector3.Zero, new Vector3(4f), ref v3, 0f, float.PositiveInfinity, 0.02f));
        Assert.Equal(Vector3.Zero, v3);
    }

    [Fact]
    public void A_follow_camera_lags_a_moving_goal_then_settles_on_it_without_overshoot()
    {
        // The follow camera's use: smoothing time ten frames, goal running along Z at 15 units a second.
        const float dt = 1f / 60f;
        const float smoothTime = 10f * dt;
        var camera = Vector3.Zero;
        var velocity = Vector3.Zero;
        var goal = Vector3.Zero;
        for (var i = 0; i < 300; i++)
        {
            goal.Z += 15f * dt;
            camera = Smoothing.Damp(camera, goal, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True(camera.Z <= goal.Z);
        }
        // A critically damped spring trails a steady ramp by speed times smoothing time (less up to a frame, as the goal moves first).
        Assert.InRange(goal.Z - camera.Z, 15f * (smoothTime - dt), 15f * smoothTime);
        Assert.InRange(velocity.Z, 14.9f, 15.1f);

        for (var i = 0; i < 300; i++)
        {
            camera = Smoothing.Damp(camera, goal, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True(camera.Z <= goal.Z, $"overshot by {camera.Z - goal.Z} at step {i}");
        }
        Assert.Equal(goal.Z, camera.Z, 3);
        Assert.Equal(0f, camera.X);
        Assert.Equal(0f, camera.Y);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 30f)] // fast along the approach
    [InlineData(0f, 20f, 0f)] // sideways
    [InlineData(-10f, -10f, 5f)]
    public void Vector_smoothing_never_passes_the_goal_and_settles_on_it(float vx, float vy, float vz)
    {
        var start = new Vector3(-3f, 2f, -8f);
        var goal = new Vector3(4f, 1f, 6f);
        var x = start;
        var v = new Vector3(vx, vy, vz);
        for (var i = 0; i < 600; i++)
        {
            x = Smoothing.Damp(x, goal, ref v, 0.2f, 50f, 1f / 60f);
            Assert.True(Vector3.Dot(goal - start, goal - x) >= -1e-4f, $"passed the goal at step {i}: {x}");
            Assert.True(v.Length() <= 50f + 1e-3f);
        }
        Assert.True(Vector3.Distance(goal, x) < 1e-3f, $"ended at {x}");
    }
}
