namespace OrbLegion.Platform;

/// <summary>
/// One playing copy of a clip on a device. An audio source owns at most one and tells it what
/// to do; the source's own clock, not the voice, decides whether the source is playing.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts the clip from its beginning.</summary>
    void Play();

    void Pause();

    void Resume();

    void Stop();

    /// <summary>True while the device is still sounding the clip.</summary>
    bool IsPlaying { get; }

    /// <summary>0 to 1 (a muted source sets 0).</summary>
    float Volume { set; }

    /// <summary>Playback speed: 1 is normal, 2 is an octave up and twice as fast.</summary>
    float Pitch { set; }
}
