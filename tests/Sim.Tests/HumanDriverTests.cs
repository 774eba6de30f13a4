using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Sim.Human;
using OrbLegion.Sim.Runs;
using static OrbLegion.Sim.Tests.SimRun;

namespace OrbLegion.Sim.Tests;

/// <summary>
/// The human-like driver: it sees through the camera's projection, plays through the pointer
/// only with a randomness of its own (a replay of its run ends where the run did), and a small
/// curve of the first levels is on the targets the full one (<c>curve</c>) is tuned to.
/// </summary>
public sealed class HumanDriverTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orb-legion-human-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static IReadOnlyList<LevelFile> Levels()
    {
        var folder = LevelReader.LoadShipped();
        Assert.True(folder.IsValid, folder.FirstError?.ToString());
        return folder.Levels;
    }

    [Fact]
    public void The_sight_shows_the_army_and_the_course_ahead_and_nothing_behind_the_camera_or_past_the_frame_s_sides()
    {
        var host = new HeadlessHost(scene => GameScene.Build(scene, Levels()));
        host.Advance();
        var sight = ScreenSight.Of(host.Scene, host.Services.Get<Screen>())!.Value;
        var army = GameScene.Start;

        Assert.True(sight.TryProject(army, out var pixel));
        Assert.True(sight.Inside(pixel));
        // The army stands in the middle across, below the middle of the portrait frame.
        Assert.InRange(pixel.X, 260f, 280f);
        Assert.InRange(pixel.Y, 480f, 960f);
        Assert.True(sight.ShowsBall(army + new Vector3(0f, 0f, 40f), 0.3f));
        Assert.True(sight.Shows(new Vector3(-0.6f, 1.5f, 20f), new Vector3(0.6f, 3.3f, 21f)));

        // Behind the camera, or far out to a side level with the army: not on the screen.
        Assert.False(sight.TryProject(army - new Vector3(0f, 0f, 40f), out _));
        Assert.False(sight.ShowsBall(army + new Vector3(12f, 0f, 0f), 0.3f));
        // A box far to the side shows only by the part of it that comes into the frame.
        Assert.False(sight.Shows(new Vector3(12f, 1.5f, 0f), new Vector3(13f, 2f, 1f)));
        Assert.True(sight.Shows(new Vector3(-20f, 1.5f, 10f), new Vector3(20f, 2f, 11f)));
    }

    [Fact]
    public void People_mostly_take_the_better_gate_of_a_pair_and_keep_off_a_minus_gate()
    {
        var path = Path.Combine(_folder, "01-gates.json");
        File.WriteAllText(path, """
            {
              "name": "Gates",
              "length": 110,
              "pieces": [
                { "kind": "ground", "z": 0, "length": 94 },
                { "kind": "gatePair", "z": 40, "left": "+3", "right": "x3" },
                { "kind": "gatePair", "z": 65, "left": "+6", "right": "-30" },
                { "kind": "levelEnd", "z": 80, "length": 14 },
                { "kind": "water", "z": 94, "length": 16 },
              ],
            }
            """);
        var load = LevelReader.Load(path);
        Assert.True(load.IsValid, load.Error?.ToString());
        var best = 0;
        var lost = 0;
        const int players = 20;
        for (var seed = 1; seed <= players; seed++)
        {
            var outcome = new LevelRun([load.Level], new HumanDriver(seed), new MemoryPreferenceStore()).Play();
            best += outcome.Result == RunResult.Win && outcome.Balls == (12 * 3) + 6 ? 1 : 0;
            lost += outcome.Result == RunResult.Win ? 0 : 1;
        }
        Assert.True(best >= players * 3 / 4, $"{best} of {players} took the times gate and then the plus gate");
        Assert.True(lost <= players / 10, $"{lost} of {players} lost to the minus gate");
    }

    [Fact]
    public void It_knows_a_piece_only_once_the_screen_has_shown_it()
    {
        // A column far out to the side of the start, beside the camera's frame, and one ahead in it.
        var path = Path.Combine(_folder, "01-aside.json");
        File.WriteAllText(path, """
            {
              "name": "Aside",
              "length": 90,
              "width": 20,
              "bandWidth": 8,
              "pieces": [
                { "kind": "ground", "z": 0, "length": 74 },
                { "kind": "obstacle", "x": 9, "z": 2 },
                { "kind": "obstacle", "x": 0, "z": 40 },
                { "kind": "levelEnd", "z": 60, "length": 14 },
                { "kind": "water", "z": 74, "length": 16 },
              ],
            }
            """);
        var load = LevelReader.Load(path);
        Assert.True(load.IsValid, load.Error?.ToString());
        var human = new HumanDriver(3);
        var known = new List<int>();
        var store = new MemoryPreferenceStore();
        var outcome = new LevelRun([load.Level], human, store) { Watch = _ => known.Add(human.KnownHazards) }.Play();

        Assert.Equal(RunResult.Win, outcome.Result);
        // From its first look on it knows the one ahead, and never the one it passed beside the frame.
        Assert.Equal(1, known[1]);
        Assert.All(known.Skip(1), k => Assert.Equal(1, k));
    }

    [Fact]
    public void Its_run_is_a_function_of_its_input_and_its_own_seed()
    {
        string Record(int seed, string name, bool replay)
        {
            var file = Path.Combine(_folder, name);
            var (code, output, error) = Run("play", "--level", "3", "--human", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", file);
            Assert.Equal((SimApp.Ok, ""), (code, error));
            if (replay)
            {
                // The replay has no driver: the run it plays from the input alone ends where the human's did.
                var (again, replayed, replayError) = Run("play", "--replay", file);
                Assert.Equal((SimApp.Ok, ""), (again, replayError));
                Assert.Equal(Lines(output)[^1], Lines(replayed)[^1]);
            }
            return File.ReadAllText(file);
        }

        var first = Record(7, "a.replay", replay: true);
        Assert.Equal(first, Record(7, "b.replay", replay: false));
        // Another player's finger goes elsewhere on the same course.
        Assert.NotEqual(Frames(first), Frames(Record(8, "c.replay", replay: false)));
    }

    private static string Frames(string replay) => replay[replay.IndexOf("\nframes\n", StringComparison.Ordinal)..];

    [Fact]
    public void A_few_players_win_the_first_levels_and_none_loses_in_the_first_seconds()
    {
        var rows = DifficultyCurve.Play(Levels(), players: 4, only: [1, 2]);
        var table = new StringWriter();
        var onTargets = CurveCommand.Print(rows, table);

        Assert.Equal([1, 2], rows.Select(r => r.Number));
        Assert.All(rows, row => Assert.Equal(4, row.Runs.Count));
        Assert.Equal(4, rows[0].Wins);
        Assert.True(onTargets, table.ToString());
        Assert.StartsWith("""{"level":1,"human_win_rate":1,"earliest_loss_s":null,"median_balls_home":""", rows[0].ToJson(), StringComparison.Ordinal);
    }

    [Theory]
    // {0} is the number of shipped levels, {1} one more.
    [InlineData("--level {1} --level 2", "--level must be between 1 and {0}, not {1}.")]
    [InlineData("--level 0", "--level must be between 1 and {0}, not 0.")]
    [InlineData("--seeds 0", "--seeds must be at least 1, not 0.")]
    [InlineData("--seeds many", "--seeds takes a whole number, not 'many'.")]
    [InlineData("--seed 2147483647 --seeds 2", "--seed 2147483647 and --seeds 2 go past the largest seed.")]
    [InlineData("--players 3", "Unknown option '--players' for curve.")]
    public void The_curve_refuses_a_line_it_cannot_play(string line, string complaint)
    {
        var count = Levels().Count;
        string Fill(string text) => string.Format(System.Globalization.CultureInfo.InvariantCulture, text, count, count + 1);
        (line, complaint) = (Fill(line), Fill(complaint));
        var (code, output, error) = Run(["curve", .. line.Split(' ')]);
        Assert.Equal((SimApp.UsageError, ""), (code, output));
        Assert.Equal(complaint + "\n" + SimApp.Usage + "\n", error);
    }

    [Fact]
    public void The_curve_s_figures_are_those_of_its_runs()
    {
        var level = Levels()[0];
        DifficultyCurve.Run Lost(double after) => new(1, RunResult.Fail, 0, after, 30f);
        DifficultyCurve.Run Won(int balls) => new(1, RunResult.Win, balls, null, float.NaN);
        var row = new DifficultyCurve.Row(level, 7, [Won(40), Lost(7.25), Won(50), Lost(4.5), Won(44), Won(60)]);
        Assert.Equal("""{"level":7,"human_win_rate":0.67,"earliest_loss_s":4.5,"median_balls_home":47}""", row.ToJson());
        var none = new DifficultyCurve.Row(level, 5, [Lost(3.5)]);
        Assert.Equal("""{"level":5,"human_win_rate":0,"earliest_loss_s":3.5,"median_balls_home":null}""", none.ToJson());

        // The first three nearly always won, none under a fifth, none lost in its first 3 s.
        var easy = new DifficultyCurve.Row(level, 3, [Won(40), Won(40), Won(40), Won(40), Won(40), Won(40), Won(40), Won(40), Lost(9), Lost(9)]);
        var early = new DifficultyCurve.Row(level, 4, [Won(40), Lost(2.5)]);
        Assert.Equal(
            ["level 3: won 0.80 of the time, under 0.9 for one of the first 3", "level 4: a run lost after 2.5 s, before 3 s", "level 5: won 0.00 of the time, under 0.2"],
            DifficultyCurve.Misses([easy, early, none]));
        Assert.Empty(DifficultyCurve.Misses([row]));
    }
}
