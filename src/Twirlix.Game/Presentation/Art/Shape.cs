/*
 * Describes regions as signed distance functions, so that Raster can paint them at any pixel
 * density. The static factories and the combining methods return private Shape subclasses, and a
 * combined shape holds its parts, so one Distance call runs down the whole tree of parts.
 * Raster.Fill first reads Bounds to choose the pixels to visit, then calls Distance at pixel
 * centres and turns the result into coverage, half covered at distance 0. The shapes keep no state
 * that changes after construction, so one outline can be filled repeatedly and reused inside other
 * shapes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// A filled region given by its signed distance in sprite units: negative inside, positive outside.
/// Every shape here changes its distance by at most the distance moved (it is 1-Lipschitz), which lets the
/// rasterizer skip whole runs of pixels that lie well outside or well inside.
/// </summary>
public abstract class Shape
{
    /// <summary>
    /// Must enclose the whole region where Distance is negative: Raster.Fill visits only this box
    /// plus a one-pixel margin, so a box too small cuts the shape off, while one too large merely
    /// costs time.
    /// </summary>
    public abstract ArtBounds Bounds { get; }

    /// <summary>
    /// The size of the result matters as well as its sign. At 2 pixels per unit a distance of 5 is
    /// 10 pixels, and Raster.Fill then moves on 9 pixels without asking again, so a value too far
    /// from zero leaves gaps or wrongly solid runs.
    /// </summary>
    public abstract float Distance(float x, float y);

    public static Shape Circle(float x, float y, float radius) => new CircleShape(x, y, radius);

    /// <summary>A band of <paramref name="width"/> centred on the circle of <paramref name="radius"/>.</summary>
    public static Shape Ring(float x, float y, float radius, float width) => new RingShape(x, y, radius, width * 0.5f);

    /// <summary>
    /// The corner is held to half the shorter side: 60 by 30 with corner 20 uses 15, which makes
    /// the short ends semicircles. A negative width or height makes Math.Clamp throw, its maximum
    /// being below its minimum.
    /// </summary>
    public static Shape RoundedRect(float centreX, float centreY, float width, float height, float cornerRadius) =>
        new RoundedRectShape(centreX, centreY, width * 0.5f, height * 0.5f, Math.Clamp(cornerRadius, 0f, MathF.Min(width, height) * 0.5f));

    /// <summary>A segment from (x0, y0) to (x1, y1) thickened by <paramref name="radius"/>, with round ends.</summary>
    public static Shape Capsule(float x0, float y0, float x1, float y1, float radius) => new CapsuleShape(new(x0, y0), new(x1, y1), radius);

    /// <summary>A simple polygon, its corners in either winding.</summary>
    public static Shape Polygon(params Vector2[] corners) => new PolygonShape(corners);

    /// <summary>A regular polygon (or, with <paramref name="innerRadius"/>, a star of <paramref name="points"/> points).</summary>
    public static Shape Star(float x, float y, int points, float outerRadius, float innerRadius, float rotationDegrees = 90f)
    {
        // Two corners per point, so fewer than two points fails the three-corner check in
        // PolygonShape.
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            // Corners lie pi / points apart: with 5 points and the default rotation, tips fall at
            // 90, 162, 234 degrees and so on, with notches at 126, 198 and onwards between them.
            float a = (rotationDegrees * MathF.PI / 180f) + (i * MathF.PI / points);
            corners[i] = new Vector2(x + (r * MathF.Cos(a)), y + (r * MathF.Sin(a)));
        }

        return new PolygonShape(corners);
    }

    /// <summary>
    /// A blend of 0 selects the plain minimum in UnionShape and leaves its box ungrown.
    /// </summary>
    public static Shape Union(params Shape[] shapes) => new UnionShape(shapes, 0f);

    /// <summary>A union whose joins are rounded over about <paramref name="blend"/> units, as cast or moulded parts look.</summary>
    public static Shape SmoothUnion(float blend, params Shape[] shapes) => new UnionShape(shapes, blend);

    /// <summary>This shape with <paramref name="cut"/> taken away.</summary>
    public Shape Minus(Shape cut) => new CombineShape(this, cut, subtract: true);

    /// <summary>Only where this shape and <paramref name="other"/> overlap.</summary>
    public Shape Intersect(Shape other) => new CombineShape(this, other, subtract: false);

    /// <summary>Grown outwards by <paramref name="amount"/> units (shrunk for a negative amount).</summary>
    public Shape Offset(float amount) => new OffsetShape(this, amount);

    private sealed class CircleShape(float x, float y, float radius) : Shape
    {
        public override ArtBounds Bounds => ArtBounds.Around(x, y, radius);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            float dx = px - x;
            float dy = py - y;
            return MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
        }
    }

    private sealed class RingShape(float x, float y, float radius, float halfWidth) : Shape
    {
        public override ArtBounds Bounds => ArtBounds.Around(x, y, radius + halfWidth);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            float dx = px - x;
            float dy = py - y;
            // Distance from the centre line of the band, less half its width. With radius 14 and
            // half width 3, a point 12 from the centre gives -1 (in the band) and one 10 from it
            // gives 1 (in the hole).
            return MathF.Abs(MathF.Sqrt((dx * dx) + (dy * dy)) - radius) - halfWidth;
        }
    }

    private sealed class RoundedRectShape(float x, float y, float halfWidth, float halfHeight, float corner) : Shape
    {
        public override ArtBounds Bounds => new(x - halfWidth, y - halfHeight, x + halfWidth, y + halfHeight);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            // Measured from an inner rectangle shrunk by the corner radius; subtracting that
            // radius at the end grows it back with round corners.
            float qx = MathF.Abs(px - x) - halfWidth + corner;
            float qy = MathF.Abs(py - y) - halfHeight + corner;
            float ox = MathF.Max(qx, 0f);
            float oy = MathF.Max(qy, 0f);
            // At most one of the first two terms is nonzero: the root outside the inner rectangle,
            // the minimum inside it. For half sizes 30 and 15 with corner 5, the centre gives 0 -
            // 10 - 5 = -15, the depth to the nearer side.
            return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - corner;
        }
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float radius) : Shape
    {
        private readonly Vector2 _ab = b - a;
        /// <summary>
        /// The floor avoids 0 / 0 when both ends coincide; t is then 0 and the capsule becomes a
        /// circle.
        /// </summary>
        private readonly float _abLengthSquared = MathF.Max((b - a).LengthSquared(), 1e-12f);

        public override ArtBounds Bounds => new ArtBounds(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Grow(radius);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            var ap = new Vector2(px, py) - a;
            // Clamping t to the segment is what makes the ends round. From (0, 0) to (10, 0) with
            // radius 3, the point (14, 3) gives t = 1.4, held to 1; it is 5 from that end, so the
            // distance is 2.
            float t = Math.Clamp(Vector2.Dot(ap, _ab) / _abLengthSquared, 0f, 1f);
            return (ap - (_ab * t)).Length() - radius;
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _corners;
        private readonly Vector2[] _edges;
        private readonly float[] _inverseLengthsSquared;

        public PolygonShape(Vector2[] corners)
        {
            if (corners.Length < 3)
            {
                throw new ArgumentException("a polygon needs at least three corners", nameof(corners));
            }

            // Copied because the edges and box below are worked out once; a caller changing its
            // array later would put them out of step with the corners.
            _corners = (Vector2[])corners.Clone();
            _edges = new Vector2[corners.Length];
            _inverseLengthsSquared = new float[corners.Length];
            var box = new ArtBounds(corners[0].X, corners[0].Y, corners[0].X, corners[0].Y);
            // j trails one corner behind i and starts at the last, which closes the outline.
            for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i, i++)
            {
                // Runs from corner i back to corner j; Distance walks the indices the same way and
                // depends on this direction.
                _edges[i] = corners[j] - corners[i];
                // The floor keeps a repeated corner, whose edge has no length, from dividing by
                // zero.
                _inverseLengthsSquared[i] = 1f / MathF.Max(_edges[i].LengthSquared(), 1e-12f);
                box = box.Union(new ArtBounds(corners[i].X, corners[i].Y, corners[i].X, corners[i].Y));
            }

            Bounds = box;
        }

        public override ArtBounds Bounds { get; }

        // The nearest edge gives the distance; the crossings of a ray give the inside, whatever the winding.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            var p = new Vector2(px, py);
            var v = _corners;
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = _edges[i];
                var w = p - v[i];
                float t = Math.Clamp(Vector2.Dot(w, e) * _inverseLengthsSquared[i], 0f, 1f);
                // Squares are compared so that a single root after the loop is enough.
                best = MathF.Min(best, (w - (e * t)).LengthSquared());
                // Counts edges crossed by a ray going right. A corner level with the point counts
                // as not above it, so two edges meeting there are not miscounted, and a level edge
                // fails the first test before e.Y could divide by zero.
                if ((v[i].Y > py) != (v[j].Y > py) && px < (e.X * (py - v[i].Y) / e.Y) + v[i].X)
                {
                    inside = !inside;
                }
            }

            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }
    }

    private sealed class UnionShape : Shape
    {
        private readonly Shape[] _shapes;
        private readonly float _blend;

        public UnionShape(Shape[] shapes, float blend)
        {
            if (shapes.Length == 0)
            {
                throw new ArgumentException("a union needs a shape", nameof(shapes));
            }

            _shapes = (Shape[])shapes.Clone();
            _blend = blend;
            var box = shapes[0].Bounds;
            foreach (var s in shapes)
            {
                box = box.Union(s.Bounds);
            }

            // One smooth join lowers the distance by at most a quarter of the blend, reached where
            // both sides are equal (h = 0.5), so the box grows by that much.
            Bounds = box.Grow(blend * 0.25f);
        }

        public override ArtBounds Bounds { get; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            float d = _shapes[0].Distance(px, py);
            for (int i = 1; i < _shapes.Length; i++)
            {
                float e = _shapes[i].Distance(px, py);
                // Kept apart because the smooth formula divides by the blend.
                if (_blend <= 0f)
                {
                    d = MathF.Min(d, e);
                    continue;
                }

                // The polynomial smooth minimum: a weighted blend of its two sides, so it stays 1-Lipschitz.
                float h = Math.Clamp(0.5f + (0.5f * (e - d) / _blend), 0f, 1f);
                // With blend 4, d = 1 and e = 3, h is 0.75 and the result 1.5 - 0.75 = 0.75, a
                // little below the plain minimum of 1. Sides that differ by the blend or more give
                // the plain minimum. Shapes are folded in one by one, so with three or more their
                // order can alter the joins.
                d = (e * (1f - h)) + (d * h) - (_blend * h * (1f - h));
            }

            return d;
        }
    }

    private sealed class CombineShape(Shape a, Shape b, bool subtract) : Shape
    {
        /// <summary>
        /// Both operations only take away from a, so its box still encloses the result.
        /// </summary>
        public override ArtBounds Bounds => a.Bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py)
        {
            float db = b.Distance(px, py);
            // Negating the cut swaps its inside and outside, which makes subtraction an
            // intersection: 5 inside a and 2 inside the cut gives max(-5, 2) = 2, outside.
            return MathF.Max(a.Distance(px, py), subtract ? -db : db);
        }
    }

    private sealed class OffsetShape(Shape inner, float amount) : Shape
    {
        /// <summary>
        /// Shrinking keeps the inner box, larger than needed but still enclosing.
        /// </summary>
        public override ArtBounds Bounds => inner.Bounds.Grow(MathF.Max(amount, 0f));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float px, float py) => inner.Distance(px, py) - amount;
    }
}
