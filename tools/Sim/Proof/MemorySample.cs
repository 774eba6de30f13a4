using System.Globalization;
using System.Runtime;

namespace OrbLegion.Sim.Proof;

/// <summary>
/// The memory after a run of the soak: the managed heap with the next level loaded and started
/// (<paramref name="Level"/> names it), the process's resident memory then, and the managed heap
/// once that launch is closed, when nothing of the game is alive and only what outlives a launch
/// is left. Heaps are measured after full, compacting collections.
/// </summary>
public readonly record struct MemorySample(int Run, string Level, long Heap, long Process, long Retained)
{
    /// <summary>The managed heap after full, compacting collections: only what is reachable.</summary>
    public static long CollectedHeap()
    {
        // Twice, so objects kept alive only by finalizers of the first pass are gone too.
        for (var i = 0; i < 2; i++)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    public static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
