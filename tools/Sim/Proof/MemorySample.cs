using System.Globalization;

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
        // Twice, so objects kept alive only by finalizers of the first pass are gone too. The
        // aggressive collection also gives the memory it frees back to the system, so the process's
        // resident memory after it is what the process holds, not what the collector kept in hand.
        for (var i = 0; i < 2; i++)
        {
            GC.WaitForPendingFinalizers();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    public static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
