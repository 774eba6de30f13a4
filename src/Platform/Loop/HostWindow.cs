namespace OrbLegion.Platform;

/// <summary>
/// The window the game runs in, as the game sees it: whether it has the player's focus, how many
/// times it has lost it, and a request to close it. The desktop host reports the focus every
/// frame and closes after a frame that asked; a headless host stays focused and only records.
/// </summary>
public sealed class HostWindow
{
    private bool _focused = true;

    /// <summary>Whether the window has the keyboard and pointer; a minimized window has not.</summary>
    public bool IsFocused
    {
        get => _focused;
        set
        {
            if (_focused && !value)
            {
                FocusLosses++;
            }
            _focused = value;
        }
    }

    /// <summary>
    /// Times the focus went away. A loss and a return between two frames (the window minimized and
    /// restored) still count, which reading <see cref="IsFocused"/> once a frame would miss.
    /// </summary>
    public int FocusLosses { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the window after this frame, as its close button does.</summary>
    public void RequestQuit() => QuitRequested = true;
}
