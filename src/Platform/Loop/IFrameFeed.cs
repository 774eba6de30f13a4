namespace OrbLegion.Platform;

/// <summary>
/// Frames that come from somewhere other than the machine, such as a replay. A host with a feed
/// takes each frame's real delta from it, and leaves to it the screen size and the window focus
/// that it would otherwise read from the machine.
/// </summary>
public interface IFrameFeed
{
    /// <summary>Gets the next frame ready on <paramref name="services"/> and gives its real delta; false when no frames are left.</summary>
    bool TryBeginFrame(HostServices services, out double realDelta);
}
