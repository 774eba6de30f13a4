using System.Diagnostics;
using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Benchmarks;

/// <summary>
/// Balls of radius 0.35 that start inside one another, without gravity so that every move is a
/// push: all made in one spot, or held kinematic on the slots of a golden-spiral sphere packed
/// tighter than they fit and let go at once, as an army is at the end of a run. How fast the
/// fastest ball moves, what the first step and the later ones cost, how soon all of them are in
/// the simulation, and how much the process grows meanwhile. Each case runs until a second after
/// every ball has joined the simulation, two seconds at least and thirty at most.
/// </summary>
public sealed class OverlapBench : IBenchmarkSuite
{
    private const float Radius = 0.35f;
    private const int MinSteps = 100;
    private const int MaxSteps = 1500;

    public string Name => "overlapping";

    public void Run(TextWriter output)
    {
        // Warm the code paths up, so that the first case does not pay for the JIT.
        MeasureCase(TextWriter.Null, "warm-up", 50, packed: true);
        MeasureCase(TextWriter.Null, "warm-up", 50, packed: false);
        foreach (var count in new[] { 10, 1000, 10000 })
        {
            MeasureCase(output, $"{count} packed", count, packed: true);
            MeasureCase(output, $"{count} in one spot", count, packed: false);
        }
    }

    private static void MeasureCase(TextWriter output, string label, int count, bool packed)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var peak = new PeakWorkingSet();
        var balls = new List<Rigidbody>(count);
        var slots = Slots(count);
        var host = new HeadlessHost(s =>
        {
            for (var i = 0; i < count; i++)
            {
                var go = s.CreateObject($"ball {i}");
                go.Transform.Position = packed ? slots[i] : Vector3.Zero;
                go.AddComponent<SphereCollider>().Radius = Radius;
                var rb = go.AddComponent<Rigidbody>();
                rb.UseGravity = false;
                rb.IsKinematic = packed;
                balls.Add(rb);
            }
        }, frameDelta: Clock.FixedStep);
        var world = host.Scene.GetService<PhysicsWorld>();
        host.Scene.RunPendingStarts();
        if (packed)
        {
            // Held on their slots, kinematic balls make no contact with each other; then let go.
            world.Step(Clock.FixedStep);
            foreach (var b in balls)
            {
                b.IsKinematic = false;
            }
        }
        var last = balls.Select(b => b.Transform.Position).ToArray();
        var deepestJoined = DeepestOverlap(balls) / (2f * Radius);
        var t0 = Stopwatch.GetTimestamp();
        world.Step(Clock.FixedStep);
        var first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var fastest = Fastest(balls, last);
        var slowest = 0.0;
        var total = 0.0;
        var steps = 1;
        var joined = world.HeldCount == 0 ? 1 : -1;
        for (; steps < MaxSteps && (steps < MinSteps || joined < 0 || steps < joined + 50); steps++)
        {
            t0 = Stopwatch.GetTimestamp();
            world.Step(Clock.FixedStep);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            slowest = Math.Max(slowest, ms);
            total += ms;
            fastest = Math.Max(fastest, Fastest(balls, last));
            if (joined < 0 && world.HeldCount == 0)
            {
                joined = steps + 1;
                deepestJoined = DeepestOverlap(balls) / (2f * Radius);
            }
        }
        Measure.Line(output, $"overlapping {label}: first step", first, "ms");
        Measure.Line(output, $"overlapping {label}: slowest later step", slowest, "ms");
        Measure.Line(output, $"overlapping {label}: mean later step", total / (steps - 1), "ms");
        Measure.Line(output, $"overlapping {label}: fastest ball", fastest, "m/s");
        Measure.Line(output, $"overlapping {label}: all in the simulation after", joined < 0 ? double.NaN : joined * Clock.FixedStep, "s");
        Measure.Line(output, $"overlapping {label}: deepest overlap left to Jitter2", deepestJoined, "diameters");
        Measure.Line(output, $"overlapping {label}: deepest overlap a second later", DeepestOverlap(balls) / (2f * Radius), "diameters");
        Measure.Line(output, $"overlapping {label}: process grew by", peak.GrowthMegabytes, "MB");
        host.Loop.Shutdown();
    }

    /// <summary>Samples the process's working set while it lives, for the most it grew over what it was at the start.</summary>
    private sealed class PeakWorkingSet : IDisposable
    {
        private readonly long _start = Environment.WorkingSet;
        private readonly Timer _timer;
        private long _peak;

        public PeakWorkingSet()
        {
            _peak = _start;
            _timer = new Timer(_ => Interlocked.Exchange(ref _peak, Math.Max(Interlocked.Read(ref _peak), Environment.WorkingSet)), null, 0, 10);
        }

        public double GrowthMegabytes => (Math.Max(Interlocked.Read(ref _peak), Environment.WorkingSet) - _start) / 1e6;

        public void Dispose() => _timer.Dispose();
    }

    /// <summary>
    /// N slots of a golden-spiral sphere: shells a slot apart around the centre, each holding as many
    /// slots as its area takes, spread over it by the golden angle. The slots are a fifth of a
    /// diameter closer than the balls fit, so every ball overlaps its neighbours.
    /// </summary>
    internal static Vector3[] Slots(int n)
    {
        const float spacing = 2f * Radius * 0.8f;
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        var slots = new Vector3[n];
        var centre = new Vector3(0f, 10f, 0f);
        slots[0] = centre;
        var i = 1;
        for (var shell = 1; i < n; shell++)
        {
            var radius = shell * spacing;
            var count = Math.Min(n - i, (int)MathF.Round(4f * MathF.PI * radius * radius / (spacing * spacing)));
            for (var k = 0; k < count; k++, i++)
            {
                var y = 1f - (2f * (k + 0.5f) / count);
                var ring = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
                slots[i] = centre + (new Vector3(MathF.Cos(golden * k) * ring, y, MathF.Sin(golden * k) * ring) * radius);
            }
        }
        return slots;
    }

    /// <summary>The fastest ball over the last step, from how far it moved: eased apart or pushed by Jitter2 alike.</summary>
    private static double Fastest(List<Rigidbody> balls, Vector3[] last)
    {
        var max = 0f;
        for (var i = 0; i < balls.Count; i++)
        {
            var p = balls[i].Transform.Position;
            max = MathF.Max(max, Vector3.Distance(p, last[i]) / Clock.FixedStep);
            last[i] = p;
        }
        return max;
    }

    private static float DeepestOverlap(List<Rigidbody> balls)
    {
        var cells = new Dictionary<(int, int, int), List<int>>();
        var size = 2f * Radius;
        (int, int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size), (int)MathF.Floor(p.Z / size));
        for (var i = 0; i < balls.Count; i++)
        {
            var p = balls[i].Transform.Position;
            if (!cells.TryGetValue(Cell(p), out var list))
            {
                cells[Cell(p)] = list = [];
            }
            list.Add(i);
        }
        var deepest = 0f;
        for (var i = 0; i < balls.Count; i++)
        {
            var p = balls[i].Transform.Position;
            var (cx, cy, cz) = Cell(p);
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dz = -1; dz <= 1; dz++)
                    {
                        if (!cells.TryGetValue((cx + dx, cy + dy, cz + dz), out var list))
                        {
                            continue;
                        }
                        foreach (var j in list)
                        {
                            if (j != i)
                            {
                                deepest = MathF.Max(deepest, size - Vector3.Distance(p, balls[j].Transform.Position));
                            }
                        }
                    }
                }
            }
        }
        return deepest;
    }
}
