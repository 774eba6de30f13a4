using System.Diagnostics;
using System.Numerics;
using OrbLegion.App;
using OrbLegion.Game.Content;
using OrbLegion.Game.Content.Levels;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;
using OrbLegion.Platform.Raylib;
using Vesk.Base;

namespace OrbLegion.Benchmarks;

/// <summary>
/// The whole game in a 540 x 960 window (Xvfb will do). A frame of the heaviest shipped level (the
/// most loose balls) with its biggest army (the start's balls and every loose ball at once, the
/// loose balls still lying on the course too), held and spread, beside the showcase's bare-balls
/// page of the same ball count, in turns; every frame carries the game time of a 60 fps frame, the
/// game's own rate. Then the start of the real program to its first drawn frame, in a fresh
/// process each time; then the memory after 10 and after 500 next-level reloads.
/// </summary>
public sealed class GameBench : IBenchmarkSuite
{
    /// <summary>The argument that makes the benchmark program the child of <see cref="FirstFrame"/>.</summary>
    public const string FirstFrameChild = "--game-first-frame-child";

    private const double FrameDelta = 1.0 / 60.0;
    private const int Rounds = 5;
    private const int WarmupFrames = 40;
    private const int MeasuredFrames = 60;
    private const int Starts = 5;
    private const int Reloads = 500;
    private const int FramesPerReload = 3;
    private const string Ready = "first frame drawn";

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
        output.WriteLine(FormattableString.Invariant($"heaviest level: {heaviest + 1} \"{levels[heaviest].Name}\", {levels[heaviest].Pieces.Length} pieces, army up to {army} balls"));

        // The fresh processes first, while this one has no window of its own.
        FirstFrame(output);

        // The desktop's own services, as the game has them, on a data folder of the run's own.
        var data = Directory.CreateTempSubdirectory("orb-legion-bench-").FullName;
        try
        {
            var services = DesktopHost.CreateServices(seed: 3, dataFolder: data);
            using var host = new DesktopHost(services, "Orb Legion game bench", vsync: false);
            Window(output, host, levels, heaviest, army);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Window(TextWriter output, DesktopHost host, IReadOnlyList<LevelFile> levels, int heaviest, int army)
    {
        output.WriteLine($"window: {host.Renderer.Frame.Width} x {host.Renderer.Frame.Height}, {(host.Multisampled ? "multisampled" : "not multisampled")}");
        var input = new ScriptedInput();
        host.Input = input;
        host.Services.Get<IPreferenceStore>().SetInt(PlayerProgression.LevelIDKey, heaviest);
        Frames(output, host, input, levels, army);
        Memory(output, host, levels);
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
        var heldMs = Median(held) * 1000.0;
        var spreadMs = Median(spread) * 1000.0;
        var bareMs = Median(bare) * 1000.0;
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

    /// <summary>The program started afresh, as a player starts it, to its first frame on the screen: the median of a few starts.</summary>
    private static void FirstFrame(TextWriter output)
    {
        var times = new List<double>();
        for (var i = 0; i < Starts; i++)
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
                start.ArgumentList.Add(FirstFrameChild);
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
                    output.WriteLine($"start to first frame: the child exited ({child.ExitCode}) without drawing");
                    return;
                }
                times.Add(seconds);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        var median = Median(times);
        Measure.Line(output, $"start to first drawn frame (median of {Starts} fresh processes, from {times.Min():0.000} to {times.Max():0.000} s)", median, "s");
        output.WriteLine(median <= 1.0 ? "start: goal of 1.0 s met" : "start: goal of 1.0 s MISSED");
    }

    /// <summary>The child: the game's own start, as the program makes it, up to its first drawn frame; says so and quits.</summary>
    public static int RunFirstFrameChild(string dataFolder)
    {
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
    /// The memory held after 10 and after 500 reloads into the next level, as the win panel's claim
    /// makes them. Past the last level each load draws one at random, and levels differ in size
    /// (their navigation grids most), so the second figure waits for the level the first one saw.
    /// </summary>
    private static void Memory(TextWriter output, DesktopHost host, IReadOnlyList<LevelFile> levels)
    {
        host.Load(GameScene.Builder(levels));
        host.Step(FrameDelta);
        var (early, late) = (10, Reloads);
        (long Managed, long Process) first = default, last = default;
        var shown = -1;
        var reloads = 0;
        while (true)
        {
            GameManager.Instance!.NextLevel();
            for (var f = 0; f < FramesPerReload; f++)
            {
                host.Step(FrameDelta);
            }
            reloads++;
            var level = GameManager.Instance!.levelGoList.FindIndex(l => l.ActiveSelf);
            if (reloads == early)
            {
                shown = level;
                first = Settled();
            }
            else if (reloads >= late && level == shown)
            {
                last = Settled();
                break;
            }
        }
        var managed = (last.Managed - first.Managed) * 100.0 / first.Managed;
        var process = (last.Process - first.Process) * 100.0 / first.Process;
        var name = FormattableString.Invariant($"{reloads} (level {shown + 1} shown again)");
        Measure.Line(output, $"managed heap after {early} next-level reloads", first.Managed / 1048576.0, "MB");
        Measure.Line(output, $"managed heap after {name}", last.Managed / 1048576.0, "MB");
        Measure.Line(output, $"managed heap change", managed, "%");
        Measure.Line(output, $"process memory after {early} next-level reloads", first.Process / 1048576.0, "MB");
        Measure.Line(output, $"process memory after {name}", last.Process / 1048576.0, "MB");
        Measure.Line(output, $"process memory change", process, "%");
        output.WriteLine(Math.Abs(managed) <= 5.0 && Math.Abs(process) <= 5.0 ? "memory: goal of 5 % met" : "memory: goal of 5 % MISSED");
    }

    private static (long Managed, long Process) Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        return (managed, self.WorkingSet64);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
