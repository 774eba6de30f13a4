namespace OrbLegion.Platform;

/// <summary>
/// A scene of its own played in the host's place for a while, as the game's watch plays a run:
/// the host's scene is kept as it stands (neither stepped nor drawn, its sounds held) and goes on
/// from there, as if no time had passed, once the interlude is over. <see cref="InterludeSlot"/>
/// starts and ends it; the host's input is still read every frame, so that it can offer a way out.
/// </summary>
public abstract class Interlude
{
    /// <summary>True once the interlude has played out (or was left): the host's own scene takes the next frame.</summary>
    public abstract bool IsOver { get; }

    /// <summary>
    /// Runs one frame of the interlude in place of the host's, which took <paramref name="realDelta"/>
    /// real seconds; <paramref name="hostInput"/> is the host's input as read for this frame, and
    /// <paramref name="renderer"/> the host's, which draws the interlude's scene (none headless).
    /// </summary>
    public abstract void Frame(double realDelta, Input hostInput, IFrameRenderer? renderer);

    /// <summary>Tears the interlude's scene down; called once, when it is over or the host closes.</summary>
    public abstract void End();
}
