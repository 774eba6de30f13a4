using System.Numerics;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

public class RunEndTests
{
    private const float Dt = Clock.FixedStep;

    /// <summary>A short strip ending in the level end and the pool; <paramref name="extra"/> places more.</summary>
    private static Stage Finish(int balls = 12, Action<Scene, CourseKit>? extra = null) =>
        Stage.Flat(balls, length: 30f, frameDelta: Dt, pieces: (s, kit) =>
        {
            Stage.Place(s, kit.LevelEnd(12f), 0f, 18f);
            Stage.Place(s, kit.Water(20f), 0f, 30f, y: 0f);
            extra?.Invoke(s, kit);
        });

    /// <summary>Frames until <paramref name="ended"/>; returns the main camera's pose in the frame before it.</summary>
    private static (Vector3 Position, Quaternion Rotation) RunUntil(Stage stage, Func<bool> ended, double maxSeconds = 10)
    {
        var main = stage.Cameras.Main.Transform;
        var before = (main.Position, main.Rotation);
        Assert.True(stage.AdvanceUntil(() =>
        {
            if (!ended())
            {
                before = (main.Position, main.Rotation);
                return false;
            }
            return true;
        }, maxSeconds));
        return before;
    }

    private static void Looks(Transform camera, Vector3 at, float tolerance = 0.999f)
    {
        var want = Vector3.Normalize(at - camera.Position);
        Assert.True(Vector3.Dot(camera.Forward, want) > tolerance, $"camera forward {camera.Forward}, wanted {want}");
    }

    /// <summary>Asserts a delayed call is due at <paramref name="delay"/> seconds from now, then that it has run.</summary>
    private static void CallsAfter(Stage stage, Behaviour owner, string method, double delay)
    {
        Assert.True(owner.IsInvoking(method));
        stage.Seconds(delay - 0.05);
        Assert.True(owner.IsInvoking(method), $"{method} ran before {delay} s");
        stage.Seconds(0.1);
        Assert.False(owner.IsInvoking(method), $"{method} had not run {delay} s after");
    }

    [Fact]
    public void Losing_the_last_ball_fails_once_and_stages_the_camera_then_the_fail_panel()
    {
        var stage = Stage.Flat(balls: 1, frameDelta: Dt).Start().Seconds(0.5);
        var army = stage.Army;
        var ball = army._spawnedUnits[0];
        ball.GetComponent<Player>()!.DestroyBall(ball.Transform);
        var (from, _) = RunUntil(stage, () => army.Failed, 1);
        Assert.Equal(1, stage.Log.Count("Failed!"));
        Assert.False(stage.Player.Counter.GameObject.ActiveSelf);
        Assert.True(army.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(stage.Cameras.Virtual.IsDestroyed || stage.Cameras.Virtual.GameObject.IsDestroyPending);
        var armyAt = army.Transform.Position;
        var leaderAt = stage.Leader.Transform.Position;
        var collapsed = stage.Leader.Collapsed;

        CallsAfter(stage, army, "OpenFailPanel", 1.1);
        var camera = stage.Cameras.Main.Transform;
        Assert.Equal(from.Y + 10f, camera.Position.Y, 3);
        Assert.Equal(from.Z + 15f, camera.Position.Z, 3);
        Looks(camera, armyAt);
        // The army and the leader stop where they are; the finger no longer changes anything.
        stage.Hold().Seconds(0.5);
        Assert.Equal(leaderAt, stage.Leader.Transform.Position);
        Assert.Equal(collapsed, stage.Leader.Collapsed);
        Assert.Equal(1, stage.Log.Count("Failed!"));
        Assert.Empty(stage.Warnings);
    }

    [Fact]
    public void The_camera_rises_in_one_second_and_pulls_back_in_half_a_second()
    {
        var stage = Stage.Flat(balls: 1, frameDelta: Dt).Start().Seconds(0.5);
        stage.Army.FailPlayer();
        var camera = stage.Cameras.Main.Transform;
        var from = camera.Position;
        stage.Seconds(0.5);
        Assert.Equal(from.Z + 15f, camera.Position.Z, 3);
        Assert.True(camera.Position.Y < from.Y + 9.9f);
        stage.Seconds(0.5);
        Assert.Equal(from.Y + 10f, camera.Position.Y, 3);
    }

    [Fact]
    public void A_collector_fails_the_run_once_and_freezes_the_balls_that_enter_it()
    {
        var stage = Stage.Flat(balls: 12, frameDelta: Dt, pieces: (s, kit) => Stage.Place(s, kit.Collector(6f, 10f), 0f, 12f));
        stage.Start();
        var (from, _) = RunUntil(stage, () => stage.Army.Failed, 5);
        Assert.Contains("GarbageCollectorStart", stage.Lines);
        Assert.True(stage.Army.LiveCount > 0);
        stage.Seconds(1.5);
        Assert.Equal(1, stage.Log.Count("Failed!"));
        Assert.False(stage.Army.IsInvoking("OpenFailPanel"));
        Assert.Equal(from.Y + 10f, stage.Cameras.Main.Transform.Position.Y, 3);
        // Balls that reached the pit stand frozen in it.
        var stopped = stage.Balls.Where(b => b.Transform.Position.Z >= 12f).ToList();
        Assert.NotEmpty(stopped);
        Assert.All(stopped, b =>
        {
            Assert.True(b.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(b.GetComponent<SphereCollider>()!.IsTrigger);
        });
    }

    [Fact]
    public void The_water_releases_the_live_balls_swings_the_camera_and_opens_the_win_panel_after_25_seconds()
    {
        var stage = Finish().Advance();
        var army = stage.Army;
        stage.Start().Hold().Seconds(0.3);
        // The first loss of this hold is purged at once; the second waits for the next collapse, so is still on the roster.
        var purged = army._spawnedUnits[2];
        purged.GetComponent<Player>()!.DestroyBall(purged.Transform);
        stage.Advance();
        var gone = army._spawnedUnits[3];
        gone.GetComponent<Player>()!.DestroyBall(gone.Transform);
        var (from, _) = RunUntil(stage, () => stage.Log.Contains("Water"), 8);
        Assert.Equal(["LEVEL END", "Water"], stage.Lines.Where(l => l is "LEVEL END" or "Water").Distinct());
        Assert.False(stage.Player.Counter.GameObject.ActiveSelf);
        Assert.False(stage.Leader.Enabled);
        Assert.False(army.Enabled);
        Assert.True(army.levelEnd);
        Assert.False(army.Collapsed);
        Assert.True(army.GetComponent<Rigidbody>()!.IsKinematic);
        foreach (var ball in army._spawnedUnits)
        {
            if (ball == gone)
            {
                Assert.False(ball.ActiveSelf);
                Assert.Equal(GameLayers.LostBall, ball.Layer);
                continue;
            }
            Assert.Null(ball.Transform.Parent);
            Assert.Equal(GameLayers.Water, ball.Layer);
            Assert.False(ball.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.False(ball.GetComponent<SphereCollider>()!.IsTrigger);
            Assert.True(ball.GetComponent<Floater>()!.Enabled);
        }
        var camera = stage.Cameras.Main.Transform;
        stage.Seconds(0.25);
        Assert.Equal(from.X + 20f, camera.Position.X, 3);
        stage.Seconds(0.75);
        Assert.Equal(from.Y + 10f, camera.Position.Y, 3);
        Assert.Equal(from.Z + 10f, camera.Position.Z, 3);
        Looks(camera, army.Transform.Position);
        stage.Seconds(1.2);
        Assert.True(army.IsInvoking("OpenWinPanel"));
        stage.Seconds(0.4);
        Assert.False(army.IsInvoking("OpenWinPanel"));
        Assert.Equal(1, stage.Log.Count("Water"));
        Assert.Empty(stage.Warnings);
    }

    [Fact]
    public void Released_balls_float_at_the_water_line()
    {
        var stage = Finish(balls: 20);
        stage.Start().Hold();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("Water"), 8));
        stage.Seconds(6);
        var heights = stage.Balls.Select(b => b.Transform.Position.Y).Order().ToArray();
        Assert.InRange(heights[heights.Length / 2], -0.45f, 0.2f);
        Assert.All(heights, h => Assert.True(h > -3.5f, $"a ball sank to {h}"));
    }

    [Fact]
    public void A_collector_met_after_the_water_still_opens_the_fail_panel_but_moves_no_camera()
    {
        var stage = Finish();
        stage.Start().Hold();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("Water"), 8));
        var camera = stage.Cameras.Main.Transform;
        stage.Seconds(1.1);
        var settled = camera.Position;
        // A collector comes to where the army stopped in the pool.
        var at = stage.Army.Transform.Position;
        Stage.Place(stage.Scene, stage.Kit.Collector(4f, 4f), at.X, at.Z - 2f, y: at.Y - 1f);
        Assert.True(stage.AdvanceUntil(() => stage.Army.Failed, 1));
        Assert.True(stage.Army.IsInvoking("OpenWinPanel"));
        CallsAfter(stage, stage.Army, "OpenFailPanel", 1.1);
        stage.Seconds(0.5);
        // Both panel calls ran; the camera stayed where the win left it.
        Assert.False(stage.Army.IsInvoking("OpenWinPanel"));
        Assert.Equal(settled, camera.Position);
    }

    [Fact]
    public void Without_a_virtual_camera_the_water_still_releases_the_balls_and_calls_the_win_panel()
    {
        var stage = Finish();
        Behaviour.Destroy(stage.Cameras.Virtual.GameObject);
        stage.Advance();
        var camera = stage.Cameras.Main.Transform;
        var still = camera.Position;
        stage.Start().Hold();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("Water"), 8));
        Assert.All(stage.Balls, b => Assert.Equal(GameLayers.Water, b.GameObject.Layer));
        CallsAfter(stage, stage.Army, "OpenWinPanel", 2.5);
        Assert.Equal(still, camera.Position);
        Assert.Empty(stage.Warnings);
    }

    [Fact]
    public void Two_water_zones_in_one_probe_stage_the_win_twice()
    {
        var stage = Finish(extra: (s, kit) => Stage.Place(s, kit.Water(20f), 0f, 30f, y: 0f));
        stage.Start().Hold();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("Water"), 8));
        Assert.Equal(2, stage.Log.Count("Water"));
        Assert.True(stage.Army.IsInvoking("OpenWinPanel"));
    }
}
