using OrbLegion.PhysicsReplay;

// Runs the dynamic replay scene and prints the hash of its final poses, for a test to compare across processes.
if (args.Length != 1 || !int.TryParse(args[0], out var frames) || frames < 1)
{
    Console.Error.WriteLine("usage: OrbLegion.PhysicsReplay <frames>");
    return 2;
}
Console.WriteLine(DynamicReplay.Run(frames));
return 0;
