using System.Diagnostics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Benchmarks;

/// <summary>
/// Crowds on the course lab walking to ring points around a leader that runs down the course,
/// re-aimed every physics step; each frame is exactly one physics step and one navigation update.
/// </summary>
public sealed class NavigationBench : IBenchmarkSuite
{
    private const int WarmupSteps = 100;
    private const int MeasuredSteps = 600;
    private const int Rounds = 5;

    public string Name => "navigation";

    public void Run(TextWriter output)
    {
        // Side by side: the cases take turns, so drift of the machine hits them alike.
        var cases = new (string Name, SceneBuilder Build)[]
        {
            ("500", s => CourseLab.BuildAgentCrowd(s, 500)),
            ("1000", s => CourseLab.BuildAgentCrowd(s, 1000)),
            // The same thousand agents as two crowds of five hundred, before and after the gap: as dense as one.
            ("2x500", s =>
            {
                var leader = CourseLab.BuildAgentCrowd(s, 500);
                CourseLab.AddAgentCrowd(s, leader.Surface!, 500, startZ: 160f);
            }),
        };
        var ms = new List<double>[cases.Length];
        var searches = new double[cases.Length];
        var allocated = new double[cases.Length];
        var pairs = new double[cases.Length];
        for (var c = 0; c < cases.Length; c++)
        {
            ms[c] = [];
        }
        for (var round = 0; round < Rounds; round++)
        {
            for (var c = 0; c < cases.Length; c++)
            {
                var (perStep, s, a, p) = MeasureCrowd(cases[c].Build);
                pairs[c] += p / Rounds;
                ms[c].Add(perStep);
                searches[c] += s / (double)(Rounds * MeasuredSteps);
                allocated[c] += a / (double)(Rounds * MeasuredSteps);
            }
        }
        var median = ms.Select(list => list.Order().ElementAt(list.Count / 2)).ToArray();
        Measure.Line(output, "navigation 500 agents re-aimed every step", median[0], "ms/step");
        Measure.Line(output, "navigation 1000 agents re-aimed every step", median[1], "ms/step");
        Measure.Line(output, "navigation growth 1000 vs 500 agents, one crowd (linear is 2)", median[1] / median[0], "x");
        Measure.Line(output, "navigation 1000 agents as two crowds of 500", median[2], "ms/step");
        Measure.Line(output, "navigation growth two crowds vs one of 500 (linear is 2)", median[2] / median[0], "x");
        Measure.Line(output, "navigation 500 agents path searches", searches[0], "per step");
        Measure.Line(output, "navigation 1000 agents path searches", searches[1], "per step");
        Measure.Line(output, "navigation 500 agents allocated", allocated[0], "bytes/step");
        // Why one crowd of a thousand costs more than twice five hundred: it is packed tighter.
        Measure.Line(output, "navigation 500 agents, one crowd, near pairs", pairs[0] / 500, "per agent");
        Measure.Line(output, "navigation 1000 agents, one crowd, near pairs", pairs[1] / 1000, "per agent");
        Measure.Line(output, "navigation 1000 agents, two crowds, near pairs", pairs[2] / 1000, "per agent");
    }

    /// <summary>Mean milliseconds per step while the leader runs from z = 15 to z = 135, past wall A.</summary>
    private static (double MsPerStep, long Searches, long Allocated, double NearPairs) MeasureCrowd(SceneBuilder build)
    {
        var host = new HeadlessHost(build, frameDelta: Clock.FixedStep);
        host.Advance(WarmupSteps);
        var navigation = host.Scene.GetService<NavigationSystem>();
        var searchesBefore = navigation.Pathfinder.Searches;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var pairs = 0L;
        var elapsed = 0.0;
        for (var step = 0; step < MeasuredSteps; step++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Advance();
            elapsed += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            pairs += navigation.NearPairsLastUpdate;
        }
        return (elapsed / MeasuredSteps, navigation.Pathfinder.Searches - searchesBefore, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, pairs / (double)MeasuredSteps);
    }
}
