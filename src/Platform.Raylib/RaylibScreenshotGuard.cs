using System.Runtime.InteropServices;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// Raylib takes a screenshot of its own on F12, into the working folder as it was when the window
/// opened (screenshot000.png, written over at every launch), besides the one the host writes to
/// the data folder. Its folder is the text its working-folder call last gave, so that call is made
/// once from /proc, where no file can be made, even by root: raylib's own screenshot then fails
/// (its lines go to the log), and only the host's is written.
/// </summary>
internal static class RaylibScreenshotGuard
{
    public const string Nowhere = "/proc";

    private const int ReadOnlyFolder = 0x10000 | 0x80000;

    /// <summary>Points raylib's own screenshots at <see cref="Nowhere"/>; the process's working folder is as it was after. Linux only.</summary>
    public static unsafe bool Apply()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(Nowhere))
        {
            return false;
        }
        var here = Open(".", ReadOnlyFolder);
        if (here < 0)
        {
            return false;
        }
        try
        {
            if (Chdir(Nowhere) != 0)
            {
                return false;
            }
            try
            {
                _ = Raylib_cs.Raylib.GetWorkingDirectory();
            }
            finally
            {
                // Back to where the process was, even were that folder since removed.
                _ = Fchdir(here);
            }
            RaylibLog.ScreenshotBase = Nowhere;
            return true;
        }
        finally
        {
            _ = Close(here);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "chdir", SetLastError = true)]
    private static extern int Chdir([MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    [DllImport("libc", EntryPoint = "fchdir", SetLastError = true)]
    private static extern int Fchdir(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
