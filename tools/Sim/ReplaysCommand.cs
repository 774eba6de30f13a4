using OrbLegion.Platform;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim;

/// <summary>
/// <c>replays [--update] [--dir DIR]</c>: replays the committed bot run of every level and
/// compares where each ends with its golden, a line a level; <c>--update</c> records the runs
/// anew and rewrites the files.
/// </summary>
internal static class ReplaysCommand
{
    private const string NeedsFolder = "--dir needs a folder.";

    /// <summary>Its part of the Sim's usage, and what <c>replays --help</c> shows above the exit codes.</summary>
    internal const string Usage = """
          replays [--update] [--dir DIR]
                            Replay the committed bot run of every level (DIR/NN.replay, default
                            tests/Sim.Tests/replays) and compare where it ends with its golden
                            (NN.hash), a line a level. --update records the bot's runs anew
                            (seed 1) and rewrites both files: when a change of the game is meant.
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var update = false;
        var folder = ReplayGoldens.DefaultFolder;
        var line = new CommandLine(SimApp.CommandUsage("replays", Usage), "replays")
            .Flag("--update", () => update = true)
            .Option("--dir", value => folder = string.IsNullOrWhiteSpace(value) ? throw new CommandLineException(NeedsFolder) : Path.GetFullPath(value), NeedsFolder);
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
        }
        if (SimApp.LoadLevels(error) is not { } levels)
        {
            return SimApp.InvalidLevels;
        }
        var checks = update ? ReplayGoldens.UpdateAll(levels.Levels, folder) : ReplayGoldens.CheckAll(levels.Levels, folder);
        foreach (var check in checks)
        {
            var end = check.Outcome is { } o ? $"{o.Run.ToJson()}" : "";
            var verdict = check.Problem ?? (update ? "written" : "as its golden");
            output.WriteLine($"level {check.Level,2}: {verdict}{(check.Problem is null ? "  " + end : "")}");
        }
        var bad = checks.Count(c => c.Problem is not null);
        if (bad == 0)
        {
            output.WriteLine(update
                ? $"{checks.Count} replays recorded and their goldens written in {folder}."
                : $"{checks.Count} replays, every one ends as its golden.");
            return SimApp.Ok;
        }
        if (update)
        {
            output.WriteLine($"{bad} of {checks.Count} levels not written: a run that does not replay the same cannot be a golden.");
            return SimApp.ReplayDiffers;
        }
        output.WriteLine($"{bad} of {checks.Count} replays differ from their goldens. When the change is meant, rewrite them: {ReplayGoldens.UpdateCommand}");
        return checks.Any(c => c.Outcome is null) ? SimApp.BadReplay : SimApp.ReplayDiffers;
    }
}
