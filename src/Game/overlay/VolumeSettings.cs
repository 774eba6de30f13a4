using System.Globalization;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The settings card's music and effects sliders. Each starts at its stored volume
/// (<see cref="SoundVolumes"/>), sets its group on the host's mix as it moves, so the change is
/// heard at once, and is stored once it settles: the pointer let go, or a key's step (the feel
/// then plays an effect at the new volume). The sound switch mutes over both; while it does,
/// their fill is grey.
/// </summary>
public sealed class VolumeSettings : Behaviour
{
    internal SettingsPanel? panel;
    internal Slider? music;
    internal Slider? effects;
    internal Image? musicFill;
    internal Image? effectsFill;
    internal UiText? musicValue;
    internal UiText? effectsValue;

    private readonly Action<bool> _onSound;
    private int _musicStored;
    private int _effectsStored;

    public VolumeSettings() => _onSound = ShowSound;

    /// <summary>Raised when a new effects volume has been stored, so that it can be heard.</summary>
    public event Action? EffectsSettled;

    /// <summary>The music's volume as the slider shows it, 0 to 100.</summary>
    public int Music => Whole(music);

    /// <summary>The effects' volume as the slider shows it, 0 to 100.</summary>
    public int Effects => Whole(effects);

    private IPreferenceStore Store => PlayerProgression.Instance?.store ?? Scene.Host.Get<IPreferenceStore>();

    protected override void OnCreated()
    {
        var store = Store;
        _musicStored = SoundVolumes.Read(store, SoundVolumes.MusicKey, Scene.Log);
        _effectsStored = SoundVolumes.Read(store, SoundVolumes.EffectsKey, Scene.Log);
        Wire(music, _musicStored, musicValue, AudioGroup.Music);
        Wire(effects, _effectsStored, effectsValue, AudioGroup.Effects);
    }

    // Before the panel's start, which tells the stored switch.
    protected override void OnEnabled()
    {
        if (panel.Alive())
        {
            panel.SoundAction += _onSound;
        }
    }

    protected override void OnDisabled()
    {
        if (panel.Alive())
        {
            panel.SoundAction -= _onSound;
        }
    }

    // After the frame's input: a value the pointer still holds is not settled yet.
    protected override void OnLateFrame()
    {
        var held = Scene.GetService<UiSystem>().PressedControl;
        _musicStored = Settle(music, held, SoundVolumes.MusicKey, _musicStored);
        var effectsWere = _effectsStored;
        _effectsStored = Settle(effects, held, SoundVolumes.EffectsKey, _effectsStored);
        if (_effectsStored != effectsWere)
        {
            EffectsSettled?.Invoke();
        }
    }

    private void Wire(Slider? slider, int stored, UiText? value, AudioGroup group)
    {
        if (!slider.Alive())
        {
            return;
        }
        slider.MinValue = 0f;
        slider.MaxValue = SoundVolumes.Max;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(stored);
        Show(value, stored);
        Apply(group, stored);
        slider.OnValueChanged.AddListener(() =>
        {
            var volume = Whole(slider);
            Show(value, volume);
            Apply(group, volume);
        });
    }

    private int Settle(Slider? slider, Component? held, string key, int stored)
    {
        if (!slider.Alive() || ReferenceEquals(held, slider))
        {
            return stored;
        }
        var volume = Whole(slider);
        if (volume != stored)
        {
            Store.SetInt(key, volume);
        }
        return volume;
    }

    private void Apply(AudioGroup group, int volume) => Scene.Host.Get<AudioMix>()[group] = SoundVolumes.Loudness(volume);

    private void ShowSound(bool on)
    {
        var fill = on ? PanelLook.Violet : PanelLook.SwitchOff;
        musicFill?.Color = fill;
        effectsFill?.Color = fill;
    }

    private static void Show(UiText? text, int volume) => text?.Text = volume.ToString(CultureInfo.InvariantCulture);

    private static int Whole(Slider? slider) => slider.Alive() ? (int)MathF.Round(slider.Value) : SoundVolumes.Default;
}
