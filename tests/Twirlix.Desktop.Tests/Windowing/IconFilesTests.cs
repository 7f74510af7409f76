/*
 * Parses the icon containers that IconFiles builds, walking their headers by hand so that offsets
 * and lengths are checked along with the images. Each .ico image must match AppIcon.Draw at its
 * size pixel for pixel, with ReadDib decoding those not stored as PNG. For the .icns only the
 * entry types and image sizes are compared.
 */
using System.Buffers.Binary;
using Twirlix.Desktop.Windowing;
using Twirlix.Tests.Shared;

namespace Twirlix.Desktop.Tests.Windowing;

public sealed class IconFilesTests
{
    [Fact]
    public void The_ico_holds_every_size_as_the_icon_drawn_at_that_size()
    {
        byte[] ico = IconFiles.Ico();

        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        // Image data begins after the 6-byte header and one 16-byte entry per image, so three
        // images would start at 54; each must then follow the last without a gap.
        int end = 6 + (16 * count);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The width field is a single byte, so 256 is stored as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            end += length;
            byte[] image = ico.AsSpan(offset, length).ToArray();
            byte[] rgba = size >= 256 ? PngImage.Decode(image).Rgba : ReadDib(image, size);
            Assert.Equal(AppIcon.Draw(SharedArt.Library, size).Rgba, rgba);
        }

        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_icns_chains_png_entries_of_the_sizes_their_types_name()
    {
        byte[] icns = IconFiles.Icns();

        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            // An entry's length includes its own 8 bytes of type and length, hence length - 8 for
            // the PNG.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            var png = PngImage.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(png.Width, png.Height);
            found.Add((type, png.Width));
            at += length;
        }

        Assert.Equal(IconFiles.IcnsEntries, found);
    }

    private static byte[] ReadDib(byte[] dib, int size)
    {
        // The header gives twice the height because an icon's bitmap counts its mask rows as well:
        // size 48 says 96.
        Assert.Equal((40, size, size * 2, 32), (BinaryPrimitives.ReadInt32LittleEndian(dib), BinaryPrimitives.ReadInt32LittleEndian(dib.AsSpan(4)), BinaryPrimitives.ReadInt32LittleEndian(dib.AsSpan(8)), (int)BinaryPrimitives.ReadUInt16LittleEndian(dib.AsSpan(14))));
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Rows are stored bottom first and pixels as BGRA. For size 16, y = 0 reads row
                // 15, starting at byte 40 + 15 * 16 * 4 = 1000.
                int src = 40 + ((((size - 1 - y) * size) + x) * 4);
                int dst = ((y * size) + x) * 4;
                (rgba[dst], rgba[dst + 1], rgba[dst + 2], rgba[dst + 3]) = (dib[src + 2], dib[src + 1], dib[src], dib[src + 3]);
            }
        }

        return rgba;
    }
}
