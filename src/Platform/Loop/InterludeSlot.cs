namespace OrbLegion.Platform;

/// <summary>
/// The host's place for an <see cref="Interlude"/> (a host service): a scene asks for one with
/// <see cref="Begin"/>, it starts after the frame in progress, takes the host's frames until it is
/// over, and the host's scene then goes on from where it was. Every host runs its frames through
/// <see cref="TryFrame"/> and <see cref="AfterFrame"/>, the window and the headless one alike.
/// </summary>
public sealed class InterludeSlot
{
    private Func<Interlude>? _asked;

    /// <summary>The interlude playing now, if any.</summary>
    public Interlude? Playing { get; private set; }

    /// <summary>Whether an interlude plays, or was asked for and starts after this frame.</summary>
    public bool IsBusy => Playing is not null || _asked is not null;

    /// <summary>Frames the interludes have taken from the host so far.</summary>
    public long FramesTaken { get; private set; }

    /// <summary>
    /// Asks for the interlude <paramref name="start"/> makes, to begin after the frame in progress
    /// (never inside a frame: the scene running it is the host's to the end of it). False, and
    /// nothing asked, while another plays or is asked for.
    /// </summary>
    public bool Begin(Func<Interlude> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (IsBusy)
        {
            return false;
        }
        _asked = start;
        return true;
    }

    /// <summary>
    /// The host's frame of <paramref name="realDelta"/> seconds: run by the interlude playing, which
    /// reads the host's input first; false when none plays (or it is over, and has been ended), and
    /// the host's own scene runs the frame.
    /// </summary>
    public bool TryFrame(GameLoop host, double realDelta)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Playing is not { } interlude)
        {
            return false;
        }
        if (interlude.IsOver)
        {
            Shutdown(host);
            return false;
        }
        host.Services.Input.BeginFrame(host.InputSource);
        try
        {
            interlude.Frame(realDelta, host.Services.Input, host.Renderer);
        }
        finally
        {
            // The game's look-ups between frames (a manager's instance) are of the host's scene.
            Scene.Current = host.Scene;
        }
        FramesTaken++;
        return true;
    }

    /// <summary>After the host's frame: starts the interlude asked for in it, the host's scene held as it stands.</summary>
    public void AfterFrame(GameLoop host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_asked is not { } start)
        {
            return;
        }
        _asked = null;
        try
        {
            Playing = start();
        }
        finally
        {
            Scene.Current = host.Scene;
        }
        host.Scene.FindService<AudioSystem>()?.Hold();
    }

    /// <summary>Ends the interlude playing, if any, at once: as the host closes or loads another scene, or its scene starts again.</summary>
    public void Shutdown(GameLoop? host)
    {
        _asked = null;
        if (Playing is not { } interlude)
        {
            return;
        }
        Playing = null;
        interlude.End();
        if (host is not null)
        {
            Scene.Current = host.Scene;
            host.Scene.FindService<AudioSystem>()?.Release();
        }
    }
}
