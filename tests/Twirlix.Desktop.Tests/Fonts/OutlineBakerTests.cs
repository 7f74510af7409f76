using Twirlix.Desktop.Fonts;

namespace Twirlix.Desktop.Tests.Fonts;

public class OutlineBakerTests
{
    /// <summary>
    /// One opaque pixel, radius 1, opacity 0.85. Worked by hand: the pixel beside it is covered wholly by the copy
    /// moved its way and by 0.7071 x 0.2929 by the two diagonal copies leaning its way, so
    /// 1 - 0.15 x (1 - 0.85 x 0.2071)^2 = 0.898 (229 of 255). The pixel itself is reached only by the four diagonal
    /// copies, each 0.2929^2 = 0.0858: 1 - (1 - 0.85 x 0.0858)^4 = 0.261 (67). A corner two pixels away in both
    /// directions is out of every copy's reach.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 67)]
    [InlineData(3, 2, 229)]
    [InlineData(1, 2, 229)]
    [InlineData(2, 1, 229)]
    [InlineData(2, 3, 229)]
    [InlineData(0, 0, 0)]
    [InlineData(4, 4, 0)]
    public void A_single_pixel_is_ringed_as_eight_shifted_copies_would_cover_it(int x, int y, int expected)
    {
        byte[] outline = OutlineBaker.Bake([255], 1, 1, radius: 1f, opacity: 0.85f, out int width, out int height);

        Assert.Equal((5, 5), (width, height));
        Assert.InRange(outline[(y * width) + x], expected - 1, expected + 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_opacity_covers_nothing(float opacity)
    {
        byte[] outline = OutlineBaker.Bake([255, 255, 255, 255], 2, 2, radius: 1.5f, opacity, out _, out _);

        Assert.All(outline, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(1f, 2)]
    [InlineData(1.2f, 3)]
    [InlineData(2.75f, 4)]
    public void The_outline_reaches_a_pixel_past_its_radius(float radius, int extent)
    {
        OutlineBaker.Bake([255], 1, 1, radius, 1f, out int width, out _);

        Assert.Equal(extent, OutlineBaker.Extent(radius));
        Assert.Equal(1 + (2 * extent), width);
    }
}
