using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Platform.Raylib;
using Vesk.Base;

namespace OrbLegion.Benchmarks;

// Every level played in the window as the bot's recorded run plays it, uncapped, each in a fresh
// process: the frame times of the whole run, and what the process holds at its end beside a plain
// raylib program in a window of the same size.
public sealed partial class GameBench
{
    /// <summary>The argument that makes the benchmark program play one level's replay in a window and print its frames.</summary>
    public const string LevelChild = "--game-level-child";

    /// <summary>The argument that makes the benchmark program a plain raylib window that prints what it holds.</summary>
    public const string PlainWindowChild = "--game-plain-window-child";

    /// <summary>Names the levels to play, comma separated play numbers; unset plays them all.</summary>
    public const string LevelsVariable = "ORB_GAME_LEVELS";

    // The start's frames (the first JIT of every path, the first textures) are not the game's pace.
    private const int LeftOutFrames = 60;
    private const double MaxWorstOverMedian = 4.0;
    private const double MaxP99OverMedian = 2.0;

    private static string ReplayFolder([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "tests", "Sim.Tests", "replays"));

    /// <summary>
    /// Every level's recorded run in a <paramref name="width"/> x <paramref name="height"/> window:
    /// a line a level with the median, 99th percentile and worst frame, whether the stalls stay
    /// within bounds, and the process's resident size beside a plain raylib window's.
    /// </summary>
    private static void LevelFrames(TextWriter output, int levelCount, int width, int height, bool fullHd)
    {
        var where = fullHd ? FormattableString.Invariant($"the {width} x {height} window") : "the window";
        output.WriteLine(FormattableString.Invariant($"frames of every level's recorded run in a {width} x {height} window, uncapped, a fresh process each (the first {LeftOutFrames} frames and the next level's load left out):"));
        var chosen = Environment.GetEnvironmentVariable(LevelsVariable);
        var levels = Enumerable.Range(1, levelCount)
            .Where(n => string.IsNullOrWhiteSpace(chosen) || chosen.Split(',', StringSplitOptions.TrimEntries).Contains(n.ToString(CultureInfo.InvariantCulture), StringComparer.Ordinal))
            .ToList();
        var bounded = true;
        var fast = true;
        var residents = new List<double>();
        var peaks = new List<double>();
        foreach (var level in levels)
        {
            var replay = Path.Combine(ReplayFolder(), string.Create(CultureInfo.InvariantCulture, $"{level:00}.replay"));
            var data = Directory.CreateTempSubdirectory("orb-legion-bench-").FullName;
            Dictionary<string, string> answer;
            try
            {
                answer = Child([LevelChild, replay, Num(width), Num(height), data]);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
            if (!answer.TryGetValue("frames", out var list))
            {
                output.WriteLine($"frames, level {level} in {where}: the child drew no run ({answer.GetValueOrDefault("exit", "?")})");
                bounded = fast = false;
                continue;
            }
            if (answer["window"] != $"{width} {height}")
            {
                output.WriteLine($"frames at {width} x {height}: skipped, the window got {answer["window"]} (give Xvfb a bigger screen, e.g. -screen 0 1200x2000x24)");
                return;
            }
            var frames = list.Split(' ').Skip(LeftOutFrames).Select(s => double.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            Array.Sort(frames);
            var median = frames[frames.Length / 2];
            var p99 = frames[Math.Max(0, (int)Math.Ceiling(frames.Length * 0.99) - 1)];
            var worst = frames[^1];
            var asRecorded = answer["recorded"] == "yes" ? "" : $" (the run did not end as recorded: {answer["recorded"]})";
            output.WriteLine(FormattableString.Invariant($"frames, level {level} in {where}: median {median:0.00} ms, p99 {p99:0.00} ms, worst {worst:0.00} ms, worst / median {worst / median:0.00} x{asRecorded}"));
            bounded &= worst <= MaxWorstOverMedian * median && p99 <= MaxP99OverMedian * median;
            fast &= p99 <= 1000.0 / 60.0;
            residents.Add(double.Parse(answer["resident"], CultureInfo.InvariantCulture));
            peaks.Add(double.Parse(answer["peak"], CultureInfo.InvariantCulture));
        }
        if (residents.Count == 0)
        {
            return;
        }
        var size = FormattableString.Invariant($"{width} x {height}");
        output.WriteLine(bounded
            ? $"frames at {size}: goal met on every level (worst at most 4 x the median, p99 at most 2 x)"
            : $"frames at {size}: goal MISSED (worst at most 4 x the median, p99 at most 2 x)");
        if (fullHd)
        {
            output.WriteLine(fast ? $"frames at {size}: 60 fps at the 99th percentile on every level, goal met" : $"frames at {size}: 60 fps at the 99th percentile on every level, goal MISSED");
        }
        var plain = Child([PlainWindowChild, Num(width), Num(height)]);
        if (!plain.TryGetValue("resident", out var plainText))
        {
            output.WriteLine($"resident size: the plain raylib window did not answer ({plain.GetValueOrDefault("exit", "?")})");
            return;
        }
        var plainMb = double.Parse(plainText, CultureInfo.InvariantCulture);
        var residentMb = Measure.Median(residents);
        Measure.Line(output, FormattableString.Invariant($"resident size of the game at {size}, each level's run at its end (median of {residents.Count}, from {residents.Min():0} to {residents.Max():0} MB; peak {peaks.Max():0} MB)"), residentMb, "MB");
        Measure.Line(output, $"resident size of a plain raylib program at {size}", plainMb, "MB");
        Measure.Line(output, $"resident size, the game / a plain raylib program at {size}", residentMb / plainMb, "x");
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs the benchmark program afresh with <paramref name="arguments"/>; its answer is its output's lines, each a name and a value.</summary>
    private static Dictionary<string, string> Child(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(GameBench).Assembly.Location);
        }
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        var answer = new Dictionary<string, string>(StringComparer.Ordinal);
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space > 0)
            {
                answer[line[..space]] = line[(space + 1)..];
            }
        }
        child.WaitForExit();
        answer["exit"] = child.ExitCode.ToString(CultureInfo.InvariantCulture);
        return answer;
    }

    /// <summary>
    /// The child: one level's replay in a window of the size asked, every frame as fast as it
    /// goes, the game seeing the recorded screen, input and delta; prints each frame's time up to
    /// the next level's load, whether the run ended as recorded, and what the process holds at the
    /// end. <see cref="ShotsVariable"/> asks for screenshots of chosen frames.
    /// </summary>
    public static int RunLevelChild(string replayPath, int width, int height, string dataFolder)
    {
        var levels = LevelReader.LoadShipped();
        if (!levels.IsValid)
        {
            return 4;
        }
        var player = new ReplayPlayer(Replay.Read(replayPath));
        var services = DesktopHost.CreateServices(dataFolder: dataFolder, configure: b =>
        {
            player.Configure(b);
            b.Set<IAnalyticsSink>(new RecordingAnalyticsSink());
        });
        using var host = new DesktopHost(services, "Orb Legion level bench", vsync: false);
        if (DesktopHost.WindowSize != (width, height))
        {
            DesktopHost.Resize(width, height);
            for (var i = 0; i < 120 && DesktopHost.WindowSize != (width, height); i++)
            {
                host.Step(0);
            }
        }
        var (w, h) = DesktopHost.WindowSize;
        Console.Out.WriteLine($"window {w} {h}");
        if ((w, h) != (width, height))
        {
            return 0;
        }
        player.ApplyStart(host.Services);
        host.Input = player;
        host.Feed = player;
        host.FeedSizesWindow = false;
        host.AfterFrame += x => player.AfterFrame(x.Loop!.Scene);
        host.Load(GameScene.Builder(levels.Levels));
        var shots = Shots();
        var times = new List<double>(player.Replay.Frames.Count);
        // The level's own game manager: the next level's load makes another.
        object? level = null;
        var ended = false;
        var clock = Stopwatch.StartNew();
        while (player.TryBeginFrame(host.Services, out var delta))
        {
            if (shots.Folder is { } folder && shots.Frames.Contains(player.Played - 1))
            {
                host.SaveScreenshot(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(replayPath)}-{width}-{player.Played - 1:0000}.png")));
            }
            var begun = clock.Elapsed.TotalMilliseconds;
            host.Step(delta);
            // The run ends where the claim loads the next level: that load, and what follows, are the next level's.
            level ??= GameManager.Instance;
            ended |= !ReferenceEquals(level, GameManager.Instance);
            if (!ended)
            {
                times.Add(clock.Elapsed.TotalMilliseconds - begun);
            }
        }
        var recorded = player.EndsAsRecorded(host.Loop!.Scene) switch
        {
            true => "yes",
            false => "no",
            null => "cut off",
        };
        Console.Out.WriteLine("frames " + string.Join(' ', times.Select(t => t.ToString("0.###", CultureInfo.InvariantCulture))));
        Console.Out.WriteLine($"recorded {recorded}");
        WriteResident();
        return 0;
    }

    /// <summary>Names the variable that asks a level child for screenshots: a folder, a colon, the frame numbers comma separated.</summary>
    public const string ShotsVariable = "ORB_GAME_SHOTS";

    private static (string? Folder, HashSet<int> Frames) Shots()
    {
        var asked = Environment.GetEnvironmentVariable(ShotsVariable);
        var colon = asked?.LastIndexOf(':') ?? -1;
        if (asked is null || colon <= 0)
        {
            return (null, []);
        }
        var frames = asked[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture));
        return (Directory.CreateDirectory(asked[..colon]).FullName, [.. frames]);
    }

    /// <summary>The child: a plain raylib window of the size asked, a few frames drawn; prints what the process holds.</summary>
    public static int RunPlainWindowChild(int width, int height)
    {
        PlainRaylibWindow.Run(width, height, 120, WriteResident);
        return 0;
    }

    private static void WriteResident()
    {
        using var self = Process.GetCurrentProcess();
        Console.Out.WriteLine(FormattableString.Invariant($"resident {self.WorkingSet64 / 1048576.0:0.0}"));
        Console.Out.WriteLine(FormattableString.Invariant($"peak {self.PeakWorkingSet64 / 1048576.0:0.0}"));
        Console.Out.Flush();
    }
}
