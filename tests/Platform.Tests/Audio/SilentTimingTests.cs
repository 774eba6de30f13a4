namespace OrbLegion.Platform.Tests.Audio;

public class SilentTimingTests
{
    // One second of samples at 8 kHz: at 60 frames a second the play lasts 60 frames at pitch 1.
    private static AudioClip OneSecond() => AudioClip.FromFloat("beep", 8000, 1, new float[8000]);

    private static (HeadlessHost Host, AudioSource Source) Build(Action<AudioSource>? setup = null)
    {
        AudioSource? source = null;
        var host = new HeadlessHost(s =>
        {
            source = s.CreateObject("Speaker").AddComponent(new AudioSource { Clip = OneSecond() });
            setup?.Invoke(source);
        });
        host.Advance();
        return (host, source!);
    }

    /// <summary>Frames after the current one on which the source still reports playing.</summary>
    private static int FramesPlaying(HeadlessHost host, AudioSource source, int limit = 1000)
    {
        var frames = 0;
        while (source.IsPlaying && frames < limit)
        {
            host.Advance();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    [InlineData(3f, 20)]
    public void A_play_lasts_the_clips_length_divided_by_the_pitch_in_real_time(float pitch, int frames)
    {
        var (host, source) = Build();
        Assert.False(host.Scene.Host.Get<IAudioDevice>().IsAvailable);
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(frames, FramesPlaying(host, source));
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void The_time_scale_does_not_stretch_a_sound()
    {
        var (host, source) = Build();
        host.Scene.Time.TimeScale = 0.25f;
        source.Play();
        Assert.Equal(60, FramesPlaying(host, source));
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_its_position()
    {
        var (host, source) = Build(s => s.Loop = true);
        source.Play();
        host.Advance(150);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        source.Loop = false;
        // Turning the loop off lets the current round finish: half a second is left of it.
        Assert.Equal(30, FramesPlaying(host, source));
    }

    [Fact]
    public void Stop_ends_the_play_and_play_starts_again_from_the_beginning()
    {
        var (host, source) = Build();
        source.Play();
        host.Advance(20);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        host.Advance(10);
        source.Play();
        Assert.Equal(60, FramesPlaying(host, source));
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_plays_the_rest()
    {
        var (host, source) = Build();
        source.Play();
        host.Advance(24);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.Advance(100);
        Assert.Equal(0.4f, source.PlaybackTime, 3);
        source.UnPause();
        Assert.Equal(36, FramesPlaying(host, source));
    }

    [Fact]
    public void Changing_the_pitch_mid_play_speeds_up_only_what_is_left()
    {
        var (host, source) = Build();
        source.Play();
        host.Advance(30);
        source.Pitch = 2f;
        Assert.Equal(15, FramesPlaying(host, source));
    }

    [Fact]
    public void Pitch_and_volume_are_kept_in_range_and_mute_keeps_the_timing()
    {
        var (host, source) = Build();
        source.Pitch = 10f;
        Assert.Equal(AudioSource.MaxPitch, source.Pitch);
        source.Pitch = -1f;
        Assert.Equal(0f, source.Pitch);
        source.Pitch = float.NaN;
        Assert.Equal(0f, source.Pitch);
        source.Volume = 4f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);

        // Pitch 0 holds the sound: it stays playing until stopped.
        source.Play();
        host.Advance(300);
        Assert.True(source.IsPlaying);

        source.Pitch = 1f;
        source.Mute = true;
        source.Play();
        Assert.Equal(60, FramesPlaying(host, source));
        Assert.False(source.IsAudible);
    }

    [Fact]
    public void Play_on_created_starts_with_the_scene_and_deactivation_stops_it()
    {
        var (host, source) = Build(s => s.PlayOnCreated = true);
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        // Only at creation: coming back does not start it again.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_an_inactive_source_or_one_without_a_clip_does_nothing()
    {
        var (host, source) = Build();
        source.GameObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(host.Log.Warnings, w => w.Contains("'beep'", StringComparison.Ordinal));

        source.GameObject.SetActive(true);
        source.Clip = null;
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = AudioClip.FromFloat("empty", 8000, 1, []);
        source.Loop = true;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        var (_, source) = Build();
        source.Play();
        source.Clip = AudioClip.FromPcm16("other", 8000, 2, new short[16000]);
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Clip!.Length);
    }
}
