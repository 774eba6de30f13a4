using System.Globalization;

namespace OrbLegion.Platform;

/// <summary>
/// The machine's memory sizes in megabytes, one per host (<c>Host.Get&lt;DeviceInfo&gt;()</c>).
/// A test gives fixed sizes to play a machine of its choosing.
/// </summary>
public sealed class DeviceInfo
{
    private int? _systemMemoryMB;

    /// <summary>This machine: its memory is read on first use, the graphics memory once a window is open.</summary>
    public DeviceInfo()
    {
    }

    public DeviceInfo(int systemMemoryMB, int graphicsMemoryMB)
    {
        _systemMemoryMB = systemMemoryMB;
        GraphicsMemoryMB = graphicsMemoryMB;
    }

    /// <summary>Physical memory, from /proc/meminfo where there is one, else what the runtime sees.</summary>
    public int SystemMemoryMB => _systemMemoryMB ??= ReadSystemMemory();

    /// <summary>Graphics memory as the GL driver reports it once a window is open; 0 when it cannot tell or there is no window.</summary>
    public int GraphicsMemoryMB { get; internal set; }

    /// <summary>MemTotal of a /proc/meminfo text, in megabytes; null when the line is missing or unreadable.</summary>
    public static int? ParseMemTotal(string meminfo)
    {
        foreach (var raw in meminfo.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
            {
                continue;
            }
            var parts = line["MemTotal:".Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                return null;
            }
            var unit = parts.Length > 1 ? parts[1] : "kB";
            var bytes = unit switch
            {
                "kB" => value * 1024L,
                "MB" => value * 1024L * 1024L,
                "B" => value,
                _ => -1L,
            };
            return bytes < 0 ? null : (int)Math.Min(int.MaxValue, bytes / (1024L * 1024L));
        }
        return null;
    }

    private static int ReadSystemMemory()
    {
        try
        {
            if (File.Exists("/proc/meminfo") && ParseMemTotal(File.ReadAllText("/proc/meminfo")) is { } mb)
            {
                return mb;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024L * 1024L));
    }
}
