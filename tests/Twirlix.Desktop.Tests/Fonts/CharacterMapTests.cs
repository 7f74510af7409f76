using System.Buffers.Binary;
using Twirlix.Desktop.Fonts;

namespace Twirlix.Desktop.Tests.Fonts;

public class CharacterMapTests
{
    private const int GlyphCount = 40;

    [Theory]
    [InlineData(0x41, 30)] // in both tables: the full-range one wins
    [InlineData(0x42, 2)] // by delta, in the first of two overlapping segments
    [InlineData(0x43, 3)]
    [InlineData(0x44, 12)] // through the glyph id array, counted from its own segment's start
    [InlineData(0x45, 13)]
    [InlineData(0x4E00, 20)]
    [InlineData(0x4E01, 21)]
    [InlineData(0x40, -1)]
    [InlineData(0x5000, -1)] // a glyph id past the font's glyphs
    [InlineData(0xFFFF, -1)] // the closing segment maps to glyph 0
    public void Code_points_map_to_the_glyphs_both_table_formats_give(int codepoint, int glyph)
    {
        var map = CharacterMap.Read(new FontBytes(Cmap()), GlyphCount);

        Assert.Equal(glyph, map.TryGetValue(codepoint, out int found) ? found : -1);
    }

    [Fact]
    public void A_table_with_no_unicode_map_is_refused()
    {
        var cmap = Cmap();
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(12), 1);

        Assert.Throws<InvalidDataException>(() => CharacterMap.Read(new FontBytes(cmap), GlyphCount));
    }

    // A cmap with a format 4 table (platform 3, encoding 1) and a format 12 table (platform 3, encoding 10).
    private static byte[] Cmap()
    {
        ushort[] format4 =
        [
            4, 0, 0, 6, 0, 0, 0,
            0x43, 0x45, 0xFFFF, // segment ends
            0,
            0x41, 0x42, 0xFFFF, // segment starts
            (1 - 0x41) & 0xFFFF, 0, 1, // deltas
            0, 4, 0, // range offsets: the second segment reads the glyph id array two entries on
            10, 11, 12, 13,
        ];
        uint[] format12 = [12u << 16, 0, 0, 3, 0x41, 0x41, 30, 0x4E00, 0x4E01, 20, 0x5000, 0x5000, 99];
        int offset4 = 4 + (2 * 8);
        int offset12 = offset4 + (format4.Length * 2);
        var bytes = new byte[offset12 + (format12.Length * 4)];
        ushort[] header = [0, 2, 3, 1];
        for (int i = 0; i < header.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i * 2), header[i]);
        }

        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)offset4);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(12), 3);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(14), 10);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)offset12);
        for (int i = 0; i < format4.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(offset4 + (i * 2)), format4[i]);
        }

        for (int i = 0; i < format12.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(offset12 + (i * 4)), format12[i]);
        }

        return bytes;
    }
}
