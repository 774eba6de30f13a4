namespace OrbLegion.Platform.Tests.Audio;

public class ClipTests
{
    [Theory]
    [InlineData(44100, 1, 44100, 1f)]
    [InlineData(22050, 2, 22050, 0.5f)]
    [InlineData(8000, 2, 0, 0f)]
    public void The_length_is_frames_over_the_sample_rate(int rate, int channels, int samples, float seconds)
    {
        var clip = AudioClip.FromPcm16("c", rate, channels, new short[samples]);
        Assert.Equal(samples / channels, clip.Frames);
        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(SampleFormat.Pcm16, clip.Format);
    }

    [Theory]
    [InlineData(8000, 3, 6)]
    [InlineData(8000, 0, 6)]
    [InlineData(8000, 2, 5)]
    [InlineData(10, 1, 6)]
    public void Impossible_shapes_are_refused(int rate, int channels, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.FromFloat("bad", rate, channels, new float[samples]));

    [Fact]
    public void Float_samples_are_cleaned_and_convert_both_ways()
    {
        var clip = AudioClip.FromFloat("f", 8000, 1, [0.5f, float.NaN, 2f, -1f, float.NegativeInfinity]);
        Assert.Equal([0.5f, 0f, 1f, -1f, 0f], clip.GetFloatSamples());
        Assert.Equal([16384, 0, 32767, -32767, 0], clip.GetPcm16Samples().Select(s => (int)s));
        var pcm = AudioClip.FromPcm16("p", 8000, 1, [short.MinValue, 16384]);
        Assert.Equal([-1f, 0.5f], pcm.GetFloatSamples());
    }

    [Fact]
    public void The_synth_mixes_within_range_the_same_every_time()
    {
        static AudioClip Make() => new SoundSynth(0.5f, 8000)
            .Tone(0f, 0.3f, 440f, Waveform.Square, volume: 0.9f)
            .Tone(0.1f, 0.3f, 660f, Waveform.Saw, volume: 0.9f, endFrequency: 330f)
            .Noise(0.2f, 0.2f, volume: 0.8f, seed: 7)
            .ToClip("mix");
        var a = Make().GetFloatSamples();
        Assert.Equal(4000, a.Length);
        Assert.Equal(a, Make().GetFloatSamples());
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        // Loud where the tones overlap, and silent after everything has faded.
        Assert.True(a.Skip(1000).Take(1000).Max(MathF.Abs) > 0.8f);
        Assert.All(a.Skip(3300), s => Assert.Equal(0f, s));
        Assert.Equal(440f, SoundSynth.NoteFrequency(69), 3);
        Assert.Equal(880f, SoundSynth.NoteFrequency(81), 3);
    }
}
