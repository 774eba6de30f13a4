using System.Text;

namespace OrbLegion.Platform;

/// <summary>
/// Warnings to standard error, for a player who started the game from a terminal; the log file
/// keeps every line, this sink only what the player needs there. A warning shows the first time it
/// comes in a launch (its repeats are counted in the log file); the game's own lines of play that
/// are warnings only to its classes (<see cref="LogOnly"/>: a ball falling off) never show; and all
/// it writes is bounded by <see cref="MaxBytes"/>, past which one line says the rest is in the log
/// file. When the log is flushed (the game closing), one line says how many warnings the terminal
/// did not show, if any.
/// </summary>
public sealed class ConsoleWarningSink : ILogSink
{
    /// <summary>About two hundred lines: plenty for what goes wrong in one launch, and no flood.</summary>
    public const long DefaultMaxBytes = 16 * 1024;

    private readonly TextWriter _writer;
    private readonly HashSet<string> _shown = new(StringComparer.Ordinal);
    private readonly HashSet<string> _logOnly;
    private readonly string _inTheLog;
    private long _written;
    private bool _full;
    private int _notShown;

    /// <summary>
    /// Writes to <paramref name="writer"/>, standard error by default; <paramref name="logFile"/>
    /// names the file the lines not shown are in; <paramref name="logOnly"/> are texts never shown.
    /// </summary>
    public ConsoleWarningSink(TextWriter? writer = null, string? logFile = null, IEnumerable<string>? logOnly = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
#pragma warning disable RS0030 // This sink is the log's way to the terminal.
        _writer = writer ?? Console.Error;
#pragma warning restore RS0030
        _logOnly = new HashSet<string>(logOnly ?? [], StringComparer.Ordinal);
        _inTheLog = logFile is null ? "the log file" : $"the log file, {logFile}";
        MaxBytes = maxBytes;
    }

    public long MaxBytes { get; }

    /// <summary>Warning texts that only the log file gets.</summary>
    public IReadOnlySet<string> LogOnly => _logOnly;

    public void Write(LogLine line)
    {
        if (line.Level != LogLevel.Warning || _logOnly.Contains(line.Text))
        {
            return;
        }
        if (_shown.Contains(line.Text))
        {
            _notShown++;
            return;
        }
        var text = "warning: " + line.Text;
        var bytes = Encoding.UTF8.GetByteCount(text) + 1;
        if (_full || _written + bytes > MaxBytes)
        {
            if (!_full)
            {
                _full = true;
                _writer.WriteLine($"warning: more warnings than the terminal shows; the rest are in {_inTheLog}.");
            }
            _notShown++;
            return;
        }
        _written += bytes;
        _shown.Add(line.Text);
        _writer.WriteLine(text);
    }

    public void Flush()
    {
        if (_notShown == 0)
        {
            return;
        }
        var count = _notShown == 1 ? "1 more warning" : $"{_notShown} more warnings";
        _notShown = 0;
        _writer.WriteLine($"warning: {count} (repeats of those above, or past the terminal's share) went only to {_inTheLog}.");
        _writer.Flush();
    }
}
