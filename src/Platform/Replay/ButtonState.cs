namespace OrbLegion.Platform;

/// <summary>A button or key in one frame: pressed in it, held, released in it, in any mix; <see cref="None"/> is up and staying up.</summary>
[Flags]
public enum ButtonState
{
    None = 0,
    Down = 1,
    Held = 2,
    Up = 4,
}
