namespace OrbLegion.Platform;

/// <summary>A haptics device for tests and headless runs: it keeps every request, in order, for the test to read.</summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    private readonly List<HapticRequest> _requests = [];

    public IReadOnlyList<HapticRequest> Requests => _requests;

    public void VibrateDevice() => _requests.Add(HapticRequest.DeviceVibration);

    public void Vibrate() => _requests.Add(HapticRequest.Vibration);

    public void PlayHaptic(HapticKind kind, bool fallbackToVibration) => _requests.Add(HapticRequest.Haptic(kind, fallbackToVibration));

    public void Release() => _requests.Add(HapticRequest.Release);

    public void Clear() => _requests.Clear();
}
