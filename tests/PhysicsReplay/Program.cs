using OrbLegion.PhysicsReplay;
using OrbLegion.Platform;

const string usage = "usage: OrbLegion.PhysicsReplay <frames> | golden [--update]";
const string help = usage + "\n" + """

    Runs a physics scene headless and prints a hash of its poses, for the tests to compare:
      <frames>           the dynamic pool scene after that many frames
      golden             the lab run's hash next to the committed one; exit 1 when they differ
      golden --update    rewrite the committed hash after a change of order or of Jitter2 that is meant
    """;

int? frames = null;
var update = false;
var golden = new CommandLine(help, "golden")
    .Flag("--update", () => update = update ? throw new CommandLineException("--update is given twice.") : true);
var line = new CommandLine(help)
    .Commands("golden")
    .Arguments(text => frames = frames is null && int.TryParse(text, out var n) && n > 0
        ? n
        : throw new CommandLineException($"'{text}' is not one number of frames, 1 or more."));
ParsedCommandLine parsed;
try
{
    parsed = line.Parse(args);
    if (parsed.Command == "golden")
    {
        parsed = golden.Parse(parsed.Rest) with { Command = "golden" };
    }
    if (parsed is { Help: false, Command: null } && frames is null)
    {
        throw new CommandLineException("Nothing to run.");
    }
}
catch (CommandLineException)
{
    Console.Error.WriteLine(usage);
    return 2;
}

if (parsed.Help)
{
    Console.WriteLine(help);
    return 0;
}
switch (parsed.Command)
{
    case null:
        Console.WriteLine(DynamicReplay.Run(frames!.Value));
        return 0;
    case "golden" when update:
        Console.WriteLine($"wrote {GoldenRun.Update()}");
        return 0;
    default:
        var hash = GoldenRun.Run().Hash;
        var committed = GoldenRun.Committed();
        Console.WriteLine($"{hash} now, {committed.Hash} committed (Jitter2 {GoldenRun.JitterVersion} now, {committed.Jitter} committed)");
        return hash == committed.Hash ? 0 : 1;
}
