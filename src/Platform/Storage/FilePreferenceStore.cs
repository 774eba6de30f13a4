using System.Globalization;
using System.Text;
using System.Text.Json;

namespace OrbLegion.Platform;

/// <summary>
/// The preference store in a JSON file of integers. Every change is written to a temporary file
/// of this store's own (named by its process and itself, so that two writers never write into one),
/// flushed to disk and renamed over the old one, and the folder is flushed after the rename, so a
/// process killed mid-write or a power loss leaves either the old file or the new one. A damaged
/// file is moved aside with a timestamp, with one warning; its good entries are kept. A failed
/// write is one warning: the values stay in memory and the whole state is written again at the
/// next write or <see cref="Flush"/>.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Longer keys are refused: no game needs them, and the file must stay small enough to read back.</summary>
    public const int MaxKeyLength = 1024;

    /// <summary>A file larger than this is damaged, not read: the store holds a handful of integers.</summary>
    public const int MaxFileBytes = 1 << 20;

    // A bad file may hold any number of bad entries; the warning names this many.
    private const int NamedBadEntries = 10;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly TimeProvider _clock;
    private readonly Action<string> _syncFolder;
    private readonly string _tempPath;
    private bool _unsaved;

    // Stores of one process are told apart by a number each.
    private static int _made;

    public FilePreferenceStore(string path, DebugLog log, TimeProvider? clock = null)
        : this(path, log, clock, UnixFiles.SyncFolder)
    {
    }

    internal FilePreferenceStore(string path, DebugLog log, TimeProvider? clock, Action<string> syncFolder)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        _log = log;
        _clock = clock ?? WallClock.Provider;
        _syncFolder = syncFolder;
        _tempPath = string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _made)}{TempExtension}");
        Load();
    }

    /// <summary>
    /// The store in <paramref name="folder"/>, made if need be. A folder that cannot be made leaves
    /// the game a store in memory, with one warning: the game plays on, unsaved.
    /// </summary>
    public static IPreferenceStore Open(string folder, DebugLog log, TimeProvider? clock = null)
    {
        try
        {
            DataFolder.Ensure(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"Data folder '{folder}' cannot be made ({e.Message}); preferences are kept in memory and lost when the game closes.");
            return new MemoryPreferenceStore();
        }
        return new FilePreferenceStore(System.IO.Path.Combine(folder, FileName), log, clock);
    }

    public string Path { get; }

    private const string TempExtension = ".tmp";

    /// <summary>Where this store writes before the rename: beside the file, its own.</summary>
    internal string TempPath => _tempPath;

    public int GetInt(string key) => _values.GetValueOrDefault(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (KeyProblem(key) is { } problem)
        {
            _log.Warning($"Preference key {Describe(key)} is refused: it is {problem}.");
            return;
        }
        if (!_unsaved && _values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) || _unsaved)
        {
            Save();
        }
    }

    /// <summary>Writes the whole state if a failed write left it unsaved.</summary>
    public void Flush()
    {
        if (_unsaved)
        {
            Save();
        }
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>Why the file cannot hold <paramref name="key"/>, or null.</summary>
    internal static string? KeyProblem(string key)
    {
        if (key.Length > MaxKeyLength)
        {
            return $"longer than {MaxKeyLength} characters";
        }
        // A lone surrogate is not text: written out it would come back as another key.
        for (var i = 0; i < key.Length; i++)
        {
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(key[i]))
            {
                return "not valid text";
            }
        }
        return null;
    }

    private void Load()
    {
        // A temporary file is what a killed write left behind; the real file is still whole.
        DeleteLeftTemporaries();
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        var bad = new List<string>();
        string? problem;
        try
        {
            var bytes = Read(out problem);
            if (bytes is null && problem is null)
            {
                return;
            }
            problem ??= Parse(bytes!, read, bad);
        }
        catch (Exception e)
        {
            // Whatever is at the path, the game must start.
            problem = e.Message;
        }
        if (problem is null && bad.Count == 0)
        {
            foreach (var (key, value) in read)
            {
                _values[key] = value;
            }
            return;
        }
        var aside = MoveAside();
        if (problem is not null)
        {
            _log.Warning(aside is null
                ? $"Preferences file '{Path}' is unreadable ({problem}) and could not be moved aside; starting from defaults."
                : $"Preferences file '{Path}' is unreadable ({problem}); kept as '{aside}', starting from defaults.");
            return;
        }
        foreach (var (key, value) in read)
        {
            _values[key] = value;
        }
        var named = string.Join("; ", bad.Take(NamedBadEntries)) + (bad.Count > NamedBadEntries ? $"; and {bad.Count - NamedBadEntries} more" : "");
        var kept = read.Count == 0 ? "starting from defaults" : $"keeping its {read.Count} good keys";
        _log.Warning(aside is null
            ? $"Preferences file '{Path}' has bad entries, left out: {named}. It could not be moved aside; {kept}."
            : $"Preferences file '{Path}' has bad entries, left out: {named}. Kept as '{aside}', {kept}.");
        if (aside is not null && read.Count > 0)
        {
            // The file is gone from its place: write the good keys back now, not at the next change.
            Save();
        }
    }

    /// <summary>The file's bytes; null with no problem when there is no file.</summary>
    private byte[]? Read(out string? problem)
    {
        problem = null;
        switch (UnixFiles.KindOf(Path))
        {
            case UnixFiles.Kind.Missing:
                return null;
            case UnixFiles.Kind.Other:
                // A pipe would hang the start and a device may never end: only a plain file is read.
                problem = "not a regular file";
                return null;
            case UnixFiles.Kind.Unknown when !File.Exists(Path):
                if (Directory.Exists(Path))
                {
                    problem = "not a regular file";
                }
                return null;
        }
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var length = stream.Length;
        if (length > MaxFileBytes)
        {
            problem = $"larger than {MaxFileBytes} bytes";
            return null;
        }
        // The length is a hint only; the read itself stops one byte past the limit, whatever the file does.
        var buffer = new byte[(int)length + 1];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > MaxFileBytes)
                {
                    problem = $"larger than {MaxFileBytes} bytes";
                    return null;
                }
                Array.Resize(ref buffer, Math.Min(MaxFileBytes + 1, buffer.Length * 2));
            }
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }
            total += n;
        }
        return buffer[..total];
    }

    /// <summary>
    /// Reads a flat JSON object of 32-bit integers into <paramref name="into"/>. Returns what makes
    /// the whole file unreadable, or null; an entry that is not a 32-bit integer under a key the store
    /// can hold is left out and described in <paramref name="bad"/>.
    /// </summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into, List<string> bad)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; the text is no different.
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }
        if (bytes.IsEmpty)
        {
            return "empty file";
        }
        try
        {
            var reader = new Utf8JsonReader(bytes);
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                return $"expected an object, found {ValueShown(ref reader)}";
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var shown = ShownName(ref reader);
                string? key;
                string? keyProblem;
                try
                {
                    key = reader.GetString()!;
                    keyProblem = KeyProblem(key);
                }
                catch (InvalidOperationException)
                {
                    key = null;
                    keyProblem = "not valid text";
                }
                reader.Read();
                if (keyProblem is not null)
                {
                    bad.Add($"{shown} (the key is {keyProblem})");
                }
                else if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value))
                {
                    into[key!] = value;
                }
                else
                {
                    bad.Add($"{shown} ({ValueShown(ref reader)} is not a 32-bit integer)");
                }
                reader.Skip();
            }
            // Anything after the object is a damaged file, which the reader reports here.
            reader.Read();
            return null;
        }
        catch (JsonException e)
        {
            into.Clear();
            bad.Clear();
            return "not JSON: " + e.Message;
        }
    }

    /// <summary>The key as the file spells it, escapes and all, so a key that is not text can still be named.</summary>
    private static string ShownName(ref Utf8JsonReader reader)
    {
        var raw = Encoding.UTF8.GetString(reader.ValueSpan);
        return "'" + (raw.Length > 60 ? raw[..60] + $"…' ({raw.Length} characters)" : raw + "'");
    }

    private static string ValueShown(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a string",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => Shorten(Encoding.UTF8.GetString(reader.ValueSpan)),
    };

    /// <summary>A key as a warning can show it: lone surrogates and control characters escaped, a long one cut.</summary>
    private static string Describe(string key)
    {
        var shown = new StringBuilder();
        for (var i = 0; i < key.Length && shown.Length < 60; i++)
        {
            var c = key[i];
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
            {
                shown.Append(c).Append(key[++i]);
            }
            else if (char.IsSurrogate(c) || char.IsControl(c))
            {
                shown.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                shown.Append(c);
            }
        }
        return shown.Length < 60 ? $"'{shown}'" : $"'{shown}…' ({key.Length} characters)";
    }

    private static string Shorten(string text) => text.Length > 30 ? text[..30] + "…" : text;

    private string? MoveAside()
    {
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var i = 0; i < 100; i++)
        {
            var aside = i == 0 ? $"{Path}.bad-{stamp}" : $"{Path}.bad-{stamp}-{i}";
            // A link that leads nowhere is taken too: moving onto it would lose it.
            if (System.IO.Path.Exists(aside) || new FileInfo(aside).LinkTarget is not null)
            {
                continue;
            }
            try
            {
                // A folder in the file's place is moved aside like any other damage.
                if (Directory.Exists(Path) && new FileInfo(Path).LinkTarget is null)
                {
                    Directory.Move(Path, aside);
                }
                else
                {
                    File.Move(Path, aside);
                }
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
            var content = Serialize();
            if (content.Length > MaxFileBytes)
            {
                throw new IOException($"the preferences take {content.Length} bytes, more than the {MaxFileBytes} the file may hold");
            }
            WriteAtomically(content);
            if (_unsaved)
            {
                _unsaved = false;
                _log.Message($"Preferences saved to '{Path}' again.");
            }
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller is a game that must play on. The values stay in memory,
            // the next write or flush tries the whole state again, and the player hears of it once.
            TryDelete(TempPath);
            if (!_unsaved)
            {
                _unsaved = true;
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
        // The rename lives in the folder: until the folder is flushed, a power loss can undo it.
        _syncFolder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
    }

    /// <summary>
    /// Removes the temporary files that writers which are gone left beside the file: the one name
    /// an older build used, and each of ours whose process no longer runs. A live writer's is its own.
    /// </summary>
    private void DeleteLeftTemporaries()
    {
        TryDelete(Path + TempExtension);
        string[] left;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
            left = Directory.GetFiles(folder, System.IO.Path.GetFileName(Path) + ".*" + TempExtension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return;
        }
        var prefix = System.IO.Path.GetFileName(Path) + ".";
        foreach (var file in left)
        {
            var name = System.IO.Path.GetFileName(file);
            var writer = name[prefix.Length..^TempExtension.Length];
            var dash = writer.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(writer.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var process)
                && process != Environment.ProcessId && !IsRunning(process))
            {
                TryDelete(file);
            }
        }
    }

    private static bool IsRunning(int process)
    {
        if (OperatingSystem.IsLinux())
        {
            return Directory.Exists($"/proc/{process}");
        }
        try
        {
            using var found = System.Diagnostics.Process.GetProcessById(process);
            return !found.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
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
