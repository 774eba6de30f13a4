using System.Globalization;
using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>The showcase's command line.</summary>
public sealed record ShowcaseOptions(string? Scene, string? ClickLog, string? Screenshot, int? Frames)
{
    public const int Ok = 0;

    /// <summary>A command line the showcase cannot use, or a scene it does not have.</summary>
    public const int UsageError = 2;

    /// <summary>What a refused command line prints under its complaint.</summary>
    public const string Usage = "usage: showcase [--scene NAME] [--click-log PATH] [--screenshot PATH] [--frames N]";

    /// <summary>What --help prints.</summary>
    public const string Help = Usage + "\n" + """

        A window that lists every showcase scene and opens the one clicked.
          --scene NAME        open that scene directly
          --click-log PATH    also append every click of the menu to PATH
          --screenshot PATH   write a PNG after --frames frames (default 90), then quit
          --frames N          quit after N frames
          --help, -h          show this text

        Exit codes: 0 closed, 2 usage error or no such scene, 3 no display or no OpenGL 3.3.
        """;

    /// <summary>
    /// The options to open the window with; or none, and the exit code, when the program ends at its
    /// command line: the help printed, or the line refused with why.
    /// </summary>
    public static (ShowcaseOptions? Options, int Exit) Read(IReadOnlyList<string> args, IReadOnlyList<IShowcaseScene> scenes, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string? scene = null, clickLog = null, screenshot = null;
        int? frames = null;
        var line = new CommandLine(Help)
            .Option("--scene", value => scene = value)
            .Option("--click-log", value => clickLog = FullPath(value))
            .Option("--screenshot", value => screenshot = FullPath(value))
            .Option("--frames", value => frames = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new CommandLineException("--frames needs a positive whole number."));
        try
        {
            if (line.Parse(args).Help)
            {
                output.WriteLine(line.Usage);
                return (null, Ok);
            }
        }
        catch (CommandLineException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine(Usage);
            return (null, UsageError);
        }
        if (scene is { } wanted && ShowcasePages.Find(scenes, wanted) is null)
        {
            error.WriteLine($"No showcase scene named '{wanted}'. Scenes: {string.Join(", ", scenes.Select(s => s.Name))}");
            return (null, UsageError);
        }
        if (screenshot is not null)
        {
            frames ??= 90;
        }
        return (new ShowcaseOptions(scene, clickLog, screenshot, frames), Ok);
    }

    private static string FullPath(string value)
    {
        try
        {
            return Path.GetFullPath(value);
        }
        catch (ArgumentException e)
        {
            throw new CommandLineException(e.Message, e);
        }
    }
}
