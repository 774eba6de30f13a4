namespace OrbLegion.Platform;

/// <summary>
/// The machine's clock, the one door to it: everything else gets time from the engine's
/// <see cref="Clock"/> or from a <see cref="TimeProvider"/> its caller hands in (tests hand in a
/// manual one). The desktop loop measures frames with it, the log, store and analytics sinks
/// stamp by it when given no clock, and the renderer times its own passes.
/// </summary>
internal static class WallClock
{
#pragma warning disable RS0030 // The one place the machine's clock is read; see the summary.
    public static TimeProvider Provider => TimeProvider.System;
#pragma warning restore RS0030
}
