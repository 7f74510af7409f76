/*
 * Draws the spinner figures from a table of designs and finds the design number of a figure
 * already drawn. Figure looks up the design and asks the art library for its sprite; when it has
 * to be drawn, Draw makes a raster and picks the method for the design's style. That method joins
 * simple shapes into one body, wraps it with Raster.Sampled so that its layers share the
 * distances, paints edge, face and bevel, and puts the bearings on top. Around places the repeated
 * parts evenly about the centre, and DrawBearing is common to the styles.
 */
using System.Globalization;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// The spinner figures, drawn by code. Every figure is <see cref="FigureSize"/> units square at 2 pixels per unit,
/// centred, and round enough about its centre that it reads well at any angle. Design 0 is the play figure a fresh
/// game shows. Highlights are graded out from each centre rather than lit from one side, so they stay right while
/// the figure turns.
/// </summary>
public static class SpinnerArt
{
    /// <summary>
    /// At 2 pixels per unit this makes a raster of 720 by 720 pixels. The radii and distances below
    /// are plain units and do not follow this constant, so changing it moves the centre and the
    /// margin but does not scale the figures.
    /// </summary>
    public const float FigureSize = 360f;

    /// <summary>
    /// Serves as both x and y of the centre, and as the radius of the face gradients, whose last
    /// stop thus lies at the middle of the picture's sides.
    /// </summary>
    private const float C = FigureSize / 2f;

    private static readonly Color Chrome = ArtColors.Hex(0xEEF1F8);
    private static readonly Color ChromeDark = ArtColors.Hex(0x7D86A3);
    private static readonly Color Race = ArtColors.Hex(0x1E2236);

    /// <summary>
    /// An entry's position is its design number, which goes into the cache key and the sprite's
    /// name and comes back from DesignOf. Inserting or reordering entries changes which figure a
    /// number stands for; adding at the end does not.
    /// </summary>
    private static readonly SpinnerDesign[] Designs =
    [
        new("经典三叶", SpinnerStyle.Classic, 3, ArtColors.Hex(0x2F8CFF), ArtColors.Hex(0xFF9A1F), ArtColors.Hex(0xFFD23F)),
        new("双翼", SpinnerStyle.Classic, 2, ArtColors.Hex(0xFF3B5C), ArtColors.Hex(0xFFD23F), ArtColors.Hex(0xFFF4C2)),
        new("四叶", SpinnerStyle.Classic, 4, ArtColors.Hex(0x21D07A), ArtColors.Hex(0x1FC8FF), ArtColors.Hex(0xE6FFF4)),
        new("五瓣花", SpinnerStyle.Flower, 5, ArtColors.Hex(0xE040FB), ArtColors.Hex(0xFFD23F), ArtColors.Hex(0xFFE98A)),
        new("飞刃", SpinnerStyle.Blade, 3, ArtColors.Hex(0x00CFC1), ArtColors.Hex(0xFF5FA2), ArtColors.Hex(0xFFC2DD)),
        new("车轮", SpinnerStyle.Wheel, 4, ArtColors.Hex(0xFF7A1A), ArtColors.Hex(0x3DA5FF), ArtColors.Hex(0xD6ECFF)),
        new("三角板", SpinnerStyle.Plate, 3, ArtColors.Hex(0x8E5CFF), ArtColors.Hex(0xA4E22B), ArtColors.Hex(0xEAFFC4)),
        new("六瓣花", SpinnerStyle.Flower, 6, ArtColors.Hex(0xFFC21A), ArtColors.Hex(0xFF4D6A), ArtColors.Hex(0xFFD0D8)),
        new("五刃", SpinnerStyle.Blade, 5, ArtColors.Hex(0x9BE22B), ArtColors.Hex(0x2F8CFF), ArtColors.Hex(0xCFE6FF)),
        new("六角板", SpinnerStyle.Plate, 6, ArtColors.Hex(0x1FC8FF), ArtColors.Hex(0xFFB300), ArtColors.Hex(0xFFF0C2)),
        new("六叶", SpinnerStyle.Classic, 6, ArtColors.Hex(0xFF5FA2), ArtColors.Hex(0x7CF5FF), ArtColors.Hex(0xE0FDFF)),
        new("五辐轮", SpinnerStyle.Wheel, 5, ArtColors.Hex(0xFF4D4D), ArtColors.Hex(0xFFD23F), ArtColors.Hex(0xFFF4C2)),
    ];

    public static int DesignCount => Designs.Length;

    /// <summary>
    /// Accepts 0 to 11 with the present twelve entries; -1 or 12 throws
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static SpinnerDesign Design(int design)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(design);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(design, Designs.Length);
        return Designs[design];
    }

    /// <summary>The figure of <paramref name="design"/> (0 to <see cref="DesignCount"/> − 1), drawn once and kept by <paramref name="art"/>.</summary>
    public static Sprite Figure(this ArtLibrary art, int design)
    {
        // Looked up before the cache is asked, so a bad number throws here and never becomes a
        // key.
        var d = Design(design);
        return art.GetOrDraw(ArtLibrary.Key("spinner", design), () => Draw(art.Buffers, d, "spinner" + design.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The design whose figure <paramref name="sprite"/> is, or -1 for a picture that is no figure.</summary>
    public static int DesignOf(this ArtLibrary art, Sprite? sprite)
    {
        // A null sprite ends the loop before its first pass and gives -1. The match is by
        // reference, not by content or name, and Figure draws a design that is not kept yet, so an
        // early call with an unrelated picture can draw the whole table.
        for (int i = 0; i < Designs.Length && sprite is not null; i++)
        {
            if (ReferenceEquals(art.Figure(i), sprite))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// A style needs a case here to show anything: without one nothing is filled and the sprite
    /// comes out fully clear.
    /// </summary>
    private static Sprite Draw(RasterBuffers buffers, SpinnerDesign d, string name)
    {
        var r = new Raster(buffers, FigureSize, FigureSize);
        switch (d.Style)
        {
            case SpinnerStyle.Classic:
                DrawClassic(r, d);
                break;
            case SpinnerStyle.Flower:
                DrawFlower(r, d);
                break;
            case SpinnerStyle.Blade:
                DrawBlade(r, d);
                break;
            case SpinnerStyle.Wheel:
                DrawWheel(r, d);
                break;
            case SpinnerStyle.Plate:
                DrawPlate(r, d);
                break;
        }

        return r.ToSprite(name);
    }

    /// <summary>
    /// Gives point i of n on a circle about the centre, counter-clockwise from turnDegrees; the
    /// default of 90 puts point 0 straight up. For i = 1, n = 3 and radius 112 the angle is 210
    /// degrees and the point about (83, 124). n must not be zero.
    /// </summary>
    private static (float X, float Y) Around(int i, int n, float radius, float turnDegrees = 90f)
    {
        float a = (turnDegrees * MathF.PI / 180f) + (i * 2f * MathF.PI / n);
        return (C + (radius * MathF.Cos(a)), C + (radius * MathF.Sin(a)));
    }

    private static void DrawClassic(Raster r, SpinnerDesign d)
    {
        // More lobes sit further out and are smaller, which keeps gaps between neighbours.
        // Distance plus radius stays between 166 and 172, inside the half-size of 180. The last
        // arm takes six lobes and any count not listed.
        int n = d.Lobes;
        (float lobeDistance, float lobeRadius) = n switch
        {
            2 => (112f, 60f),
            3 => (112f, 58f),
            4 => (116f, 52f),
            5 => (122f, 44f),
            _ => (128f, 38f),
        };
        var parts = new List<Shape> { Shape.Circle(C, C, 66f) };
        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, lobeDistance);
            parts.Add(Shape.Circle(x, y, lobeRadius));
            // The arm keeps far lobes attached: with six, the hub ends at 66 and a lobe begins at
            // 128 - 38 = 90.
            parts.Add(Shape.Capsule(C, C, x, y, lobeRadius * 0.55f));
        }

        // Edge, face and bevel all measure this outline, so the sampled wrapper saves repeating
        // the smooth union for each layer at the same pixel.
        var body = r.Sampled(Shape.SmoothUnion(38f, [.. parts]));
        DrawBody(r, body, d);
        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, lobeDistance);
            // At three lobes the bearing's radius is about 42.9, and 45.9 with its shadow, so a
            // broad rim of the lobe's 58 remains visible.
            DrawBearing(r, x, y, lobeRadius * 0.74f, d.Accent);
        }

        DrawBearing(r, C, C, 44f, d.Cap);
    }

    private static void DrawFlower(Raster r, SpinnerDesign d)
    {
        int n = d.Lobes;
        // Petals overlap their neighbours: with five, the centres are about 110 units apart and
        // two radii make 136. The weak smoothing of 16 below keeps the notches between them.
        float petalDistance = n <= 5 ? 94f : 98f;
        float petalRadius = n <= 5 ? 68f : 60f;
        var parts = new List<Shape> { Shape.Circle(C, C, 84f) };
        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, petalDistance);
            parts.Add(Shape.Circle(x, y, petalRadius));
        }

        var body = r.Sampled(Shape.SmoothUnion(16f, [.. parts]));
        DrawBody(r, body, d);

        // A darker seam between neighbouring petals tells them apart.
        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, 150f, 90f + (180f / n));
            // The seam runs from the centre out to 150, and the intersection clips it 10 units
            // inside the outline, off the dark edge. Its inner end is covered by the centre
            // bearing, so the bearings have to be drawn afterwards.
            r.Fill(Shape.Capsule(C, C, x, y, 3f).Intersect(body.Offset(-10f)), ArtColors.Shade(d.Body, -0.4f), 0.55f);
        }

        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, petalDistance + 14f);
            DrawBearing(r, x, y, petalRadius * 0.42f, d.Accent);
        }

        DrawBearing(r, C, C, 46f, d.Cap);
    }

    private static void DrawBlade(Raster r, SpinnerDesign d)
    {
        int n = d.Lobes;
        var parts = new List<Shape> { Shape.Circle(C, C, 70f) };
        var holes = new List<Shape>();
        // Half the angle a blade takes at its root, in radians. Both halves cover 84 percent of a
        // blade's share of the circle: with three blades about 101 of 120 degrees.
        float spread = MathF.PI * 2f / n * 0.42f;
        for (int i = 0; i < n; i++)
        {
            float a = (MathF.PI / 2f) + (i * 2f * MathF.PI / n);
            parts.Add(Blade(a, spread));
            // Moves the hole along with the blade's sweep. At radius 112 the centre line has
            // turned about 0.16 radians; this shift gives about 0.22 for three blades and 0.13 for
            // five.
            float holeAngle = a + (spread * 0.25f);
            holes.Add(Shape.Circle(C + (112f * MathF.Cos(holeAngle)), C + (112f * MathF.Sin(holeAngle)), n <= 3 ? 15f : 11f));
        }

        // Holes are cut after the smooth union, so blending does not soften them, and as part of
        // the body they get a dark edge and a bevel of their own.
        var body = r.Sampled(Shape.SmoothUnion(22f, [.. parts]).Minus(Shape.Union([.. holes])));
        r.Fill(body, ArtColors.Shade(d.Body, -0.45f));
        // Takes the place of DrawBody's face, because the colour here changes from body to accent
        // on the way out, reaching the full accent at 0.8 × 180 = 144 units.
        r.Fill(body.Offset(-6f), Paint.Radial(
            C,
            C,
            C,
            new GradientStop(0f, ArtColors.Shade(d.Body, 0.25f)),
            new GradientStop(0.45f, d.Body),
            new GradientStop(0.8f, d.Accent),
            new GradientStop(1f, ArtColors.Shade(d.Accent, -0.2f))));
        Bevel(r, body);
        DrawBearing(r, C, C, 48f, d.Cap);
    }

    // A blade swept back along a curve: its centre line turns as it goes out, its width narrows to a rounded tip.
    private static Shape Blade(float angle, float spread)
    {
        const int steps = 10;
        var leading = new System.Numerics.Vector2[steps + 1];
        var trailing = new System.Numerics.Vector2[steps + 1];
        for (int s = 0; s <= steps; s++)
        {
            float t = s / (float)steps;
            float radius = 40f + (132f * t);
            float centre = angle + (0.55f * t * t);
            // An angle spans more units the further out it is, so dividing by the radius beyond 60
            // makes the half width about spread × 60 × (1 - 0.8t). With three blades the tip, at
            // radius 172, is about 10.6 units wide to each side.
            float half = spread * (1f - (0.8f * t)) * (60f / MathF.Max(radius, 60f));
            leading[s] = new(C + (radius * MathF.Cos(centre + half)), C + (radius * MathF.Sin(centre + half)));
            trailing[s] = new(C + (radius * MathF.Cos(centre - half)), C + (radius * MathF.Sin(centre - half)));
        }

        // Out along the leading side, then back along the trailing side from tip to root, so the
        // 22 points run once round the blade without crossing.
        var outline = new List<System.Numerics.Vector2>(leading);
        for (int s = steps; s >= 0; s--)
        {
            outline.Add(trailing[s]);
        }

        // Growing by 6 units rounds the corners and takes the tip from 172 to about 178, just
        // inside the half-size of 180.
        return Shape.Polygon([.. outline]).Offset(6f);
    }

    private static void DrawWheel(Raster r, SpinnerDesign d)
    {
        int n = d.Lobes;
        const float rim = 142f;
        var parts = new List<Shape> { Shape.Circle(C, C, 60f), Shape.Ring(C, C, rim, 24f) };
        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, rim);
            parts.Add(Shape.Capsule(C, C, x, y, 12f));
            // These discs carry the rim's bearings and reach 142 + 34 = 176 units, so there is
            // little room to enlarge them.
            parts.Add(Shape.Circle(x, y, 34f));
        }

        var body = r.Sampled(Shape.SmoothUnion(14f, [.. parts]));
        DrawBody(r, body, d);
        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, rim);
            DrawBearing(r, x, y, 25f, d.Accent);
        }

        DrawBearing(r, C, C, 42f, d.Cap);
    }

    private static void DrawPlate(Raster r, SpinnerDesign d)
    {
        int n = d.Lobes;
        // Together with the rounding below, both variants reach 168 units from the centre: 128 +
        // 40 and 138 + 30.
        float cornerDistance = n == 3 ? 128f : 138f;
        var corners = new System.Numerics.Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var (x, y) = Around(i, n, cornerDistance);
            corners[i] = new(x, y);
        }

        var holes = new List<Shape>();
        for (int i = 0; i < n; i++)
        {
            // Half a step of turn puts each hole midway between two corners, away from the corner
            // bearings.
            var (x, y) = Around(i, n, n == 3 ? 58f : 96f, 90f + (180f / n));
            holes.Add(Shape.Circle(x, y, n == 3 ? 16f : 14f));
        }

        float rounding = n == 3 ? 40f : 30f;
        // The plate is grown before the holes are cut; the other way round, the growth would
        // shrink the holes.
        var body = r.Sampled(Shape.Polygon(corners).Offset(rounding).Minus(Shape.Union([.. holes])));
        DrawBody(r, body, d);
        for (int i = 0; i < n; i++)
        {
            // The corner points are also the centres of the rounded corners, so each bearing sits
            // evenly in its corner: 34 + 3 of shadow within 40, or 25 + 3 within 30.
            DrawBearing(r, corners[i].X, corners[i].Y, n == 3 ? 34f : 25f, d.Accent);
        }

        DrawBearing(r, C, C, n == 3 ? 40f : 46f, d.Cap);
    }

    // A dark edge, a face graded out from the centre, and a soft bevel just inside the edge.
    private static void DrawBody(Raster r, Shape body, SpinnerDesign d)
    {
        // Fills the whole outline in the dark shade; the face drawn next is 6 units smaller, and
        // what it leaves uncovered is the edge.
        r.Fill(body, ArtColors.Shade(d.Body, -0.5f));
        r.Fill(body.Offset(-6f), Paint.Radial(
            C,
            C,
            C,
            new GradientStop(0f, ArtColors.Shade(d.Body, 0.3f)),
            new GradientStop(0.55f, d.Body),
            new GradientStop(1f, ArtColors.Shade(d.Body, -0.28f))));
        Bevel(r, body);
    }

    /// <summary>
    /// The band lies 7 to 13 units inside the outline, so one unit of plain face separates it from
    /// the 6-unit edge. It is translucent white and has to follow the face.
    /// </summary>
    private static void Bevel(Raster r, Shape body) =>
        r.Fill(body.Offset(-7f).Minus(body.Offset(-13f)), ArtColors.Hex(0xFFFFFF), 0.22f);

    // A chrome outer race, a dark gap, a coloured cap with a soft shine, and the axle in the middle.
    private static void DrawBearing(Raster r, float x, float y, float radius, Color cap)
    {
        // The layers are discs of shrinking radius, each covering the middle of the one before, so
        // their order matters. The faint black one reaches 3 units past the given radius, which
        // callers must leave room for.
        r.Fill(Shape.Circle(x, y, radius + 3f), ArtColors.Hex(0x000000), 0.35f);
        // The next disc hides everything within 0.7 of the radius, so the visible race brightens
        // up to 0.8 and darkens again towards its rim.
        r.Fill(Shape.Circle(x, y, radius), Paint.Radial(x, y, radius, new GradientStop(0.55f, ChromeDark), new GradientStop(0.8f, Chrome), new GradientStop(1f, ChromeDark)));
        r.Fill(Shape.Circle(x, y, radius * 0.7f), Race);
        r.Fill(Shape.Circle(x, y, radius * 0.6f), Paint.Radial(
            x,
            y,
            radius * 0.6f,
            new GradientStop(0f, ArtColors.Shade(cap, 0.45f)),
            new GradientStop(0.6f, cap),
            new GradientStop(1f, ArtColors.Shade(cap, -0.3f))));
        // The shine's width follows the radius, 2.64 at radius 44, but does not drop below 1.5
        // units, the value reached at radius 25.
        r.Fill(Shape.Ring(x, y, radius * 0.42f, MathF.Max(1.5f, radius * 0.06f)), ArtColors.Hex(0xFFFFFF), 0.35f);
        r.Fill(Shape.Circle(x, y, radius * 0.16f), Paint.Radial(x, y, radius * 0.16f, Chrome, ChromeDark));
    }
}
