using System.Globalization;
using System.Text;
using System.Text.Json;

namespace OrbLegion.Platform;

/// <summary>
/// The preference store in a JSON file of integers. Every change is written to a temporary file,
/// flushed to disk and renamed over the old one, so a process killed mid-write leaves either the
/// old file or the new one. An unreadable file is moved aside with a timestamp and replaced by
/// defaults, with one warning.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly TimeProvider _clock;
    private bool _lastWriteFailed;

    public FilePreferenceStore(string path, DebugLog log, TimeProvider? clock = null)
    {
        Path = path;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        Load();
    }

    /// <summary>The store in the game's data folder.</summary>
    public static FilePreferenceStore OpenDefault(DebugLog log) =>
        new(System.IO.Path.Combine(DataFolder.Ensure(DataFolder.Resolve()), FileName), log);

    public string Path { get; }

    private string TempPath => Path + ".tmp";

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    private void Load()
    {
        // A temporary file is what a killed write left behind; the real file is still whole.
        TryDelete(TempPath);
        if (!File.Exists(Path))
        {
            return;
        }
        string? problem;
        try
        {
            problem = Parse(File.ReadAllBytes(Path), _values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file the player may not read must not stop the game from starting.
            problem = e.Message;
        }
        if (problem is null)
        {
            return;
        }
        _values.Clear();
        var aside = MoveAside();
        _log.Warning(aside is null
            ? $"Preferences file '{Path}' is unreadable ({problem}) and could not be moved aside; starting from defaults."
            : $"Preferences file '{Path}' is unreadable ({problem}); kept as '{aside}', starting from defaults.");
    }

    /// <summary>Reads a flat JSON object of 32-bit integers; returns what is wrong, or null.</summary>
    internal static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        if (bytes.Length == 0)
        {
            return "empty file";
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"expected an object, found {doc.RootElement.ValueKind}";
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    return $"'{p.Name}' is not a 32-bit integer";
                }
                into[p.Name] = v;
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
    }

    private string? MoveAside()
    {
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var i = 0; i < 100; i++)
        {
            var aside = i == 0 ? $"{Path}.bad-{stamp}" : $"{Path}.bad-{stamp}-{i}";
            if (File.Exists(aside))
            {
                continue;
            }
            try
            {
                File.Move(Path, aside);
                return aside;
            }
            catch (IOException)
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    private void Save()
    {
        try
        {
            WriteAtomically(Serialize());
            if (_lastWriteFailed)
            {
                _lastWriteFailed = false;
                _log.Message($"Preferences saved to '{Path}' again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Values stay in memory; say so once rather than on every change.
            if (!_lastWriteFailed)
            {
                _lastWriteFailed = true;
                _log.Warning($"Preferences could not be saved to '{Path}': {e.Message}");
            }
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(key, value);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void WriteAtomically(byte[] content)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(TempPath, options))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        File.Move(TempPath, Path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
