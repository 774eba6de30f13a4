namespace OrbLegion.Platform;

/// <summary>Where sound goes: the machine's audio device, or nowhere.</summary>
public interface IAudioDevice
{
    /// <summary>False when no device could be opened; the game then runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>A voice that can play <paramref name="clip"/>, or none when there is no device.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);
}
