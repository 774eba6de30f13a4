using System.Numerics;
using OrbLegion.Game.Feel;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Ui;

/// <summary>
/// The settings card's music and effects sliders in the game scene: by the pointer and by the
/// keys, heard at once on the host's mix, stored once settled, read back at the next load, a bad
/// stored value the default with one warning, and the sound switch muting over them.
/// </summary>
public class VolumeSettingsTests
{
    private const float MusicLevel = 0.45f;

    private static (ShippedGame Game, RecordingAudioDevice Audio, VolumeSettings Volumes) Opened(IPreferenceStore? prefs = null, DebugLog? log = null)
    {
        var audio = new RecordingAudioDevice();
        var game = new ShippedGame(prefs, audio: audio, log: log);
        game.Tap(game.Overlay.LevelPanel.settingsButton!).Seconds(0.5);
        Assert.True(game.Overlay.SettingsPanel.IsPanelOpen);
        return (game, audio, Volumes(game));
    }

    private static VolumeSettings Volumes(ShippedGame game) => game.Overlay.SettingsPanel.GetComponent<VolumeSettings>()!;

    private static AudioMix Mix(ShippedGame game) => game.Host.Services.Get<AudioMix>();

    private static int? Stored(ShippedGame game, string key) => game.Host.Prefs.HasKey(key) ? game.Host.Prefs.GetInt(key) : null;

    /// <summary>The point at <paramref name="fraction"/> of the slider's travel, in frame pixels.</summary>
    private static Vector2 Along(Slider slider, float fraction)
    {
        var corners = slider.HandleRect!.ParentRect!.GetWorldCorners();
        var (left, right) = (corners.Min(c => c.X), corners.Max(c => c.X));
        return new Vector2(left + (fraction * (right - left)), corners.Average(c => c.Y));
    }

    [Fact]
    public void A_new_player_hears_both_at_the_top_and_nothing_is_stored_until_a_slider_moves()
    {
        var (game, audio, volumes) = Opened();
        Assert.Equal(100, volumes.Music);
        Assert.Equal(100, volumes.Effects);
        Assert.Equal(1f, Mix(game)[AudioGroup.Music]);
        Assert.Equal(1f, Mix(game)[AudioGroup.Effects]);
        Assert.Equal(MusicLevel, audio.VolumeOf(GameSounds.Music));
        Assert.Null(Stored(game, SoundVolumes.MusicKey));
        Assert.Null(Stored(game, SoundVolumes.EffectsKey));
        Assert.Equal("100", volumes.music!.HandleRect!.GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void Dragging_the_music_is_heard_at_once_and_stored_when_let_go()
    {
        var (game, audio, volumes) = Opened();
        var slider = volumes.music!;
        var from = Along(slider, 1f);
        var to = Along(slider, 0.5f);
        game.Input.PressAt(from.X, from.Y).MoveTo(to.X, to.Y, 10);
        game.Host.AdvanceInput();
        // Held: heard already, not stored yet; the effects and the finger are untouched.
        Assert.InRange(volumes.Music, 48, 52);
        var loudness = SoundVolumes.Loudness(volumes.Music);
        Assert.Equal(loudness, Mix(game)[AudioGroup.Music]);
        Assert.Equal(MusicLevel * loudness, audio.VolumeOf(GameSounds.Music), 5);
        Assert.Null(Stored(game, SoundVolumes.MusicKey));
        Assert.Equal(100, volumes.Effects);
        Assert.False(game.Leader.IsRunning);
        game.Input.Release();
        game.Host.AdvanceInput();
        Assert.Equal(volumes.Music, Stored(game, SoundVolumes.MusicKey));
        Assert.Null(Stored(game, SoundVolumes.EffectsKey));
        Assert.True(game.Overlay.SettingsPanel.IsPanelOpen);
    }

    [Fact]
    public void The_keys_reach_both_sliders_between_the_switches_and_each_step_is_heard_and_stored()
    {
        var (game, audio, volumes) = Opened();
        var settings = game.Overlay.SettingsPanel;
        game.Keys(Key.Down);
        Assert.Same(volumes.music, game.Ui.Focused);
        game.Keys(Key.Left, Key.Left);
        Assert.Equal(80, Stored(game, SoundVolumes.MusicKey));
        Assert.Equal(MusicLevel * 0.64f, audio.VolumeOf(GameSounds.Music), 5);
        game.Keys(Key.Down, Key.Left);
        Assert.Same(volumes.effects, game.Ui.Focused);
        Assert.Equal(90, Stored(game, SoundVolumes.EffectsKey));
        Assert.Equal(0.81f, Mix(game)[AudioGroup.Effects], 5);
        // A sound played now goes out at the mix's volume: the click at its own times 0.81.
        audio.Clear();
        game.Scene.Managers.Audio.PlaySfx(GameSounds.Click, 1f);
        Assert.Equal(0.81f, audio.VolumeOf(GameSounds.Click), 5);
        game.Keys(Key.Down);
        Assert.Same(settings.vibrationButton, game.Ui.Focused);
        // Past the top and the bottom it stays there; Up goes back the way it came.
        game.Keys(Key.Up, Key.Right, Key.Right, Key.Right, Key.Up, Key.Up);
        Assert.Equal(100, Stored(game, SoundVolumes.EffectsKey));
        Assert.Same(settings.soundButton, game.Ui.Focused);
        Assert.Equal(80, Stored(game, SoundVolumes.MusicKey));
    }

    [Fact]
    public void A_new_effects_volume_clicks_at_that_volume_and_a_new_music_volume_does_not()
    {
        var (game, audio, _) = Opened();
        audio.Clear();
        game.Keys(Key.Down, Key.Left);
        Assert.Equal(0, audio.Started(GameSounds.Click));
        game.Keys(Key.Down, Key.Left, Key.Left);
        Assert.Equal(2, audio.Heard(GameSounds.Click));
        Assert.Equal(GameFeel.ClickVolume * SoundVolumes.Loudness(80), audio.VolumeOf(GameSounds.Click), 5);
    }

    [Fact]
    public void The_sound_switch_still_mutes_both_whatever_their_volumes_and_greys_their_fill()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SoundVolumes.MusicKey, 60);
        var (game, audio, volumes) = Opened(prefs);
        Assert.Equal(MusicLevel * 0.36f, audio.VolumeOf(GameSounds.Music), 5);
        var fill = volumes.musicFill!.Color;
        game.Tap(game.Overlay.SettingsPanel.soundButton!);
        Assert.Equal(0f, audio.VolumeOf(GameSounds.Music));
        Assert.True(game.Scene.Managers.Audio.PlaySfx(GameSounds.Click, 1f)!.Mute);
        Assert.Equal(PanelLook.SwitchOff, volumes.musicFill.Color);
        Assert.Equal(PanelLook.SwitchOff, volumes.effectsFill!.Color);
        // Moved while muted, still silent; unmuted, at the volume moved to.
        game.Keys(Key.Down, Key.Right);
        Assert.Equal(70, Stored(game, SoundVolumes.MusicKey));
        Assert.Equal(0f, audio.VolumeOf(GameSounds.Music));
        game.Keys(Key.Up, Key.Enter);
        Assert.Equal(MusicLevel * 0.49f, audio.VolumeOf(GameSounds.Music), 5);
        Assert.Equal(fill, volumes.musicFill.Color);
    }

    [Fact]
    public void The_stored_volumes_come_back_at_the_next_level_and_the_music_never_starts_above_its_own()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SoundVolumes.MusicKey, 0);
        prefs.SetInt(SoundVolumes.EffectsKey, 35);
        var audio = new RecordingAudioDevice();
        var game = new ShippedGame(prefs, audio: audio);
        // Silent from its very first play: the mix had the stored volume before the music started.
        Assert.Equal(0, audio.Heard(GameSounds.Music));
        Assert.Equal(1, audio.Started(GameSounds.Music));
        game.Scene.Managers.Game.NextLevel();
        game.Host.Advance(2);
        Assert.Equal(0, audio.Heard(GameSounds.Music));
        Assert.Equal(0, Volumes(game).Music);
        Assert.Equal(35, Volumes(game).Effects);
        Assert.Equal(SoundVolumes.Loudness(35), Mix(game)[AudioGroup.Effects]);
    }

    // A stored value out of the range plays at the default with one warning, and is dropped so that
    // the next load and launch say nothing; one in the range is read as it is, and never rewritten.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(37, 37, false)]
    [InlineData(100, 100, false)]
    [InlineData(101, 100, true)]
    [InlineData(-1, 100, true)]
    [InlineData(int.MinValue, 100, true)]
    [InlineData(int.MaxValue, 100, true)]
    public void A_stored_volume_out_of_the_range_is_the_default_with_one_warning(int stored, int shown, bool warns)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(SoundVolumes.EffectsKey, stored);
        var log = new DebugLog();
        var (game, _, volumes) = Opened(prefs, log);
        Assert.Equal(shown, volumes.Effects);
        Assert.Equal(SoundVolumes.Loudness(shown), Mix(game)[AudioGroup.Effects]);
        Assert.Equal(warns ? null : stored, Stored(game, SoundVolumes.EffectsKey));
        game.Scene.Managers.Game.ReloadScene();
        game.Host.Advance(2);
        var warnings = log.Warnings.ToList();
        if (warns)
        {
            Assert.Contains(SoundVolumes.EffectsKey, Assert.Single(warnings), StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(warnings);
        }
        Assert.Equal(shown, Volumes(game).Effects);
    }

    [Fact]
    public void The_card_holds_its_four_rows_inside_it_and_below_the_gear()
    {
        var (game, _, volumes) = Opened();
        var card = game.Overlay.SettingsPanel.GetComponent<RectTransform>()!.GetWorldCorners();
        var gear = game.Overlay.LevelPanel.settingsButton!.Rect.GetWorldCorners();
        Assert.True(card.Max(c => c.Y) < gear.Min(c => c.Y), "the open card starts under the gear");
        var settings = game.Overlay.SettingsPanel;
        RectTransform[] rows = [settings.soundButton!.Rect, volumes.music!.Rect, volumes.effects!.Rect, settings.vibrationButton!.Rect];
        var tops = rows.Select(r => r.GetWorldCorners().Max(c => c.Y)).ToArray();
        for (var i = 0; i < rows.Length; i++)
        {
            var corners = rows[i].GetWorldCorners();
            Assert.True(corners.All(c => c.X > card.Min(k => k.X) && c.X < card.Max(k => k.X) && c.Y > card.Min(k => k.Y) && c.Y < card.Max(k => k.Y)), $"row {i} inside the card");
            // A press at its middle reaches it.
            Assert.Same(rows[i].GetComponent<Button>() ?? (Component?)rows[i].GetComponent<Slider>(), game.Ui.ControlAt(rows[i].WorldCentre));
            if (i > 0)
            {
                Assert.True(tops[i] < tops[i - 1], "top to bottom: sound, music, effects, vibration");
            }
        }
    }
}
