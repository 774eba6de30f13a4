using OrbLegion.Game.Feel;
using OrbLegion.Platform;
using Vesk.Audio;

namespace OrbLegion.Game.Tests.Services;

public class AudioManagerTests
{
    private static readonly AudioClip Short = new SoundSynth(0.1f, 8000).Tone(0f, 0.1f, 440f).ToClip("short");

    private static Template Sound(string name, bool loop = false) => GameSounds.Template(name, Short, loop);

    private static (HeadlessHost Host, AudioManager Audio) Build(Template[] templates, int[]? buffer = null, Template? music = null, int defaultBuffer = 3)
    {
        AudioManager audio = null!;
        var host = new HeadlessHost(s => audio = s.CreateObject("AudioManager").AddComponent(new AudioManager
        {
            audioClipPrefabs = templates,
            amountToBuffer = buffer ?? [],
            defaultBufferAmount = defaultBuffer,
            BackgroundMusicTemplate = music,
        }));
        host.Advance();
        return (host, audio);
    }

    [Fact]
    public void Pools_take_their_configured_counts_and_the_rest_the_default()
    {
        var (_, audio) = Build([Sound("a"), Sound("b"), Sound("c"), Sound("d")], buffer: [2, 5]);
        Assert.Equal([2, 5, 3, 3], audio.pooledObjects.Select(p => p.Count));
        // Made ahead, named after their template, and left active under the manager until first used.
        Assert.All(audio.pooledObjects[1], a =>
        {
            Assert.Equal("b", a.Name);
            Assert.Same(audio.Transform, a.Transform.Parent);
            Assert.True(a.GameObject.ActiveSelf);
            Assert.False(a.IsActivated);
        });
    }

    [Fact]
    public void Two_templates_of_one_name_fill_the_first_pool_and_the_second_is_never_used()
    {
        var (_, audio) = Build([Sound("x"), Sound("x")], buffer: [1, 2]);
        Assert.Equal([3, 0], audio.pooledObjects.Select(p => p.Count));
    }

    [Fact]
    public void An_empty_pool_makes_one_on_demand_which_joins_the_pool_when_done()
    {
        var (host, audio) = Build([Sound("a")], buffer: [0]);
        Assert.Null(audio.GetAudioForType("a", onlyPooled: true));
        var played = audio.Play("a", 0.5f)!;
        Assert.Null(played.Transform.Parent);
        Assert.Empty(audio.pooledObjects[0]);
        host.AdvanceSeconds(0.2);
        Assert.Equal([played], audio.pooledObjects[0]);
        Assert.Same(audio, played.Transform.Parent!.GetComponent<AudioManager>());
    }

    [Fact]
    public void A_finished_sound_goes_back_once_per_play_however_often_the_instance_was_played()
    {
        var (host, audio) = Build([Sound("a")], buffer: [1]);
        var first = audio.Play("a", 1f)!;
        host.AdvanceSeconds(0.2);
        for (var round = 0; round < 3; round++)
        {
            var again = audio.PlaySfx("a", 1f)!;
            Assert.Same(first, again);
            Assert.True(again.GameObject.ActiveSelf);
            Assert.Null(again.Transform.Parent);
            host.AdvanceSeconds(0.2);
            Assert.Equal([first], audio.pooledObjects[0]);
            Assert.False(first.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_sound_stopped_then_played_again_still_comes_back_once()
    {
        var (host, audio) = Build([Sound("a")], buffer: [1]);
        var audioA = audio.Play("a", 1f)!;
        audioA.Stop();
        host.AdvanceSeconds(0.2);
        // Stopped: no completion, not back.
        Assert.Empty(audio.pooledObjects[0]);
        audioA.Play();
        host.AdvanceSeconds(0.2);
        Assert.Equal([audioA], audio.pooledObjects[0]);
        audio.PoolObject(audioA);
        Assert.Single(audio.pooledObjects[0]);
    }

    [Fact]
    public void A_sound_handed_back_early_and_played_again_is_in_its_pool_once_after_it_ends()
    {
        var (host, audio) = Build([Sound("a")], buffer: [1]);
        var first = audio.Play("a", 1f)!;
        // Given back by hand while it still plays, then handed out again by the next play.
        audio.PoolObject(first);
        var second = audio.Play("a", 1f)!;
        Assert.Same(first, second);
        host.AdvanceSeconds(0.2);
        Assert.Equal([first], audio.pooledObjects[0]);
        // Two plays now get two instances, never the same one twice.
        Assert.NotSame(audio.Play("a", 1f), audio.Play("a", 1f));
    }

    [Fact]
    public void Completed_is_raised_once_on_the_first_silent_frame_and_never_for_a_stop_or_pause()
    {
        var (host, audio) = Build([Sound("a")], buffer: [2]);
        var done = 0;
        var played = audio.GetAudioForType("a", false)!;
        played.Completed += () => done++;
        played.Play();
        Assert.True(played.IsPlaying);
        host.AdvanceSeconds(0.5);
        Assert.Equal(1, done);
        Assert.False(played.IsPlaying);
        played.Play();
        played.Pause();
        host.AdvanceSeconds(0.5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void MuteSfx_mutes_the_looping_sounds_of_Play_at_once_and_every_sound_handed_out_after()
    {
        var (_, audio) = Build([Sound("loop", loop: true), Sound("once")], buffer: [2, 2]);
        var looping = audio.Play("loop", 1f)!;
        var sfxLoop = audio.PlaySfx("loop", 1f)!;
        var once = audio.Play("once", 1f)!;
        audio.MuteSfx = true;
        Assert.True(audio.MuteSfx);
        Assert.True(looping.Mute);
        // Not in the looping list: a looping PlaySfx and a one-shot already playing stay audible.
        Assert.False(sfxLoop.Mute);
        Assert.False(once.Mute);
        Assert.True(audio.Play("once", 1f)!.Mute);
        Assert.True(audio.PlaySfx("once", 1f)!.Mute);
        audio.MuteSfx = false;
        Assert.False(looping.Mute);
    }

    [Fact]
    public void Looping_sounds_never_return_to_their_pool()
    {
        var (host, audio) = Build([Sound("loop", loop: true)], buffer: [1]);
        var looping = audio.Play("loop", 1f)!;
        host.AdvanceSeconds(1);
        Assert.Empty(audio.pooledObjects[0]);
        Assert.True(looping.GameObject.ActiveSelf);
        Assert.True(looping.IsPlaying);
    }

    [Fact]
    public void PlaySfx_picks_a_pitch_in_the_range_which_a_later_Play_keeps()
    {
        var (host, audio) = Build([Sound("a")], buffer: [1]);
        var sfx = audio.PlaySfx("a", 0.7f)!;
        Assert.InRange(sfx.Pitch, audio.lowPitchRange, audio.highPitchRange);
        Assert.Equal(0.7f, sfx.Volume);
        var pitch = sfx.Pitch;
        host.AdvanceSeconds(0.3);
        var again = audio.Play("a", 1f)!;
        Assert.Same(sfx, again);
        Assert.Equal(pitch, again.Pitch);
    }

    [Fact]
    public void An_unknown_name_plays_nothing_and_changes_nothing()
    {
        var (host, audio) = Build([Sound("a")], buffer: [1]);
        Assert.Null(audio.Play("A", 1f));
        Assert.Null(audio.PlaySfx("missing", 1f));
        Assert.Null(audio.GetAudioForType("missing", false));
        Assert.Single(audio.pooledObjects[0]);
        Assert.Empty(host.Log.Warnings);
        // An instance whose name matches no template is left where it is.
        var stray = audio.GetAudioForType("a", false)!;
        stray.GameObject.Name = "renamed";
        audio.PoolObject(stray);
        Assert.Empty(audio.pooledObjects[0]);
        Assert.Null(stray.Transform.Parent);
    }

    [Fact]
    public void The_background_music_is_the_managers_own_instance_and_MuteMusic_reaches_it()
    {
        var music = GameSounds.Template("Music", Short, loop: true, playOnCreated: true);
        var (_, audio) = Build([], music: music);
        var instance = audio.BackgroundMusic!;
        Assert.Same(audio.Transform, instance.Transform.Parent);
        Assert.True(instance.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(audio.MuteMusic);
        audio.MuteMusic = true;
        Assert.True(instance.Mute);
        Assert.True(audio.MuteMusic);
        var (_, silent) = Build([]);
        silent.MuteMusic = true;
        Assert.False(silent.MuteMusic);
    }

    [Fact]
    public void The_game_content_pools_every_effect_by_name()
    {
        var sounds = GameSounds.Shared;
        var effects = sounds.Effects();
        var (_, audio) = Build([.. effects.Select(e => e.Template)], buffer: [.. effects.Select(e => e.Buffer)], music: sounds.MusicTemplate());
        foreach (var name in new[] { GameSounds.Click, GameSounds.CoinSound, GameSounds.Collect, GameSounds.Hit, GameSounds.Win, GameSounds.Fail })
        {
            Assert.Equal(name, audio.Play(name, 1f)!.Name);
        }
        Assert.True(audio.BackgroundMusic!.Loop);
    }
}
