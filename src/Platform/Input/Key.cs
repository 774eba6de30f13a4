namespace OrbLegion.Platform;

/// <summary>
/// The keys the game and its tools ask about, and a gamepad's buttons as keys: a pad's presses go
/// through the input frame (and a replay) as the keyboard's do. New keys go at the end: a key's
/// number is its bit in a replay's key masks.
/// </summary>
public enum Key
{
    Space,
    Enter,
    Escape,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    R,
    S,
    W,
    F1,
    F2,
    F3,
    F11,
    F12,
    Tab,
    /// <summary>Either shift key.</summary>
    Shift,
    /// <summary>The pad's bottom face button (A on most pads).</summary>
    PadA,
    /// <summary>The pad's right face button (B on most pads).</summary>
    PadB,
    PadStart,
    /// <summary>The d-pad, or the left stick pushed past half way, to the left.</summary>
    PadLeft,
    PadRight,
    PadUp,
    PadDown,
}
