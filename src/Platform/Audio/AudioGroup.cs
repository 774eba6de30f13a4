namespace OrbLegion.Platform;

/// <summary>Which of the host's master volumes (<see cref="AudioMix"/>) a source sounds at.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
