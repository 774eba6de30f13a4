using System.Diagnostics;
using System.Numerics;
using OrbLegion.App;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;
using OrbLegion.Platform.Raylib;
using Vesk.Base;

namespace OrbLegion.Benchmarks;

/// <summary>
/// The whole game against the plain way, side by side in one run, as ratios where there is a
/// yardstick. Headless first: a fixed step of the heaviest shipped level (the most loose balls,
/// found at run time) with its biggest army (the start's balls and every loose ball at once, the
/// loose balls still lying on the course too), spread and held, against Jitter2 alone stepping the
/// same bodies plus the engine's navigation of the same agents (goal 1.5 at most). Then the start
/// of the real program to its first drawn frame, in a fresh process each time, taking turns with a
/// plain raylib program that opens the same window and draws one frame (goal 2 x at most). Then in
/// a 540 x 960 window (Xvfb will do), every frame carrying the game time of a 60 fps frame: a frame of that
/// level and army, held and spread, beside the showcase's bare-balls page of the same ball count;
/// the ball renderer against raylib's plain instanced spheres at 1,000, 5,000 and 10,000 balls
/// (and whether it holds 60 fps at 10,000); the win release at scale, the largest number of balls
/// let go into the water that holds 60 fps (goal 3,000 floating, on Jitter2's worker threads and on
/// one thread); the next-level reload and the memory after 10 and after 500 of them.
/// </summary>
public sealed partial class GameBench : IBenchmarkSuite
{
    /// <summary>The argument that makes the benchmark program the child of <see cref="FirstFrame"/>.</summary>
    public const string FirstFrameChild = "--game-first-frame-child";

    /// <summary>The argument that makes the benchmark program the plain raylib program the start is timed against.</summary>
    public const string PlainFirstFrameChild = "--plain-first-frame-child";

    /// <summary>The start may take at most this many times a plain raylib program's first frame.</summary>
    private const double StartGoal = 2.0;

    private const double FrameDelta = 1.0 / 60.0;
    private const int Rounds = 5;
    private const int WarmupFrames = 40;
    private const int MeasuredFrames = 60;
    private const int Starts = 7;
    private const int Reloads = 500;
    private const int FramesPerReload = 3;
    private const string Ready = "first frame drawn";

    /// <summary>Names the parts to run, comma separated (step, start, levels, fullhd, frame, balls, release, memory); unset runs them all.</summary>
    public const string PartsVariable = "ORB_GAME_BENCH";

    public string Name => "game";

    public void Run(TextWriter output)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("game: skipped, no display (run under Xvfb: Xvfb :99 & DISPLAY=:99)");
            return;
        }
        var shipped = LevelReader.LoadShipped();
        if (shipped.FirstError is { } fault)
        {
            output.WriteLine($"game: skipped, a level file is not valid: {fault}");
            return;
        }
        var levels = shipped.Levels;
        var heaviest = Enumerable.Range(0, levels.Length).MaxBy(i => (levels[i].LooseBallCount, levels[i].Pieces.Length));
        var army = GameScene.StartAmount + levels[heaviest].LooseBallCount;
        var collectors = levels[heaviest].PiecesOf<CollectorPiece>().Count();
        output.WriteLine(FormattableString.Invariant($"heaviest level: {heaviest + 1} \"{levels[heaviest].Name}\", {levels[heaviest].Pieces.Length} pieces, army up to {army} balls ({collectors} collectors left out for the step and frame figures)"));
        var running = WithoutCollectors(levels, heaviest);

        if (Runs("step"))
        {
            StepRatio(output, running, heaviest, army);
        }

        // The fresh processes first, while this one has no window of its own.
        if (Runs("start"))
        {
            FirstFrame(output);
        }
        if (Runs("levels"))
        {
            LevelFrames(output, levels.Length, PortraitFrame.DesignWidth, PortraitFrame.DesignHeight, fullHd: false);
        }
        if (Runs("fullhd"))
        {
            LevelFrames(output, levels.Length, 1080, 1920, fullHd: true);
        }

        // The desktop's own services, as the game has them, on a data folder of the run's own.
        var data = Directory.CreateTempSubdirectory("orb-legion-bench-").FullName;
        try
        {
            var services = DesktopHost.CreateServices(seed: 3, dataFolder: data);
            using var host = new DesktopHost(services, "Orb Legion game bench", vsync: false);
            Window(output, host, levels, running, heaviest, army);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Window(TextWriter output, DesktopHost host, IReadOnlyList<LevelFile> levels, IReadOnlyList<LevelFile> running, int heaviest, int army)
    {
        output.WriteLine($"window: {host.Renderer.Frame.Width} x {host.Renderer.Frame.Height}, {(host.Multisampled ? "multisampled" : "not multisampled")}");
        var input = new ScriptedInput();
        host.Input = input;
        host.Services.Get<IPreferenceStore>().SetInt(PlayerProgression.LevelIDKey, heaviest);
        if (Runs("frame"))
        {
            Frames(output, host, input, running, army);
        }
        if (Runs("balls"))
        {
            BallRenderer(output, host);
        }
        if (Runs("release"))
        {
            Release(output, host);
        }
        if (Runs("memory"))
        {
            Memory(output, host, levels);
        }
    }

    /// <summary>
    /// The levels with the heaviest one's collectors left out. The whole army at once at the start
    /// makes a sphere of balls, and a zone probe, as wide as its final size (13 m for 630 balls): it
    /// meets a collector far ahead at once and the run fails before a frame is timed, which would
    /// time a frozen army. Everything else of the level stays.
    /// </summary>
    private static LevelFile[] WithoutCollectors(IReadOnlyList<LevelFile> levels, int heaviest)
    {
        var running = levels.ToArray();
        running[heaviest] = running[heaviest] with { Pieces = [.. running[heaviest].Pieces.Where(p => p is not CollectorPiece)] };
        return running;
    }

    /// <summary>Whether a part runs: all of them, unless <see cref="PartsVariable"/> names some.</summary>
    private static bool Runs(string part)
    {
        var chosen = Environment.GetEnvironmentVariable(PartsVariable);
        return string.IsNullOrWhiteSpace(chosen) || chosen.Split(',', StringSplitOptions.TrimEntries).Contains(part, StringComparer.Ordinal);
    }

    private static void Frames(TextWriter output, DesktopHost host, ScriptedInput input, IReadOnlyList<LevelFile> levels, int army)
    {
        var held = new List<double>();
        var spread = new List<double>();
        var bare = new List<double>();
        var balls = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // Side by side: the two scenes take turns, so drift of the machine hits them alike.
            GameScene game = null!;
            host.Load(scene => game = GameScene.Build(scene, levels, startAmount: army));
            host.Step(FrameDelta);
            // Tap to start, then hold from here on; the press lands on open course, below the buttons.
            input.Tap(270f, 480f).PressAt(270f, 300f);
            Frames(host, WarmupFrames);
            held.Add(Frames(host, MeasuredFrames));
            balls = game.Player.Army.LiveCount;
            input.Release();
            Frames(host, WarmupFrames / 2);
            spread.Add(Frames(host, MeasuredFrames));

            host.Load(scene => ShowcaseBalls(scene, army));
            host.Step(FrameDelta);
            Frames(host, WarmupFrames);
            bare.Add(Frames(host, MeasuredFrames));
        }
        var heldMs = Measure.Median(held) * 1000.0;
        var spreadMs = Measure.Median(spread) * 1000.0;
        var bareMs = Measure.Median(bare) * 1000.0;
        var worst = Math.Max(heldMs, spreadMs);
        Measure.Line(output, $"game frame, army held ({balls} balls at the end)", heldMs, "ms");
        Measure.Line(output, "game frame, army spread", spreadMs, "ms");
        Measure.Line(output, $"showcase bare-balls frame ({army} balls)", bareMs, "ms");
        Measure.Line(output, "ratio held / bare", heldMs / bareMs, "x");
        Measure.Line(output, "ratio spread / bare", spreadMs / bareMs, "x");
        Measure.Line(output, "game fps (the slower of held and spread)", 1000.0 / worst, "fps");
        output.WriteLine(1000.0 / worst >= 120.0 ? "game fps: goal of 120 met" : "game fps: goal of 120 MISSED");
    }

    // The showcase's "Balls" page with the army's count: the painted course, the crowd, its camera.
    private static void ShowcaseBalls(Scene scene, int count)
    {
        CourseLab.BuildPaintedCourse(scene);
        scene.CreateObject("Crowd").AddComponent(new BallCrowd { Count = count });
        CourseLab.AddCamera(scene, new Vector3(0f, 9f, -3f), new Vector3(0f, 0f, 14f));
    }

    /// <summary>Seconds per frame over <paramref name="frames"/> frames.</summary>
    private static double Frames(DesktopHost host, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.Step(FrameDelta);
        }
        return sw.Elapsed.TotalSeconds / frames;
    }

    /// <summary>
    /// The program started afresh, as a player starts it, to its first frame on the screen, taking
    /// turns with a plain raylib program that opens the same window and draws one frame: the
    /// medians of a few starts of each, and the one over the other.
    /// </summary>
    private static void FirstFrame(TextWriter output)
    {
        // The plain program's window is the game's: multisampled where the game's would be.
        var multisampled = PlainFirstFrame.WouldMultisample(new QualitySettings().AntiAliasing);
        string[] plainArguments = [PlainFirstFrameChild, multisampled ? "msaa" : "plain"];
        // The first start after a build has no record yet of what it compiles at run time; it
        // makes one, which every later start uses. It is given on its own, and each program is
        // started once untimed before the starts that take turns.
        File.Delete(Path.Combine(AppContext.BaseDirectory, GameApp.JitProfile));
        if (StartOnce(output, [FirstFrameChild]) is not { } firstStart || StartOnce(output, plainArguments) is null)
        {
            return;
        }
        var game = new List<double>();
        var plain = new List<double>();
        for (var i = 0; i < Starts; i++)
        {
            if (StartOnce(output, [FirstFrameChild]) is not { } g || StartOnce(output, plainArguments) is not { } p)
            {
                return;
            }
            game.Add(g);
            plain.Add(p);
        }
        var (gameMedian, plainMedian) = (Measure.Median(game), Measure.Median(plain));
        var ratio = gameMedian / plainMedian;
        var pairs = game.Zip(plain, (g, p) => g / p).ToList();
        Measure.Line(output, "start to first drawn frame, the first start after a build (no record of its run-time compiling yet)", firstStart, "s");
        Measure.Line(output, FormattableString.Invariant($"start to first drawn frame (median of {Starts} fresh processes, from {game.Min():0.000} to {game.Max():0.000} s)"), gameMedian, "s");
        Measure.Line(output, FormattableString.Invariant($"a plain raylib program's first frame, the same window (median of {Starts}, taking turns, from {plain.Min():0.000} to {plain.Max():0.000} s)"), plainMedian, "s");
        Measure.Line(output, "start to first drawn frame / a plain raylib program's first frame", ratio, "x");
        output.WriteLine(FormattableString.Invariant($"start / plain, each start over the plain one after it: from {pairs.Min():0.00} to {pairs.Max():0.00} x"));
        output.WriteLine(ratio <= StartGoal ? FormattableString.Invariant($"start: goal of {StartGoal} x met") : FormattableString.Invariant($"start: goal of {StartGoal} x MISSED"));
        output.WriteLine(gameMedian <= 1.0 ? "start: goal of 1.0 s met" : "start: goal of 1.0 s MISSED");
    }

    /// <summary>Seconds from starting this program afresh with <paramref name="arguments"/> to its saying it drew; null when it exited without (said in <paramref name="output"/>).</summary>
    private static double? StartOnce(TextWriter output, IReadOnlyList<string> arguments)
    {
        var data = Directory.CreateTempSubdirectory("orb-legion-bench-").FullName;
        try
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            {
                start.ArgumentList.Add(typeof(GameBench).Assembly.Location);
            }
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }
            start.ArgumentList.Add(data);
            var sw = Stopwatch.StartNew();
            using var child = Process.Start(start)!;
            child.ErrorDataReceived += static (_, _) => { };
            child.BeginErrorReadLine();
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null && line != Ready)
            {
            }
            var seconds = sw.Elapsed.TotalSeconds;
            child.WaitForExit();
            if (line != Ready)
            {
                output.WriteLine($"start to first frame: the child {arguments[0]} exited ({child.ExitCode}) without drawing");
                return null;
            }
            return seconds;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The yardstick's child: the plain raylib program, its window multisampled when <paramref name="samples"/> says "msaa".</summary>
    public static int RunPlainFirstFrameChild(string samples)
    {
        PlainFirstFrame.Run(samples == "msaa", static () =>
        {
            Console.Out.WriteLine(Ready);
            Console.Out.Flush();
        });
        return 0;
    }

    /// <summary>The child: the game's own start, as the program makes it, up to its first drawn frame; says so and quits.</summary>
    public static int RunFirstFrameChild(string dataFolder)
    {
        GameApp.BeginStart();
        var levels = LevelReader.LoadShipped();
        if (!levels.IsValid)
        {
            return 4;
        }
        using var host = GameApp.Open(GameOptions.Parse(["--data", dataFolder]), levels.Levels);
        host.Step(FrameDelta);
        Console.Out.WriteLine(Ready);
        Console.Out.Flush();
        return 0;
    }

    /// <summary>
    /// The time of a reload into the next level, as the win panel's claim makes it, and the memory
    /// held after 10 and after 500 of them. Past the last level each load draws one at random, and
    /// levels differ in size (their navigation grids most), so every figure is taken on the level
    /// the 10th reload showed. The process's resident memory swings by a tenth from one visit to
    /// the next as the GL driver's and the C library's pools come and go, so each end is the
    /// median of several visits.
    /// </summary>
    private static void Memory(TextWriter output, DesktopHost host, IReadOnlyList<LevelFile> levels)
    {
        const int visits = 5;
        host.Load(GameScene.Builder(levels));
        host.Step(FrameDelta);
        var (early, late) = (10, Reloads);
        var first = new List<(long Managed, long Process)>();
        var last = new List<(long Managed, long Process)>();
        var shown = -1;
        var reloads = 0;
        var reloadMs = new List<double>();
        while (last.Count < visits)
        {
            GameManager.Instance!.NextLevel();
            // The frame that ends with the level built anew, then the new level's first drawn frame.
            var sw = Stopwatch.StartNew();
            host.Step(FrameDelta);
            host.Step(FrameDelta);
            reloadMs.Add(sw.Elapsed.TotalMilliseconds);
            for (var f = 2; f < FramesPerReload; f++)
            {
                host.Step(FrameDelta);
            }
            reloads++;
            var level = GameManager.Instance!.levelGoList.FindIndex(l => l is { ActiveSelf: true });
            if (reloads == early)
            {
                shown = level;
            }
            if (reloads >= early && level == shown && first.Count < visits)
            {
                first.Add(Settled());
            }
            else if (reloads >= late && level == shown)
            {
                last.Add(Settled());
            }
        }
        static double MB(long bytes) => bytes / 1048576.0;
        var (managedBefore, managedAfter) = (Measure.Median(first.Select(m => MB(m.Managed)).ToList()), Measure.Median(last.Select(m => MB(m.Managed)).ToList()));
        var (processBefore, processAfter) = (Measure.Median(first.Select(m => MB(m.Process)).ToList()), Measure.Median(last.Select(m => MB(m.Process)).ToList()));
        var managed = (managedAfter - managedBefore) * 100.0 / managedBefore;
        var process = (processAfter - processBefore) * 100.0 / processBefore;
        var before = FormattableString.Invariant($"after {early} next-level reloads (level {shown + 1}, median of {visits} visits)");
        var after = FormattableString.Invariant($"after {late} (median of the next {visits} visits, to reload {reloads})");
        reloadMs.Sort();
        Measure.Line(output, FormattableString.Invariant($"next-level reload to the new level's first drawn frame (median of {reloadMs.Count}; 95th percentile {reloadMs[reloadMs.Count * 95 / 100]:0.0} ms, slowest {reloadMs[^1]:0.0} ms)"), reloadMs[reloadMs.Count / 2], "ms");
        Measure.Line(output, $"managed heap {before}", managedBefore, "MB");
        Measure.Line(output, $"managed heap {after}", managedAfter, "MB");
        Measure.Line(output, "managed heap change", managed, "%");
        Measure.Line(output, $"process memory {before}", processBefore, "MB");
        Measure.Line(output, $"process memory {after}", processAfter, "MB");
        Measure.Line(output, "process memory change", process, "%");
        output.WriteLine(Math.Abs(managed) <= 5.0 && Math.Abs(process) <= 5.0 ? "memory: goal of 5 % met" : "memory: goal of 5 % MISSED");
    }

    private static (long Managed, long Process) Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Aggressive: the collector gives the memory it keeps for later back to the system, which
        // it otherwise holds by the tens of megabytes, more or less at each visit.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (managed, self.WorkingSet64);
    }
}
