using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class SpriteTexturesTests
{
    [Theory]
    [InlineData(0.5f, 4, 0)] // drawn larger than its resolution: the full copy
    [InlineData(1f, 4, 0)]
    [InlineData(1.9f, 4, 0)]
    [InlineData(2f, 4, 1)] // half size drawn 1:1
    [InlineData(3.99f, 4, 1)]
    [InlineData(4f, 4, 2)]
    [InlineData(64f, 4, 3)] // never past the smallest copy
    [InlineData(float.NaN, 4, 0)]
    [InlineData(8f, 1, 0)]
    public void The_copy_drawn_is_the_smallest_whose_texels_still_cover_a_pixel(float texelsPerPixel, int levels, int expected)
    {
        Assert.Equal(expected, SpriteTextures.LevelFor(texelsPerPixel, levels));
    }

    // The count of copies is known before any is made, so only the ones drawn need be: it must match the chain that
    // halving makes, down to the last copy whose shorter side is still at least 8.
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(15, 200, 1)]
    [InlineData(16, 16, 2)] // 16 -> 8: the 8 x 8 copy is the last
    [InlineData(17, 17, 2)] // 17 -> 9 (odd sides round up) -> no 4
    [InlineData(135, 240, 5)] // 135 -> 68 -> 34 -> 17 -> 9
    [InlineData(1080, 1460, 8)]
    [InlineData(780, 56, 3)]
    public void A_chain_has_one_copy_per_halving_down_to_the_smallest(int width, int height, int expected)
    {
        int levels = SpriteTextures.LevelCount(width, height);

        Assert.Equal(expected, levels);
        int w = width, h = height;
        for (int i = 1; i < levels; i++)
        {
            SpriteTextures.Halve(new byte[w * h * 4], w, h, out w, out h);
        }

        Assert.True(Math.Min(w, h) / 2 < 8, $"the last copy {w}x{h} could still be halved");
    }

    [Fact]
    public void Halving_averages_each_two_by_two_block_rounded_and_keeps_an_odd_edge()
    {
        // 3 x 2 pixels; red holds the test values, the other channels their own pattern.
        byte[] rgba =
        [
            10, 0, 0, 255,   20, 0, 0, 255,   200, 0, 0, 255,
            30, 4, 0, 0,     41, 4, 0, 0,     100, 9, 0, 1,
        ];

        byte[] half = SpriteTextures.Halve(rgba, 3, 2, out int w, out int h);

        Assert.Equal((2, 1), (w, h));
        // (10 + 20 + 30 + 41 + 2) / 4 = 25; the odd column averages 200 and 100 twice each: 150.
        Assert.Equal([25, 2, 0, 128, 150, 5, 0, 128], half);
    }

    [Theory]
    [InlineData(200, 100, 50, 255, 200, 100, 50)]
    [InlineData(200, 100, 50, 0, 0, 0, 0)]
    [InlineData(255, 255, 255, 128, 128, 128, 128)]
    [InlineData(100, 51, 1, 51, 20, 10, 0)]
    public void Premultiplying_scales_colour_by_alpha_rounded(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb)
    {
        byte[] into = new byte[4];

        SpriteTextures.Premultiply([r, g, b, a], into);

        Assert.Equal([er, eg, eb, a], into);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 255, 4, 5, 6, 255 }, true)]
    [InlineData(new byte[] { 1, 2, 3, 255, 4, 5, 6, 254 }, false)]
    [InlineData(new byte[] { 1, 2, 3, 0 }, false)]
    public void Premultiplying_tells_whether_every_pixel_is_opaque(byte[] rgba, bool opaque)
    {
        Assert.Equal(opaque, SpriteTextures.Premultiply(rgba, new byte[rgba.Length]));
    }

    [Fact]
    public void Halving_in_place_of_a_larger_buffer_writes_only_the_halved_picture()
    {
        byte[] rgba = [.. Enumerable.Range(0, 4 * 4 * 4).Select(i => (byte)(i * 3))];
        byte[] into = [.. Enumerable.Repeat((byte)7, 40)];

        SpriteTextures.Halve(rgba, 4, 4, into, out int w, out int h);

        Assert.Equal((2, 2), (w, h));
        Assert.Equal(SpriteTextures.Halve(rgba, 4, 4, out _, out _), into[..16]);
        Assert.All(into[16..], b => Assert.Equal(7, b));
    }
}
