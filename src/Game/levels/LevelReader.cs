using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using OrbLegion.Platform;

namespace OrbLegion.Game.Levels;

/// <summary>
/// Reads level files: one JSON file per level (comments and trailing commas allowed), named
/// <c>NN-name.json</c> with its play number first, in a folder. A bad file gives exactly one
/// <see cref="LevelFileError"/> naming the file, the field and what is wrong; nothing here throws
/// for what a file holds or what is at a path.
/// </summary>
public static partial class LevelReader
{
    /// <summary>A level is a few kilobytes; a file past this is not one, and is refused before it is read.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The folder the shipped levels are copied to, beside the game's and the tools' assemblies.</summary>
    public const string FolderName = "levels";

    public const string Extension = ".json";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Where the shipped levels are built into this assembly: each file a resource named <c>levels/NN-name.json</c>.</summary>
    public const string ResourcePrefix = FolderName + "/";

    /// <summary>What the levels built into the assembly are called in an error line (<c>built-in:levels/03-open-up.json</c>).</summary>
    public const string BuiltInFolder = "built-in:" + FolderName;

    /// <summary>
    /// The folder the build copies the shipped levels to, beside the game's and the tools' assemblies,
    /// so that they, the tests and <c>dotnet run</c> read them as files. A published game has none,
    /// and plays the copies built into it.
    /// </summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>Reads one level file. Its play number comes from its name when the name has one.</summary>
    public static LevelLoadResult Load(string path)
    {
        path ??= "";
        try
        {
            if (!BoundedFile.TryRead(path, MaxFileBytes, out var bytes, out var problem))
            {
                return Failed(path, "", problem);
            }
            return Parse(bytes, path);
        }
        catch (Exception e)
        {
            // Whatever goes wrong, the caller gets a line to show, not a stack trace.
            return Failed(path, "", $"could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Reads the level file text in <paramref name="bytes"/> as if it came from <paramref name="path"/>.</summary>
    public static LevelLoadResult Parse(byte[] bytes, string path)
    {
        try
        {
            var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
            if (NotUtf8(bytes, start) is { } bad)
            {
                return Failed(path, "", bad);
            }
            if (bytes.AsSpan(start).Trim(" \t\r\n"u8).IsEmpty)
            {
                return Failed(path, "", "is empty");
            }
            var root = CommentedJsonParser.Parse(bytes, start);
            return LevelLoadResult.Of(LevelFileBuilder.Build(root, path, PlayNumber(Path.GetFileName(path))));
        }
        catch (FieldFormatException e)
        {
            return Failed(path, e.Field, e.Message);
        }
        catch (Exception e)
        {
            return Failed(path, "", $"could not be read ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>
    /// Reads every level file of <paramref name="folder"/> (names ending in .json and not starting
    /// with a dot; other files are left alone), in play order. The numbers must run 1, 2, 3 and on,
    /// once each.
    /// </summary>
    public static LevelFolder LoadFolder(string folder)
    {
        folder ??= "";
        string[] names;
        try
        {
            if (File.Exists(folder))
            {
                return FolderFailed(folder, "is a file, not a folder of level files");
            }
            if (!Directory.Exists(folder))
            {
                return FolderFailed(folder, "does not exist");
            }
            names = [.. Directory.EnumerateFileSystemEntries(folder)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(n => n.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) && !n.StartsWith('.'))
                .Order(StringComparer.Ordinal)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FolderFailed(folder, "cannot be listed: " + e.Message);
        }
        if (names.Length == 0)
        {
            return FolderFailed(folder, $"holds no level files (named like 01-first-roll{Extension})");
        }

        return Check(folder, names, name => Path.Combine(folder, name), name => Load(Path.Combine(folder, name)));
    }

    // The checks of a set of level files, wherever they come from: the names, the numbering, each file.
    private static LevelFolder Check(string folder, string[] names, Func<string, string> pathOf, Func<string, LevelLoadResult> loadByName)
    {
        var files = new List<(int Number, string Name, LevelLoadResult Load)>();
        var taken = new Dictionary<int, string>();
        foreach (var name in names)
        {
            var path = pathOf(name);
            var number = PlayNumber(name);
            LevelLoadResult result;
            if (number is null)
            {
                result = Failed(path, "", $"is not named like a level file: the name begins with the level's play number and a dash, like 01-first-roll{Extension}");
            }
            else if (number == 0)
            {
                result = Failed(path, "", "has play number 0: levels are numbered from 1");
            }
            else if (taken.TryGetValue(number.Value, out var first))
            {
                result = Failed(path, "", $"has play number {number}, as {first} has: each number is one level");
            }
            else
            {
                taken[number.Value] = name;
                result = loadByName(name);
            }
            files.Add((number ?? int.MaxValue, name, result));
        }
        var ordered = files.OrderBy(f => f.Number).ThenBy(f => f.Name, StringComparer.Ordinal).ToList();

        var folderErrors = ImmutableArray<LevelFileError>.Empty;
        var numbers = taken.Keys.Order().ToList();
        for (var expected = 1; expected <= numbers.Count; expected++)
        {
            if (numbers[expected - 1] != expected)
            {
                var next = taken[numbers[expected - 1]];
                var where = expected == 1 ? $"the first is {next}" : $"{taken[expected - 1]} is followed by {next}";
                folderErrors = [new LevelFileError(folder, "", $"has no level {expected}: the numbers run 1, 2, 3 and on without a gap ({where})")];
                break;
            }
        }
        return new LevelFolder(folder, [.. ordered.Select(f => f.Load)], folderErrors);
    }

    /// <summary>
    /// The shipped levels: <see cref="ShippedFolder"/> when there is anything at that path (a
    /// build's output; a damaged folder there is refused as any other), else the levels built
    /// into this assembly (<see cref="LoadBuiltIn"/>), as in a published game.
    /// </summary>
    public static LevelFolder LoadShipped() => Path.Exists(ShippedFolder) ? LoadFolder(ShippedFolder) : LoadBuiltIn();

    /// <summary>The levels built into this assembly, read and checked as a folder of files is.</summary>
    public static LevelFolder LoadBuiltIn()
    {
        var assembly = typeof(LevelReader).Assembly;
        string[] names = [.. assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            .Select(n => n[ResourcePrefix.Length..])
            .Order(StringComparer.Ordinal)];
        if (names.Length == 0)
        {
            return FolderFailed(BuiltInFolder, "holds no level files: the game was built without its levels");
        }
        static string PathOf(string name) => BuiltInFolder + "/" + name;
        return Check(BuiltInFolder, names, PathOf, name =>
        {
            var path = PathOf(name);
            using var stream = assembly.GetManifestResourceStream(ResourcePrefix + name);
            if (stream is null || stream.Length > MaxFileBytes)
            {
                return Failed(path, "", stream is null ? "could not be read" : $"is too large: {stream.Length} bytes");
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Parse(bytes, path);
        });
    }

    /// <summary>The play number a file name begins with (<c>03-rails.json</c> is 3), or null.</summary>
    public static int? PlayNumber(string fileName)
    {
        var match = FileNamePattern().Match(fileName ?? "");
        return match.Success ? int.Parse(match.Groups[1].ValueSpan, CultureInfo.InvariantCulture) : null;
    }

    [GeneratedRegex(@"^([0-9]{1,4})-.+\.json$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex FileNamePattern();

    private static string? NotUtf8(byte[] bytes, int start)
    {
        try
        {
            _ = StrictUtf8.GetCharCount(bytes, start, bytes.Length - start);
            return null;
        }
        catch (DecoderFallbackException e)
        {
            var at = Math.Clamp(start + Math.Max(0, e.Index), start, bytes.Length - 1);
            var line = 1 + bytes.AsSpan(start, at - start).Count((byte)'\n');
            var shown = e.BytesUnknown is { Length: > 0 } unknown ? $" (byte 0x{unknown[0]:X2})" : "";
            return $"is not UTF-8 text: line {line} holds bytes that are no character{shown}; save the file as UTF-8";
        }
    }

    private static LevelLoadResult Failed(string path, string field, string message) => LevelLoadResult.Failed(new LevelFileError(path, field, message));

    private static LevelFolder FolderFailed(string folder, string message) =>
        new(folder, [], [new LevelFileError(folder, "", message)]);
}
