using System.Globalization;
using OrbLegion.Game.Shop;
using OrbLegion.Platform;
using OrbLegion.Sim.Human;

namespace OrbLegion.Sim;

/// <summary>
/// <c>economy [--players N] [--levels N] [--seed S]</c>: human-like players play on from level 1,
/// claiming their wins at a person's moment; a JSON line a level with the coins they hold, then
/// when the median player can buy the shop's cheapest item and everything.
/// </summary>
internal static class EconomyCommand
{
    internal const string Usage = """
          economy [--players N] [--levels N] [--seed S]
                            Let N human-like players (default 20) play on from level 1 for
                            --levels levels (default 30) on a store each, a lost run played
                            again (skipped after 5 losses), a win claimed when a person would
                            tap, and print a line a level:
                            {"level":N,"median_earned":..,"median_held":..,"least_held":..,"most_held":..}
                            then after which level the median player holds the price of the
                            shop's cheapest item, and of every item together.
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var players = 20;
        var count = 30;
        var first = 1;
        var line = new CommandLine(SimApp.CommandUsage("economy", Usage), "economy")
            .Option("--players", value => players = SimApp.Count("--players", value))
            .Option("--levels", value => count = SimApp.Count("--levels", value))
            .Option("--seed", value => first = SimApp.WholeNumber("--seed", value));
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
        }
        if ((long)first + players - 1 > int.MaxValue / 1000)
        {
            return SimApp.Refuse(error, $"--seed {first} and --players {players} go past the largest seed.");
        }
        if (SimApp.LoadLevels(error) is not { } folder)
        {
            return SimApp.InvalidLevels;
        }
        var chapters = Economy.Play(folder.Levels, players, count, first);
        for (var level = 1; level <= count; level++)
        {
            output.WriteLine(Economy.Json(chapters, level));
        }
        var (cheapest, all) = Economy.Prices();
        string When(int coins) => Economy.FirstLevelWith(chapters, coins) is { } n ? $"after level {n}" : $"not within {count} levels";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"runs {chapters.Sum(c => c.Runs)} for {players * count} levels, {chapters.Sum(c => c.Skips)} skipped; the cheapest item ({cheapest}) {When(cheapest)}, every item ({all}) {When(all)}"));
        foreach (var item in Catalogue.Items.Where(i => !i.Free).OrderBy(i => i.Price))
        {
            output.WriteLine($"  {item.Id,-14} {item.Price,5}  {When(item.Price)}");
        }
        return SimApp.Ok;
    }
}
