using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace OrbLegion.Platform;

/// <summary>
/// One game per data folder: the holder keeps <see cref="FileName"/> in the folder open with an
/// exclusive lock, which the system lets go of when the process ends, however it ends (a kill, a
/// crash), so a lock is never left behind. The file holds the holder's process number, for the
/// line a second launch prints.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    // What keeps the lock: the descriptor, or the stream that owns it.
    private readonly IDisposable _open;

    private DataFolderLock(IDisposable open, string path)
    {
        _open = open;
        Path = path;
    }

    public string Path { get; }

    /// <summary>What <see cref="TryTake"/> came to.</summary>
    public enum Outcome
    {
        /// <summary>The lock is this process's until it is disposed or the process ends.</summary>
        Taken,

        /// <summary>Another process holds the folder.</summary>
        Held,

        /// <summary>No lock can be had there (a folder that cannot be made or written): the caller plays on without.</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, made if need be. <paramref name="holder"/> is
    /// the holding process's number when another holds it and its file says so; <paramref name="why"/>
    /// says why no lock could be had.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out int? holder, out string? why)
    {
        ArgumentNullException.ThrowIfNull(folder);
        taken = null;
        holder = null;
        why = null;
        string path;
        try
        {
            path = System.IO.Path.Combine(DataFolder.Ensure(folder), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
        return OperatingSystem.IsLinux() ? TakeLinux(path, out taken, out holder, out why) : TakeByStream(path, out taken, out why);
    }

    public void Dispose() => _open.Dispose();

    private static Outcome TakeLinux(string path, out DataFolderLock? taken, out int? holder, out string? why)
    {
        taken = null;
        holder = null;
        why = null;
        // The lock is taken on a descriptor of our own: the runtime's own advisory locks of FileStream
        // would refuse a second launch the read of the holder's number.
        var fd = Open(path, ReadWrite | Create | CloseOnExec, UserReadWrite);
        if (fd < 0)
        {
            why = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return Outcome.Unavailable;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, Exclusive | NoWait) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            try
            {
                if (error == WouldBlock)
                {
                    holder = ReadHolder(fd);
                    return Outcome.Held;
                }
                why = Marshal.GetPInvokeErrorMessage(error);
                return Outcome.Unavailable;
            }
            finally
            {
                handle.Dispose();
            }
        }
        var number = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        // The number is for people; a lock whose file cannot take it still locks.
        if (Ftruncate(fd, 0) == 0)
        {
            _ = Pwrite(fd, number, number.Length, 0);
        }
        taken = new DataFolderLock(new Held(fd, handle), path);
        return Outcome.Taken;
    }

    /// <summary>
    /// The lock let go before its descriptor closes: a process forked elsewhere in this one holds a
    /// copy of the descriptor until it runs its program, and the lock would stay with that copy.
    /// </summary>
    private sealed class Held(int fd, SafeFileHandle handle) : IDisposable
    {
        public void Dispose()
        {
            if (!handle.IsClosed)
            {
                _ = Flock(fd, Unlock);
                handle.Dispose();
            }
        }
    }

    private static int? ReadHolder(int fd)
    {
        var buffer = new byte[24];
        var n = Pread(fd, buffer, buffer.Length, 0);
        return n > 0 && int.TryParse(Encoding.ASCII.GetString(buffer, 0, (int)n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    // Elsewhere: a file nobody else may open, which the system closes with the process.
    private static Outcome TakeByStream(string path, out DataFolderLock? taken, out string? why)
    {
        taken = null;
        why = null;
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(stream, path);
            return Outcome.Taken;
        }
        catch (IOException)
        {
            return Outcome.Held;
        }
        catch (UnauthorizedAccessException e)
        {
            why = e.Message;
            return Outcome.Unavailable;
        }
    }

    // Linux's numbers.
    private const int ReadWrite = 0x2;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int UserReadWrite = 0x180;
    private const int Exclusive = 2;
    private const int NoWait = 4;
    private const int Unlock = 8;
    private const int WouldBlock = 11;

    // Classic imports, as in UnixFiles: the generated kind would need unsafe code in the whole engine.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static extern int Ftruncate(int fd, long length);

    [DllImport("libc", EntryPoint = "pwrite", SetLastError = true)]
    private static extern nint Pwrite(int fd, byte[] buffer, nint count, long offset);

    [DllImport("libc", EntryPoint = "pread", SetLastError = true)]
    private static extern nint Pread(int fd, byte[] buffer, nint count, long offset);
}
