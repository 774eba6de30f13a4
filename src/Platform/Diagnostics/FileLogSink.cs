using System.Text;

namespace OrbLegion.Platform;

/// <summary>
/// Writes every line to a file, flushed per line so a crash keeps the tail. The file is started
/// afresh at each launch, the last launch's file kept as <see cref="OlderPath"/>; past
/// <see cref="MaxBytes"/> the file becomes the older one and a new one is started, so the two never
/// take more than twice that. A line repeated within a second is folded into a count
/// (see <see cref="RepeatFolder"/>).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4 << 20;

    // Text that is not valid UTF-16 (a lone surrogate in a name) is written with a replacement
    // character, where the default encoder would throw out of the logging call.
    private static readonly UTF8Encoding _encoding = new(encoderShouldEmitUTF8Identifier: false);

    private readonly RepeatFolder _folder;
    private StreamWriter? _writer;
    private long _written;

    public FileLogSink(string path, TimeProvider? clock = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Path = path;
        OlderPath = System.IO.Path.ChangeExtension(path, null) + ".old" + System.IO.Path.GetExtension(path);
        MaxBytes = maxBytes;
        // After a crash, the player restarts before looking: the log of the crash is the older file.
        MoveToOlder();
        _writer = Open();
        _folder = new RepeatFolder(clock ?? WallClock.Provider, WriteText);
    }

    public string Path { get; }

    /// <summary>The file before this one: the earlier part of this launch's log, or the last launch's.</summary>
    public string OlderPath { get; }

    public long MaxBytes { get; }

    public void Write(LogLine line)
    {
        // Lines logged while shutting down, after the file closed, stay in the buffer only.
        if (_writer is not null)
        {
            _folder.Write(line);
        }
    }

    public void Flush()
    {
        if (_writer is not null)
        {
            _folder.Flush();
        }
    }

    public void Dispose()
    {
        if (_writer is null)
        {
            return;
        }
        try
        {
            _folder.Flush();
        }
        finally
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private void WriteText(LogLevel level, string text)
    {
        var shown = level == LogLevel.Warning ? "warning: " + text : text;
        var bytes = _encoding.GetByteCount(shown) + 1;
        if (_written > 0 && _written + bytes > MaxBytes)
        {
            _writer?.Dispose();
            _writer = null;
            MoveToOlder();
            // Should the new file fail to open, the sink goes quiet rather than fail the game.
            _writer = Open();
            _written = 0;
        }
        _writer?.WriteLine(shown);
        _written += bytes;
    }

    private StreamWriter Open() =>
        new(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), _encoding) { AutoFlush = true };

    private void MoveToOlder()
    {
        try
        {
            if (File.Exists(Path))
            {
                File.Move(Path, OlderPath, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file is then started over the old one: still bounded, only less kept.
        }
    }
}
