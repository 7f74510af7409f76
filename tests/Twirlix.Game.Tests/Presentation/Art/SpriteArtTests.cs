/*
 * Checks the game's finished pictures as SharedArt.Library gives them out: their size, their
 * outline, and that asking again returns the same sprite. The outline tests read the alpha bytes
 * directly, four bytes to a pixel with alpha last and the top row first. The library is shared, so
 * these tests read its sprites and do not change them.
 */
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests.Presentation.Art;

public class SpriteArtTests
{
    /// <summary>
    /// Runs the figure test once per design, so a design added to SpinnerArt is covered without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Designs => [.. Enumerable.Range(0, SpinnerArt.DesignCount)];

    /// <summary>
    /// Reduces a picture to its outline: a pixel counts as inside when it is more than half opaque.
    /// Softened edges and colours therefore play no part in the comparison of outlines.
    /// </summary>
    private static bool[] Mask(Sprite s)
    {
        var px = s.Pixels.Span;
        var mask = new bool[s.Width * s.Height];
        for (int i = 0; i < mask.Length; i++)
        {
            mask[i] = px[(i * 4) + 3] > 128;
        }

        return mask;
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Every_figure_is_a_centred_opaque_shape_inside_its_square(int design)
    {
        var s = SharedArt.Library.Figure(design);

        Assert.Equal((720, 720), (s.Width, s.Height));
        Assert.Equal(2f, s.PixelsPerUnit);
        Assert.Equal(255, s.Pixels.Span[(((360 * 720) + 360) * 4) + 3]);
        // The four corners and the middles of the top and left edges must be clear, which shows
        // that the figure does not touch the border at these places.
        foreach (var (x, y) in new[] { (0, 0), (719, 0), (0, 719), (719, 719), (360, 0), (0, 360) })
        {
            Assert.Equal(0, s.Pixels.Span[(((y * 720) + x) * 4) + 3]);
        }

        Assert.Same(s, SharedArt.Library.Figure(design));
    }

    [Fact]
    public void The_figures_differ_clearly_in_outline_and_colour_and_span_two_to_six_lobes()
    {
        Assert.True(SpinnerArt.DesignCount >= 8);
        var masks = Enumerable.Range(0, SpinnerArt.DesignCount).Select(d => Mask(SharedArt.Library.Figure(d))).ToArray();
        for (int a = 0; a < masks.Length; a++)
        {
            // Starts at a + 1, so each pair is compared once and no design is compared with
            // itself.
            for (int b = a + 1; b < masks.Length; b++)
            {
                int differing = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                bool sameColour = SpinnerArt.Design(a).Body == SpinnerArt.Design(b).Body;
                // More than a fiftieth of the pixels must differ, which is over 10368 of 518400,
                // and the body colours must differ as well. Either likeness alone is enough to
                // fail the pair.
                Assert.True(differing > masks[a].Length / 50 && !sameColour, $"designs {a} and {b} look alike");
            }
        }

        var lobes = Enumerable.Range(0, SpinnerArt.DesignCount).Select(d => SpinnerArt.Design(d).Lobes).ToHashSet();
        // Every count from 2 to 6 has to occur among the designs; a design with another count
        // would not fail this.
        Assert.Superset(new HashSet<int> { 2, 3, 4, 5, 6 }, lobes);
        // Designs are numbered from 0, so DesignCount is the first number out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => SharedArt.Library.Figure(SpinnerArt.DesignCount));
    }

    [Fact]
    public void Pictures_are_drawn_at_the_size_asked_and_kept_by_size_and_colour()
    {
        var panel = SharedArt.Library.Panel(120f, 40f, 12f, ArtColors.Panel);
        var coin = SharedArt.Library.Coin(42f);

        Assert.Equal((240, 80), (panel.Width, panel.Height));
        Assert.Same(panel, SharedArt.Library.Panel(120f, 40f, 12f, ArtColors.Panel));
        // One unit more in width, and below it another colour, must each give a separate sprite. A
        // key that left either out would return the wrong panel.
        Assert.NotSame(panel, SharedArt.Library.Panel(121f, 40f, 12f, ArtColors.Panel));
        Assert.NotSame(panel, SharedArt.Library.Panel(120f, 40f, 12f, ArtColors.Card));
        Assert.Equal(new System.Numerics.Vector2(42f, 42f), coin.NativeSize);
        Assert.NotSame(SharedArt.Library.SoundOn(40f), SharedArt.Library.SoundOff(40f));
        // Different instances could still hold the same picture, so the pixels are compared too.
        Assert.NotEqual(SharedArt.Library.SoundOn(40f).Pixels.ToArray(), SharedArt.Library.SoundOff(40f).Pixels.ToArray());

        // A rounded corner is clear where a square one would be painted.
        Assert.Equal(0, panel.Pixels.Span[3]);
        Assert.Equal(255, panel.Pixels.Span[(((40 * 240) + 120) * 4) + 3]);
    }

    [Fact]
    public void The_up_arrow_points_up()
    {
        var s = SharedArt.Library.UpArrow(60f);
        // Counts the pixels of one row that are more than half opaque, which is the width of the
        // arrow at that height.
        int Row(int row)
        {
            int n = 0;
            for (int x = 0; x < s.Width; x++)
            {
                n += s.Pixels.Span[(((row * s.Width) + x) * 4) + 3] > 128 ? 1 : 0;
            }

            return n;
        }

        // The picture's first row is its top: a narrow tip, then the wide head, then the shaft.
        int shaft = Row(s.Height * 75 / 100);
        Assert.True(Row(s.Height * 45 / 100) > 3 * shaft / 2);
        // The tip must be narrower than the shaft, which also fails an empty picture, where both
        // would be 0.
        Assert.True(Row(s.Height * 12 / 100) < shaft);
    }
}
