/*
 * Checks PngEncoder by taking its output apart again. ReadChunks walks the chunk list and verifies
 * each checksum, then the pixel test inflates the IDAT data and compares it row by row with the
 * input. The checksums are verified with the encoder's own Crc32, so the test with fixed check
 * values is what ties that function to the standard.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Twirlix.Engine.Capture;

namespace Twirlix.Engine.Tests.Capture;

public class PngEncoderTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Crc32_matches_the_published_check_values(string text, uint crc)
    {
        Assert.Equal(crc, PngEncoder.Crc32(Encoding.ASCII.GetBytes(text)));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(64, 37)]
    public void Encoded_file_has_valid_chunks_and_the_exact_pixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i++)
        {
            // The cast keeps the low 8 bits, so i = 8 gives 296 ^ 1 = 297, stored as 41.
            // Neighbouring bytes differ, which makes swapped channels or shifted rows show up.
            rgba[i] = (byte)((i * 37) ^ (i >> 3));
        }

        byte[] png = PngEncoder.Encode(new CapturedImage(width, height, rgba));

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));

        byte[] header = chunks[0].Data;
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(height, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // 8 bits per channel, colour type 6 (RGBA), then the compression, filter and interlace
        // methods.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..]);
        Assert.Empty(chunks[2].Data);

        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(inflated);
        }

        byte[] raw = inflated.ToArray();
        // A row is one filter byte plus 4 bytes per pixel, so 3 x 2 gives 2 * 13 = 26.
        Assert.Equal(height * (1 + (width * 4)), raw.Length);
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + (width * 4));
            // Filter 0 stores the row unchanged, which is why the pixels can be compared directly.
            Assert.Equal(0, raw[row]);
            Assert.Equal(rgba.AsSpan(y * width * 4, width * 4).ToArray(), raw.AsSpan(row + 1, width * 4).ToArray());
        }
    }

    /// <summary>
    /// 2 x 2 needs 16 bytes, so 15 and 17 miss by one. In the first row 0 bytes do match 0 x 1, so
    /// the empty size itself must be refused.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void A_size_that_does_not_match_the_pixels_is_refused(int width, int height, int bytes)
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new CapturedImage(width, height, new byte[bytes])));
    }

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] data = png.AsSpan(at + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field.
            Assert.Equal(PngEncoder.Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add((type, data));
            // Length, type and checksum take 4 bytes each around the data.
            at += 12 + length;
        }

        Assert.Equal(png.Length, at);
        return chunks;
    }
}
