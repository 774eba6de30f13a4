namespace OrbLegion.Platform;

/// <summary>Writes every line to a file, started afresh at each launch, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private bool _disposed;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        Path = path;
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLine line)
    {
        // Lines logged while shutting down, after the file closed, stay in the buffer only.
        if (!_disposed)
        {
            _writer.WriteLine(line.Level == LogLevel.Warning ? "warning: " + line.Text : line.Text);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _writer.Dispose();
    }
}
