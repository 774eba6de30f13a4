namespace OrbLegion.Platform;

/// <summary>
/// Reads a whole file that a person or another program wrote, with a size limit: only a regular
/// file is opened (a pipe would hang the caller, a device may never end), a file over the limit is
/// refused by its size before a byte is read, and the read itself stops one byte past the limit
/// whatever the file does meanwhile. Never throws for what is at the path.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The bytes of the file at <paramref name="path"/>, or false with <paramref name="problem"/>
    /// saying in a few words what is wrong ("does not exist", "is a folder, not a file", ...).
    /// </summary>
    public static bool TryRead(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (string.IsNullOrEmpty(path))
        {
            problem = "is not a file name";
            return false;
        }
        try
        {
            switch (UnixFiles.KindOf(path))
            {
                case UnixFiles.Kind.Missing:
                    problem = "does not exist";
                    return false;
                case UnixFiles.Kind.Other:
                    problem = Directory.Exists(path) ? "is a folder, not a file" : "is not a regular file (a pipe, a device or a socket)";
                    return false;
                case UnixFiles.Kind.Unknown when Directory.Exists(path):
                    problem = "is a folder, not a file";
                    return false;
                case UnixFiles.Kind.Unknown when !File.Exists(path):
                    problem = "does not exist";
                    return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var length = stream.Length;
            if (length > maxBytes)
            {
                problem = TooLarge(maxBytes, length);
                return false;
            }
            var buffer = new byte[(int)length + 1];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes)
                    {
                        problem = TooLarge(maxBytes, null);
                        return false;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                }
                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0)
                {
                    break;
                }
                total += n;
            }
            bytes = buffer[..total];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            problem = "cannot be read: " + WithoutPath(e.Message);
            return false;
        }
    }

    /// <summary>The message without the " : '/the/path'" the base library ends some with: the caller names the file already.</summary>
    private static string WithoutPath(string message)
    {
        var cut = message.LastIndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 && message.EndsWith('\'') ? message[..cut] : message;
    }

    private static string TooLarge(int maxBytes, long? length) => length is { } l
        ? $"is too large: {l} bytes, at most {maxBytes} are read"
        : $"is too large: more than {maxBytes} bytes, at most {maxBytes} are read";
}
