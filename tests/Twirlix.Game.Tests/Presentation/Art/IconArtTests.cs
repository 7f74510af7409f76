/*
 * Checks the icon drawn by SpinnerArt by sampling single pixels for the clear corners and the
 * opaque tile, then counting bright pixels to show that the figure is there too. Unsupported sizes
 * must be refused with an argument error.
 */
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Tests.Presentation.Art;

public class IconArtTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(Sprite s, int column, int row)
    {
        var p = s.Pixels.Span.Slice(((row * s.Width) + column) * 4, 4);
        return (p[0], p[1], p[2], p[3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_play_figure_on_it_at_exactly_the_size_asked(int pixels)
    {
        var icon = SpinnerArt.Icon(pixels);

        Assert.Equal((pixels, pixels), (icon.Width, icon.Height));
        Assert.Equal(0, Pixel(icon, 0, 0).A);
        Assert.Equal(0, Pixel(icon, pixels - 1, pixels - 1).A);

        // The tile is opaque where the figure does not reach: the middle of an edge.
        Assert.Equal(255, Pixel(icon, pixels / 2, 1).A);

        // The figure's colours: the blue arms, not only the dark tile.
        int bright = 0;
        for (int row = 0; row < pixels; row++)
        {
            for (int column = 0; column < pixels; column++)
            {
                var (r, g, b, a) = Pixel(icon, column, row);
                if (a == 255 && Math.Max(r, Math.Max(g, b)) > 180)
                {
                    bright++;
                }
            }
        }

        // The bound is a tenth of the area in whole numbers: at 16 pixels, 256 / 10 gives 25, so
        // at least 26 must be bright.
        Assert.True(bright > pixels * pixels / 10, $"{bright} bright pixels of {pixels * pixels}");
    }

    [Theory]
    [InlineData(24)]
    [InlineData(48)]
    [InlineData(0)]
    public void A_size_the_figure_does_not_divide_into_is_refused(int pixels)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the exact exception may
        // change within that family.
        Assert.ThrowsAny<ArgumentException>(() => SpinnerArt.Icon(pixels));
    }
}
