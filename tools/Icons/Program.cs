using OrbLegion.Icons;
using OrbLegion.Platform;

// Run by the game's publish: paints the icon files into the folder it is given.
var folder = "";
var line = new CommandLine("""
    Usage: OrbLegion.Icons --out DIR

    Paints the game's icon into DIR: hicolor/NxN/apps/orb-legion.png in the freedesktop sizes,
    orb-legion.ico for Windows and OrbLegion.icns for macOS.
    """).Option("--out", value => folder = Path.GetFullPath(value));
try
{
    if (line.Parse(args).Help)
    {
        Console.WriteLine(line.Usage);
        return 0;
    }
}
catch (CommandLineException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (folder.Length == 0)
{
    Console.Error.WriteLine("--out DIR is needed.");
    return 2;
}
IconFiles.WriteAll(folder);
return 0;
