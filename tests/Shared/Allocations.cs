namespace OrbLegion.Tests.Support;

/// <summary>Bytes that a piece of work allocates on this thread once it has warmed up.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="window"/> until one run allocates nothing, at most
    /// <paramref name="attempts"/> times, and gives the smallest figure and how many runs it took.
    /// The runtime now and then allocates on the thread while it swaps in recompiled hot methods,
    /// mostly on a loaded machine; work that allocates for itself shows in every run.
    /// </summary>
    public static (long Bytes, int Windows) Steady(Action window, int attempts = 3)
    {
        var least = long.MaxValue;
        for (var i = 1; i <= attempts; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            if (least == 0)
            {
                return (0, i);
            }
        }
        return (least, attempts);
    }
}
