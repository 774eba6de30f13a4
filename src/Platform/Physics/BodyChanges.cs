namespace OrbLegion.Platform;

/// <summary>What code changed on a rigid body since the last physics step.</summary>
[Flags]
internal enum BodyChanges
{
    None = 0,
    Mode = 1,
    Mass = 2,
    Drag = 4,
    Gravity = 8,
    Velocity = 16,
    Rotation = 32,
    All = Mode | Mass | Drag | Gravity | Velocity | Rotation,
}
