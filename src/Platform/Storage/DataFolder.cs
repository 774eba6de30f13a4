namespace OrbLegion.Platform;

/// <summary>
/// Where the game keeps its files, in each system's own place for an application's data:
/// <c>%APPDATA%\OrbLegion</c> on Windows, <c>~/Library/Application Support/OrbLegion</c> on macOS,
/// and elsewhere <c>$XDG_DATA_HOME/orb-legion</c>, else <c>~/.local/share/orb-legion</c>.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name under the XDG data home (Linux and the other Unixes).</summary>
    public const string AppFolder = "orb-legion";

    /// <summary>The folder's name where the system names folders as people read them (Windows, macOS).</summary>
    public const string NamedAppFolder = "OrbLegion";

    public static string Resolve()
    {
        if (OperatingSystem.IsWindows())
        {
            return ForWindows(Environment.GetEnvironmentVariable("APPDATA"));
        }
        if (OperatingSystem.IsMacOS())
        {
            return ForMacOS(Environment.GetEnvironmentVariable("HOME"));
        }
        return Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
    }

    /// <summary>The XDG rule: <paramref name="xdgDataHome"/>/orb-legion when it is an absolute path, else ~/.local/share/orb-legion.</summary>
    public static string Resolve(string? xdgDataHome, string? home)
    {
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolder);
        }
        return Path.Combine(Home(home), ".local", "share", AppFolder);
    }

    /// <summary>The roaming application data (<paramref name="appData"/>, what %APPDATA% holds), OrbLegion in it.</summary>
    public static string ForWindows(string? appData)
    {
        if (string.IsNullOrEmpty(appData) || !Path.IsPathRooted(appData))
        {
            appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        return Path.Combine(appData, NamedAppFolder);
    }

    /// <summary>~/Library/Application Support/OrbLegion, from <paramref name="home"/>.</summary>
    public static string ForMacOS(string? home) => Path.Combine(Home(home), "Library", "Application Support", NamedAppFolder);

    private static string Home(string? home) =>
        string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;

    /// <summary>Creates the folder, readable by the user alone, if it is not there.</summary>
    public static string Ensure(string folder)
    {
        if (!Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        return folder;
    }
}
