using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim;

/// <summary>
/// <c>replays [--update] [--dir DIR]</c>: replays the committed bot run of every level and
/// compares where each ends with its golden, a line a level; <c>--update</c> records the runs
/// anew and rewrites the files.
/// </summary>
internal static class ReplaysCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var update = false;
        var folder = ReplayGoldens.DefaultFolder;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--update":
                    update = true;
                    break;
                case "--dir":
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                    {
                        return SimApp.Refuse(error, "--dir needs a folder.");
                    }
                    folder = Path.GetFullPath(args[++i]);
                    break;
                default:
                    return SimApp.Refuse(error, $"Unknown option '{args[i]}' for replays.");
            }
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
