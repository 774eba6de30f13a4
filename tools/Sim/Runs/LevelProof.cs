using System.Collections.Concurrent;
using OrbLegion.Game.Levels;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// Every level proven: the bot wins it, and a player who never steers (<c>idle</c>: a tap and
/// nothing more; <c>hold</c>: held from start to end, never dragged) does not, except on the first
/// level, which teaches the controls and may be won that way; and neither of them loses in the
/// first seconds, which nothing on a course may end. A level that fails this is a content bug.
/// </summary>
public static class LevelProof
{
    /// <summary>The one level a player who never steers may win.</summary>
    public const int TeachingLevel = 1;

    /// <summary>One level's three runs.</summary>
    public sealed record Row(LevelFile Level, int Number, RunOutcome Bot, RunOutcome Idle, RunOutcome Hold)
    {
        /// <summary>What is wrong with the level, or null when it is proven.</summary>
        public string? Problem => LevelProof.Problem(Number, Bot, Idle, Hold);
    }

    /// <summary>Seconds at the start of every level that nothing can end the run in: time to see what the course holds.</summary>
    public const double SafeStartSeconds = 3.0;

    public static string? Problem(int level, RunOutcome bot, RunOutcome idle, RunOutcome hold)
    {
        var faults = new List<string>();
        if (bot.Result != RunResult.Win)
        {
            faults.Add($"the bot does not win it ({RunOutcome.ResultName(bot.Result)})");
        }
        foreach (var (name, run) in new[] { ("idle", idle), ("hold", hold) })
        {
            if (run.LostAfter is { } lost && lost < SafeStartSeconds)
            {
                faults.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it is lost in its first {SafeStartSeconds} s ({name}, after {lost:0.00} s)"));
            }
        }
        if (level != TeachingLevel)
        {
            if (idle.Result == RunResult.Win)
            {
                faults.Add("it is won without steering (idle)");
            }
            if (hold.Result == RunResult.Win)
            {
                faults.Add("it is won without steering (hold)");
            }
        }
        return faults.Count == 0 ? null : string.Join("; ", faults);
    }

    /// <summary>
    /// Plays every level with the three drivers, the runs side by side on up to
    /// <paramref name="parallelism"/> threads (each run keeps to one thread: the game's statics
    /// are per thread), the longest first so the last to finish are short.
    /// </summary>
    public static List<Row> PlayAll(IReadOnlyList<LevelFile> levels, int seed = 1, int maxFrames = LevelRun.DefaultMaxFrames, int parallelism = 0)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var runs = new List<(int Level, string Driver)>();
        foreach (var driver in Driver.Names)
        {
            for (var i = 0; i < levels.Count; i++)
            {
                runs.Add((i + 1, driver));
            }
        }
        // The bot's runs go the whole way; the others mostly end early.
        runs = [.. runs.OrderBy(r => r.Driver == "bot" ? 0 : 1).ThenByDescending(r => levels[r.Level - 1].Length)];
        var results = new ConcurrentDictionary<(int, string), RunOutcome>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount };
        Parallel.ForEach(runs, options, run =>
            results[run] = LevelRun.Play(levels, run.Level, Driver.Named(run.Driver)!, seed, maxFrames));
        return [.. Enumerable.Range(1, levels.Count).Select(n =>
            new Row(levels[n - 1], n, results[(n, "bot")], results[(n, "idle")], results[(n, "hold")]))];
    }
}
