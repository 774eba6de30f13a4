namespace OrbLegion.Platform;

/// <summary>The scene's playing audio sources: once a frame (with the animation) ends finished plays and keeps device voices looping.</summary>
public sealed class AudioSystem : SceneService
{
    private readonly List<AudioSource> _playing = [];

    /// <summary>Sources that were playing at the last frame's check.</summary>
    public int PlayingCount => _playing.Count;

    protected override void OnAttached() => Scene.AddPhase(FramePhase.Animation, _ => Sync());

    internal void Track(AudioSource source)
    {
        if (!source.Tracked)
        {
            source.Tracked = true;
            _playing.Add(source);
        }
    }

    private void Sync() => _playing.RemoveAll(static s =>
    {
        if (s.Sync())
        {
            return false;
        }
        s.Tracked = false;
        return true;
    });
}
