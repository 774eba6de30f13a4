namespace OrbLegion.Platform;

/// <summary>A file that is not a replay this build can play: the message names the file, the line (when there is one) and what is wrong.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string file, int line, string problem)
        : base(line > 0 ? $"{file}: line {line}: {problem}" : $"{file} {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>From 1; 0 when the fault is the file as a whole (missing, too large, not text).</summary>
    public int Line { get; }

    public string Problem { get; }
}
