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
    public void A_fresh_install_shows_both_switches_locked_and_each_press_stores_and_shows_the_flip()
    {
        var flow = Opened();
        var panel = flow.Overlay.SettingsPanel;
        Assert.Same(panel.lockSpriteSoundButton, SoundSprite(flow));
        Assert.Same(panel.lockSpriteVibrationButton, VibrationSprite(flow));
        flow.Tap(panel.soundButton!);
        Assert.Equal(1, flow.Prefs.GetInt("Sound"));
        Assert.Same(panel.unLockSpriteSoundButton, SoundSprite(flow));
        flow.Tap(panel.soundButton!);
        Assert.Equal(0, flow.Prefs.GetInt("Sound"));
        Assert.Same(panel.lockSpriteSoundButton, SoundSprite(flow));
        flow.Tap(panel.vibrationButton!);
        Assert.Equal(1, flow.Prefs.GetInt("Vibration"));
        Assert.Same(panel.unlockSpriteVibrationButton, VibrationSprite(flow));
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
        Assert.Same(flow.Overlay.SettingsPanel.unLockSpriteSoundButton, SoundSprite(flow));
        Assert.Same(flow.Overlay.SettingsPanel.lockSpriteVibrationButton, VibrationSprite(flow));
    }

    [Fact]
    public void Sound_mutes_and_unmutes_the_music_and_the_effects_and_vibration_switches_the_haptics()
    {
        var flow = Opened();
        var audio = flow.Managers.Audio;
        var haptics = flow.Managers.Haptics;
        // Off on a fresh install, as the switches show.
        Assert.True(audio.MuteMusic);
        Assert.True(audio.MuteSfx);
        Assert.False(haptics.IsEnabled);
        flow.Tap(flow.Overlay.SettingsPanel.soundButton!);
        Assert.False(audio.MuteMusic);
        Assert.False(audio.MuteSfx);
        Assert.False(audio.Play(Game.Feel.GameSounds.Click, 1f)!.Mute);
        flow.Tap(flow.Overlay.SettingsPanel.vibrationButton!);
        Assert.True(haptics.IsEnabled);
        flow.Tap(flow.Overlay.SettingsPanel.soundButton!);
        Assert.True(audio.MuteMusic);
        Assert.True(audio.Play(Game.Feel.GameSounds.Click, 1f)!.Mute);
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
