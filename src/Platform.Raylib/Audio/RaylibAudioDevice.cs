using System.Buffers.Binary;
using Raylib_cs;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The machine's sound card through raylib (miniaudio). Opening it needs no window. Without a
/// device it reports itself unavailable and every source runs silent on its own clock.
/// Each clip is uploaded once; every voice is an alias that shares its samples.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, UploadedSound> _sounds = [];
    private readonly DebugLog? _log;
    private bool _open;

    public RaylibAudioDevice(DebugLog? log = null)
    {
        _log = log;
        if (log is not null)
        {
            RaylibLog.Attach(log);
        }
        string said;
        try
        {
            // The sound library writes its search for a card to standard error: the log keeps it, the terminal does not.
            said = NativeStderr.Capture(() =>
            {
                Raylib_cs.Raylib.InitAudioDevice();
                _open = Raylib_cs.Raylib.IsAudioDeviceReady();
            });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _log?.Warning($"No audio library ({e.GetType().Name}): the game runs silent.");
            _open = false;
            return;
        }
        foreach (var line in said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            _log?.Message("audio: " + line);
        }
        if (!_open)
        {
            _log?.Message("No audio device: the game runs silent.");
        }
    }

    public bool IsAvailable => _open;

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_open || clip.Frames == 0)
        {
            return null;
        }
        if (!_sounds.TryGetValue(clip, out var uploaded))
        {
            uploaded = new UploadedSound(Upload(clip));
            _sounds.Add(clip, uploaded);
        }
        var alias = Raylib_cs.Raylib.LoadSoundAlias(uploaded.Sound);
        if (!Raylib_cs.Raylib.IsSoundValid(alias))
        {
            Release(clip);
            throw new InvalidOperationException($"The audio device could not make a voice for '{clip.Name}'.");
        }
        uploaded.Voices++;
        return new Voice(this, clip, alias);
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        foreach (var uploaded in _sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(uploaded.Sound);
        }
        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        _open = false;
    }

    private static Sound Upload(AudioClip clip)
    {
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", EncodeWav(clip));
        try
        {
            var sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            if (!Raylib_cs.Raylib.IsSoundValid(sound))
            {
                throw new InvalidOperationException($"The audio device could not load '{clip.Name}'.");
            }
            return sound;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    /// <summary>The clip as a 16-bit PCM WAV file in memory, the form raylib reads.</summary>
    internal static byte[] EncodeWav(AudioClip clip)
    {
        var samples = clip.GetPcm16Samples();
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], samples[i]);
        }
        return bytes;
    }

    private void Release(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var uploaded) && uploaded.Voices <= 0)
        {
            if (_open)
            {
                Raylib_cs.Raylib.UnloadSound(uploaded.Sound);
            }
            _sounds.Remove(clip);
        }
    }

    private void ReleaseVoice(AudioClip clip, Sound alias)
    {
        if (!_open)
        {
            // The device closed first and took every sound with it.
            return;
        }
        Raylib_cs.Raylib.UnloadSoundAlias(alias);
        if (_sounds.TryGetValue(clip, out var uploaded))
        {
            uploaded.Voices--;
        }
        Release(clip);
    }

    private sealed class UploadedSound(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public int Voices { get; set; }
    }

    private sealed class Voice(RaylibAudioDevice device, AudioClip clip, Sound alias) : IAudioVoice
    {
        // Raylib takes no pitch of 0; the source holds its own clock still, and the device crawls.
        private const float MinPitch = 0.01f;

        private bool _disposed;

        public bool IsPlaying => !_disposed && device._open && Raylib_cs.Raylib.IsSoundPlaying(alias);

        public float Volume
        {
            set
            {
                if (Live)
                {
                    Raylib_cs.Raylib.SetSoundVolume(alias, Math.Clamp(value, 0f, 1f));
                }
            }
        }

        public float Pitch
        {
            set
            {
                if (Live)
                {
                    Raylib_cs.Raylib.SetSoundPitch(alias, Math.Max(MinPitch, value));
                }
            }
        }

        private bool Live => !_disposed && device._open;

        public void Play()
        {
            if (Live)
            {
                Raylib_cs.Raylib.PlaySound(alias);
            }
        }

        public void Pause()
        {
            if (Live)
            {
                Raylib_cs.Raylib.PauseSound(alias);
            }
        }

        public void Resume()
        {
            if (Live)
            {
                Raylib_cs.Raylib.ResumeSound(alias);
            }
        }

        public void Stop()
        {
            if (Live)
            {
                Raylib_cs.Raylib.StopSound(alias);
            }
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            if (device._open)
            {
                Raylib_cs.Raylib.StopSound(alias);
            }
            device.ReleaseVoice(clip, alias);
        }
    }
}
