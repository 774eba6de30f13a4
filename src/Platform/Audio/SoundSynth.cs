namespace OrbLegion.Platform;

/// <summary>The shape of a synthesised tone.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Makes sounds by code: tones, sweeps and noise bursts with short fades, mixed into one mono
/// buffer and turned into an <see cref="AudioClip"/>. The game builds its music and effects with it at start.
/// </summary>
public sealed class SoundSynth
{
    public const int DefaultSampleRate = 44_100;

    private readonly float[] _buffer;

    public SoundSynth(float seconds, int sampleRate = DefaultSampleRate)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > 600f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A synthesised sound lasts more than 0 and at most 600 seconds.");
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        SampleRate = sampleRate;
        _buffer = new float[(int)Math.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds, gliding from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/> (the same when not given), faded in
    /// over <paramref name="attack"/> and out over the <paramref name="release"/> before its end.
    /// </summary>
    public SoundSynth Tone(float start, float duration, float frequency, Waveform wave = Waveform.Sine, float volume = 0.4f, float attack = 0.005f, float release = 0.05f, float? endFrequency = null)
    {
        var f1 = endFrequency ?? frequency;
        var phase = 0.0;
        Span(start, duration, (i, t) =>
        {
            var f = frequency + ((f1 - frequency) * (t / duration));
            phase += f / SampleRate;
            var p = (float)(phase - Math.Floor(phase));
            var s = wave switch
            {
                Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
                Waveform.Triangle => 1f - (4f * MathF.Abs(p - 0.5f)),
                Waveform.Saw => (2f * p) - 1f,
                _ => MathF.Sin(p * 2f * MathF.PI),
            };
            _buffer[i] += s * volume * Envelope(t, duration, attack, release);
        });
        return this;
    }

    /// <summary>Adds white noise (a hit, a splash), fading as given; the seed keeps it the same every run.</summary>
    public SoundSynth Noise(float start, float duration, float volume = 0.3f, float attack = 0.002f, float release = 0.1f, int seed = 1)
    {
        var random = new GameRandom(seed);
        var low = 0f;
        Span(start, duration, (i, t) =>
        {
            // A touch of low-pass keeps the noise from hissing.
            low += (random.Range(-1f, 1f) - low) * 0.5f;
            _buffer[i] += low * volume * Envelope(t, duration, attack, release);
        });
        return this;
    }

    /// <summary>The mix as a mono clip; peaks above 1 are softly limited rather than clipped.</summary>
    public AudioClip ToClip(string name, SampleFormat format = SampleFormat.Float32)
    {
        var samples = new float[_buffer.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var x = _buffer[i];
            samples[i] = MathF.Abs(x) <= 0.8f ? x : MathF.Sign(x) * (0.8f + (0.2f * MathF.Tanh((MathF.Abs(x) - 0.8f) / 0.2f)));
        }
        if (format == SampleFormat.Float32)
        {
            return AudioClip.FromFloat(name, SampleRate, 1, samples);
        }
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
        }
        return AudioClip.FromPcm16(name, SampleRate, 1, pcm);
    }

    private static float Envelope(float t, float duration, float attack, float release)
    {
        var a = attack > 0f ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        var r = release > 0f ? Math.Clamp((duration - t) / release, 0f, 1f) : 1f;
        return a * r;
    }

    private void Span(float start, float duration, Action<int, float> sample)
    {
        if (!float.IsFinite(start) || !float.IsFinite(duration) || duration <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A sound needs a finite start and a duration above 0.");
        }
        var first = Math.Max(0, (int)MathF.Round(start * SampleRate));
        var count = (int)MathF.Round(duration * SampleRate);
        var end = Math.Min(_buffer.Length, first + count);
        for (var i = first; i < end; i++)
        {
            sample(i, (float)(i - first) / SampleRate);
        }
    }
}
