using System.Buffers.Binary;
using Twirlix.Desktop.Fonts;

namespace Twirlix.Desktop.Tests.Fonts;

public class GlyphOutlineTests
{
    [Fact]
    public void A_simple_glyph_reads_short_long_unchanged_and_repeated_coordinates()
    {
        var outline = GlyphOutline.Read(0, _ => new FontBytes(SimpleGlyph()));

        Assert.Equal([4], outline.ContourEnds);
        Assert.Equal(
            [new(0, 0, true), new(300, 0, true), new(300, -5, false), new(100, 700, true), new(90, 710, true)],
            outline.Points);
        Assert.Equal((0, 0, 300, 700), (outline.XMin, outline.YMin, outline.XMax, outline.YMax));
    }

    // Transform rows: a, b, c, d with x' = a x + c y + dx and y' = b x + d y + dy.
    [Theory]
    [InlineData(0x0001 | 0x0002, 100, -20, 1f, 0f, 0f, 1f)] // offsets as words
    [InlineData(0x0002, 10, -3, 1f, 0f, 0f, 1f)] // offsets as bytes
    [InlineData(0x0002 | 0x0008, 7, 0, 0.5f, 0f, 0f, 0.5f)] // one scale
    [InlineData(0x0002 | 0x0040, 0, 0, 1.5f, 0f, 0f, -0.5f)] // x and y scales
    [InlineData(0x0002 | 0x0080, 0, 5, 0f, 1f, -1f, 0f)] // a quarter turn
    public void A_composite_places_its_part_by_offset_and_transform(int flags, int dx, int dy, float a, float b, float c, float d)
    {
        var glyphs = new Dictionary<int, byte[]> { [0] = Composite(flags, 1, dx, dy, [a, b, c, d]), [1] = SimpleGlyph() };

        var outline = GlyphOutline.Read(0, g => new FontBytes(glyphs[g]));

        var part = GlyphOutline.Read(1, g => new FontBytes(glyphs[g]));
        Assert.Equal(part.Points.Count, outline.Points.Count);
        for (int i = 0; i < part.Points.Count; i++)
        {
            var p = part.Points[i];
            Assert.Equal((a * p.X) + (c * p.Y) + dx, outline.Points[i].X, 3);
            Assert.Equal((b * p.X) + (d * p.Y) + dy, outline.Points[i].Y, 3);
            Assert.Equal(p.OnCurve, outline.Points[i].OnCurve);
        }
    }

    [Fact]
    public void A_composite_that_names_itself_is_refused()
    {
        byte[] loop = Composite(0x0002, 0, 0, 0, [1f, 0f, 0f, 1f]);

        Assert.Throws<InvalidDataException>(() => GlyphOutline.Read(0, _ => new FontBytes(loop)));
    }

    [Fact]
    public void A_chain_of_composites_that_multiplies_empty_parts_is_refused()
    {
        // Each of eight levels names the next one 500 times and the last is empty: no points, but 500^8 visits.
        var glyphs = new Dictionary<int, byte[]> { [8] = [] };
        for (int level = 0; level < 8; level++)
        {
            var components = new List<byte>(Header(-1));
            for (int i = 0; i < 500; i++)
            {
                components.AddRange(U16(i < 499 ? 0x0002 | 0x0020 : 0x0002));
                components.AddRange(U16(level + 1));
                components.AddRange(new byte[] { 0, 0 });
            }

            glyphs[level] = [.. components];
        }

        Assert.Throws<InvalidDataException>(() => GlyphOutline.Read(0, g => new FontBytes(glyphs[g])));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(17)]
    [InlineData(21)]
    [InlineData(26)]
    public void A_glyph_cut_short_is_refused(int length)
    {
        byte[] glyph = SimpleGlyph()[..length];

        Assert.Throws<InvalidDataException>(() => GlyphOutline.Read(0, _ => new FontBytes(glyph)));
    }

    // Flags: on-curve 0x01, x in one byte 0x02, y in one byte 0x04, repeated 0x08, x positive or unchanged 0x10,
    // y positive or unchanged 0x20.
    private static byte[] SimpleGlyph() => Bytes(
        Header(1),
        U16(4), // the contour ends at point 4
        U16(0), // no instructions
        [0x31, 0x21, 0x14, 0x03 | 0x08, 1], // the last flag stands for two points
        U16(300), [200], [10], // x: +300, -200, -10
        [5], U16(705), U16(10)); // y: -5, +705, +10

    private static byte[] Composite(int flags, int part, int dx, int dy, float[] transform)
    {
        var bytes = new List<byte>(Header(-1));
        bytes.AddRange(U16(flags));
        bytes.AddRange(U16(part));
        if ((flags & 0x0001) != 0)
        {
            bytes.AddRange(U16(dx));
            bytes.AddRange(U16(dy));
        }
        else
        {
            bytes.Add(unchecked((byte)(sbyte)dx));
            bytes.Add(unchecked((byte)(sbyte)dy));
        }

        float[] stored = (flags & 0x0008) != 0 ? [transform[0]] : (flags & 0x0040) != 0 ? [transform[0], transform[3]] : (flags & 0x0080) != 0 ? transform : [];
        foreach (float value in stored)
        {
            bytes.AddRange(U16((int)(value * 16384)));
        }

        return [.. bytes];
    }

    private static byte[] Header(int contours) => Bytes(U16(contours), U16(0), U16(0), U16(300), U16(700));

    private static byte[] U16(int value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteInt16BigEndian(bytes, unchecked((short)value));
        return bytes;
    }

    private static byte[] Bytes(params byte[][] parts) => [.. parts.SelectMany(p => p)];
}
