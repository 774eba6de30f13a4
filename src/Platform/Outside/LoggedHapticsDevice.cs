namespace OrbLegion.Platform;

/// <summary>The desktop's haptics: a desktop has no motor, so each request is one message line in the debug log.</summary>
public sealed class LoggedHapticsDevice(DebugLog log) : IHapticsDevice
{
    public void VibrateDevice() => Write(HapticRequest.DeviceVibration);

    public void Vibrate() => Write(HapticRequest.Vibration);

    public void PlayHaptic(HapticKind kind, bool fallbackToVibration) => Write(HapticRequest.Haptic(kind, fallbackToVibration));

    public void Release() => Write(HapticRequest.Release);

    private void Write(HapticRequest request) => log.Message($"Haptics: {request}");
}
