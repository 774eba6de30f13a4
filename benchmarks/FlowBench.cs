using System.Diagnostics;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;
using Vesk.Base;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Benchmarks;

/// <summary>
/// The game flow: the next level (a reload that makes the level shown and bakes its navigation)
/// beside the engine's reload of 2,000 objects, and what a frame of the panel flow allocates.
/// </summary>
public sealed class FlowBench : IBenchmarkSuite
{
    private const int Templates = 10;
    private const double FrameAt60 = 1.0 / 60.0;

    public string Name => "flow";

    public void Run(TextWriter output)
    {
        // Once a run: the first load paints the sprites and makes the sounds that every later load shares.
        var cold = Stopwatch.StartNew();
        var game = GameHost();
        var firstLoad = cold.Elapsed.TotalSeconds;
        var engine = EngineReload();
        var idle = Measure.SecondsPerCall(() => game.Advance(), 300);
        var (reloadFrame, startFrame) = NextLevel(game, rounds: 15);
        var next = reloadFrame + startFrame;
        Measure.Line(output, "engine reload (2,000 objects)", engine * 1e3, "ms");
        Measure.Line(output, $"game scene ({Templates} course-size levels, the one shown made, managers, overlay)", CountObjects(game.Scene), "objects");
        Measure.Line(output, "first load of a run (sprites painted, sounds made, once)", firstLoad * 1e3, "ms");
        Measure.Line(output, "idle frame of the game scene", idle * 1e3, "ms");
        Measure.Line(output, "next level: frame of the reload", reloadFrame * 1e3, "ms");
        Measure.Line(output, "next level: frame of the start (level shown, navigation baked)", startFrame * 1e3, "ms");
        Measure.Line(output, "next level, both frames", next * 1e3, "ms");
        Measure.Line(output, "next level in frames at 60 fps (at most 2)", next / FrameAt60, "frames");
        Measure.Line(output, "next level / engine reload (2,000 objects)", next / engine, "x");
        foreach (var phase in new[] { "ready", "running", "won", "failed" })
        {
            Measure.Line(output, $"panel flow frame allocation, {phase}", AllocatedPerFrame(phase), "B");
        }
    }

    // The same figure as the core suite's: 2,000 objects in groups of 50, a third with a behaviour.
    private static double EngineReload()
    {
        var host = new HeadlessHost(s =>
        {
            GameObject? parent = null;
            for (var i = 0; i < 2000; i++)
            {
                if (i % 50 == 0)
                {
                    parent = s.CreateObject("group");
                }
                var go = s.CreateObject("item", parent!.Transform);
                if (i % 3 == 0)
                {
                    go.AddComponent<CoreBench.Stepper>();
                }
            }
        });
        host.Advance(2);
        return Measure.SecondsPerCall(host.Scene.Reload, 20, rounds: 7);
    }

    /// <summary>The game scene without the army: ten levels of the course lab's size (10 x 300, painted), the managers and the overlay.</summary>
    private static HeadlessHost GameHost()
    {
        Template[] levels = [.. Enumerable.Range(1, Templates).Select(i => new Template("Level" + i, root =>
        {
            var course = CourseLab.BuildCourse(root.Scene);
            CourseLab.PaintCourse(root.Scene, course);
            course.Transform.SetParent(root.Transform);
        }))];
        var host = new HeadlessHost(s =>
        {
            s.CreateObject("NavSurface").AddComponent(new NavSurface { WalkableLayers = 1 << CourseLab.GroundLayer });
            ManagerContent.Build(s, levels);
            OverlayContent.Build(s, ManagerContent.DefaultLevelEndCoin);
        });
        host.Advance(2);
        return host;
    }

    private static (double Reload, double Start) NextLevel(HeadlessHost host, int rounds)
    {
        var reloads = new double[rounds];
        var starts = new double[rounds];
        for (var r = -3; r < rounds; r++)
        {
            host.Scene.FindFirst<GameManager>()!.NextLevel();
            var sw = Stopwatch.StartNew();
            host.Advance();
            var reload = sw.Elapsed.TotalSeconds;
            sw.Restart();
            host.Advance();
            var start = sw.Elapsed.TotalSeconds;
            if (r >= 0)
            {
                reloads[r] = reload;
                starts[r] = start;
            }
            // Back to the first template, so every round shows the same level as the first.
            host.Prefs.SetInt("levelID", 0);
        }
        Array.Sort(reloads);
        Array.Sort(starts);
        return (reloads[rounds / 2], starts[rounds / 2]);
    }

    private static long AllocatedPerFrame(string phase)
    {
        var host = GameHost();
        var ui = host.Scene.FindFirst<UIManager>()!;
        switch (phase)
        {
            case "running":
                host.Scene.FindFirst<TapToStartPanel>()!.GameObject.SetActive(false);
                break;
            case "won":
                ui.OpenWinPanel();
                break;
            case "failed":
                ui.OpenFailPanel();
                break;
        }
        host.Advance(200);
        var least = long.MaxValue;
        for (var window = 0; window < 3 && least > 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Advance(300);
            least = Math.Min(least, (GC.GetAllocatedBytesForCurrentThread() - before) / 300);
        }
        return least;
    }

    private static int CountObjects(Scene scene) => scene.EnumerateDepthFirst().Count();
}
