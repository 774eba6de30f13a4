using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using OrbLegion.Sim.Human;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim;

/// <summary>
/// <c>check FILE [--seeds N] [--seed S]</c>: checks a level file of the player's own and plays it
/// as the shipped levels are proven (the bot, idle, hold) and measured (human-like players), and
/// prints the outcome in one JSON line.
/// </summary>
internal static class CheckCommand
{
    public const int DefaultPlayers = 20;

    /// <summary>Its part of the Sim's usage, and what <c>check --help</c> shows above the exit codes.</summary>
    internal const string Usage = """
          check FILE [--seeds N] [--seed S]
                            Check a level file of your own, then play it with the bot, idle,
                            hold and N human-like players (default 20), and print one line:
                            {"file":"mine.json","valid":true,"bot":"win","bot_balls":84,"idle":"fail","hold":"fail","human_win_rate":0.6}
                            (bot, idle, hold: win, fail or timeout; bot_balls: the bot's balls at
                            the end). A file that is not valid: its one error line (the file, the
                            field, what is wrong), exit 3. Exit 4 when the level is not proven as
                            a shipped one must be (the bot wins it, idle and hold do not, and
                            neither is lost in its first 3 s): why, on stderr.
                            --seeds N    human-like players (default 20), seeds S to S+N-1
                            --seed S     the game's seed for the bot, idle and hold, and the first
                                         player's (default 1)
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var files = new List<string>();
        var players = DefaultPlayers;
        var seed = 1;
        var line = new CommandLine(SimApp.CommandUsage("check", Usage), "check")
            .Arguments(files.Add)
            .Option("--seeds", value => players = SimApp.Count("--seeds", value))
            .Option("--seed", value => seed = SimApp.WholeNumber("--seed", value));
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
        }
        if (files.Count != 1)
        {
            return SimApp.Refuse(error, files.Count == 0 ? "check needs a level file." : "check takes one level file.");
        }
        if ((long)seed + players - 1 > int.MaxValue)
        {
            return SimApp.Refuse(error, $"--seed {seed} and --seeds {players} go past the largest seed.");
        }
        var file = files[0];
        var load = LevelReader.Load(file);
        if (!load.IsValid)
        {
            output.WriteLine(load.Error.ToString());
            return SimApp.InvalidLevels;
        }
        var check = Play(load.Level, players, seed);
        output.WriteLine(check.ToJson(file));
        if (check.Problem is { } problem)
        {
            error.WriteLine($"{file}: not proven: {problem}");
            return SimApp.Unproven;
        }
        return SimApp.Ok;
    }

    /// <summary>What the runs of one level came to.</summary>
    public sealed record Outcome(RunOutcome Bot, RunOutcome Idle, RunOutcome Hold, IReadOnlyList<DifficultyCurve.Run> Humans)
    {
        public double HumanWinRate => Humans.Count == 0 ? 0 : (double)Humans.Count(r => r.Result == RunResult.Win) / Humans.Count;

        /// <summary>Why the level is not proven as a shipped one would be, or null when it is (the player's level is never the teaching one).</summary>
        public string? Problem => LevelProof.Problem(LevelProof.TeachingLevel + 1, Bot, Idle, Hold);

        public string ToJson(string file) => string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"file\":{JsonSerializer.Serialize(file)},\"valid\":true,\"bot\":\"{RunOutcome.ResultName(Bot.Result)}\",\"bot_balls\":{Bot.Balls},\"idle\":\"{RunOutcome.ResultName(Idle.Result)}\",\"hold\":\"{RunOutcome.ResultName(Hold.Result)}\",\"human_win_rate\":{HumanWinRate:0.##}}}");
    }

    /// <summary>Plays <paramref name="level"/> with the three drivers and <paramref name="players"/> human-like players, side by side, each run on one thread.</summary>
    public static Outcome Play(LevelFile level, int players, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(level);
        IReadOnlyList<LevelFile> levels = [level];
        var drivers = new ConcurrentDictionary<string, RunOutcome>(StringComparer.Ordinal);
        var humans = new DifficultyCurve.Run[players];
        // The bot's run goes the whole way and the people's mostly far: they go first.
        var runs = new List<Action> { () => drivers["bot"] = LevelRun.Play(levels, 1, Driver.Named("bot")!, seed) };
        runs.AddRange(Enumerable.Range(0, players).Select<int, Action>(k => () => humans[k] = DifficultyCurve.PlayOne(levels, 1, seed + k)));
        runs.Add(() => drivers["idle"] = LevelRun.Play(levels, 1, Driver.Named("idle")!, seed));
        runs.Add(() => drivers["hold"] = LevelRun.Play(levels, 1, Driver.Named("hold")!, seed));
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, run => run());
        return new Outcome(drivers["bot"], drivers["idle"], drivers["hold"], humans);
    }
}
