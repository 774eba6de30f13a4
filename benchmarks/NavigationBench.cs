using System.Diagnostics;
using OrbLegion.Platform;

namespace OrbLegion.Benchmarks;

/// <summary>
/// A crowd on the course lab walking to ring points around a leader that runs down the course,
/// re-aimed every physics step; each frame is exactly one physics step and one navigation update.
/// </summary>
public sealed class NavigationBench : IBenchmarkSuite
{
    private const int WarmupSteps = 100;
    private const int MeasuredSteps = 600;

    public string Name => "navigation";

    public void Run(TextWriter output)
    {
        // Side by side: the two sizes alternate, so drift of the machine hits both alike.
        var small = new List<double>();
        var large = new List<double>();
        var searches = new long[2];
        var allocated = new long[2];
        for (var round = 0; round < 3; round++)
        {
            small.Add(MeasureCrowd(500, out var s500, out var a500));
            large.Add(MeasureCrowd(1000, out var s1000, out var a1000));
            searches[0] += s500;
            searches[1] += s1000;
            allocated[0] += a500;
            allocated[1] += a1000;
        }
        small.Sort();
        large.Sort();
        var ms500 = small[1];
        var ms1000 = large[1];
        Measure.Line(output, "navigation 500 agents re-aimed every step", ms500, "ms/step");
        Measure.Line(output, "navigation 1000 agents re-aimed every step", ms1000, "ms/step");
        Measure.Line(output, "navigation growth 1000 vs 500 (linear is 2)", ms1000 / ms500, "x");
        Measure.Line(output, "navigation 500 agents path searches", searches[0] / (3.0 * MeasuredSteps), "per step");
        Measure.Line(output, "navigation 1000 agents path searches", searches[1] / (3.0 * MeasuredSteps), "per step");
        Measure.Line(output, "navigation 500 agents allocated", allocated[0] / (3.0 * MeasuredSteps), "bytes/step");
    }

    /// <summary>Mean milliseconds per step over the leader's run past wall A.</summary>
    private static double MeasureCrowd(int count, out long searches, out long allocated)
    {
        var host = new HeadlessHost(s => CourseLab.BuildAgentCrowd(s, count), frameDelta: Clock.FixedStep);
        host.Advance(WarmupSteps);
        var navigation = host.Scene.GetService<NavigationSystem>();
        var searchesBefore = navigation.Pathfinder.Searches;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Advance(MeasuredSteps);
        var elapsed = sw.Elapsed.TotalMilliseconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        searches = navigation.Pathfinder.Searches - searchesBefore;
        return elapsed / MeasuredSteps;
    }
}
