namespace Twirlix.Desktop.Fonts;

/// <summary>
/// Fills a glyph outline into an anti-aliased coverage bitmap. Curves are cut into short lines; each line adds
/// the signed area it sweeps to the cells it crosses, and a running sum along each row turns those into the
/// exact share of every pixel inside the outline. The magnitude is clamped to one, so overlapping contours wound
/// the same way fill once and a contour wound against its surroundings cuts a hole (non-zero winding).
/// </summary>
internal sealed class OutlineRasterizer
{
    // The largest distance, in pixels, between a curve and the lines that stand for it.
    private const float CurveTolerance = 0.05f;
    private const int MaxCurveSegments = 64;

    // Kept from glyph to glyph, so a glyph no bigger than those before allocates nothing.
    private float[] _area = [];
    private byte[] _coverage = [];
    private (float X, float Y, bool On)[] _contour = [];
    private int _width;
    private int _height;
    private int _stride;

    /// <summary>
    /// The outline scaled by <paramref name="scale"/> pixels per font unit, into a width x height bitmap whose
    /// top-left lies <paramref name="left"/> pixels right of the glyph origin and <paramref name="top"/> below the baseline.
    /// </summary>
    public static byte[] Fill(GlyphOutline outline, float scale, int left, int top, int width, int height) =>
        [.. new OutlineRasterizer().Rasterize(outline, scale, left, top, width, height)];

    /// <summary>As <see cref="Fill"/>, into this rasterizer's buffer, which holds it until the next call.</summary>
    public ArraySegment<byte> Rasterize(GlyphOutline outline, float scale, int left, int top, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(outline);
        _width = width;
        _height = height;
        // Two spare cells per row take what a line right on the right edge spills past it.
        _stride = width + 2;
        GlyphWorkspace.Room(ref _area, _stride * height).Clear();
        var points = outline.Points;
        int start = 0;
        foreach (int end in outline.ContourEnds)
        {
            if (end >= start)
            {
                // Cell 0 is left free for the point an all-control contour needs in front.
                var contour = GlyphWorkspace.Room(ref _contour, end - start + 2);
                for (int i = start; i <= end; i++)
                {
                    var p = points[i];
                    contour[i - start + 1] = ((p.X * scale) - left, (-p.Y * scale) - top, p.OnCurve);
                }

                TraceContour(contour);
            }

            start = end + 1;
        }

        return Resolve();
    }

    private void TraceContour(Span<(float X, float Y, bool On)> room)
    {
        var contour = room[1..];
        int firstOn = -1;
        for (int i = 0; i < contour.Length && firstOn < 0; i++)
        {
            firstOn = contour[i].On ? i : -1;
        }

        if (firstOn < 0)
        {
            // All control points: the curve passes through the midpoint of each neighbouring pair.
            var (x0, y0, _) = contour[^1];
            var (x1, y1, _) = contour[0];
            room[0] = ((x0 + x1) / 2f, (y0 + y1) / 2f, true);
            contour = room;
            firstOn = 0;
        }

        int n = contour.Length;
        var from = (contour[firstOn].X, contour[firstOn].Y);
        (float X, float Y)? control = null;
        for (int k = 1; k <= n; k++)
        {
            var p = contour[(firstOn + k) % n];
            var here = (p.X, p.Y);
            if (p.On)
            {
                if (control is { } c)
                {
                    Curve(from, c, here);
                }
                else
                {
                    Line(from, here);
                }

                from = here;
                control = null;
            }
            else if (control is { } c)
            {
                // Two control points in a row imply an on-curve point halfway between them.
                var mid = ((c.X + p.X) / 2f, (c.Y + p.Y) / 2f);
                Curve(from, c, mid);
                from = mid;
                control = here;
            }
            else
            {
                control = here;
            }
        }
    }

    private void Curve((float X, float Y) p0, (float X, float Y) c, (float X, float Y) p1)
    {
        float ddx = p0.X - (2f * c.X) + p1.X;
        float ddy = p0.Y - (2f * c.Y) + p1.Y;
        // n equal steps of the parameter give chords that stray from the curve by at most |p0 - 2c + p1| / (4 n^2).
        float bend = MathF.Sqrt((ddx * ddx) + (ddy * ddy));
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(bend / (4f * CurveTolerance))), 1, MaxCurveSegments);
        var from = p0;
        for (int i = 1; i <= segments; i++)
        {
            float t = (float)i / segments;
            float u = 1f - t;
            var to = i == segments
                ? p1
                : ((u * u * p0.X) + (2f * u * t * c.X) + (t * t * p1.X), (u * u * p0.Y) + (2f * u * t * c.Y) + (t * t * p1.Y));
            Line(from, to);
            from = to;
        }
    }

    private void Line((float X, float Y) p0, (float X, float Y) p1)
    {
        if (!(float.IsFinite(p0.X) && float.IsFinite(p0.Y) && float.IsFinite(p1.X) && float.IsFinite(p1.Y)) || p0.Y == p1.Y)
        {
            return;
        }

        // Points a lying header leaves outside the box are pulled onto its edge rather than written out of bounds.
        float x0 = Math.Clamp(p0.X, 0f, _width);
        float x1 = Math.Clamp(p1.X, 0f, _width);
        float y0 = p0.Y;
        float y1 = p1.Y;
        float direction = 1f;
        if (y0 > y1)
        {
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
            direction = -1f;
        }

        float slope = (x1 - x0) / (y1 - y0);
        int rowFirst = Math.Max(0, (int)MathF.Floor(y0));
        int rowLast = Math.Min(_height, (int)MathF.Ceiling(y1));
        float x = Math.Clamp(x0 + (slope * (MathF.Max(y0, rowFirst) - y0)), 0f, _width);
        for (int row = rowFirst; row < rowLast; row++)
        {
            float dy = MathF.Min(row + 1, y1) - MathF.Max(row, y0);
            // Rounding in a steep slope can step a hair past the box the ends were pulled into.
            float xNext = Math.Clamp(x + (slope * dy), 0f, _width);
            AddRowSpan(row * _stride, x, xNext, dy * direction);
            x = xNext;
        }
    }

    // The line crosses this row from xa to xb, covering d of its height (signed by direction). The cells it
    // passes through get the part of d that lies to their left of it; the cell after it gets the rest.
    private void AddRowSpan(int rowStart, float xa, float xb, float d)
    {
        float lo = MathF.Min(xa, xb);
        float hi = MathF.Max(xa, xb);
        float loFloor = MathF.Floor(lo);
        int loCell = (int)loFloor;
        int hiCell = (int)MathF.Ceiling(hi);
        if (hiCell <= loCell + 1)
        {
            // Within one cell: the area right of the line is d times one minus its mean position.
            float mean = (0.5f * (xa + xb)) - loFloor;
            _area[rowStart + loCell] += d * (1f - mean);
            _area[rowStart + loCell + 1] += d * mean;
            return;
        }

        float perX = 1f / (hi - lo);
        float loPart = lo - loFloor;
        float firstArea = 0.5f * perX * (1f - loPart) * (1f - loPart);
        float hiPart = hi - hiCell + 1f;
        float lastArea = 0.5f * perX * hiPart * hiPart;
        _area[rowStart + loCell] += d * firstArea;
        if (hiCell == loCell + 2)
        {
            _area[rowStart + loCell + 1] += d * (1f - firstArea - lastArea);
        }
        else
        {
            float secondArea = perX * (1.5f - loPart);
            _area[rowStart + loCell + 1] += d * (secondArea - firstArea);
            for (int cell = loCell + 2; cell < hiCell - 1; cell++)
            {
                _area[rowStart + cell] += d * perX;
            }

            float beforeLast = secondArea + ((hiCell - loCell - 3) * perX);
            _area[rowStart + hiCell - 1] += d * (1f - beforeLast - lastArea);
        }

        _area[rowStart + hiCell] += d * lastArea;
    }

    private ArraySegment<byte> Resolve()
    {
        var coverage = GlyphWorkspace.Room(ref _coverage, _width * _height);
        for (int row = 0; row < _height; row++)
        {
            float sum = 0f;
            int from = row * _stride;
            int to = row * _width;
            for (int col = 0; col < _width; col++)
            {
                sum += _area[from + col];
                coverage[to + col] = (byte)Math.Min(255, (int)((MathF.Abs(sum) * 255f) + 0.5f));
            }
        }

        return new ArraySegment<byte>(_coverage, 0, _width * _height);
    }
}
