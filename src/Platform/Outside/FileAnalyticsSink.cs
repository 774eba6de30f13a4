using System.Globalization;
using System.Text;
using System.Text.Json;

namespace OrbLegion.Platform;

/// <summary>
/// The desktop's analytics: each event is one line of JSON appended to a file in the data folder.
/// The file is bounded: an event that would take it past <see cref="MaxBytes"/> first moves it to
/// <see cref="RotatedPath"/>, over the one there, so the newest events always are kept and, but for
/// a file found past the bound (moved aside whole, with a warning), at most twice the limit. The
/// events never go to the debug log; a write that fails is one warning there (then none until a
/// write works again), and never an exception to the game. Only a regular file is written: a pipe
/// in its place would stop the game until something read it. A last line cut short (a write cut
/// off by a full disk or a kill) is ended before the next event, so that event stays whole.
/// </summary>
public sealed class FileAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly DebugLog _log;
    private readonly TimeProvider _time;
    private bool _failing;
    private bool _toldOfDamage;

    public FileAnalyticsSink(string path, DebugLog log, long maxBytes = DefaultMaxBytes, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1L);
        FilePath = path;
        _log = log;
        MaxBytes = maxBytes;
        _time = time ?? WallClock.Provider;
    }

    public string FilePath { get; }

    /// <summary>Where the full file goes when the next event would not fit.</summary>
    public string RotatedPath => FilePath + ".1";

    public long MaxBytes { get; }

    public void GameStarted(string? level) => Append(AnalyticsEvent.GameStarted(level));

    public void GameFinished(bool levelCompleted, float score, string level, IReadOnlyDictionary<string, object?>? properties = null) =>
        Append(AnalyticsEvent.GameFinished(levelCompleted, score, level, properties));

    private void Append(AnalyticsEvent e)
    {
        try
        {
            var line = Format(e, _time.GetUtcNow());
            if (line.Length > MaxBytes)
            {
                Fail($"an event of {line.Length} bytes does not fit a file of {MaxBytes}");
                return;
            }
            if (Path.GetDirectoryName(FilePath) is { Length: > 0 } folder)
            {
                DataFolder.Ensure(folder);
            }
            if (UnixFiles.KindOf(FilePath) == UnixFiles.Kind.Other)
            {
                Fail("it is not a regular file (a folder, a pipe or a device is in its place)");
                return;
            }
            var file = new FileInfo(FilePath);
            var length = file.Exists ? file.Length : 0;
            // A file past the bound is moved aside by its size alone, without a byte read.
            var unended = length > 0 && length <= MaxBytes && !EndsALine(length);
            if (length > 0 && length + line.Length + (unended ? 1 : 0) > MaxBytes)
            {
                File.Move(FilePath, RotatedPath, overwrite: true);
                if (length > MaxBytes)
                {
                    TellOfDamage($"Analytics: {FilePath} was {length} bytes, past its bound of {MaxBytes}; moved whole to {RotatedPath}, and a new file begun.");
                }
                unended = false;
            }
            if (unended)
            {
                TellOfDamage($"Analytics: {FilePath} ended in the middle of a line (a write cut short); the next event begins a line of its own.");
                line = [(byte)'\n', .. line];
            }
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var stream = new FileStream(FilePath, options))
            {
                stream.Write(line);
            }
            _failing = false;
        }
        catch (Exception ex)
        {
            // Whatever the disk does, the game plays on.
            Fail(ex.Message);
        }
    }

    /// <summary>Whether the file's last byte, at <paramref name="length"/>, ends a line.</summary>
    private bool EndsALine(long length)
    {
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        stream.Seek(length - 1, SeekOrigin.Begin);
        return stream.ReadByte() is '\n' or -1;
    }

    private void TellOfDamage(string warning)
    {
        if (!_toldOfDamage)
        {
            _toldOfDamage = true;
            _log.Warning(warning);
        }
    }

    private void Fail(string reason)
    {
        if (!_failing)
        {
            _failing = true;
            _log.Warning($"Analytics: could not write to {FilePath}: {reason}");
        }
    }

    /// <summary>One event as a line of JSON: culture-free numbers, a UTC time, text that is always valid UTF-8.</summary>
    internal static byte[] Format(AnalyticsEvent e, DateTimeOffset now)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("time", now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WritePropertyName("event");
            WriteText(json, e.Name);
            json.WritePropertyName("level");
            WriteValue(json, e.Level);
            if (e.LevelCompleted is { } completed)
            {
                json.WriteBoolean("completed", completed);
            }
            if (e.Score is { } score)
            {
                json.WritePropertyName("score");
                WriteValue(json, score);
            }
            if (e.Properties is { } properties)
            {
                json.WriteStartObject("properties");
                foreach (var (key, value) in properties)
                {
                    json.WritePropertyName(Encoding.UTF8.GetBytes(key));
                    WriteValue(json, value);
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case string text:
                WriteText(json, text);
                break;
            case bool b:
                json.WriteBooleanValue(b);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                json.WriteNumberValue(u);
                break;
            case float f:
                WriteReal(json, f);
                break;
            case double d:
                WriteReal(json, d);
                break;
            case decimal m:
                json.WriteNumberValue(m);
                break;
            case IFormattable formattable:
                WriteText(json, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                WriteText(json, value.ToString() ?? "");
                break;
        }
    }

    // JSON has no NaN or infinity.
    private static void WriteReal(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            json.WriteNullValue();
        }
    }

    private static void WriteReal(Utf8JsonWriter json, float value)
    {
        if (float.IsFinite(value))
        {
            json.WriteNumberValue(value);
        }
        else
        {
            json.WriteNullValue();
        }
    }

    // Through UTF-8 with replacement: a lone surrogate becomes U+FFFD instead of losing the event.
    private static void WriteText(Utf8JsonWriter json, string text) => json.WriteStringValue(Encoding.UTF8.GetBytes(text));
}
