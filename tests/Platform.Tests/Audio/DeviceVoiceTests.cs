namespace OrbLegion.Platform.Tests.Audio;

public class DeviceVoiceTests
{
    private sealed class FakeVoice(FakeDevice device, AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;
        public List<string> Calls { get; } = [];
        public bool Sounding { get; set; }
        public float LastVolume { get; private set; } = -1f;
        public float LastPitch { get; private set; } = -1f;

        public bool IsPlaying => device.ThrowOnQuery ? throw new IOException("device gone") : Sounding;

        public float Volume
        {
            set
            {
                LastVolume = value;
                Calls.Add($"volume {value}");
            }
        }

        public float Pitch
        {
            set
            {
                LastPitch = value;
                Calls.Add($"pitch {value}");
            }
        }

        public void Play()
        {
            Sounding = true;
            Calls.Add("play");
        }

        public void Pause()
        {
            Sounding = false;
            Calls.Add("pause");
        }

        public void Resume()
        {
            Sounding = true;
            Calls.Add("resume");
        }

        public void Stop()
        {
            Sounding = false;
            Calls.Add("stop");
        }

        public void Dispose() => Calls.Add("dispose");
    }

    private sealed class FakeDevice : IAudioDevice
    {
        public List<FakeVoice> Voices { get; } = [];
        public bool ThrowOnCreate { get; set; }
        public bool ThrowOnQuery { get; set; }
        public bool IsAvailable => true;

        public IAudioVoice? CreateVoice(AudioClip clip)
        {
            if (ThrowOnCreate)
            {
                throw new InvalidOperationException("no buffers left");
            }
            var v = new FakeVoice(this, clip);
            Voices.Add(v);
            return v;
        }
    }

    private static (GameLoop Loop, FakeDevice Device, AudioSource Source) Build(Action<AudioSource>? setup = null)
    {
        var device = new FakeDevice();
        AudioSource? source = null;
        var services = HostServices.Create(b => b.Set<IAudioDevice>(device));
        var loop = new GameLoop(s =>
        {
            source = s.CreateObject("Speaker").AddComponent(new AudioSource { Clip = AudioClip.FromFloat("tone", 8000, 1, new float[8000]) });
            setup?.Invoke(source);
        }, services, new ScriptedInput());
        loop.Frame(1.0 / 60.0);
        return (loop, device, source!);
    }

    private static void Run(GameLoop loop, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            loop.Frame(1.0 / 60.0);
        }
    }

    [Fact]
    public void A_play_sets_up_the_voice_and_the_source_clock_ends_it()
    {
        var (loop, device, source) = Build(s =>
        {
            s.Volume = 0.5f;
            s.Pitch = 2f;
        });
        source.Play();
        var voice = Assert.Single(device.Voices);
        Assert.Equal(["volume 0.5", "pitch 2", "play"], voice.Calls);
        Assert.True(source.IsAudible);
        source.Mute = true;
        Assert.Equal(0f, voice.LastVolume);
        source.Mute = false;
        Assert.Equal(0.5f, voice.LastVolume);
        Run(loop, 29);
        Assert.True(source.IsPlaying);
        Run(loop, 1);
        Assert.False(source.IsPlaying);
        Assert.Equal("stop", voice.Calls[^1]);
        // Played again, the same voice is reused.
        source.Play();
        Assert.Single(device.Voices);
    }

    [Fact]
    public void A_source_sounds_at_its_volume_times_its_groups_and_a_change_of_the_mix_reaches_it_in_the_frame()
    {
        var (loop, device, music) = Build(s =>
        {
            s.Volume = 0.5f;
            s.Loop = true;
            s.Group = AudioGroup.Music;
        });
        var mix = loop.Services.Get<AudioMix>();
        mix[AudioGroup.Music] = 0.5f;
        var effect = loop.Scene.CreateObject("Effect").AddComponent(new AudioSource { Clip = music.Clip, Loop = true });
        music.Play();
        effect.Play();
        var (musicVoice, effectVoice) = (device.Voices[0], device.Voices[1]);
        Assert.Equal(0.25f, musicVoice.LastVolume);
        Assert.Equal(1f, effectVoice.LastVolume);
        mix[AudioGroup.Music] = 0.2f;
        mix[AudioGroup.Effects] = 0.6f;
        Run(loop, 1);
        Assert.Equal(0.1f, musicVoice.LastVolume, 6);
        Assert.Equal(0.6f, effectVoice.LastVolume, 6);
        // The source's own volume and mute are as they were: the mix only scales what the device gets.
        Assert.Equal(0.5f, music.Volume);
        music.Mute = true;
        Assert.Equal(0f, musicVoice.LastVolume);
        Assert.False(music.IsAudible);
        music.Mute = false;
        // Held while the mix changes, it resumes at the new one.
        music.Pause();
        Run(loop, 1);
        mix[AudioGroup.Music] = 1f;
        Run(loop, 1);
        music.UnPause();
        Assert.Equal(0.5f, musicVoice.LastVolume);
        // Silent at 0 on the mix; a value out of range is clamped, one that is not a number ignored.
        mix[AudioGroup.Music] = -3f;
        mix[AudioGroup.Music] = float.NaN;
        Run(loop, 1);
        Assert.Equal(0f, mix[AudioGroup.Music]);
        Assert.Equal(0f, musicVoice.LastVolume);
        Assert.False(music.IsAudible);
    }

    [Fact]
    public void The_mix_outlives_a_reload()
    {
        var (loop, _, _) = Build();
        loop.Services.Get<AudioMix>()[AudioGroup.Effects] = 0.3f;
        loop.Scene.RequestReload();
        Run(loop, 1);
        Assert.Equal(0.3f, loop.Services.Get<AudioMix>()[AudioGroup.Effects]);
    }

    [Fact]
    public void A_looping_voice_that_reaches_its_end_is_started_again()
    {
        var (loop, device, source) = Build(s => s.Loop = true);
        source.Play();
        var voice = device.Voices[0];
        voice.Sounding = false;
        Run(loop, 1);
        Assert.Equal(2, voice.Calls.Count(c => c == "play"));
        source.Pause();
        source.UnPause();
        Assert.Equal(["pause", "resume"], voice.Calls.TakeLast(2));
    }

    [Fact]
    public void Destroying_the_source_releases_its_voice_and_a_new_clip_gets_a_new_voice()
    {
        var (loop, device, source) = Build();
        source.Play();
        source.Clip = AudioClip.FromFloat("other", 8000, 1, new float[800]);
        source.Play();
        Assert.Equal(2, device.Voices.Count);
        Assert.Contains("dispose", device.Voices[0].Calls);
        loop.Scene.Destroy(source.GameObject);
        Run(loop, 1);
        Assert.Equal("dispose", device.Voices[1].Calls[^1]);
    }

    [Fact]
    public void A_failing_device_is_logged_once_and_the_source_runs_silent_on_its_own_clock()
    {
        var (loop, device, source) = Build();
        device.ThrowOnCreate = true;
        source.Play();
        Assert.True(source.IsPlaying);
        source.Play();
        Run(loop, 60);
        Assert.False(source.IsPlaying);
        Assert.Single(loop.Services.Log.Warnings);

        var (loop2, device2, source2) = Build(s => s.Loop = true);
        source2.Play();
        device2.ThrowOnQuery = true;
        Run(loop2, 3);
        Assert.True(source2.IsPlaying);
        Assert.Single(loop2.Services.Log.Warnings, w => w.Contains("device gone", StringComparison.Ordinal));
    }
}
