namespace OrbLegion.Platform;

/// <summary>
/// Whether the host lets a scene's physics step on Jitter2's worker threads. Jitter2's pool is the
/// process's, and worlds that step side by side on it can stall each other, so only a host that
/// runs one scene at a time (the window) turns it on; headless hosts, which tests and tools run many
/// of at once, keep every step on its own thread. A run is the same bit for bit either way.
/// </summary>
public sealed class PhysicsThreading
{
    public PhysicsThreading(bool allowed) => Allowed = allowed;

    public bool Allowed { get; }
}
