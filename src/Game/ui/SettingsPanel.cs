using OrbLegion.Platform;
using Vesk.Base;
using Vesk.Audio;
using Vesk.haptic;
using Vesk_UIPack.Scripts.Abstracts;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>
/// The sound and vibration switches, each a button whose sprite shows its state, stored at every
/// press. The panel opens and shuts through its animator's "Open" and "Close" states; its object
/// stays active throughout.
/// </summary>
public class SettingsPanel : BaseUI
{
    public const string VibrationKey = PlayerProgression.VibrationKey;
    public const string SoundKey = PlayerProgression.SoundKey;
    public const string OpenState = "Open";
    public const string CloseState = "Close";

    internal Button? vibrationButton;
    internal Sprite? lockSpriteVibrationButton;
    internal Sprite? unlockSpriteVibrationButton;
    internal Button? soundButton;
    internal Sprite? lockSpriteSoundButton;
    internal Sprite? unLockSpriteSoundButton;

    /// <summary>Whether the panel was last opened rather than shut, as <see cref="PanelSetActive"/> keeps it.</summary>
    internal bool IsPanelOpen => _isPanelOpen;

    public event Action<bool>? VibrationActions;
    public event Action<bool>? SoundAction;

    private bool _vibrationIsActive;
    private bool _soundIsActive;
    private bool _isPanelOpen;
    private Animator? _animator;
    private SettingsData? _settingsData;

    protected override void OnCreated()
    {
        base.OnCreated();
        _animator = GameObject.GetComponent<Animator>();
        _settingsData = new SettingsData();
    }

    protected override void OnStarted()
    {
        vibrationButton!.OnClick.AddListener(CallVibrationEvent);
        soundButton!.OnClick.AddListener(CallSoundEvent);
        SyncData();
    }

    protected override void OnEnabled()
    {
        VibrationActions += VibrationButtonSpriteUpdater;
        SoundAction += SoundButtonSpriteUpdater;
        // The switches act, not only show: at the start from the stored values, then at each press.
        VibrationActions += SwitchHaptics;
        SoundAction += SwitchSound;
    }

    protected override void OnDisabled()
    {
        VibrationActions -= VibrationButtonSpriteUpdater;
        SoundAction -= SoundButtonSpriteUpdater;
        VibrationActions -= SwitchHaptics;
        SoundAction -= SwitchSound;
    }

    /// <summary>Plays "Close" when the panel was last opened, else "Open"; the flag follows the calls, not the animation.</summary>
    public void PanelSetActive()
    {
        _animator!.Play(_isPanelOpen ? CloseState : OpenState);
        _isPanelOpen = !_isPanelOpen;
    }

    private void SyncData()
    {
        _vibrationIsActive = _settingsData!.GetData(VibrationKey);
        _soundIsActive = _settingsData.GetData(SoundKey);
        VibrationActions?.Invoke(_vibrationIsActive);
        SoundAction?.Invoke(_soundIsActive);
    }

    private void CallVibrationEvent()
    {
        _vibrationIsActive = !_vibrationIsActive;
        _settingsData!.SetData(VibrationKey, _vibrationIsActive);
        VibrationActions?.Invoke(_vibrationIsActive);
    }

    private void CallSoundEvent()
    {
        _soundIsActive = !_soundIsActive;
        _settingsData!.SetData(SoundKey, _soundIsActive);
        SoundAction?.Invoke(_soundIsActive);
    }

    private void VibrationButtonSpriteUpdater(bool isActive) =>
        ButtonSpriteUpdate(vibrationButton!, isActive ? unlockSpriteVibrationButton : lockSpriteVibrationButton);

    private void SoundButtonSpriteUpdater(bool isActive) =>
        ButtonSpriteUpdate(soundButton!, isActive ? unLockSpriteSoundButton : lockSpriteSoundButton);

    private static void ButtonSpriteUpdate(Button button, Sprite? sprite)
    {
        if (button.Image is { } image)
        {
            image.Sprite = sprite;
        }
    }

    private void SwitchHaptics(bool isActive)
    {
        if (HapticManager.Instance is { } haptics)
        {
            haptics.IsEnabled = isActive;
        }
    }

    private void SwitchSound(bool isActive)
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.MuteSfx = !isActive;
            audio.MuteMusic = !isActive;
        }
    }

    private void Test(bool isActive) => Log.Message("Test Settings Button" + (isActive ? "True" : "False"));
}
