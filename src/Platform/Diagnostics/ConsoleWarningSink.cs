namespace OrbLegion.Platform;

/// <summary>
/// Warnings to standard error, so a player starting from a terminal sees them; a warning repeated
/// within a second is folded into a count (see <see cref="RepeatFolder"/>).
/// </summary>
public sealed class ConsoleWarningSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly RepeatFolder _folder;

    /// <summary>Writes to <paramref name="writer"/>, standard error by default, folding by <paramref name="clock"/>'s time.</summary>
    public ConsoleWarningSink(TextWriter? writer = null, TimeProvider? clock = null)
    {
#pragma warning disable RS0030 // This sink is the log's way to the terminal.
        _writer = writer ?? Console.Error;
#pragma warning restore RS0030
        _folder = new RepeatFolder(clock ?? WallClock.Provider, (_, text) => _writer.WriteLine("warning: " + text));
    }

    public void Write(LogLine line)
    {
        if (line.Level == LogLevel.Warning)
        {
            _folder.Write(line);
        }
    }

    public void Flush() => _folder.Flush();
}
