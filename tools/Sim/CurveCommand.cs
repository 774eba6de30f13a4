using System.Globalization;
using OrbLegion.Platform;
using OrbLegion.Sim.Human;

namespace OrbLegion.Sim;

/// <summary>
/// <c>curve [--seeds N] [--seed S] [--level N]...</c>: plays every level N times with the
/// human-like driver and prints a JSON line a level, then a table and whether the curve is on its
/// targets.
/// </summary>
internal static class CurveCommand
{
    public const int DefaultPlayers = 30;

    /// <summary>Its part of the Sim's usage, and what <c>curve --help</c> shows above the exit codes.</summary>
    internal const string Usage = """
          curve [--seeds N] [--seed S] [--level N]...
                            Play every level N times with the human-like driver (it sees only
                            the screen, reacts a quarter of a second late, steers with a
                            wavering finger) and print a line a level:
                            {"level":N,"human_win_rate":0.83,"earliest_loss_s":5.2,"median_balls_home":40}
                            (earliest_loss_s: the shortest running time of a lost run;
                            median_balls_home: of the won runs; null when there are none), then a
                            table, and whether the curve is on its targets: levels 1-3 won 90 %
                            of the time, none under 20 %, no run lost before 3 s; exit 4 if not.
                            --seeds N    players per level (default 30), seeds S to S+N-1
                            --seed S     the first player's seed (default 1)
                            --level N    only level N (repeat for more)
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var players = DefaultPlayers;
        var first = 1;
        var only = new HashSet<int>();
        var line = new CommandLine(SimApp.CommandUsage("curve", Usage), "curve")
            .Option("--seeds", value => players = SimApp.Count("--seeds", value))
            .Option("--seed", value => first = SimApp.WholeNumber("--seed", value))
            .Option("--level", value => only.Add(SimApp.WholeNumber("--level", value)));
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
        }
        if (SimApp.LoadLevels(error) is not { } folder)
        {
            return SimApp.InvalidLevels;
        }
        var levels = folder.Levels;
        var outside = only.Where(n => n < 1 || n > levels.Length).Order().ToList();
        if (outside.Count > 0)
        {
            return SimApp.Refuse(error, $"--level must be between 1 and {levels.Length}, not {outside[0]}.");
        }
        if ((long)first + players - 1 > int.MaxValue)
        {
            return SimApp.Refuse(error, $"--seed {first} and --seeds {players} go past the largest seed.");
        }
        var rows = DifficultyCurve.Play(levels, players, first, only.Count == 0 ? null : only);
        return Print(rows, output) ? SimApp.Ok : SimApp.Unproven;
    }

    /// <summary>The JSON lines, the table and the verdict; true when the curve is on its targets.</summary>
    public static bool Print(IReadOnlyList<DifficultyCurve.Row> rows, TextWriter output)
    {
        foreach (var row in rows)
        {
            output.WriteLine(row.ToJson());
        }
        var nameWidth = Math.Max(4, rows.Max(r => r.Level.Name.Length));
        output.WriteLine($"{"level",5}  {"name".PadRight(nameWidth)}  {"won",7}  {"rate",5}  {"first loss",10}  {"balls home",10}  lost at z (runs)");
        foreach (var row in rows)
        {
            var losses = row.Runs.Where(r => r.LostAfter is not null)
                .GroupBy(r => (int)MathF.Round(r.LostAtZ))
                .OrderByDescending(g => g.Count()).ThenBy(g => g.Key)
                .Select(g => g.Count() == 1 ? $"{g.Key}" : $"{g.Key} ({g.Count()})");
            var timeouts = row.Runs.Count(r => r.Result == Runs.RunResult.Timeout);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{row.Number,5}  {row.Level.Name.PadRight(nameWidth)}  {$"{row.Wins}/{row.Runs.Count}",7}  {row.WinRate,5:0.00}  {Seconds(row.EarliestLoss),10}  {Balls(row.MedianBallsHome),10}  {string.Join(", ", losses)}{(timeouts > 0 ? $"; {timeouts} timed out" : "")}"));
        }
        var misses = DifficultyCurve.Misses(rows);
        foreach (var miss in misses)
        {
            output.WriteLine(miss);
        }
        output.WriteLine(misses.Count == 0 ? $"{rows.Count} levels, the curve on its targets." : $"{misses.Count} misses of the curve's targets.");
        return misses.Count == 0;
    }

    private static string Seconds(double? value) => value is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "-";

    private static string Balls(double? value) => value is { } v ? v.ToString("0.#", CultureInfo.InvariantCulture) : "-";
}
