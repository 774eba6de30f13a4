using System.Globalization;
using OrbLegion.ClaimLoop;

// play DIR [--seed S] [--cycles N] [--shop]: the game in a loop of wins and claims on DIR, until killed
// or done; with --shop it buys the cheapest item it can afford at the start of each next level.
// kills N [--seed S]: that loop killed N times at random moments of a claim and of the next level,
// the stored preferences checked after each kill; prints the outcomes by moment.
var command = args.Length > 0 ? args[0] : "";
return command switch
{
    "play" => Play(args),
    "kills" => Kills(args),
    _ => Usage(),
};

static int Play(string[] args)
{
    if (args.Length < 2)
    {
        return Usage();
    }
    var seed = Option(args, "--seed", 1);
    var cycles = Option(args, "--cycles", int.MaxValue);
    var game = new ClaimLoopGame(args[1], seed, Console.Out) { Shops = args.Contains("--shop") };
    return game.Play(cycles) ? 0 : 1;
}

static int Kills(string[] args)
{
    if (args.Length < 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kills) || kills < 1)
    {
        return Usage();
    }
    var report = KillRounds.Run(kills, Option(args, "--seed", 1), Console.Out);
    Console.WriteLine();
    Console.WriteLine(report.Summary());
    return report.Faults.Count == 0 ? 0 : 1;
}

static int Option(string[] args, string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : fallback;
}

static int Usage()
{
    Console.Error.WriteLine("usage: OrbLegion.ClaimLoop play DIR [--seed S] [--cycles N] [--shop]");
    Console.Error.WriteLine("       OrbLegion.ClaimLoop kills N [--seed S]");
    return 2;
}
