using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Support;

/// <summary>
/// An audio device that only listens: every start of a voice is kept with its clip's name and
/// whether it could be heard (a muted source plays at volume 0).
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<(string Clip, bool Audible)> _plays = [];
    private readonly List<Voice> _voices = [];

    public bool IsAvailable => true;

    public IReadOnlyList<(string Clip, bool Audible)> Plays => _plays;

    /// <summary>How many times <paramref name="clip"/> started where it could be heard.</summary>
    public int Heard(string clip) => _plays.Count(p => p.Clip == clip && p.Audible);

    /// <summary>How many times <paramref name="clip"/> started at all, heard or not.</summary>
    public int Started(string clip) => _plays.Count(p => p.Clip == clip);

    public void Clear() => _plays.Clear();

    /// <summary>The volume the device was last given for the newest voice of <paramref name="clip"/>.</summary>
    public float VolumeOf(string clip) => _voices.Last(v => v.Clip == clip).Level;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new Voice(this, clip.Name);
        _voices.Add(voice);
        return voice;
    }

    private sealed class Voice(RecordingAudioDevice device, string clip) : IAudioVoice
    {
        private float _volume = 1f;

        public string Clip => clip;

        public float Level => _volume;

        // Sounding from a start until stopped: a looping source restarts a voice that fell silent.
        public bool IsPlaying { get; private set; }

        public float Volume
        {
            set => _volume = value;
        }

        public float Pitch
        {
            set { }
        }

        public void Play()
        {
            IsPlaying = true;
            device._plays.Add((clip, _volume > 0f));
        }

        public void Pause() => IsPlaying = false;

        public void Resume() => IsPlaying = true;

        public void Stop() => IsPlaying = false;

        public void Dispose()
        {
        }
    }
}
