namespace Twirlix.Desktop.Fonts;

/// <summary>A point of a glyph outline in font units, y up; off-curve points are quadratic control points.</summary>
internal readonly record struct OutlinePoint(float X, float Y, bool OnCurve);

/// <summary>
/// A glyph's outline as read from the glyf table: its points, where each closed contour ends, and the box its
/// header gives (font units, y up). Composite glyphs are flattened into one outline with their parts transformed.
/// One outline can be read into again and again: its lists and decoding arrays keep their room, so reading a
/// glyph no bigger than those before allocates nothing.
/// </summary>
internal sealed class GlyphOutline
{
    // A composite may name other composites; these bound the work a looping or exploding file can cause.
    private const int MaxDepth = 8;
    private const int MaxPoints = 1 << 18;
    private const int MaxParts = 4096;

    private int[] _contourEnds = [];
    private byte[] _flags = [];
    private int[] _xs = [];

    internal GlyphOutline(List<OutlinePoint> points, List<int> contourEnds, int xMin, int yMin, int xMax, int yMax)
    {
        Points = points;
        ContourEnds = contourEnds;
        XMin = xMin;
        YMin = yMin;
        XMax = xMax;
        YMax = yMax;
    }

    /// <summary>An empty outline to read glyphs into.</summary>
    internal GlyphOutline()
        : this([], [], 0, 0, 0, 0)
    {
    }

    public List<OutlinePoint> Points { get; }

    /// <summary>The index of the last point of each contour.</summary>
    public List<int> ContourEnds { get; }

    public int XMin { get; private set; }

    public int YMin { get; private set; }

    public int XMax { get; private set; }

    public int YMax { get; private set; }

    public bool IsEmpty => Points.Count == 0;

    /// <summary>Reads glyph <paramref name="glyph"/>; <paramref name="glyphData"/> gives a glyph's bytes (empty when it has no outline).</summary>
    public static GlyphOutline Read(int glyph, Func<int, FontBytes> glyphData)
    {
        var outline = new GlyphOutline();
        outline.ReadGlyph(glyph, glyphData);
        return outline;
    }

    /// <summary>Replaces what this outline holds with glyph <paramref name="glyph"/>, as <see cref="Read"/> would read it.</summary>
    public void ReadGlyph(int glyph, Func<int, FontBytes> glyphData)
    {
        ArgumentNullException.ThrowIfNull(glyphData);
        Points.Clear();
        ContourEnds.Clear();
        (XMin, YMin, XMax, YMax) = (0, 0, 0, 0);
        var data = glyphData(glyph);
        if (data.Length == 0)
        {
            return;
        }

        int parts = 0;
        Append(data, glyphData, 0, ref parts);
        (XMin, YMin, XMax, YMax) = (data.S16(2), data.S16(4), data.S16(6), data.S16(8));
    }

    private void Append(FontBytes data, Func<int, FontBytes> glyphData, int depth, ref int parts)
    {
        if (data.Length == 0)
        {
            return;
        }

        int contours = data.S16(0);
        if (contours >= 0)
        {
            AppendSimple(data, contours);
        }
        else
        {
            AppendComposite(data, glyphData, depth, ref parts);
        }
    }

    private void AppendSimple(FontBytes data, int contours)
    {
        var points = Points;
        int pointCount = 0;
        var contourEnds = GlyphWorkspace.Room(ref _contourEnds, contours);
        for (int c = 0; c < contours; c++)
        {
            int end = data.U16(10 + (c * 2));
            if (c > 0 && end <= contourEnds[c - 1])
            {
                throw new InvalidDataException("A glyph's contour end points are not increasing.");
            }

            contourEnds[c] = end;
            pointCount = end + 1;
        }

        if (points.Count + pointCount > MaxPoints)
        {
            throw new InvalidDataException("A glyph has more points than any font needs.");
        }

        int at = 10 + (contours * 2);
        at += 2 + data.U16(at);
        var flags = GlyphWorkspace.Room(ref _flags, pointCount);
        for (int i = 0; i < pointCount;)
        {
            byte flag = data.U8(at++);
            int repeat = (flag & 0x08) != 0 ? data.U8(at++) : 0;
            for (int r = 0; r <= repeat && i < pointCount; r++)
            {
                flags[i++] = flag;
            }
        }

        var xs = GlyphWorkspace.Room(ref _xs, pointCount);
        int x = 0;
        for (int i = 0; i < pointCount; i++)
        {
            x += ReadCoordinate(data, ref at, flags[i], shortBit: 0x02, sameBit: 0x10);
            xs[i] = x;
        }

        int first = points.Count;
        int y = 0;
        for (int i = 0; i < pointCount; i++)
        {
            y += ReadCoordinate(data, ref at, flags[i], shortBit: 0x04, sameBit: 0x20);
            points.Add(new OutlinePoint(xs[i], y, (flags[i] & 0x01) != 0));
        }

        foreach (int end in contourEnds)
        {
            ContourEnds.Add(first + end);
        }
    }


    // A short coordinate is one unsigned byte whose sign is the "same" bit; otherwise "same" means no change.
    private static int ReadCoordinate(FontBytes data, ref int at, byte flag, int shortBit, int sameBit)
    {
        if ((flag & shortBit) != 0)
        {
            int delta = data.U8(at++);
            return (flag & sameBit) != 0 ? delta : -delta;
        }

        if ((flag & sameBit) != 0)
        {
            return 0;
        }

        int value = data.S16(at);
        at += 2;
        return value;
    }

    private void AppendComposite(FontBytes data, Func<int, FontBytes> glyphData, int depth, ref int parts)
    {
        var points = Points;
        const int argsAreWords = 0x0001;
        const int argsAreXY = 0x0002;
        const int haveScale = 0x0008;
        const int moreComponents = 0x0020;
        const int haveXYScale = 0x0040;
        const int haveTwoByTwo = 0x0080;
        const int scaledOffset = 0x0800;
        const int unscaledOffset = 0x1000;

        if (depth >= MaxDepth)
        {
            throw new InvalidDataException("A composite glyph nests too deep (or names itself).");
        }

        int at = 10;
        int flags;
        do
        {
            // Parts without points add nothing to the point count, so they are counted on their own.
            if (++parts > MaxParts)
            {
                throw new InvalidDataException("A composite glyph has more parts than any font needs.");
            }

            flags = data.U16(at);
            int component = data.U16(at + 2);
            at += 4;
            int arg1;
            int arg2;
            if ((flags & argsAreWords) != 0)
            {
                arg1 = (flags & argsAreXY) != 0 ? data.S16(at) : data.U16(at);
                arg2 = (flags & argsAreXY) != 0 ? data.S16(at + 2) : data.U16(at + 2);
                at += 4;
            }
            else
            {
                arg1 = (flags & argsAreXY) != 0 ? data.S8(at) : data.U8(at);
                arg2 = (flags & argsAreXY) != 0 ? data.S8(at + 1) : data.U8(at + 1);
                at += 2;
            }

            float a = 1f, b = 0f, c = 0f, d = 1f;
            if ((flags & haveScale) != 0)
            {
                a = d = data.F2Dot14(at);
                at += 2;
            }
            else if ((flags & haveXYScale) != 0)
            {
                a = data.F2Dot14(at);
                d = data.F2Dot14(at + 2);
                at += 4;
            }
            else if ((flags & haveTwoByTwo) != 0)
            {
                a = data.F2Dot14(at);
                b = data.F2Dot14(at + 2);
                c = data.F2Dot14(at + 4);
                d = data.F2Dot14(at + 6);
                at += 8;
            }

            int first = points.Count;
            Append(glyphData(component), glyphData, depth + 1, ref parts);
            for (int i = first; i < points.Count; i++)
            {
                var p = points[i];
                points[i] = p with { X = (a * p.X) + (c * p.Y), Y = (b * p.X) + (d * p.Y) };
            }

            float dx;
            float dy;
            if ((flags & argsAreXY) != 0)
            {
                dx = arg1;
                dy = arg2;
                if ((flags & scaledOffset) != 0 && (flags & unscaledOffset) == 0)
                {
                    (dx, dy) = ((a * dx) + (c * dy), (b * dx) + (d * dy));
                }
            }
            else
            {
                // The part is placed so that its point arg2 lands on point arg1 of what came before it.
                int parent = arg1;
                int child = first + arg2;
                if (parent >= first || child >= points.Count)
                {
                    throw new InvalidDataException("A composite glyph anchors a part on a point it does not have.");
                }

                dx = points[parent].X - points[child].X;
                dy = points[parent].Y - points[child].Y;
            }

            for (int i = first; i < points.Count; i++)
            {
                var p = points[i];
                points[i] = p with { X = p.X + dx, Y = p.Y + dy };
            }
        }
        while ((flags & moreComponents) != 0);
    }
}
