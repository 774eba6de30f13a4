namespace OrbLegion.Platform;

/// <summary>No sound at all: headless hosts, and machines without an audio device.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public IAudioVoice? CreateVoice(AudioClip clip) => null;
}
