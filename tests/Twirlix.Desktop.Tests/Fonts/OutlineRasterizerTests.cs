/*
 * Checks the glyph rasterizer's coverage bytes (0 for an untouched pixel, 255 for a wholly covered
 * one) against results found independently. Straight-edged shapes are compared with exact overlap
 * areas, curves with a slow sampled reference or a closed formula. The tests build contours as
 * point lists, Outline joins them into a GlyphOutline, and the rasterizer turns that into rows of
 * bytes counted from the top. A last group covers reuse of one rasterizer and shapes larger than
 * the bitmap.
 */
using Twirlix.Desktop.Fonts;

namespace Twirlix.Desktop.Tests.Fonts;

public class OutlineRasterizerTests
{
    /// <summary>
    /// Side in pixels of the square bitmap that the Fill helper asks for. At scale 1 a pixel is one
    /// outline unit, so outline coordinates 0 to 8 span it exactly.
    /// </summary>
    private const int Size = 8;

    /// <summary>
    /// Both windings must give the same positive coverage. For the first rectangle, column 1 is
    /// overlapped by 0.75 and the bottom row by 0.5, so that pixel expects 0.375 x 255 = 95.6, give
    /// or take one level for rounding.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.5f, 3.5f, 2f, false)]
    [InlineData(1.25f, 0.5f, 3.5f, 2f, true)]
    [InlineData(0f, 0f, 8f, 8f, false)]
    [InlineData(2.9f, 3.1f, 7.6f, 7.95f, true)]
    public void A_rectangle_covers_each_pixel_by_the_area_it_overlaps(float x0, float y0, float x1, float y1, bool clockwise)
    {
        var outline = Outline([Rectangle(x0, y0, x1, y1, clockwise)]);

        var coverage = Fill(outline);

        for (int row = 0; row < Size; row++)
        {
            for (int col = 0; col < Size; col++)
            {
                // Pixel rows count down from the top, outline y counts up from the bottom.
                float overlapX = Overlap(col, col + 1, x0, x1);
                // Row 7 is outline y from 0 to 1 and row 0 is y from 7 to 8.
                float overlapY = Overlap(Size - row - 1, Size - row, y0, y1);
                Assert.InRange(coverage[(row * Size) + col], (overlapX * overlapY * 255f) - 1f, (overlapX * overlapY * 255f) + 1f);
            }
        }
    }

    /// <summary>
    /// The inner square must follow the winding sum: wound against the outer one it brings the sum
    /// to zero and leaves a hole, wound with it the sum is two, which still counts as filled.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 255)]
    public void A_nested_contour_cuts_a_hole_when_wound_against_the_outer_one_and_fills_when_wound_with_it(bool sameDirection, int inside)
    {
        var outline = Outline([Rectangle(1f, 1f, 7f, 7f, false), Rectangle(3f, 3f, 5f, 5f, !sameDirection)]);

        var coverage = Fill(outline);

        // Column 1, row 1 lies in the outer square but outside the inner one, column 4, row 4 lies
        // in both, and the corner pixel lies outside both.
        Assert.Equal(255, coverage[(1 * Size) + 1]);
        Assert.Equal(inside, coverage[(4 * Size) + 4]);
        Assert.Equal(0, coverage[0]);
    }

    /// <summary>
    /// The rectangles share x from 2.5 to 5.5. Column 2 is covered wholly by the first and half by
    /// the second, so a plain sum would be 1.5; coverage has to stop at 255 rather than overflow
    /// the byte.
    /// </summary>
    [Fact]
    public void Overlapping_contours_wound_alike_cover_their_overlap_once()
    {
        var outline = Outline([Rectangle(0f, 0f, 5.5f, 8f, false), Rectangle(2.5f, 0f, 8f, 8f, false)]);

        var coverage = Fill(outline);

        Assert.All(coverage, c => Assert.Equal(255, c));
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(20f)]
    [InlineData(60f)]
    public void A_circle_of_quadratic_arcs_matches_a_finely_sampled_reference_pixel_by_pixel(float radius)
    {
        // Eight 45-degree arcs; each control point sits where the tangents at the arc's ends meet.
        const int arcs = 8;
        // The two extra pixels leave a margin of at least one on each side, so the circle never
        // touches the border. Radius 3 gives size 8 and centre 4.
        int size = (int)MathF.Ceiling(radius * 2f) + 2;
        float centre = size / 2f;
        // Tangents at the ends of a 45-degree arc meet at radius / cos(22.5 degrees): for radius 3
        // that is 3.247.
        float reach = radius / MathF.Cos(MathF.PI / arcs);
        var points = new List<OutlinePoint>();
        for (int i = 0; i < arcs; i++)
        {
            float on = i * 2f * MathF.PI / arcs;
            float off = on + (MathF.PI / arcs);
            // Points alternate strictly between on-curve and control, starting on the curve.
            // SampledCoverage steps through them in pairs and depends on this order.
            points.Add(new OutlinePoint(centre + (radius * MathF.Cos(on)), centre + (radius * MathF.Sin(on)), true));
            points.Add(new OutlinePoint(centre + (reach * MathF.Cos(off)), centre + (reach * MathF.Sin(off)), false));
        }

        var coverage = OutlineRasterizer.Fill(Outline([points]), 1f, 0, -size, size, size);
        var reference = SampledCoverage(points, size);

        double totalError = 0;
        for (int i = 0; i < coverage.Length; i++)
        {
            double error = Math.Abs(coverage[i] - (reference[i] * 255));
            // Chords may cut up to a twentieth of a pixel inside the curve: 13 levels of 255.
            Assert.True(error < 14, $"pixel ({i % size},{i / size}) is {coverage[i]}, the curve covers {reference[i] * 255:F1}");
            totalError += error;
        }

        // The mean is held far tighter than a single pixel, so a small error repeated over much of
        // the bitmap fails even when each pixel is within its limit.
        Assert.InRange(totalError / coverage.Length, 0, 2.0);
    }

    [Fact]
    public void A_contour_of_control_points_only_curves_through_the_implied_midpoints()
    {
        // Corners of a square as control points: four arcs through the edge midpoints. Each arc adds two thirds of
        // the triangle between its ends and its control point to the diamond through the midpoints.
        const float half = 30f;
        const int size = 64;
        float c = size / 2f;
        var points = new List<OutlinePoint>
        {
            new(c + half, c + half, false),
            new(c - half, c + half, false),
            new(c - half, c - half, false),
            new(c + half, c - half, false),
        };

        var coverage = OutlineRasterizer.Fill(Outline([points]), 1f, 0, -size, size, size);

        double area = coverage.Sum(v => v / 255.0);
        // The diamond has diagonals of 60, so its area is 1800. Each corner triangle is 450, and
        // two thirds of four of them add 1200, giving 3000 pixels.
        double expected = (2 * half * half) + (4 * (2.0 / 3.0) * (half * half / 2));
        // Chords cut inside the curve by at most a twentieth of a pixel, which loses a sliver along the edge.
        Assert.InRange(area, expected * 0.997, expected * 1.0005);
        // The centre must be full. The pixel at column 3, row 3 is inside the square of control
        // points but outside the curve, so it would be filled if control points were taken for
        // corners.
        Assert.Equal(255, coverage[(size / 2 * size) + (size / 2)]);
        Assert.Equal(0, coverage[(3 * size) + 3]);
    }

    /// <summary>
    /// The static Fill gives the expected bytes for each outline, while one instance handles the
    /// whole sequence. The square comes back at the end to follow a fill of a different shape and
    /// size.
    /// </summary>
    [Fact]
    public void A_rasterizer_used_again_fills_each_outline_as_a_fresh_one_would()
    {
        // Large, then small, then an all-control contour, then a wide one: what one fill leaves in the reused
        // buffers must not show in the next.
        var square = Outline([Rectangle(0f, 0f, 40f, 40f, false)]);
        var hole = Outline([Rectangle(1f, 1f, 7f, 7f, false), Rectangle(3f, 3f, 5f, 5f, true)]);
        var round = Outline([[new(10f, 10f, false), new(0f, 10f, false), new(0f, 0f, false), new(10f, 0f, false)]]);
        var wide = Outline([Rectangle(0.5f, 0.25f, 59.5f, 2.75f, true)]);
        (GlyphOutline Outline, int Width, int Height)[] fills = [(square, 40, 40), (hole, 8, 8), (round, 10, 10), (wide, 60, 3), (square, 40, 40)];
        var rasterizer = new OutlineRasterizer();

        foreach (var (outline, width, height) in fills)
        {
            var reused = rasterizer.Rasterize(outline, 1f, 0, -height, width, height);

            // The result is copied and compared before the next pass of the loop rasterizes again
            // into the same buffers.
            Assert.Equal(OutlineRasterizer.Fill(outline, 1f, 0, -height, width, height), reused.ToArray());
        }
    }

    /// <summary>
    /// No edge of this rectangle crosses the 8 x 8 bitmap, yet it surrounds all of it. Edges to the
    /// left must still count towards the winding, and rows above and below must not be written.
    /// </summary>
    [Fact]
    public void Points_beyond_the_box_stay_inside_the_bitmap()
    {
        var outline = Outline([Rectangle(-50f, -50f, 50f, 50f, false)]);

        var coverage = Fill(outline);

        Assert.All(coverage, c => Assert.Equal(255, c));
    }

    /// <summary>
    /// The top is given as -Size because bitmap y runs downwards: the first row then starts at
    /// outline y = 8 and the last ends at 0.
    /// </summary>
    private static byte[] Fill(GlyphOutline outline) => OutlineRasterizer.Fill(outline, 1f, 0, -Size, Size, Size);

    /// <summary>
    /// The corners run counter-clockwise with y pointing up; reversing the list keeps the shape and
    /// flips only its winding.
    /// </summary>
    private static List<OutlinePoint> Rectangle(float x0, float y0, float x1, float y1, bool clockwise)
    {
        var corners = new List<OutlinePoint> { new(x0, y0, true), new(x1, y0, true), new(x1, y1, true), new(x0, y1, true) };
        if (clockwise)
        {
            corners.Reverse();
        }

        return corners;
    }

    /// <summary>
    /// Each contour end is the inclusive index of its last point, so two rectangles give 3 and 7.
    /// The bounds stay zero, as the tests pass the bitmap's position and size to the fill directly.
    /// </summary>
    private static GlyphOutline Outline(List<List<OutlinePoint>> contours)
    {
        var points = new List<OutlinePoint>();
        var ends = new List<int>();
        foreach (var contour in contours)
        {
            points.AddRange(contour);
            ends.Add(points.Count - 1);
        }

        return new GlyphOutline(points, ends, 0, 0, 0, 0);
    }

    /// <summary>
    /// Length shared by two intervals, or zero when they are apart. Pixel 1 to 2 against 1.25 to
    /// 3.5 gives 2 - 1.25 = 0.75.
    /// </summary>
    private static float Overlap(float a0, float a1, float b0, float b1) => Math.Max(0f, Math.Min(a1, b1) - Math.Max(a0, b0));

    // Each pixel's share inside the curve, cut into 400 chords per arc: exact across each of 64 sample lines per
    // pixel row, and averaged over them.
    private static double[] SampledCoverage(List<OutlinePoint> points, int size)
    {
        const int chordsPerArc = 400;
        const int lines = 64;
        var polygon = new List<(double X, double Y)>();
        for (int i = 0; i < points.Count; i += 2)
        {
            var p0 = points[i];
            var c = points[i + 1];
            // The last arc wraps round to the first point, which closes the curve.
            var p1 = points[(i + 2) % points.Count];
            for (int k = 0; k < chordsPerArc; k++)
            {
                // t stops short of 1 because the arc's end is also the first sample of the next
                // arc; adding it twice would make an edge of no length.
                double t = (double)k / chordsPerArc;
                double u = 1 - t;
                polygon.Add(((u * u * p0.X) + (2 * u * t * c.X) + (t * t * p1.X), (u * u * p0.Y) + (2 * u * t * c.Y) + (t * t * p1.Y)));
            }
        }

        var share = new double[size * size];
        var crossings = new List<double>();
        for (int line = 0; line < size * lines; line++)
        {
            // Lines run through the middle of their strips: with 64 to a pixel, the first is at y
            // = 1/128.
            double y = (line + 0.5) / lines;
            crossings.Clear();
            for (int e = 0; e < polygon.Count; e++)
            {
                var a = polygon[e];
                var b = polygon[(e + 1) % polygon.Count];
                // Counting an end on the line as below it makes a shared vertex count once when
                // the outline passes through. It also skips horizontal edges, so the division
                // below never has a zero divisor.
                if ((a.Y <= y) != (b.Y <= y))
                {
                    crossings.Add(a.X + ((y - a.Y) * (b.X - a.X) / (b.Y - a.Y)));
                }
            }

            // Sorted crossings pair up as entry and exit, so the spans between them are the inside
            // of this single contour.
            crossings.Sort();
            int row = size - 1 - (line / lines);
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                for (int col = 0; col < size; col++)
                {
                    // Each line adds at most 1/64 to a pixel, so a pixel inside on all its 64
                    // lines reaches a share of 1.
                    share[(row * size) + col] += Overlap(col, col + 1, (float)crossings[k], (float)crossings[k + 1]) / (double)lines;
                }
            }
        }

        return share;
    }
}
