using OrbLegion.Platform;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// Prints the game's debug log as it is written, warnings marked. The ground line comes every
/// physics step, and a zone's line every step it lasts, so repeats are folded as the game's own
/// log files fold them, on the run's clock: a line is printed when it first comes; the same line
/// within the next second of the run is only counted, and the count is printed as one
/// "(repeated N more times)" line when that second is over.
/// </summary>
public sealed class LogPrinter(TextWriter output, Func<double> now) : ILogSink
{
    public const double Window = 1.0;

    private readonly Dictionary<LogLine, Repeat> _recent = [];
    private readonly Queue<Repeat> _byAge = new();

    public void Write(LogLine line)
    {
        var at = now();
        Close(at);
        if (_recent.TryGetValue(line, out var repeat))
        {
            repeat.Count++;
            return;
        }
        output.WriteLine(Text(line));
        repeat = new Repeat(line, at);
        _recent[line] = repeat;
        _byAge.Enqueue(repeat);
    }

    /// <summary>Prints every count still open and forgets every line.</summary>
    public void Flush()
    {
        while (_byAge.TryDequeue(out var repeat))
        {
            Print(repeat);
        }
        _recent.Clear();
    }

    /// <summary>Prints the counts of every window over by <paramref name="at"/>; a line still coming opens a new window.</summary>
    public void Close(double at)
    {
        while (_byAge.TryPeek(out var repeat) && at - repeat.Since >= Window)
        {
            _byAge.Dequeue();
            if (repeat.Count == 0)
            {
                _recent.Remove(repeat.Line);
                continue;
            }
            Print(repeat);
            repeat.Count = 0;
            repeat.Since = at;
            _byAge.Enqueue(repeat);
        }
    }

    private void Print(Repeat repeat)
    {
        if (repeat.Count > 0)
        {
            var times = repeat.Count == 1 ? "once more" : $"{repeat.Count} more times";
            output.WriteLine($"(repeated {times}) {Text(repeat.Line)}");
        }
    }

    private static string Text(LogLine line) => line.Level == LogLevel.Warning ? "warning: " + line.Text : line.Text;

    private sealed class Repeat(LogLine line, double since)
    {
        public LogLine Line { get; } = line;

        public double Since { get; set; } = since;

        public int Count { get; set; }
    }
}
