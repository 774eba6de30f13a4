using System.Globalization;

namespace OrbLegion.Showcase;

/// <summary>The showcase's command line.</summary>
public sealed record ShowcaseOptions(string? Scene, string? ClickLog, string? Screenshot, int? Frames)
{
    public static ShowcaseOptions Parse(string[] args)
    {
        string? scene = null, clickLog = null, screenshot = null;
        int? frames = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--scene":
                    scene = Value();
                    break;
                case "--click-log":
                    clickLog = Path.GetFullPath(Value());
                    break;
                case "--screenshot":
                    screenshot = Path.GetFullPath(Value());
                    break;
                case "--frames":
                    frames = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException("--frames needs a positive whole number.");
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        if (screenshot is not null)
        {
            frames ??= 90;
        }
        return new ShowcaseOptions(scene, clickLog, screenshot, frames);
    }
}
