using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;
using OrbLegion.Sim.Bot;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// The committed replays: a recorded bot run of every level (<c>NN.replay</c>) beside where its
/// replay ends (<c>NN.hash</c>), in tests/Sim.Tests/replays. A check replays each file's input
/// alone, so a change to the bot leaves them as they are, and compares the end with the golden:
/// a change to the game's behaviour shows. An update records the bot's runs anew and rewrites
/// both files of every level; it is done on purpose, with <see cref="UpdateCommand"/>.
/// </summary>
public static class ReplayGoldens
{
    public const string UpdateCommand = "dotnet run --project tools/Sim -- replays --update";

    /// <summary>The bot's seed for the recorded runs.</summary>
    public const int Seed = 1;

    /// <summary>The folder in the source tree the goldens are committed in.</summary>
    public static string DefaultFolder => FolderOf();

    /// <summary>How one level's replay compares with its golden; <see cref="Problem"/> is null when it is the same.</summary>
    public sealed record Check(int Level, string? Problem, ReplayOutcome? Outcome);

    public static string ReplayPath(string folder, int level) => Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{level:00}.replay"));

    public static string HashPath(string folder, int level) => Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{level:00}.hash"));

    /// <summary>What a golden holds of a replay's end, in its order: the run, its end, where it all stood after the last frame.</summary>
    public static List<KeyValuePair<string, string>> Describe(ReplayOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        var run = outcome.Run;
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        return
        [
            new("result", RunOutcome.ResultName(run.Result)),
            new("balls", N(run.Balls)),
            new("frames", N(run.Frames)),
            new("run-end", outcome.AtRunEnd?.ToString() ?? "none"),
            new("final", outcome.Final.ToString()),
            new("trail", RunHash.Hex(outcome.Trail)),
            new("positions", RunHash.Hex(outcome.Final.Positions)),
            new("objects", N(outcome.Final.Objects)),
            new("stored", string.Join(' ', outcome.Stored.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={N(v.Value)}"))),
        ];
    }

    /// <summary>The golden file of a level's replay.</summary>
    public static string GoldenText(int level, LevelFile file, ReplayOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(file);
        var text = new StringWriter { NewLine = "\n" };
        text.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# Level {level}, {file.Name}: where the bot's recorded run ({level:00}.replay) ends when its input is replayed."));
        text.WriteLine("# run-end: the hash when the run's panel opened; final: after the last frame (the claim and the next level's load);");
        text.WriteLine("# trail: the positions along the way, twice a second.");
        text.WriteLine("# A change of the game's behaviour changes these; when the change is meant, rewrite every level's with:");
        text.WriteLine($"#   {UpdateCommand}");
        foreach (var (key, value) in Describe(outcome))
        {
            text.WriteLine($"{key} {value}");
        }
        return text.ToString();
    }

    /// <summary>Replays every level's committed run, side by side, and compares each with its golden.</summary>
    public static List<Check> CheckAll(IReadOnlyList<LevelFile> levels, string folder, int parallelism = 0)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(folder);
        var results = new ConcurrentDictionary<int, Check>();
        Parallel.ForEach(Longest(levels), Options(parallelism), level => results[level] = CheckOne(levels, folder, level));
        return [.. results.OrderBy(r => r.Key).Select(r => r.Value)];
    }

    /// <summary>
    /// Records the bot's run of every level anew, checks that its replay ends where the recording
    /// did (else the game is not repeatable, and nothing of that level is written), and writes both
    /// files; goldens of levels past the last are removed. A problem per level, null when written.
    /// </summary>
    public static List<Check> UpdateAll(IReadOnlyList<LevelFile> levels, string folder, int parallelism = 0)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(folder);
        Directory.CreateDirectory(folder);
        var results = new ConcurrentDictionary<int, Check>();
        Parallel.ForEach(Longest(levels), Options(parallelism), level => results[level] = UpdateOne(levels, folder, level));
        for (var stray = levels.Count + 1; File.Exists(ReplayPath(folder, stray)) || File.Exists(HashPath(folder, stray)); stray++)
        {
            File.Delete(ReplayPath(folder, stray));
            File.Delete(HashPath(folder, stray));
        }
        return [.. results.OrderBy(r => r.Key).Select(r => r.Value)];
    }

    /// <summary>
    /// Replays one level's committed run on <paramref name="levels"/> and compares it with its
    /// golden. Its run ends on the next level's load, so the list must hold the level after it.
    /// </summary>
    public static Check CheckOne(IReadOnlyList<LevelFile> levels, string folder, int level)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(folder);
        Replay replay;
        try
        {
            replay = Replay.Read(ReplayPath(folder, level));
        }
        catch (ReplayFileException e)
        {
            return new Check(level, e.Message, null);
        }
        var golden = ReadGolden(HashPath(folder, level), out var problem);
        if (golden is null)
        {
            return new Check(level, problem, null);
        }
        var outcome = new ReplayRun(levels, replay).Play();
        var now = Describe(outcome).ToDictionary(v => v.Key, v => v.Value, StringComparer.Ordinal);
        var differences = golden.Keys.Union(now.Keys)
            .Where(key => golden.GetValueOrDefault(key) != now.GetValueOrDefault(key))
            .Select(key => $"{key} {now.GetValueOrDefault(key) ?? "(none)"}, golden {golden.GetValueOrDefault(key) ?? "(none)"}")
            .ToList();
        return new Check(level, differences.Count == 0 ? null : string.Join("; ", differences), outcome);
    }

    private static Check UpdateOne(IReadOnlyList<LevelFile> levels, string folder, int level)
    {
        var recording = new StringWriter { NewLine = "\n" };
        var store = new MemoryPreferenceStore();
        store.SetInt(Vesk.Base.PlayerProgression.LevelIDKey, level - 1);
        new LevelRun(levels, new BotDriver(), store, Seed) { Record = recording }.Play();
        var text = recording.ToString();
        var replay = ReplayReader.Parse(text, ReplayPath(folder, level));
        var outcome = new ReplayRun(levels, replay).Play();
        if (outcome.MatchesRecording != true)
        {
            var end = replay.End!.Value;
            return new Check(level, $"the replay of the bot's run ended at {outcome.Final} by the trail {RunHash.Hex(outcome.Trail)}, the run itself at {RunHash.Hex(end.Hash)} by {RunHash.Hex(end.Trail)}: the game does not repeat a run from its input; nothing written", outcome);
        }
        File.WriteAllText(ReplayPath(folder, level), text);
        File.WriteAllText(HashPath(folder, level), GoldenText(level, levels[level - 1], outcome));
        return new Check(level, null, outcome);
    }

    /// <summary>The golden's values by key; null with <paramref name="problem"/> when the file cannot be read.</summary>
    private static Dictionary<string, string>? ReadGolden(string path, out string problem)
    {
        if (!BoundedFile.TryRead(path, 64 * 1024, out var bytes, out problem))
        {
            problem = $"{path} {problem}";
            return null;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var key = space < 0 ? line : line[..space];
            values[key] = space < 0 ? "" : line[(space + 1)..];
        }
        return values;
    }

    // The long levels first, so that the last to finish are short.
    private static IEnumerable<int> Longest(IReadOnlyList<LevelFile> levels) =>
        Enumerable.Range(1, levels.Count).OrderByDescending(n => levels[n - 1].Length);

    // Each run keeps to one thread: the game's statics are per thread.
    private static ParallelOptions Options(int parallelism) =>
        new() { MaxDegreeOfParallelism = parallelism > 0 ? parallelism : Environment.ProcessorCount };

    private static string FolderOf([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source) ?? throw new InvalidOperationException("No source path was recorded."), "..", "..", "..", "tests", "Sim.Tests", "replays"));
}
