namespace OrbLegion.Platform;

/// <summary>The keys the game and its tools ask about.</summary>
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
}
