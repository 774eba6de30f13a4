using OrbLegion.Platform;

namespace Vesk.Audio;

/// <summary>
/// A thin wrapper of its object's audio source: it remembers that it started a play and, once a
/// frame, notices the end of a non-looping play and raises <see cref="Completed"/> once for it.
/// </summary>
public class Audio : global::Vesk.BaseBehaviour.BaseBehaviour
{
    /// <summary>Raised when a play started by <see cref="Play"/> ends by itself (never for a looping, stopped or paused play).</summary>
    public event Action? Completed;

    private AudioSource? audioSource;

    public bool IsPlaying { get; private set; }

    /// <summary>The one return-to-pool callback of this instance, so no play can ever return it twice.</summary>
    internal Action? poolReturn;

    public float Pitch
    {
        get => audioSource!.Pitch;
        set => audioSource!.Pitch = value;
    }

    public float Volume
    {
        get => audioSource!.Volume;
        set => audioSource!.Volume = value;
    }

    public bool Mute
    {
        get => audioSource!.Mute;
        set => audioSource!.Mute = value;
    }

    public bool Loop
    {
        get => audioSource!.Loop;
        set => audioSource!.Loop = value;
    }

    // Without the base step: a new instance is not activated until the pool hands it out.
    protected override void OnCreated() => audioSource = GameObject.GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        var source = audioSource!;
        if (source.Loop || !IsPlaying || source.IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        Completed?.Invoke();
    }

    public void Play()
    {
        IsPlaying = true;
        audioSource!.Play();
    }

    public void Stop()
    {
        IsPlaying = false;
        audioSource!.Stop();
    }

    public void Pause()
    {
        IsPlaying = false;
        audioSource!.Pause();
    }
}
