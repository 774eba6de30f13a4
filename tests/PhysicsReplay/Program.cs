using OrbLegion.PhysicsReplay;

// Runs a physics scene headless and prints a hash of its poses, for the tests to compare:
//   <frames>           the dynamic pool scene after that many frames
//   golden             the lab run's hash next to the committed one
//   golden --update    rewrite the committed hash after a change of order or of Jitter2 that is meant
switch (args)
{
    case [var text] when int.TryParse(text, out var frames) && frames > 0:
        Console.WriteLine(DynamicReplay.Run(frames));
        return 0;
    case ["golden"]:
        var hash = GoldenRun.Run().Hash;
        var committed = GoldenRun.Committed();
        Console.WriteLine($"{hash} now, {committed.Hash} committed (Jitter2 {GoldenRun.JitterVersion} now, {committed.Jitter} committed)");
        return hash == committed.Hash ? 0 : 1;
    case ["golden", "--update"]:
        Console.WriteLine($"wrote {GoldenRun.Update()}");
        return 0;
    default:
        Console.Error.WriteLine("usage: OrbLegion.PhysicsReplay <frames> | golden [--update]");
        return 2;
}
