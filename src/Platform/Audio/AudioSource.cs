namespace OrbLegion.Platform;

/// <summary>
/// Plays a clip: play, pause, stop, loop, mute, pitch and volume, in a group whose master volume
/// (<see cref="AudioMix"/>) it sounds at besides its own. Whether it is playing follows its
/// own clock of real time, not the device: a play lasts the clip's length divided by the pitch
/// (forever when looping), so the game behaves the same with sound and without. Deactivating or
/// disabling the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 3f;

    // Sums of frame times drift by far less than a sample; a play owed less than this has ended.
    private const double EndEpsilon = 1e-6;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    private AudioClip? _clip;
    private PlayState _state;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private AudioGroup _group;
    private AudioMix? _mix;
    private int _mixApplied;

    // Where in the clip (seconds at normal pitch) the source was at the real time it was last anchored.
    private double _anchorPosition;
    private double _anchorTime;

    private IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private bool _deviceFailed;
    private bool _autoPlayed;

    /// <summary>In the audio system's list of playing sources.</summary>
    internal bool Tracked { get; set; }

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            Stop();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays once, when the source is first enabled on an active object (at its creation in a loaded or instantiated tree).</summary>
    public bool PlayOnCreated { get; set; }

    /// <summary>A muted source keeps playing (and keeps its timing), silently.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The master volume of the host's mix that the source sounds at, times its own; effects unless set.</summary>
    public AudioGroup Group
    {
        get => _group;
        set
        {
            _group = value;
            ApplyVolume();
        }
    }

    /// <summary>0 to 1; other values are clamped. The device gets it times the group's master volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Speed and pitch together, 0 to <see cref="MaxPitch"/>: 2 plays an octave up in half the time; 0 holds the sound where it is.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }
            var pitch = Math.Clamp(value, 0f, MaxPitch);
            if (_state == PlayState.Playing)
            {
                Reanchor();
            }
            _pitch = pitch;
            if (_voice is not null)
            {
                Guard(() => _voice.Pitch = pitch);
            }
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip's length divided by the pitch has passed in real time (always while looping), or until stopped or paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_state != PlayState.Playing || _clip is null || _clip.Frames == 0)
            {
                return false;
            }
            return Loop || PositionNow() < _clip.LengthExact - EndEpsilon;
        }
    }

    /// <summary>True while paused (a <see cref="UnPause"/> resumes where it was).</summary>
    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>Seconds into the clip (at normal pitch).</summary>
    public float PlaybackTime
    {
        get
        {
            if (_clip is null || _state == PlayState.Stopped)
            {
                return 0f;
            }
            var length = _clip.LengthExact;
            var p = _state == PlayState.Playing ? PositionNow() : _anchorPosition;
            return (float)(Loop && length > 0 ? p % length : Math.Min(p, length));
        }
    }

    /// <summary>Whether a device voice is sounding this source (false when running silent).</summary>
    public bool IsAudible => _voice is not null && VoiceVolume > 0f && SafeVoicePlaying();

    /// <summary>Plays the clip from its start (also after a pause). Needs a clip and an active, enabled source.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Scene.Log.Warning($"Cannot play '{_clip.Name}' on '{Name}': the audio source is not active and enabled.");
            return;
        }
        _state = PlayState.Playing;
        _anchorPosition = 0;
        _anchorTime = Now;
        Scene.GetService<AudioSystem>().Track(this);
        var voice = EnsureVoice();
        if (voice is not null)
        {
            ApplyVolume();
            Guard(() =>
            {
                voice.Pitch = _pitch;
                voice.Play();
            });
        }
    }

    /// <summary>Holds the sound where it is; <see cref="IsPlaying"/> is false until it plays again.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing)
        {
            return;
        }
        Reanchor();
        if (!Loop && _clip is not null && _anchorPosition >= _clip.LengthExact - EndEpsilon)
        {
            // It had already ended: there is nothing left to resume.
            Stop();
            return;
        }
        _state = PlayState.Paused;
        if (_voice is not null)
        {
            Guard(_voice.Pause);
        }
    }

    /// <summary>Resumes a paused sound where it was held.</summary>
    public void UnPause()
    {
        if (_state != PlayState.Paused || !IsActiveAndEnabled)
        {
            return;
        }
        _state = PlayState.Playing;
        _anchorTime = Now;
        Scene.GetService<AudioSystem>().Track(this);
        if (_voice is not null)
        {
            if (_mix is not null && _mix.Version != _mixApplied)
            {
                // The mix changed while it was held.
                ApplyVolume();
            }
            Guard(_voice.Resume);
        }
    }

    public void Stop()
    {
        _state = PlayState.Stopped;
        _anchorPosition = 0;
        if (_voice is not null)
        {
            Guard(_voice.Stop);
        }
    }

    /// <summary>Quiets the device's voice while the scene is kept aside (an interlude plays in its place); the source's own state is left as it is.</summary>
    internal void HoldVoice()
    {
        if (_state == PlayState.Playing && _voice is not null)
        {
            Guard(_voice.Pause);
        }
    }

    /// <summary>Lets a held voice sound again where it was.</summary>
    internal void ResumeVoice()
    {
        if (_state == PlayState.Playing && _voice is not null)
        {
            Guard(_voice.Resume);
        }
    }

    /// <summary>Once a frame while tracked: ends a finished play and keeps the device's voice in step. False when no longer playing.</summary>
    internal bool Sync()
    {
        if (_state != PlayState.Playing || IsDestroyed)
        {
            return false;
        }
        if (!IsPlaying)
        {
            Stop();
            return false;
        }
        if (Loop && _voice is not null && !SafeVoicePlaying() && _pitch > 0f)
        {
            // The device reached the end of the clip: start it again for the next round.
            Guard(_voice.Play);
        }
        if (Loop && _clip is not null && _clip.LengthExact > 0)
        {
            // Keep the anchor near now so the position never loses precision over a long session.
            Reanchor();
            _anchorPosition %= _clip.LengthExact;
        }
        return true;
    }

    protected override void OnEnabled()
    {
        if (PlayOnCreated && !_autoPlayed)
        {
            _autoPlayed = true;
            Play();
        }
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => ReleaseVoice();

    private double Now => Scene.Time.RealTimeExact;

    private double PositionNow() => _anchorPosition + ((Now - _anchorTime) * _pitch);

    private void Reanchor()
    {
        _anchorPosition = PositionNow();
        _anchorTime = Now;
    }

    private IAudioVoice? EnsureVoice()
    {
        if (_voice is not null && ReferenceEquals(_voiceClip, _clip))
        {
            return _voice;
        }
        ReleaseVoice();
        var device = Scene.Host.Get<IAudioDevice>();
        if (_deviceFailed || !device.IsAvailable || _clip is null)
        {
            return null;
        }
        try
        {
            _voice = device.CreateVoice(_clip);
            _voiceClip = _clip;
        }
        catch (Exception e)
        {
            _deviceFailed = true;
            Scene.Log.Warning($"Audio source on '{Name}' runs silent: the device could not take '{_clip.Name}': {e.Message}");
        }
        return _voice;
    }

    private void ReleaseVoice()
    {
        var voice = _voice;
        _voice = null;
        _voiceClip = null;
        if (voice is not null)
        {
            Guard(voice.Dispose);
        }
    }

    /// <summary>Gives the device the volume again: the audio system calls it when the mix has changed.</summary>
    internal void ApplyVolume()
    {
        if (_voice is not null)
        {
            var v = VoiceVolume;
            _mixApplied = _mix?.Version ?? 0;
            Guard(() => _voice.Volume = v);
        }
    }

    // What the device sounds: nothing when muted, else the source's volume times its group's.
    private float VoiceVolume => _mute ? 0f : _volume * GroupVolume;

    private float GroupVolume
    {
        get
        {
            if (_mix is null && IsAttached && Scene.Host.TryGet<AudioMix>(out var mix))
            {
                _mix = mix;
            }
            return _mix?[_group] ?? 1f;
        }
    }

    private bool SafeVoicePlaying()
    {
        try
        {
            return _voice?.IsPlaying ?? false;
        }
        catch (Exception e)
        {
            DropVoice(e);
            return false;
        }
    }

    // A device that fails mid-game must not take the game with it: the source goes on silent.
    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            DropVoice(e);
        }
    }

    private void DropVoice(Exception e)
    {
        _deviceFailed = true;
        _voice = null;
        _voiceClip = null;
        if (IsAttached)
        {
            Scene.Log.Warning($"Audio source on '{Name}' runs silent after a device error: {e.GetType().Name}: {e.Message}");
        }
    }
}
