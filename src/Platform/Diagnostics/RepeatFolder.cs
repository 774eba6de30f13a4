namespace OrbLegion.Platform;

/// <summary>
/// Folds repeats of a line, so that a fault logged every frame cannot flood a file or a terminal.
/// A line is written when it first comes; the same line coming again within <see cref="Window"/>
/// is only counted, and the count is written as one "(repeated N more times)" line when the window
/// is over. A line that keeps coming thus costs one short line a window; one that stops is
/// forgotten, and written in full when it comes again.
/// </summary>
internal sealed class RepeatFolder(TimeProvider clock, Action<LogLevel, string> write)
{
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(1);

    // A count line names its line by the start of it; the whole line was written when it first came.
    private const int PreviewLength = 120;

    private readonly Dictionary<LogLine, Repeat> _recent = [];
    // Windows close in the order they opened, and a renewed window opens last.
    private readonly Queue<Repeat> _byAge = new();

    public void Write(LogLine line)
    {
        var now = clock.GetTimestamp();
        CloseWindows(now);
        if (_recent.TryGetValue(line, out var repeat))
        {
            repeat.Count++;
            return;
        }
        write(line.Level, line.Text);
        repeat = new Repeat(line, now);
        _recent[line] = repeat;
        _byAge.Enqueue(repeat);
    }

    /// <summary>Writes every count still open, as at the end of its window, and forgets every line.</summary>
    public void Flush()
    {
        while (_byAge.TryDequeue(out var repeat))
        {
            if (repeat.Count > 0)
            {
                write(repeat.Line.Level, CountLine(repeat));
            }
        }
        _recent.Clear();
    }

    private void CloseWindows(long now)
    {
        while (_byAge.TryPeek(out var repeat) && clock.GetElapsedTime(repeat.Since, now) >= Window)
        {
            _byAge.Dequeue();
            if (repeat.Count == 0)
            {
                _recent.Remove(repeat.Line);
                continue;
            }
            write(repeat.Line.Level, CountLine(repeat));
            repeat.Count = 0;
            repeat.Since = now;
            _byAge.Enqueue(repeat);
        }
    }

    private static string CountLine(Repeat repeat)
    {
        var text = repeat.Line.Text;
        var end = text.IndexOfAny(['\r', '\n']);
        var preview = end >= 0 ? text[..end] + " …" : text;
        if (preview.Length > PreviewLength)
        {
            preview = preview[..PreviewLength] + "…";
        }
        var times = repeat.Count == 1 ? "once more" : $"{repeat.Count} more times";
        return $"(repeated {times}) {preview}";
    }

    private sealed class Repeat(LogLine line, long since)
    {
        public LogLine Line { get; } = line;

        public long Since { get; set; } = since;

        public int Count { get; set; }
    }
}
