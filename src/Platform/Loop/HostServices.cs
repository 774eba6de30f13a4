namespace OrbLegion.Platform;

/// <summary>What a host gives the scene and keeps across reloads: time, input, log, random numbers, preferences, screen, sound.</summary>
public sealed class HostServices(Clock time, Input input, DebugLog log, GameRandom random, IPreferenceStore prefs, Screen screen, IAudioDevice? audio = null)
{
    public Clock Time { get; } = time;
    public Input Input { get; } = input;
    public DebugLog Log { get; } = log;
    public GameRandom Random { get; } = random;
    public IPreferenceStore Prefs { get; } = prefs;
    public Screen Screen { get; } = screen;
    public IAudioDevice Audio { get; } = audio ?? new SilentAudioDevice();
}
