using System.Runtime;

namespace OrbLegion.Sim.Proof;

/// <summary>The memory of the process after a run: the managed heap after a full, compacting collection, and the whole process's resident memory.</summary>
public readonly record struct MemorySample(int Run, long Heap, long Process)
{
    public static MemorySample Take(int run)
    {
        // Twice, so objects kept alive only by finalizers of the first pass are gone too.
        for (var i = 0; i < 2; i++)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return new MemorySample(run, GC.GetTotalMemory(forceFullCollection: false), Environment.WorkingSet);
    }

    public static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
