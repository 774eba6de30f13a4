using System.Runtime.InteropServices;

namespace OrbLegion.Platform;

/// <summary>What the base library cannot tell or do for a file on Linux: the kind of thing at a path, and a flush of a folder.</summary>
internal static class UnixFiles
{
    public enum Kind
    {
        /// <summary>Nothing there, or a link that leads nowhere.</summary>
        Missing,
        Regular,
        /// <summary>A folder, a pipe, a device, a socket: nothing to read as a file.</summary>
        Other,
        /// <summary>The system could not say; read it as a file and let the read fail.</summary>
        Unknown,
    }

    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int InvalidArgument = 22;
    private const int OpenReadOnlyCloseOnExec = 0x80000;

    /// <summary>What is at <paramref name="path"/>, links followed.</summary>
    public static Kind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Kind.Unknown;
        }
        try
        {
            if (Statx(AtCurrentFolder, path, 0, StatxType, out var status) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                return error is NoSuchFile or NotAFolder ? Kind.Missing : Kind.Unknown;
            }
            if ((status.Mask & StatxType) == 0)
            {
                return Kind.Unknown;
            }
            return (status.Mode & TypeMask) == RegularType ? Kind.Regular : Kind.Other;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than statx: fall back to reading with a size limit alone.
            return Kind.Unknown;
        }
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so that a file renamed into it survives a power loss.
    /// Throws <see cref="IOException"/> when the folder cannot be opened or flushed.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var fd = Open(folder, OpenReadOnlyCloseOnExec);
        if (fd < 0)
        {
            throw new IOException($"cannot open the folder '{folder}' to flush it: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
        try
        {
            // Some file systems cannot flush a folder at all; for them there is nothing more to do.
            if (Fsync(fd) != 0 && Marshal.GetLastPInvokeError() is var error && error != InvalidArgument)
            {
                throw new IOException($"cannot flush the folder '{folder}': {Marshal.GetPInvokeErrorMessage(error)}");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // Only the fields read here; the kernel's struct is 256 bytes with the same layout on every architecture.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(0)]
        public uint Mask;

        [FieldOffset(28)]
        public ushort Mode;
    }

    // Classic imports: the generated kind would need unsafe code in the whole engine for four calls.
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folderFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer status);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
