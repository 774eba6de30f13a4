using OrbLegion.Game.Levels;
using OrbLegion.Platform;

namespace OrbLegion.Sim;

/// <summary><c>validate [FILES]</c>: checks level files and folders of them, one line per file.</summary>
internal static class ValidateCommand
{
    /// <summary>Its part of the Sim's usage, and what <c>validate --help</c> shows above the exit codes.</summary>
    internal const string Usage = """
          validate [FILES]  Check level files, one line per file: "ok" or its one error.
                            With no FILES, the shipped levels folder. A folder among FILES is
                            checked as a folder of levels (numbering included).
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var targets = new List<string>();
        var line = new CommandLine(SimApp.CommandUsage("validate", Usage), "validate").Arguments(targets.Add);
        if (SimApp.Read(line, args, output, error) is { } exit)
        {
            return exit;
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
