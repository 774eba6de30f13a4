extern alias icons;

using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using OrbLegion.App;
using icons::OrbLegion.Icons;

namespace OrbLegion.Tests;

/// <summary>The icon files a publish lays out: PNGs that decode to the painted pixels, an .ico and an .icns whose indexes point at them.</summary>
public sealed class IconFilesTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void A_png_decodes_to_the_pixels_the_icon_was_painted_with(int size)
    {
        var sprite = GameIcon.Paint(size);
        var png = IconFiles.EncodePng(sprite);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal((size, size, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), (int)header[8], (int)header[9]));
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }
        var rows = inflated.ToArray();
        Assert.Equal(size * ((size * 4) + 1), rows.Length);
        for (var y = 0; y < size; y++)
        {
            Assert.Equal(0, rows[y * ((size * 4) + 1)]);
            Assert.Equal(sprite.Rgba.AsSpan(y * size * 4, size * 4), rows.AsSpan((y * ((size * 4) + 1)) + 1, size * 4));
        }
    }

    [Fact]
    public void The_ico_and_the_icns_index_every_size_at_its_png()
    {
        var pngs = IconFiles.IcoSizes.Select(s => (s, IconFiles.EncodePng(GameIcon.Paint(s)))).ToArray();
        var ico = IconFiles.Ico(pngs);
        Assert.Equal((0, 1, pngs.Length), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), (int)BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        for (var i = 0; i < pngs.Length; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i));
            var (size, png) = pngs[i];
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(png, ico.AsSpan((int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]), (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..])).ToArray());
        }

        var typed = IconFiles.IcnsTypes.Select(t => (t.Type, IconFiles.EncodePng(GameIcon.Paint(t.Size)))).ToArray();
        var icns = IconFiles.Icns(typed);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var at = 8;
        foreach (var (type, png) in typed)
        {
            Assert.Equal(type, Encoding.ASCII.GetString(icns, at, 4));
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal(png, icns.AsSpan(at + 8, length - 8).ToArray());
            at += length;
        }
        Assert.Equal(icns.Length, at);
    }

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typed = png.AsSpan(at + 4, 4 + length);
            // Each chunk's CRC covers its type and data, as a decoder checks it.
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), Crc32(typed));
            chunks.Add((Encoding.ASCII.GetString(typed[..4]), typed[4..].ToArray()));
            at += 12 + length;
        }
        return chunks;
    }

    // PNG's CRC-32, bit by bit, the plain way: the painter's table-driven one is checked against it.
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc >> 1) ^ (0xEDB88320u & (0u - (crc & 1)));
            }
        }
        return ~crc;
    }
}
