using System.Runtime.InteropServices;
using System.Text;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// What native code writes to standard error while a call runs, caught instead of shown: the
/// sound library of a machine without a sound card writes some thirty lines there as the audio
/// device opens, none of which a player needs (the game says in one line of its log that it runs
/// silent). Linux only; elsewhere the call just runs.
/// </summary>
internal static class NativeStderr
{
    // More than this is not kept; it is the start of whatever was written.
    private const int MaxBytes = 64 * 1024;

    private const int StandardError = 2;
    private const uint CloseOnExec = 1;

    /// <summary>Runs <paramref name="call"/> with the process's standard error going to a buffer, and gives what was written there.</summary>
    public static string Capture(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (!OperatingSystem.IsLinux())
        {
            call();
            return "";
        }
        int buffer, saved;
        try
        {
            buffer = MemfdCreate("orb-legion-stderr", CloseOnExec);
            saved = buffer < 0 ? -1 : Dup(StandardError);
        }
        catch (EntryPointNotFoundException)
        {
            call();
            return "";
        }
        if (buffer < 0 || saved < 0 || Dup2(buffer, StandardError) < 0)
        {
            Close(saved);
            Close(buffer);
            call();
            return "";
        }
        try
        {
            call();
        }
        finally
        {
            _ = Dup2(saved, StandardError);
            Close(saved);
        }
        try
        {
            var bytes = new byte[MaxBytes];
            var read = Pread(buffer, bytes, bytes.Length, 0);
            return read > 0 ? Encoding.UTF8.GetString(bytes, 0, (int)read) : "";
        }
        finally
        {
            Close(buffer);
        }
    }

    private static void Close(int fd)
    {
        if (fd >= 0)
        {
            _ = CloseFd(fd);
        }
    }

    [DllImport("libc", EntryPoint = "memfd_create", SetLastError = true)]
    private static extern int MemfdCreate([MarshalAs(UnmanagedType.LPUTF8Str)] string name, uint flags);

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "pread", SetLastError = true)]
    private static extern nint Pread(int fd, byte[] buffer, nint count, long offset);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseFd(int fd);
}
