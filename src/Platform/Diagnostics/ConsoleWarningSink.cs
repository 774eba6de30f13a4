namespace OrbLegion.Platform;

/// <summary>Warnings to standard error, so a player starting from a terminal sees them.</summary>
public sealed class ConsoleWarningSink : ILogSink
{
    public void Write(LogLine line)
    {
        if (line.Level == LogLevel.Warning)
        {
            Console.Error.WriteLine("warning: " + line.Text);
        }
    }
}
