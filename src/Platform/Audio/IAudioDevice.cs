namespace OrbLegion.Platform;

/// <summary>Where sound goes: the machine's audio device, or nowhere.</summary>
public interface IAudioDevice
{
    /// <summary>False when no device could be opened; the game then runs silent.</summary>
    bool IsAvailable { get; }
}
