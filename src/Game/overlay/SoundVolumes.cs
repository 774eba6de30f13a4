using OrbLegion.Platform;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The music and effects volumes as stored: the game's own keys beside the switches of the game's
/// classes, whole numbers from 0 to 100, the top when never stored. On the host's mix a volume is
/// its square, so the middle of a slider sounds about half as loud as its top; the sound switch
/// mutes over both.
/// </summary>
public static class SoundVolumes
{
    public const string Prefix = "Volume.";
    public const string MusicKey = Prefix + "Music";
    public const string EffectsKey = Prefix + "Effects";
    public const int Max = 100;
    public const int Default = Max;

    /// <summary>
    /// The volume stored under <paramref name="key"/>, or the default: when none is stored, and, with
    /// one warning, when the stored one is out of the range, which is then dropped so that it is told once.
    /// </summary>
    public static int Read(IPreferenceStore store, string key, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        if (!store.HasKey(key))
        {
            return Default;
        }
        var stored = store.GetInt(key);
        if (stored is >= 0 and <= Max)
        {
            return stored;
        }
        log.Warning($"The stored {key} {stored} is not a volume from 0 to {Max}: it plays at {Default} and the stored one is dropped.");
        store.DeleteKey(key);
        return Default;
    }

    /// <summary>What the mix plays a volume at, 0 to 1.</summary>
    public static float Loudness(int volume)
    {
        var v = Math.Clamp(volume, 0, Max) / (float)Max;
        return v * v;
    }

    /// <summary>Sets the stored volumes on the host's mix; the game scene does it first of all, so the music starts at its own.</summary>
    public static void ApplyStored(HostServices host, IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(host);
        var mix = host.Get<AudioMix>();
        mix[AudioGroup.Music] = Loudness(Read(store, MusicKey, host.Log));
        mix[AudioGroup.Effects] = Loudness(Read(store, EffectsKey, host.Log));
    }
}
