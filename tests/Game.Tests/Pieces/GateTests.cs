using OrbLegion.Game.Pieces;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Pieces;

/// <summary>Gates on a level played whole: what each does to the army of 12, held or spread, and a pair's choice.</summary>
public class GateTests
{
    private static LevelGame Play(string pieces, bool held)
    {
        var game = LevelGame.Start([LevelGame.Level(pieces)]);
        game.Tap();
        if (held)
        {
            game.Press();
        }
        return game;
    }

    private static GateRow Row(LevelGame game) => game.Scene.FindAll<GateRow>().Single(r => r.GameObject.ActiveInHierarchy);

    [Theory]
    [InlineData("+10", true, 22)]
    [InlineData("+10", false, 22)]
    [InlineData("x2", true, 24)]
    [InlineData("x3", false, 36)]
    [InlineData("-5", true, 7)]
    [InlineData("-5", false, 7)]
    public void A_gate_the_army_goes_through_changes_its_count_once(string value, bool held, int after)
    {
        var game = Play($$"""{ "kind": "gate", "z": 40, "value": "{{value}}" }""", held);
        var row = Row(game);
        Assert.True(game.AdvanceUntil(() => row.Spent, 10));
        Assert.Equal(0, row.Taken);
        Assert.Equal(after, game.Army.LiveCount);
        Assert.Equal(Math.Abs(after - 12), row.Moved);
        game.Seconds(1.5);
        // The new balls are the army's: on their slots or their ring points, the roster and the
        // sphere made for them; a minus gate's are lost until the next purge.
        Assert.Equal(after, game.Army.LiveCount);
        Assert.False(game.Army.Failed);
        Assert.Equal(game.Army._spawnedUnits.Count, game.Army._spawnedUnitsCollapsed.Count);
        var centre = game.Army.Transform.Position;
        Assert.All(game.Army._spawnedUnits.Except(game.Army._destroyedUnits), b => Assert.True(MathF.Abs(b.Transform.Position.Z - centre.Z) < 12f, $"a ball at {b.Transform.Position}, the army at {centre}"));
    }

    [Theory]
    // The pair's middle to the army's right: the army, at x 0, goes through the left gate.
    [InlineData(1.5f, 0, 22)]
    [InlineData(-1.5f, 1, 36)]
    public void The_army_takes_the_gate_of_a_pair_its_centre_goes_through_and_the_other_is_spent(float x, int lane, int after)
    {
        var game = Play($$"""{ "kind": "gatePair", "z": 40, "x": {{x}}, "width": 6, "left": "+10", "right": "x3" }""", held: true);
        var row = Row(game);
        Assert.True(game.AdvanceUntil(() => row.Spent, 10));
        Assert.Equal(lane, row.Taken);
        Assert.Equal(after, game.Army.LiveCount);
        Assert.All(row.looks, l => Assert.True(l.IsSpent));
        game.Seconds(2);
        Assert.Equal(after, game.Army.LiveCount);
    }

    [Fact]
    public void A_gate_beside_the_army_does_nothing_and_is_passed()
    {
        var game = Play("""{ "kind": "gate", "z": 40, "x": 3, "width": 3, "value": "x5" }""", held: true);
        var row = Row(game);
        Assert.True(game.AdvanceUntil(() => row.Spent, 10));
        Assert.Null(row.Taken);
        game.Seconds(1);
        Assert.Equal(12, game.Army.LiveCount);
    }

    [Fact]
    public void Gates_one_after_another_act_in_turn_and_a_times_gate_counts_the_army_as_it_is_then()
    {
        var game = Play("""
            { "kind": "gate", "z": 40, "value": "+8" },
            { "kind": "gate", "z": 60, "value": "x3" },
            { "kind": "gate", "z": 80, "value": "-10" }
            """, held: true);
        Assert.True(game.AdvanceUntil(() => game.LeaderZ > 90f, 15));
        Assert.Equal(((12 + 8) * 3) - 10, game.Army.LiveCount);
    }

    [Fact]
    public void A_times_gate_brings_its_balls_in_one_rebuild_of_the_sphere()
    {
        var game = LevelGame.Start([LevelGame.Level("""{ "kind": "gate", "z": 40, "width": 10, "value": "x5" }""")], balls: 100);
        game.Tap().Press();
        var made = 0;
        game.Army._sphere = new Template("Slot", _ => made++);
        var row = Row(game);
        Assert.True(game.AdvanceUntil(() => game.LeaderZ > 30f, 10));
        Assert.Equal(100, game.Army.LiveCount);
        made = 0;
        Assert.True(game.AdvanceUntil(() => row.Spent, 10));
        // The 400 balls the gate brings make the sphere for 500 once, not 400 times over.
        Assert.Equal(500, game.Army.LiveCount);
        Assert.Equal(500, made);
        Assert.All(game.Army._spawnedUnits.TakeLast(400), b => Assert.Same(game.Army.Transform, b.Transform.Parent));
    }

    [Theory]
    [InlineData(12, 20, false)]
    [InlineData(40, 20, true)]
    public void A_finale_wall_takes_its_number_and_bursts_or_stops_an_army_too_small(int army, int count, bool through)
    {
        var game = LevelGame.Start([LevelGame.Level($$"""{ "kind": "bossWall", "z": 40, "count": {{count}} }""")], balls: army);
        game.Tap();
        var look = game.Scene.FindAll<BossWallLook>().Single();
        Assert.True(game.AdvanceUntil(() => game.LeaderZ > 45f || game.Army.Failed, 10));
        game.Seconds(2);
        Assert.Equal(through, look.Broken);
        Assert.Equal(!through, game.Army.Failed);
        Assert.Equal(through ? army - count : 0, game.Army.LiveCount);
        Assert.Equal(through, !look.GameObject.ActiveSelf);
        if (!through)
        {
            Assert.Equal(RunFailCause.Boss, game.Army.FailedBy);
            Assert.Equal($"-{count - army}", look.number!.Text);
        }
    }

    [Fact]
    public void Fireworks_go_up_once_the_run_is_won_and_leave_the_run_s_random_numbers_alone()
    {
        var plain = LevelGame.Start([LevelGame.Level()]);
        var game = LevelGame.Start([LevelGame.Level("""{ "kind": "fireworks", "z": 185, "rockets": 6 }""")]);
        var fireworks = game.Scene.FindAll<Fireworks>().Single();
        foreach (var g in new[] { plain, game })
        {
            g.Tap().Press();
            Assert.True(g.AdvanceUntil(() => g.Army.levelEnd, 40));
        }
        Assert.Equal(0, fireworks.Launched);
        foreach (var g in new[] { plain, game })
        {
            Assert.True(g.AdvanceUntil(() => g.Army.LiveCount > 0 && !g.Army.Enabled, 10));
        }
        // The first goes up as the run is won.
        Assert.Equal(1, fireworks.Launched);
        plain.Seconds(1.2);
        game.Seconds(1.2);
        Assert.True(fireworks.Launched >= 4, $"{fireworks.Launched} rockets");
        Assert.True(fireworks.SparksFlying > 0);
        Assert.Equal(plain.Scene.Random.Value, game.Scene.Random.Value);
        // The last goes up 1.5 s after the first, and its sparks are gone 2 s later.
        game.Seconds(2.5);
        Assert.Equal(6, fireworks.Launched);
        Assert.Equal(0, fireworks.SparksFlying);
        Assert.DoesNotContain(fireworks.Transform.Children, c => c.GameObject.Name is "Spark" or "Rocket" && !c.GameObject.IsDestroyed);
    }
}
