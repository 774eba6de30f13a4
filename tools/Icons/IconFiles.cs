using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using OrbLegion.App;
using OrbLegion.Platform;

namespace OrbLegion.Icons;

/// <summary>
/// The game's icon (<see cref="GameIcon"/>) in the files each system wants: PNGs in the freedesktop
/// icon theme's sizes, a Windows .ico and a macOS .icns, each size painted afresh rather than scaled.
/// </summary>
internal static class IconFiles
{
    /// <summary>The freedesktop hicolor theme's usual sizes.</summary>
    public static readonly int[] ThemeSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>What Windows picks from, in lists, title bars, the taskbar and Explorer's large views.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns types that hold a PNG, each with its size (the @2x ones are the larger sizes).</summary>
    public static readonly (string Type, int Size)[] IcnsTypes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public const string Name = "orb-legion";

    /// <summary>Writes <c>hicolor/NxN/apps/orb-legion.png</c>, <c>orb-legion.ico</c> and <c>OrbLegion.icns</c> in <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var png) ? png : pngs[size] = EncodePng(GameIcon.Paint(size));
        foreach (var size in ThemeSizes)
        {
            var path = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps", Name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png(size));
        }
        File.WriteAllBytes(Path.Combine(folder, Name + ".ico"), Ico([.. IcoSizes.Select(s => (s, Png(s)))]));
        File.WriteAllBytes(Path.Combine(folder, "OrbLegion.icns"), Icns([.. IcnsTypes.Select(t => (t.Type, Png(t.Size)))]));
    }

    /// <summary>An .ico of PNG images (read by Windows since Vista), the sizes as given.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        var header = new byte[6 + (16 * images.Count)];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        var offset = header.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = header.AsSpan(6 + (16 * i));
            // A width or height of 256 is written as 0.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            offset += png.Length;
        }
        stream.Write(header);
        foreach (var (_, png) in images)
        {
            stream.Write(png);
        }
        return stream.ToArray();
    }

    /// <summary>An .icns: its magic and length, then each image as its type, its length and its PNG.</summary>
    public static byte[] Icns(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        var total = 8 + images.Sum(i => 8 + i.Png.Length);
        Span<byte> word = stackalloc byte[4];
        stream.Write("icns"u8);
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)total);
        stream.Write(word);
        foreach (var (type, png) in images)
        {
            stream.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + png.Length));
            stream.Write(word);
            stream.Write(png);
        }
        return stream.ToArray();
    }

    /// <summary>A PNG of the sprite: 8-bit RGBA, each row unfiltered, the whole deflated once.</summary>
    public static byte[] EncodePng(Sprite sprite)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = sprite.Width * 4;
            for (var y = 0; y < sprite.Height; y++)
            {
                z.WriteByte(0);
                z.Write(sprite.Rgba, y * row, row);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)sprite.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)sprite.Height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static readonly uint[] CrcTable = [.. Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    })];

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }
        return c ^ 0xFFFFFFFFu;
    }
}
