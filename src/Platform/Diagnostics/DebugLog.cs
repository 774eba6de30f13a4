namespace OrbLegion.Platform;

public enum LogLevel
{
    Message,
    Warning,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>Somewhere log lines also go: a file, the console.</summary>
public interface ILogSink
{
    void Write(LogLine line);

    /// <summary>Writes anything the sink holds back, such as the count of a repeated line.</summary>
    void Flush();
}

/// <summary>
/// The debug log: message and warning lines, kept in a bounded in-memory buffer that tests read,
/// and passed to any sinks.
/// </summary>
public sealed class DebugLog
{
    /// <summary>The buffer keeps the newest lines; a long session must not grow without end.</summary>
    public const int Capacity = 10_000;

    private readonly Queue<LogLine> _lines = new();
    private readonly List<ILogSink> _sinks = [];

    public IReadOnlyCollection<LogLine> Lines => _lines;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Message(string text) => Write(new LogLine(LogLevel.Message, text));

    public void Warning(string text) => Write(new LogLine(LogLevel.Warning, text));

    public bool Contains(string text) => _lines.Any(l => l.Text == text);

    public int Count(string text) => _lines.Count(l => l.Text == text);

    public IEnumerable<string> Warnings => _lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void Clear() => _lines.Clear();

    /// <summary>Has every sink write what it holds back; for a host closing down.</summary>
    public void Flush()
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private void Write(LogLine line)
    {
        if (_lines.Count == Capacity)
        {
            _lines.Dequeue();
        }
        _lines.Enqueue(line);
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk must not take the game down with it; the buffer still has the line.
            }
        }
    }
}
