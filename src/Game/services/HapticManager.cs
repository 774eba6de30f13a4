using OrbLegion.Platform;
using Vesk.BaseBehaviour.sing;

namespace Vesk.haptic;

/// <summary>
/// Asks the device for vibrations and haptic effects of nine kinds while its switch is on; each
/// trigger makes exactly one request and reads nothing back. The settings panel's vibration
/// switch sets <see cref="IsEnabled"/>.
/// </summary>
public class HapticManager : Singleton<HapticManager>
{
#pragma warning disable IDE0052 // Kept as the manager's own reference; the game reaches it through Instance.
    private HapticManager? _instance;
#pragma warning restore IDE0052
    private bool isEnabled = true;

    public bool IsEnabled
    {
        get => isEnabled;
        set => isEnabled = value;
    }

    private IHapticsDevice Device => Host.Get<IHapticsDevice>();

    // Without the base step: the manager's activation flag stays false.
    protected override void OnCreated() => _instance = Instance;

    /// <summary>Lets the device go at every disable, the scene's end included; nothing sets it up again.</summary>
    protected override void OnDisabled() => Device.Release();

    /// <summary>The device's own plain vibration.</summary>
    public void TriggerDefault()
    {
        if (isEnabled)
        {
            Device.VibrateDevice();
        }
    }

    /// <summary>The haptics plug-in's plain vibration.</summary>
    public void TriggerVibrate()
    {
        if (isEnabled)
        {
            Device.Vibrate();
        }
    }

    public void TriggerSelection() => Haptic(HapticKind.Selection);

    public void TriggerSuccess() => Haptic(HapticKind.Success);

    public void TriggerWarning() => Haptic(HapticKind.Warning);

    public void TriggerFailure() => Haptic(HapticKind.Failure);

    public void TriggerLightImpact() => Haptic(HapticKind.LightImpact);

    public void TriggerMediumImpact() => Haptic(HapticKind.MediumImpact);

    public void TriggerHeavyImpact() => Haptic(HapticKind.HeavyImpact);

    // An unsupported kind plays nothing rather than a plain vibration in its place.
    private void Haptic(HapticKind kind)
    {
        if (isEnabled)
        {
            Device.PlayHaptic(kind, fallbackToVibration: false);
        }
    }
}
