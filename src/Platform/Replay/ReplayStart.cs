namespace OrbLegion.Platform;

/// <summary>
/// What a recorded run started from: the random seed, the level it began at (from 1; for people
/// to read, the stored values decide what loads), the screen size, the window's focus and its
/// focus losses so far, and every stored value.
/// </summary>
public sealed record ReplayStart(int Seed, int? Level, int ScreenWidth, int ScreenHeight, bool Focused, int FocusLosses, IReadOnlyDictionary<string, int> Stored)
{
    /// <summary>The start of a run on <paramref name="services"/>, read before its scene loads.</summary>
    public static ReplayStart Of(HostServices services, int? level)
    {
        ArgumentNullException.ThrowIfNull(services);
        return Of(services.Random, services.Get<Screen>(), services.Get<HostWindow>(), services.Get<IPreferenceStore>(), level);
    }

    /// <summary>The start of a run on the services being put together (a headless host loads its scene as it is made).</summary>
    public static ReplayStart Of(HostServicesBuilder services, int? level)
    {
        ArgumentNullException.ThrowIfNull(services);
        return Of(services.Get<GameRandom>(), services.Get<Screen>(), services.Get<HostWindow>(), services.Get<IPreferenceStore>(), level);
    }

    private static ReplayStart Of(GameRandom random, Screen screen, HostWindow window, IPreferenceStore store, int? level) =>
        new(random.Seed, level, screen.Width, screen.Height, window.IsFocused, window.FocusLosses, store.Snapshot());
}
