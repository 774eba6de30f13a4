using System.Diagnostics;

namespace OrbLegion.Benchmarks;

/// <summary>A plain harness: warm up, then the median of several timed rounds, so one hiccup does not set the figure.</summary>
public static class Measure
{
    /// <summary>Median seconds per call of <paramref name="action"/>, each round running it <paramref name="iterations"/> times.</summary>
    public static double SecondsPerCall(Action action, int iterations, int rounds = 9, int warmupRounds = 2)
    {
        for (var i = 0; i < warmupRounds; i++)
        {
            for (var k = 0; k < iterations; k++)
            {
                action();
            }
        }
        var samples = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (var k = 0; k < iterations; k++)
            {
                action();
            }
            samples[r] = sw.Elapsed.TotalSeconds / iterations;
        }
        return Median(samples);
    }

    /// <summary>The middle value (the upper of the two middles for an even count); the caller's sequence is left as it was.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    public static void Line(TextWriter output, string name, double value, string unit) =>
        output.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));
}
