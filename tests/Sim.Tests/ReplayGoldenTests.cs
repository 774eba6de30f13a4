using System.Runtime.CompilerServices;
using OrbLegion.Game.Levels;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Tests;

/// <summary>
/// The committed bot run of every level, replayed from its input alone (the bot does not play),
/// ends where its golden says: the run's result, the hash when its panel opened, and the final
/// positions of every object and the stored values after the claim. A change of the game's
/// behaviour fails this; the bot's does not.
/// </summary>
public sealed class ReplayGoldenTests
{
    private static string Folder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "replays");

    [Fact]
    public void Every_levels_recorded_run_replays_to_its_golden()
    {
        var levels = LevelReader.LoadShipped();
        Assert.True(levels.IsValid, levels.FirstError?.ToString());
        Assert.Equal(ReplayGoldens.DefaultFolder, Folder());

        var checks = ReplayGoldens.CheckAll(levels.Levels, Folder());

        Assert.Equal(Enumerable.Range(1, levels.Levels.Length), checks.Select(c => c.Level));
        var differing = checks.Where(c => c.Problem is not null).Select(c => $"level {c.Level}: {c.Problem}").ToList();
        Assert.True(differing.Count == 0,
            $"{differing.Count} of {checks.Count} replays end elsewhere than their goldens:\n{string.Join('\n', differing)}\n"
            + $"If the change of the game's behaviour is meant, rewrite the goldens with: {ReplayGoldens.UpdateCommand}");
        // Each golden is a run the bot won, not a run that went nowhere.
        Assert.All(checks, c => Assert.Equal(RunResult.Win, c.Outcome!.Run.Result));
    }

    [Fact]
    public void A_levels_run_ends_at_its_golden_without_the_levels_after_its_next()
    {
        // Only the level shown is made at a load: a level added later leaves the others' goldens
        // alone. The first level's run ends on the second's load, so these two are all it needs.
        var levels = LevelReader.LoadShipped();
        Assert.True(levels.IsValid, levels.FirstError?.ToString());
        Assert.True(levels.Levels.Length > 2);

        var check = ReplayGoldens.CheckOne(levels.Levels[..2], Folder(), 1);

        Assert.Null(check.Problem);
    }
}

/// <summary>The stars' par of each shipped course is the bot's result: the balls its recorded run brought home.</summary>
public sealed class StarParTests
{
    private static string Folder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "replays");

    [Fact]
    public void Every_shipped_course_has_the_bots_balls_home_as_its_par()
    {
        var levels = LevelReader.LoadShipped();
        Assert.True(levels.IsValid, levels.FirstError?.ToString());
        var wrong = new List<string>();
        foreach (var (level, i) in levels.Levels.Select((l, i) => (l, i)))
        {
            var golden = File.ReadAllLines(Path.Combine(Folder(), $"{i + 1:00}.hash"));
            var balls = int.Parse(golden.Single(l => l.StartsWith("balls ", StringComparison.Ordinal))[6..], System.Globalization.CultureInfo.InvariantCulture);
            var par = Game.Shop.StarRating.Pars.GetValueOrDefault(level.Name);
            if (par != balls)
            {
                wrong.Add($"{level.Name}: par {par}, the bot's run {balls}");
            }
        }
        Assert.True(wrong.Count == 0, "the stars' pars (src/Game/shop/StarRating.cs) are not the bot's results: " + string.Join("; ", wrong));
    }
}
