using System.Globalization;
using OrbLegion.Platform;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim;

/// <summary>
/// <c>levels [--seed S] [--frames N]</c>: plays every shipped level with the bot, idle and hold,
/// and prints a table side by side (result, balls at the end, seconds of play), with each level's
/// proof: the bot wins, no driver that never steers does (but on the first level), and none is
/// lost in the first seconds.
/// </summary>
internal static class LevelsCommand
{
    /// <summary>Its part of the Sim's usage, and what <c>levels --help</c> shows above the exit codes.</summary>
    internal const string Usage = """
          levels [--seed S] [--frames N]
                            Play every level with the bot, idle and hold, and print a table of
                            the three side by side: result, balls at the end, seconds of play,
                            and whether the level is proven (the bot wins it, idle and hold do
                            not, except on level 1, and neither is lost in its first 3 s).
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var seed = 1;
        var frames = LevelRun.DefaultMaxFrames;
        var line = new CommandLine(SimApp.CommandUsage("levels", Usage), "levels")
            .Option("--seed", value => seed = SimApp.WholeNumber("--seed", value))
            .Option("--frames", value => frames = SimApp.Count("--frames", value));
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
        }
        if (SimApp.LoadLevels(error) is not { } folder)
        {
            return SimApp.InvalidLevels;
        }
        var rows = LevelProof.PlayAll(folder.Levels, seed, frames);
        return Print(rows, output) ? SimApp.Ok : SimApp.Unproven;
    }

    /// <summary>The table, a line a level, and a last line saying whether every level is proven; true when every one is.</summary>
    public static bool Print(IReadOnlyList<LevelProof.Row> rows, TextWriter output)
    {
        var nameWidth = Math.Max(4, rows.Max(r => r.Level.Name.Length));
        output.WriteLine($"{"level",5}  {"name".PadRight(nameWidth)}  {"length",6}  {"balls",5}  {Head("bot")}  {Head("idle")}  {Head("hold")}  proof");
        foreach (var row in rows)
        {
            var available = row.Level.MostBalls(Game.Setup.GameScene.StartAmount);
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{row.Number,5}  {row.Level.Name.PadRight(nameWidth)}  {row.Level.Length,6:0}  {available,5}  {Cell(row.Bot)}  {Cell(row.Idle)}  {Cell(row.Hold)}  {row.Problem ?? "ok"}"));
        }
        var unproven = rows.Count(r => r.Problem is not null);
        output.WriteLine(unproven == 0 ? $"{rows.Count} levels, every one proven." : $"{unproven} of {rows.Count} levels not proven.");
        return unproven == 0;
    }

    private static string Head(string driver) => $"{driver,-7} {"balls",5} {"time",6}";

    private static string Cell(RunOutcome run) => string.Create(CultureInfo.InvariantCulture, $"{RunOutcome.ResultName(run.Result),-7} {run.Balls,5} {run.Seconds,5:0.0}s");
}
