namespace OrbLegion.Platform;

/// <summary>A file that is not a replay this build can play: the message names the file, the line (when there is one) and what is wrong.</summary>
/// <remarks><paramref name="line"/> counts from 1; 0 names the file as a whole (missing, too large, not text).</remarks>
public sealed class ReplayFileException(string file, int line, string problem)
    : Exception(line > 0 ? $"{file}: line {line}: {problem}" : $"{file} {problem}");
