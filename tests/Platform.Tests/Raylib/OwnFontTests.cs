using System.Buffers.Binary;
using System.Text;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests;

/// <summary>The UI font the build takes out of its package and builds in: whole, the face it says, its licence notice inside.</summary>
public sealed class OwnFontTests
{
    [Fact]
    public void The_game_s_own_font_is_built_in_as_a_whole_truetype_file_of_inter_bold_with_its_licence_notice()
    {
        var font = FontCache.OwnFont();
        Assert.NotNull(font);
        var (name, bytes) = font.Value;
        Assert.Equal("Inter-Bold.ttf", name);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(bytes));
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (var i = 0; i < BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4)); i++)
        {
            var entry = bytes.AsSpan(12 + (i * 16));
            tables[Encoding.ASCII.GetString(entry[..4])] = ((int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]));
        }
        Assert.Subset(tables.Keys.ToHashSet(), new HashSet<string> { "cmap", "glyf", "head", "loca", "name" });
        // Every table lies inside the file: nothing was cut off on the way out of the package.
        Assert.All(tables.Values, t => Assert.InRange(t.Offset + t.Length, 0, bytes.Length));
        var names = Encoding.BigEndianUnicode.GetString(bytes, tables["name"].Offset, tables["name"].Length);
        Assert.Contains("Inter", names, StringComparison.Ordinal);
        Assert.Contains("Bold", names, StringComparison.Ordinal);
        Assert.Contains("SIL Open Font License", names, StringComparison.Ordinal);
    }
}
