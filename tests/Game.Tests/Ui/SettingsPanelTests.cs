using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Ui;

public class SettingsPanelTests
{
    private static FlowScene Opened(IPreferenceStore? prefs = null)
    {
        var flow = FlowScene.Start(prefs: prefs);
        flow.Tap(flow.Overlay.LevelPanel.settingsButton!).AdvanceSeconds(0.5);
        return flow;
    }

    private static Sprite? SoundSprite(FlowScene flow) => flow.Overlay.SettingsPanel.soundButton!.Image!.Sprite;

    private static Sprite? VibrationSprite(FlowScene flow) => flow.Overlay.SettingsPanel.vibrationButton!.Image!.Sprite;

    [Fact]
    public void A_fresh_install_stores_and_shows_both_switches_on_and_each_press_stores_and_shows_the_flip()
    {
        var flow = Opened();
        var panel = flow.Overlay.SettingsPanel;
        Assert.Equal(1, flow.Prefs.GetInt("Sound"));
        Assert.Equal(1, flow.Prefs.GetInt("Vibration"));
        Assert.Same(panel.unLockSpriteSoundButton, SoundSprite(flow));
        Assert.Same(panel.unlockSpriteVibrationButton, VibrationSprite(flow));
        flow.Tap(panel.soundButton!);
        Assert.Equal(0, flow.Prefs.GetInt("Sound"));
        Assert.Same(panel.lockSpriteSoundButton, SoundSprite(flow));
        flow.Tap(panel.soundButton!);
        Assert.Equal(1, flow.Prefs.GetInt("Sound"));
        Assert.Same(panel.unLockSpriteSoundButton, SoundSprite(flow));
        flow.Tap(panel.vibrationButton!);
        Assert.Equal(0, flow.Prefs.GetInt("Vibration"));
        Assert.Same(panel.lockSpriteVibrationButton, VibrationSprite(flow));
    }

    // Only a launch where neither switch was ever stored stores them, both on; anything stored stays.
    [Theory]
    [InlineData(null, null, 1, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, null, 0, null)]
    [InlineData(null, 0, null, 0)]
    [InlineData(1, null, 1, null)]
    [InlineData(7, -3, 7, -3)]
    public void The_first_launch_stores_both_switches_on_and_a_stored_value_stays(int? sound, int? vibration, int? soundAfter, int? vibrationAfter)
    {
        var prefs = new MemoryPreferenceStore();
        if (sound is { } s)
        {
            prefs.SetInt("Sound", s);
        }
        if (vibration is { } v)
        {
            prefs.SetInt("Vibration", v);
        }
        var flow = FlowScene.Start(prefs: prefs);
        int? Read(string key) => prefs.HasKey(key) ? prefs.GetInt(key) : null;
        Assert.Equal(soundAfter, Read("Sound"));
        Assert.Equal(vibrationAfter, Read("Vibration"));
        Assert.Equal(soundAfter != 1, flow.Managers.Audio.MuteSfx);
        Assert.Equal(vibrationAfter == 1, flow.Managers.Haptics.IsEnabled);
        // A reload is no new first launch: a switch turned off stays off.
        flow.Managers.Game.ReloadScene();
        flow.Advance(2);
        Assert.Equal(soundAfter, Read("Sound"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    public void Only_a_stored_1_reads_as_on(int stored, bool on)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Vibration", stored);
        prefs.SetInt("Sound", stored);
        var flow = FlowScene.Start(prefs: prefs);
        var panel = flow.Overlay.SettingsPanel;
        Assert.Same(on ? panel.unlockSpriteVibrationButton : panel.lockSpriteVibrationButton, VibrationSprite(flow));
        Assert.Same(on ? panel.unLockSpriteSoundButton : panel.lockSpriteSoundButton, SoundSprite(flow));
        Assert.Equal(on, flow.Managers.Haptics.IsEnabled);
        Assert.Equal(!on, flow.Managers.Audio.MuteSfx);
        Assert.Equal(!on, flow.Managers.Audio.MuteMusic);
        // Read, never rewritten.
        Assert.Equal(stored, prefs.GetInt("Sound"));
    }

    [Fact]
    public void The_switches_show_what_was_stored_after_a_reload()
    {
        var flow = Opened();
        flow.Tap(flow.Overlay.SettingsPanel.soundButton!);
        flow.Managers.Game.ReloadScene();
        flow.Advance(2);
        Assert.Same(flow.Overlay.SettingsPanel.lockSpriteSoundButton, SoundSprite(flow));
        Assert.Same(flow.Overlay.SettingsPanel.unlockSpriteVibrationButton, VibrationSprite(flow));
    }

    [Fact]
    public void Sound_mutes_and_unmutes_the_music_and_the_effects_and_vibration_switches_the_haptics()
    {
        var flow = Opened();
        var audio = flow.Managers.Audio;
        var haptics = flow.Managers.Haptics;
        // On for a new player, as the switches show.
        Assert.False(audio.MuteMusic);
        Assert.False(audio.MuteSfx);
        Assert.True(haptics.IsEnabled);
        Assert.False(audio.Play(Game.Feel.GameSounds.Click, 1f)!.Mute);
        flow.Tap(flow.Overlay.SettingsPanel.soundButton!);
        Assert.True(audio.MuteMusic);
        Assert.True(audio.MuteSfx);
        Assert.True(audio.Play(Game.Feel.GameSounds.Click, 1f)!.Mute);
        flow.Tap(flow.Overlay.SettingsPanel.vibrationButton!);
        Assert.False(haptics.IsEnabled);
        flow.Tap(flow.Overlay.SettingsPanel.soundButton!);
        Assert.False(audio.MuteMusic);
        Assert.False(audio.Play(Game.Feel.GameSounds.Click, 1f)!.Mute);
    }

    [Fact]
    public void The_panel_object_stays_active_open_or_shut()
    {
        var flow = Opened();
        flow.Tap(flow.Overlay.LevelPanel.settingsButton!).AdvanceSeconds(0.5);
        Assert.True(flow.Overlay.SettingsPanel.GameObject.ActiveSelf);
        Assert.Equal(0f, flow.Overlay.SettingsPanel.GetComponent<RectTransform>()!.Alpha);
    }
}
