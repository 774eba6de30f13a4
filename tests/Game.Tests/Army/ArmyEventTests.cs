using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

/// <summary>The army tells each moment once, as it books it, whoever brought it about.</summary>
public class ArmyEventTests
{
    /// <summary>One raise: the event, its ball or count, and whether the army had already booked what it tells.</summary>
    private readonly record struct Moment(string What, GameObject? Ball, int Count, bool Booked);

    /// <summary>Every event of an army, in the order raised.</summary>
    private sealed class Told
    {
        public readonly List<Moment> Moments = [];

        public Told(ExampleArmy army)
        {
            army.BallJoined += b => Moments.Add(new("joined", b, 1, army._spawnedUnits[^1] == b));
            army.BallLostToObstacle += b => Moments.Add(new("hit", b, 1, army._destroyedUnits[^1] == b && !b.ActiveSelf));
            army.BallFell += b => Moments.Add(new("fell", b, 1, army._destroyedUnits[^1] == b && b.ActiveSelf));
            army.LostBallsPurged += n => Moments.Add(new("purged", null, n, true));
            army.LevelEndReached += () => Moments.Add(new("level end", null, 1, army.levelEnd));
            army.RunWon += () => Moments.Add(new("won", null, 1, !army.Enabled));
            army.RunFailed += () => Moments.Add(new("failed", null, 1, army.Failed));
        }

        public IEnumerable<string> Said => Moments.Select(m => m.Ball is null ? $"{m.What} {m.Count}" : $"{m.What} {m.Ball.Name}");

        public int Count(string what) => Moments.Where(m => m.What == what).Sum(m => m.Count);

        /// <summary>What was said since the last call.</summary>
        public List<string> Take()
        {
            Assert.All(Moments, m => Assert.True(m.Booked, $"{m.What} was told before the army booked it"));
            var said = Said.ToList();
            Moments.Clear();
            return said;
        }
    }

    [Fact]
    public void Each_roster_moment_is_told_once_when_it_is_booked_and_a_ball_the_army_never_had_tells_nothing()
    {
        var stage = Stage.Flat(balls: 8).Advance(3);
        var army = stage.Army;
        var told = new Told(army);
        var balls = army._spawnedUnits.ToList();
        for (var i = 0; i < balls.Count; i++)
        {
            balls[i].Name = "b" + i;
        }
        var loose = stage.LooseBall(2f, 40f);
        loose.Name = "loose";
        army.AddNewSphere(loose);
        army.AddNewSphere(loose);
        Assert.Equal(["joined loose"], told.Take());

        army.DestroySphere(balls[0]);
        army.DestroySphere(balls[0]);
        // Fallen, then at a second fall zone, then taken by an obstacle: one loss, a fall.
        army.FallBall(balls[1]);
        army.FallBall(balls[1]);
        army.DestroySphere(balls[1]);
        var stranger = stage.LooseBall(-2f, 40f);
        army.DestroySphere(stranger);
        army.FallBall(stranger);
        Assert.Equal(["hit b0", "fell b1"], told.Take());

        army.TriggerDestroyShape();
        Assert.Equal(["purged 2"], told.Take());
        army.TriggerDestroyShape();
        Assert.Empty(told.Take());

        army.ReGenerate(balls[2]);
        Assert.Equal(["purged 1"], told.Take());
        army.StartRoutine(army.WaitAndDestroy(balls[3], 0.5f));
        stage.Seconds(0.3);
        Assert.Empty(told.Take());
        stage.Seconds(0.3);
        Assert.Equal(["purged 1"], told.Take());
        Assert.True(balls[3].IsDestroyed);
    }

    [Fact]
    public void On_the_course_the_army_tells_the_joins_hits_falls_and_purges_its_balls_meet()
    {
        var stage = Stage.Flat(balls: 16, pieces: (s, kit) =>
        {
            Stage.Place(s, kit.CountedObstacle(3, 10f), 0f, 16f);
            // At the edge only: a ball or two on that side drops off.
            Stage.Place(s, kit.FallZone(4f, 4f), -2.5f, 30f);
        });
        var army = stage.Army;
        var told = new Told(army);
        var loose = stage.LooseBall(0f, 10f);
        stage.Start();
        Assert.True(stage.AdvanceUntil(() => army._spawnedUnits.Contains(loose), 3));
        Assert.Equal([new Moment("joined", loose, 1, true)], told.Moments);

        // Held through the barrier, spread over the fall zone, then gathered again: every loss is purged.
        stage.Hold();
        Assert.True(stage.AdvanceUntil(() => army.Transform.Position.Z > 24f, 4));
        stage.Release();
        Assert.True(stage.AdvanceUntil(() => army.Transform.Position.Z > 38f, 6));
        stage.Hold();
        Assert.True(stage.AdvanceUntil(() => army._destroyedUnits.Count == 0, 2));

        Assert.Equal(3, told.Count("hit"));
        Assert.Equal(stage.Log.Count("DESTROY ACCEPTED!"), told.Count("hit"));
        Assert.True(told.Count("fell") > 0);
        Assert.False(army.Failed);
        Assert.Equal(stage.Log.Count("Fall__>Ball"), told.Count("fell"));
        Assert.Equal(told.Count("hit") + told.Count("fell"), told.Count("purged"));
        Assert.Equal(16 + 1 - told.Count("purged"), army._spawnedUnits.Count);
        var lost = told.Moments.Where(m => m.What is "hit" or "fell").Select(m => m.Ball).ToList();
        Assert.Equal(lost.Count, lost.Distinct().Count());
        Assert.All(told.Take(), s => Assert.Matches("^(joined|hit|fell|purged) ", s));
    }

    [Fact]
    public void The_level_end_and_the_win_are_told_once_each_in_that_order_and_a_fail_after_the_water_is_told_too()
    {
        var stage = Stage.Flat(balls: 12, length: 30f, frameDelta: Clock.FixedStep, pieces: (s, kit) =>
        {
            Stage.Place(s, kit.LevelEnd(12f), 0f, 18f);
            Stage.Place(s, kit.Water(20f), 0f, 30f, y: 0f);
        });
        var army = stage.Army;
        var told = new Told(army);
        stage.Start().Hold();
        Assert.True(stage.AdvanceUntil(() => stage.Log.Contains("LEVEL END"), 8));
        Assert.Equal(["level end 1"], told.Take());
        // The run-out is met every step it lasts; the water once.
        Assert.True(stage.AdvanceUntil(() => !army.Enabled, 8));
        Assert.True(stage.Log.Count("LEVEL END") > 1);
        Assert.Equal(["won 1"], told.Take());
        stage.Seconds(1);
        Assert.Empty(told.Take());

        var at = army.Transform.Position;
        Stage.Place(stage.Scene, stage.Kit.Collector(4f, 4f), at.X, at.Z - 2f, y: at.Y - 1f);
        Assert.True(stage.AdvanceUntil(() => army.Failed, 1));
        stage.Seconds(0.5);
        Assert.Equal(["failed 1"], told.Take());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_run_with_no_live_ball_left_is_told_failed_once(int balls)
    {
        var stage = Stage.Flat(balls: balls, frameDelta: Clock.FixedStep);
        var told = new Told(stage.Army);
        stage.Start().Seconds(0.5);
        if (balls > 0)
        {
            Assert.Empty(told.Take());
            var ball = stage.Army._spawnedUnits[0];
            ball.GetComponent<Player>()!.DestroyBall(ball.Transform);
            Assert.Equal(["hit " + ball.Name], told.Take());
        }
        stage.Seconds(1);
        Assert.Equal(["failed 1"], told.Take());
        Assert.Equal(1, stage.Log.Count("Failed!"));
    }
}
