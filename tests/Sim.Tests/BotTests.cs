using OrbLegion.Game.Autoplay;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using OrbLegion.Sim.Bot;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Tests;

/// <summary>
/// The bot on short courses of one idea each, as a good player would take them: every course can
/// be passed without losing a ball, and the bot does, gathering every loose ball it passes.
/// </summary>
public sealed class BotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-bot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Each course: 12 balls start at z 0; the pieces between the start and the level end at z 60.
    public static TheoryData<string, string> Courses => new()
    {
        {
            "a wall across, then a gap: spread through the wall, hold over the gap",
            """
            { "kind": "ground", "z": 0, "length": 34 },
            { "kind": "fall", "z": 34, "length": 4 },
            { "kind": "ground", "z": 38, "length": 36 },
            { "kind": "counted", "z": 20, "width": 10, "collisionCount": 40 },
            { "kind": "balls", "x": 2, "z": 10, "count": 6, "columns": 2 },
            { "kind": "balls", "x": -2, "z": 44, "count": 6, "columns": 2 },
            """
        },
        {
            "columns in the middle, balls beside them: steer round",
            """
            { "kind": "ground", "z": 0, "length": 74 },
            { "kind": "obstacle", "z": 16 },
            { "kind": "balls", "x": -3, "z": 15, "count": 4, "columns": 2 },
            { "kind": "obstacle", "x": -2, "z": 30, "agentEnabled": true },
            { "kind": "obstacle", "x": 2, "z": 30 },
            { "kind": "balls", "z": 36, "count": 6, "columns": 3 },
            { "kind": "obstacle", "z": 46 },
            """
        },
        {
            "a hole down the middle with balls along it: hold over it and gather them",
            """
            { "kind": "ground", "z": 0, "length": 74 },
            { "kind": "fall", "z": 14, "length": 24, "width": 5 },
            { "kind": "balls", "x": -3.5, "z": 16, "count": 5, "layout": "column", "spacing": 2 },
            { "kind": "balls", "x": 3.5, "z": 30, "count": 4, "layout": "column", "spacing": 2 },
            """
        },
        {
            "a sweeper across the whole band: go through behind it",
            """
            { "kind": "ground", "z": 0, "length": 74 },
            { "kind": "patrol", "from": [-4.4, 24], "to": [4.4, 24], "patrollingTime": 1.3 },
            { "kind": "balls", "z": 30, "count": 6, "columns": 3 },
            { "kind": "patrol", "from": [4.4, 42], "to": [-4.4, 42], "patrollingTime": 0.9 },
            """
        },
        {
            "a spinner in the middle: go round it",
            """
            { "kind": "ground", "z": 0, "length": 74 },
            { "kind": "spinner", "z": 26, "armLength": 5 },
            { "kind": "balls", "x": 4.2, "z": 20, "count": 4, "layout": "column", "spacing": 1.5 },
            """
        },
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_bot_passes_a_course_of_one_idea_without_losing_a_ball(string idea, string pieces)
    {
        var (level, outcome, lines) = Play(idea, pieces);
        Assert.True(outcome.Result == RunResult.Win, $"{idea}: {outcome.ToJson()}");
        Assert.DoesNotContain("DESTROY!", lines);
        Assert.DoesNotContain("Fall__>Ball", lines);
        Assert.DoesNotContain("GarbageCollectorStart", lines);
        Assert.Equal(Game.Setup.GameScene.StartAmount + level.LooseBallCount, outcome.Balls);
    }

    [Fact]
    public void The_bot_leaves_balls_lying_that_would_make_the_army_too_wide_for_the_pits_ahead()
    {
        // A passage between two pits that twelve balls fit through and thirty-two do not (the
        // sphere is 2.6 wide at 32); twenty balls lie just before it, and twenty more past it.
        var (_, outcome, lines) = Play("a narrow passage", """
            { "kind": "ground", "z": 0, "length": 74 },
            { "kind": "balls", "x": 3, "z": 17, "count": 20, "columns": 2 },
            { "kind": "collector", "x": -3.15, "z": 30, "length": 6, "width": 3.7 },
            { "kind": "collector", "x": 3.15, "z": 30, "length": 6, "width": 3.7 },
            { "kind": "balls", "z": 44, "count": 20, "columns": 4 },
            """);
        Assert.True(outcome.Result == RunResult.Win, outcome.ToJson());
        Assert.DoesNotContain("GarbageCollectorStart", lines);
        // Some of the first twenty, not all, and every one past the passage.
        Assert.InRange(outcome.Balls, Game.Setup.GameScene.StartAmount + 20, Game.Setup.GameScene.StartAmount + 39);
    }

    private (LevelFile Level, RunOutcome Outcome, List<string> Lines) Play(string idea, string pieces)
    {
        var path = Path.Combine(_folder, "01-course.json");
        File.WriteAllText(path, $$"""
            {
              "name": "One Idea",
              "length": 90,
              "pieces": [
                {{pieces}}
                { "kind": "levelEnd", "z": 60, "length": 14 },
                { "kind": "water", "z": 74, "length": 16 },
              ],
            }
            """);
        var load = LevelReader.Load(path);
        Assert.True(load.IsValid, $"{idea}: {load.Error}");
        var level = load.Level;
        var log = new DebugLog();
        var outcome = LevelRun.Play([level], 1, new BotDriver(), log: log);
        return (level, outcome, [.. log.Lines.Select(l => l.Text)]);
    }

    [Theory]
    // The better of a pair; a minus gate steered round for the plus gate beside it; a times gate
    // counted at the army it will meet, grown by the balls before it.
    [InlineData("""{ "kind": "gatePair", "z": 30, "left": "+5", "right": "x3" }""", 36)]
    [InlineData("""{ "kind": "gatePair", "z": 30, "left": "x2", "right": "+5" }""", 24)]
    [InlineData("""{ "kind": "gate", "z": 30, "value": "-20" }, { "kind": "gate", "x": 3.5, "z": 30, "width": 3, "value": "+4" }""", 16)]
    [InlineData("""{ "kind": "balls", "x": -3, "z": 10, "count": 12, "columns": 3 }, { "kind": "gatePair", "z": 40, "left": "+20", "right": "x2" }""", 48)]
    public void The_bot_takes_the_gates_that_bring_most(string gates, int balls)
    {
        var (_, outcome, lines) = Play("gates", """{ "kind": "ground", "z": 0, "length": 74 },""" + gates + ",");
        Assert.True(outcome.Result == RunResult.Win, outcome.ToJson());
        Assert.Equal(balls, outcome.Balls);
        Assert.DoesNotContain("DESTROY ACCEPTED!", lines);
    }

    [Fact]
    public void A_patrol_is_foreseen_where_it_will_be()
    {
        var path = Path.Combine(_folder, "01-patrol.json");
        File.WriteAllText(path, """
            {
              "name": "Patrol",
              "length": 60,
              "pieces": [
                { "kind": "ground", "z": 0, "length": 40 },
                { "kind": "patrol", "from": [-4, 20], "to": [4, 30], "patrollingTime": 1.5 },
                { "kind": "levelEnd", "z": 40, "length": 10 },
                { "kind": "water", "z": 50, "length": 10 },
              ],
            }
            """);
        var load = LevelReader.Load(path);
        Assert.True(load.IsValid, load.Error?.ToString());
        var level = load.Level;
        var host = new HeadlessHost(Game.Setup.GameScene.Builder([level]));
        host.Advance(20);
        var army = host.Scene.FindFirst<ExampleArmy>()!;
        var map = CourseMap.Read(host.Scene, army);
        var patrol = Assert.Single(map.Hazards, h => h.Kind == HazardKind.Patrol);
        var column = host.Scene.FindAll<CountedObstacle>().Single(o => o.Transform.Parent?.GetComponent<PatrolObstacle>() is not null).Transform;
        patrol.Observe();
        host.Advance();
        patrol.Observe();
        // Once there and back and part of a leg on, from wherever it is seen.
        foreach (var frames in new[] { 30, 80, 200 })
        {
            var foreseen = patrol.At(frames * (float)host.FrameDelta);
            host.Advance(frames);
            var at = column.Position;
            Assert.InRange(foreseen.X - at.X, -0.1f, 0.1f);
            Assert.InRange(foreseen.Z - at.Z, -0.1f, 0.1f);
            patrol.Observe();
        }
    }
}
