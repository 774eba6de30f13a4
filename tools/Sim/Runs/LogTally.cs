using OrbLegion.Platform;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// Counts the warnings of a long session by their text, and tells apart those that are an
/// exception: the engine turns a throwing hook, routine, listener, tween or service into a
/// warning that says what "threw", and goes on.
/// </summary>
public sealed class LogTally : ILogSink
{
    private readonly Dictionary<string, int> _warnings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _exceptions = new(StringComparer.Ordinal);

    /// <summary>Warnings that are not exceptions, by text.</summary>
    public IReadOnlyDictionary<string, int> Warnings => _warnings;

    /// <summary>Exceptions: those the engine caught and logged, and those that came out of a frame (<see cref="AddException"/>).</summary>
    public IReadOnlyDictionary<string, int> Exceptions => _exceptions;

    public int ExceptionCount => _exceptions.Values.Sum();

    public int WarningCount => _warnings.Values.Sum();

    public static bool IsException(string warning) => warning.Contains(" threw", StringComparison.Ordinal);

    public void Write(LogLine line)
    {
        if (line.Level != LogLevel.Warning)
        {
            return;
        }
        var into = IsException(line.Text) ? _exceptions : _warnings;
        into[line.Text] = into.GetValueOrDefault(line.Text) + 1;
    }

    /// <summary>An exception that came out of the game's frame itself, which nothing caught.</summary>
    public void AddException(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var text = $"uncaught {e.GetType().Name}: {e.Message}";
        _exceptions[text] = _exceptions.GetValueOrDefault(text) + 1;
    }

    public void Flush()
    {
    }

    /// <summary>Prints the exceptions and the warnings, each text once with its count, most frequent first.</summary>
    public void Print(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine($"exceptions: {ExceptionCount}");
        PrintCounts(output, _exceptions);
        output.WriteLine($"warnings: {WarningCount}");
        PrintCounts(output, _warnings);
    }

    private static void PrintCounts(TextWriter output, Dictionary<string, int> counts)
    {
        foreach (var (text, count) in counts.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"  {count,6} x {text}");
        }
    }
}
