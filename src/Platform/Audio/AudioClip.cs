namespace OrbLegion.Platform;

/// <summary>How a clip's samples are stored.</summary>
public enum SampleFormat
{
    /// <summary>32-bit floats in -1..1.</summary>
    Float32,
    /// <summary>Signed 16-bit integers.</summary>
    Pcm16,
}

/// <summary>
/// A sound in memory: interleaved PCM samples at a sample rate, one or two channels, as floats or
/// 16-bit integers. Clips are made by code; their samples never change after creation.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _float;
    private readonly short[]? _pcm16;

    private AudioClip(string name, int sampleRate, int channels, int sampleCount, float[]? floats, short[]? pcm16)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 384_000);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }
        if (sampleCount % channels != 0)
        {
            throw new ArgumentException($"{sampleCount} samples do not split into whole frames of {channels} channels.", nameof(channels));
        }
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = sampleCount / channels;
        _float = floats;
        _pcm16 = pcm16;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    public SampleFormat Format => _float is not null ? SampleFormat.Float32 : SampleFormat.Pcm16;

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => (float)LengthExact;

    internal double LengthExact => (double)Frames / SampleRate;

    /// <summary>A clip of float samples; values that are not finite are stored as silence, the rest clamped to -1..1.</summary>
    public static AudioClip FromFloat(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
    {
        var copy = samples.ToArray();
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = float.IsFinite(copy[i]) ? Math.Clamp(copy[i], -1f, 1f) : 0f;
        }
        return new AudioClip(name, sampleRate, channels, copy.Length, copy, null);
    }

    public static AudioClip FromPcm16(string name, int sampleRate, int channels, ReadOnlySpan<short> samples) =>
        new(name, sampleRate, channels, samples.Length, null, samples.ToArray());

    /// <summary>The samples as floats, interleaved.</summary>
    public float[] GetFloatSamples()
    {
        if (_float is not null)
        {
            return (float[])_float.Clone();
        }
        var result = new float[_pcm16!.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = _pcm16[i] / 32768f;
        }
        return result;
    }

    /// <summary>The samples as 16-bit integers, interleaved (what most devices take).</summary>
    public short[] GetPcm16Samples()
    {
        if (_pcm16 is not null)
        {
            return (short[])_pcm16.Clone();
        }
        var result = new short[_float!.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = (short)Math.Clamp((int)MathF.Round(_float[i] * 32767f), short.MinValue, short.MaxValue);
        }
        return result;
    }

    public override string ToString() => Name;
}
