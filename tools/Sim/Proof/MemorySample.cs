using System.Globalization;

namespace OrbLegion.Sim.Proof;

/// <summary>
/// The memory after a run of the soak: the managed heap with the next level loaded and started
/// (<paramref name="Level"/> names it) and the process's resident memory then; the managed heap
/// once that launch is closed, when nothing of the game is alive and only what outlives a launch is
/// left; and the managed heap with the first level loaded in a launch of its own
/// (<paramref name="FirstLevel"/>), the same course at every point. Heaps are measured after full,
/// compacting collections. <paramref name="Methods"/> is how many methods the JIT has compiled by
/// then: the process grows with its code for a while (levels not played yet, methods compiled again
/// once they run hot), which is not a leak.
/// </summary>
public readonly record struct MemorySample(int Run, string Level, long Heap, long Process, long Retained, long FirstLevel, long Methods)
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
