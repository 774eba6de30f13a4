namespace OrbLegion.Platform;

/// <summary>Which call of <see cref="IHapticsDevice"/> a <see cref="HapticRequest"/> records.</summary>
public enum HapticRequestType
{
    DeviceVibration,
    Vibration,
    Haptic,
    Release,
}
