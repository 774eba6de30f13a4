namespace OrbLegion.Platform;

/// <summary>One call made to a haptics device; <see cref="Kind"/> and <see cref="Fallback"/> belong to a haptic effect.</summary>
public readonly record struct HapticRequest(HapticRequestType Type, HapticKind? Kind = null, bool Fallback = false)
{
    public static HapticRequest DeviceVibration => new(HapticRequestType.DeviceVibration);

    public static HapticRequest Vibration => new(HapticRequestType.Vibration);

    public static HapticRequest Release => new(HapticRequestType.Release);

    public static HapticRequest Haptic(HapticKind kind, bool fallback = false) => new(HapticRequestType.Haptic, kind, fallback);

    public override string ToString() => Type == HapticRequestType.Haptic ? $"Haptic {Kind}{(Fallback ? " or vibration" : "")}" : Type.ToString();
}
