using OrbLegion.Game.Levels;

namespace OrbLegion.Sim;

/// <summary><c>validate [FILES]</c>: checks level files and folders of them, one line per file.</summary>
internal static class ValidateCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var targets = new List<string>();
        var optionsDone = false;
        foreach (var arg in args)
        {
            if (!optionsDone && arg == "--")
            {
                optionsDone = true;
            }
            else if (!optionsDone && arg.StartsWith('-') && arg.Length > 1)
            {
                error.WriteLine($"Unknown option '{arg}' for validate.");
                error.WriteLine(SimApp.Usage);
                return SimApp.UsageError;
            }
            else
            {
                targets.Add(arg);
            }
        }
        if (targets.Count == 0)
        {
            targets.Add(LevelReader.ShippedFolder);
        }

        var good = true;
        foreach (var target in targets)
        {
            if (Directory.Exists(target))
            {
                var folder = LevelReader.LoadFolder(target);
                foreach (var file in folder.Files)
                {
                    output.WriteLine(Line(file));
                }
                // The folder's own faults (none, a gap) come after its files' lines.
                foreach (var fault in folder.Errors.Except(folder.Files.Where(f => !f.IsValid).Select(f => f.Error!)))
                {
                    output.WriteLine(fault.ToString());
                }
                good &= folder.IsValid;
            }
            else
            {
                var load = LevelReader.Load(target);
                output.WriteLine(Line(load));
                good &= load.IsValid;
            }
        }
        return good ? SimApp.Ok : SimApp.InvalidLevels;
    }

    private static string Line(LevelLoadResult load)
    {
        if (!load.IsValid)
        {
            return load.Error.ToString();
        }
        var level = load.Level;
        var balls = level.LooseBallCount;
        return $"{load.Path}: ok, \"{level.Name}\", {level.Pieces.Length} pieces, {balls} loose {(balls == 1 ? "ball" : "balls")}";
    }
}
