using OrbLegion.Platform;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.App;

/// <summary>
/// The window as it was left, for the next launch: <c>window.json</c> in the data folder, a file
/// of its own kept as the preferences are (whole integers, written whole, a damaged file moved
/// aside with one warning) but apart from them. The preferences are the game's: a replay records
/// them and its hash ends with them, and where a window sat on a desktop is none of the run's.
/// </summary>
internal static class WindowMemory
{
    public const string FileName = "window.json";

    private const string X = "x";
    private const string Y = "y";
    private const string Width = "width";
    private const string Height = "height";
    private const string Fullscreen = "fullscreen";

    /// <summary>The placement kept in <paramref name="folder"/>, or none when there is none whole: the window then opens as the host makes it.</summary>
    public static WindowPlacement? Read(string folder, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var store = new FilePreferenceStore(Path.Combine(folder, FileName), log);
        if (!store.HasKey(X) || !store.HasKey(Y) || !store.HasKey(Width) || !store.HasKey(Height))
        {
            return null;
        }
        return new WindowPlacement(new ScreenRect(store.GetInt(X), store.GetInt(Y), store.GetInt(Width), store.GetInt(Height)), store.GetInt(Fullscreen) == 1);
    }

    /// <summary>Keeps <paramref name="placement"/> in <paramref name="folder"/>; a folder that cannot be written is one warning, and the next launch opens as the host makes it.</summary>
    public static void Write(string folder, WindowPlacement placement, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var store = new FilePreferenceStore(Path.Combine(folder, FileName), log);
        var area = placement.Area;
        store.SetInt(X, area.X);
        store.SetInt(Y, area.Y);
        store.SetInt(Width, area.Width);
        store.SetInt(Height, area.Height);
        store.SetInt(Fullscreen, placement.Fullscreen ? 1 : 0);
    }
}
