namespace OrbLegion.Platform;

/// <summary>
/// The device's vibration motor and haptic effects, reached as <c>Host.Get&lt;IHapticsDevice&gt;()</c>.
/// Nothing is read back: a device without a motor takes every request and shakes nothing.
/// </summary>
public interface IHapticsDevice
{
    /// <summary>The device's own plain vibration, as the engine offers it.</summary>
    void VibrateDevice();

    /// <summary>The haptics plug-in's plain vibration.</summary>
    void Vibrate();

    /// <summary>One haptic effect; with <paramref name="fallbackToVibration"/> a device that cannot play the kind vibrates instead.</summary>
    void PlayHaptic(HapticKind kind, bool fallbackToVibration);

    /// <summary>Lets go of whatever the device holds for its effects.</summary>
    void Release();
}
