namespace OrbLegion.Platform;

/// <summary>
/// The scene's playing audio sources: once a frame (with the animation) gives them the host's mix
/// when it has changed, ends finished plays and keeps device voices looping.
/// </summary>
public sealed class AudioSystem : SceneService
{
    private readonly List<AudioSource> _playing = [];
    private AudioMix? _mix;
    private int _mixSeen;

    protected override void OnAttached()
    {
        if (Scene.Host.TryGet(out _mix))
        {
            _mixSeen = _mix.Version;
        }
    }

    internal void Track(AudioSource source)
    {
        if (!source.Tracked)
        {
            source.Tracked = true;
            _playing.Add(source);
        }
    }

    internal void Sync()
    {
        if (_mix is not null && _mix.Version != _mixSeen)
        {
            _mixSeen = _mix.Version;
            foreach (var source in _playing)
            {
                source.ApplyVolume();
            }
        }
        if (_playing.Count > 0)
        {
            _playing.RemoveAll(EndsPlaying);
        }
    }

    /// <summary>Holds every playing source's voice: the scene is kept aside, unstepped, while another plays.</summary>
    internal void Hold()
    {
        foreach (var source in _playing)
        {
            source.HoldVoice();
        }
    }

    /// <summary>Lets the held voices sound again.</summary>
    internal void Release()
    {
        foreach (var source in _playing)
        {
            source.ResumeVoice();
        }
    }

    private static bool EndsPlaying(AudioSource s)
    {
        if (s.Sync())
        {
            return false;
        }
        s.Tracked = false;
        return true;
    }
}
