/*
 * Checks the rasteriser by drawing simple shapes whose area or colour can be worked out by hand
 * and reading the finished sprite's bytes. Shapes are given in units with y pointing up, while the
 * sprite has 2 pixels per unit and its first row at the top. A test makes a Raster with its own
 * buffers, fills it, and calls ToSprite, after which that raster takes no more fills.
 */
using System.Numerics;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Tests.Presentation.Art;

public class RasterTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    private static byte Alpha(Sprite s, int column, int row) => s.Pixels.Span[(((row * s.Width) + column) * 4) + 3];

    /// <summary>
    /// Adds up alpha as fractions of a pixel, so a half-covered edge pixel counts as half, then
    /// divides by the pixels in a square unit. At 2 pixels per unit, 400 solid pixels make an area
    /// of 100.
    /// </summary>
    private static double Area(Sprite s, float pixelsPerUnit)
    {
        double sum = 0;
        var px = s.Pixels.Span;
        for (int i = 3; i < px.Length; i += 4)
        {
            sum += px[i] / 255.0;
        }

        return sum / (pixelsPerUnit * pixelsPerUnit);
    }

    [Fact]
    public void A_circle_is_solid_inside_clear_outside_and_softened_over_one_pixel_at_its_edge()
    {
        var r = new Raster(new RasterBuffers(), 20f, 20f);
        r.Fill(Shape.Circle(10f, 10f, 6f), Red);
        var s = r.ToSprite("circle");

        Assert.Equal((40, 40), (s.Width, s.Height));
        Assert.Equal(new Vector2(20f, 20f), s.NativeSize);
        Assert.Equal(255, Alpha(s, 20, 20));
        Assert.Equal(0, Alpha(s, 2, 2));
        Assert.Equal([255, 0, 0], s.Pixels.Span.Slice(((20 * 40) + 20) * 4, 3).ToArray());
        int partial = 0;
        for (int i = 3; i < s.Pixels.Length; i += 4)
        {
            // Counts the edge pixels, those neither clear nor solid. The length expected below is
            // about 75, and the upper limit of 120 would catch an edge blurred over two pixels.
            partial += s.Pixels.Span[i] is > 0 and < 255 ? 1 : 0;
        }

        // The rim of a circle of 12 pixels' radius is about 2 * pi * 12 pixels long.
        Assert.InRange(partial, 60, 120);
        Assert.Equal(Math.PI * 36, Area(s, 2f), 0.5);
    }

    [Theory]
    [InlineData(30f, 20f, 0f)]
    [InlineData(30f, 20f, 6f)]
    [InlineData(16f, 16f, 8f)]
    public void A_rounded_rectangle_covers_its_box_less_the_corners(float width, float height, float corner)
    {
        var r = new Raster(new RasterBuffers(), 40f, 40f);
        r.Fill(Shape.RoundedRect(20f, 20f, width, height, corner), Red);

        // Each corner loses a square less a quarter circle, so four of them lose (4 - pi) times
        // the corner squared. For 30 by 20 with corner 6 that is 600 - 30.9 = 569.1. For 16 by 16
        // with corner 8 the shape is a full circle of area 201.1.
        double expected = (width * height) - ((4 - Math.PI) * corner * corner);
        Assert.Equal(expected, Area(r.ToSprite("rect"), 2f), 0.5);
    }

    [Fact]
    public void A_polygon_fills_the_same_either_way_round_and_y_points_up()
    {
        Vector2[] corners = [new(2f, 2f), new(18f, 2f), new(10f, 18f)];
        var counter = new Raster(new RasterBuffers(), 20f, 20f);
        counter.Fill(Shape.Polygon(corners), Red);
        var clockwise = new Raster(new RasterBuffers(), 20f, 20f);
        clockwise.Fill(Shape.Polygon([.. corners.Reverse()]), Red);
        var a = counter.ToSprite("a");
        var b = clockwise.ToSprite("b");

        Assert.Equal(a.Pixels.ToArray(), b.Pixels.ToArray());
        // The base and the height are both 16 units, and half of 16 times 16 is 128.
        Assert.Equal(128.0, Area(a, 2f), 0.5);

        // The base lies along the bottom of the picture, and the picture's first row is its top.
        Assert.Equal(255, Alpha(a, 20, 34));
        // Tells a picture that is upside down. This pixel lies at about x 3.25, y 16.75, where the
        // triangle is barely wider than a unit around x 10. With y turned over it would be at y
        // 3.25, inside the slanted side.
        Assert.Equal(0, Alpha(a, 6, 6));
    }

    [Fact]
    public void Cutting_and_rings_leave_holes()
    {
        var r = new Raster(new RasterBuffers(), 20f, 20f);
        r.Fill(Shape.Circle(10f, 10f, 9f).Minus(Shape.Circle(10f, 10f, 4f)), Red);
        var ring = new Raster(new RasterBuffers(), 20f, 20f);
        // Middle radius 6.5 and thickness 5 reach from 4 to 9, the same band as the cut circle
        // above, so both areas should be pi times 65, about 204.
        ring.Fill(Shape.Ring(10f, 10f, 6.5f, 5f), Red);
        var cut = r.ToSprite("cut");

        Assert.Equal(0, Alpha(cut, 20, 20));
        // Row 6 is about 6.75 units above the centre, between the two radii, so the band must be
        // solid there.
        Assert.Equal(255, Alpha(cut, 20, 6));
        Assert.Equal(Math.PI * (81 - 16), Area(cut, 2f), 0.8);
        Assert.Equal(Area(cut, 2f), Area(ring.ToSprite("ring"), 2f), 0.8);
    }

    [Fact]
    public void A_linear_grade_runs_between_its_ends_and_later_fills_cover_earlier_ones()
    {
        var r = new Raster(new RasterBuffers(), 20f, 4f);
        r.Fill(Shape.RoundedRect(10f, 2f, 20f, 4f, 0f), Paint.Linear(0f, 0f, Red, 20f, 0f, Blue));
        // Covers x from 16 to 20, which is columns 32 to 39, at half strength over the nearly blue
        // end of the grade.
        r.Fill(Shape.RoundedRect(18f, 2f, 4f, 4f, 0f), Red, 0.5f);
        var s = r.ToSprite("grade");
        var px = s.Pixels.Span;

        Assert.True(px[4] > 240 && px[6] < 15);
        // Pixel 20 has its centre at 20.5 of 40, just past halfway, so red comes to about 124 and
        // blue to about 131.
        Assert.InRange(px[(20 * 4) + 0], 118, 137);
        Assert.InRange(px[(20 * 4) + 2], 118, 137);
        // At column 38 the grade is about 4 percent red. Half of that plus half of full red gives
        // about 132, while blue falls from 245 to about 123.
        Assert.InRange(px[(38 * 4) + 0], 118, 137);
        Assert.True(px[(38 * 4) + 2] < 137);
        Assert.Equal(255, px[(38 * 4) + 3]);
    }

    [Fact]
    public void Clear_pixels_beside_a_shape_take_its_colour_so_scaled_edges_do_not_darken()
    {
        var r = new Raster(new RasterBuffers(), 10f, 10f);
        r.Fill(Shape.RoundedRect(5f, 5f, 4f, 4f, 0f), Blue);
        var s = r.ToSprite("edge");
        // Row 10, column 5. The square spans columns 6 to 13, so this is the first clear pixel to
        // its left.
        int o = ((10 * 20) + 5) * 4;

        Assert.Equal(0, s.Pixels.Span[o + 3]);
        // Scaling mixes neighbouring pixels, so a clear pixel left black would bleed a dark rim
        // into the edge.
        Assert.Equal([0, 0, 255], s.Pixels.Span.Slice(o, 3).ToArray());
    }

    [Fact]
    public void A_finished_raster_takes_no_more_drawing()
    {
        var r = new Raster(new RasterBuffers(), 4f, 4f);
        r.ToSprite("done");

        Assert.Throws<InvalidOperationException>(() => r.Fill(Shape.Circle(2f, 2f, 1f), Red));
    }
}
