using OrbLegion.Platform;

namespace OrbLegion.Benchmarks;

/// <summary>
/// The army's sphere rebuild: every slot under one holder destroyed (last to first, or first to
/// last) and as many made again and parented under it, in one frame. The cost per slot at a large
/// count beside a small one tells whether a rebuild stays linear in the army's size.
/// </summary>
public sealed class SlotRebuildBench : IBenchmarkSuite
{
    private const int Small = 200;
    private const int Large = 2000;

    public string Name => "slots";

    public void Run(TextWriter output)
    {
        foreach (var lastFirst in new[] { true, false })
        {
            var order = lastFirst ? "last-first" : "first-last";
            var small = PerSlot(Small, lastFirst);
            var large = PerSlot(Large, lastFirst);
            Measure.Line(output, $"slot rebuild {order}, {Small} slots", small * 1e6, "us/slot");
            Measure.Line(output, $"slot rebuild {order}, {Large} slots", large * 1e6, "us/slot");
            Measure.Line(output, $"slot rebuild {order}, per-slot cost {Large} vs {Small}", large / small, "x");
        }
    }

    private static double PerSlot(int count, bool lastFirst)
    {
        var host = new HeadlessHost(_ => { });
        var scene = host.Scene;
        var holder = scene.CreateObject("holder").Transform;
        // Balls at the root, as the army keeps them, so parenting a slot has roots to look past.
        for (var i = 0; i < count; i++)
        {
            scene.CreateObject("ball");
        }
        var slots = new List<GameObject>(count);
        void Make()
        {
            for (var i = 0; i < count; i++)
            {
                var slot = scene.CreateObject("slot");
                slot.Transform.SetParent(holder);
                slots.Add(slot);
            }
        }
        Make();
        host.Advance();
        var seconds = Measure.SecondsPerCall(() =>
        {
            for (var i = 0; i < count; i++)
            {
                scene.Destroy(slots[lastFirst ? count - 1 - i : i]);
            }
            slots.Clear();
            host.Advance();
            Make();
        }, iterations: Math.Max(1, 4000 / count), rounds: 7, warmupRounds: 2);
        return seconds / count;
    }
}
