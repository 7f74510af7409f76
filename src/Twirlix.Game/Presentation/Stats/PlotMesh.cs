using System.Numerics;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Stats;

/// <summary>
/// A small chart drawn as a mesh in its rectangle: a line with a soft fill under it, or bars, over faint grid lines.
/// Lines are anti-aliased by a feather of clear vertices along both edges. The points live in buffers made once, so
/// new points cost a mesh rebuild and nothing allocated; an unchanged chart is not rebuilt at all.
/// </summary>
public sealed class PlotMesh : Graphic
{
    public const int MaxPoints = 128;

    private const int GridLines = 3;

    private readonly float[] _xs = new float[MaxPoints];
    private readonly float[] _ys = new float[MaxPoints];
    private int _count;
    private bool _bars;

    public PlotMesh()
    {
        // Each segment: the fill, the line and its two feathers; the grid the same per line.
        ReserveMesh((MaxPoints * 4 * 6) + (GridLines * 3 * 6));
    }

    public Color LineColor { get; set; } = Color.White;

    public Color FillColor { get; set; } = Color.White.WithAlpha(0.25f);

    public Color GridColor { get; set; } = Color.White.WithAlpha(0.12f);

    /// <summary>The line's width in canvas units.</summary>
    public float LineWidth { get; set; } = 3f;

    public int Count => _count;

    /// <summary>Shows <paramref name="ys"/> evenly spaced as a line, scaled so <paramref name="top"/> reaches the top.</summary>
    public void SetLine(ReadOnlySpan<float> ys, float top)
    {
        int n = Math.Min(ys.Length, MaxPoints);
        for (int i = 0; i < n; i++)
        {
            _xs[i] = n == 1 ? 0.5f : i / (float)(n - 1);
            _ys[i] = Scale(ys[i], top);
        }

        _count = n;
        _bars = false;
        SetDirty();
    }

    /// <summary>Shows points at <paramref name="xs"/> (0..1 across) as a line, scaled so <paramref name="top"/> reaches the top.</summary>
    public void SetLine(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, float top)
    {
        int n = Math.Min(Math.Min(xs.Length, ys.Length), MaxPoints);
        for (int i = 0; i < n; i++)
        {
            _xs[i] = Math.Clamp(xs[i], 0f, 1f);
            _ys[i] = Scale(ys[i], top);
        }

        _count = n;
        _bars = false;
        SetDirty();
    }

    /// <summary>Shows <paramref name="values"/> as bars, left to right, scaled so <paramref name="top"/> reaches the top.</summary>
    public void SetBars(ReadOnlySpan<float> values, float top)
    {
        int n = Math.Min(values.Length, MaxPoints);
        for (int i = 0; i < n; i++)
        {
            _ys[i] = Scale(values[i], top);
        }

        _count = n;
        _bars = true;
        SetDirty();
    }

    protected override void Populate(List<UIVertex> output, ITextLayout layout)
    {
        var min = Rect.Min;
        var size = Rect.Max - min;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        float feather = 1.2f;
        for (int g = 0; g < GridLines; g++)
        {
            float y = min.Y + (size.Y * g / (GridLines - 1));
            Segment(output, new Vector2(min.X, y), new Vector2(min.X + size.X, y), g == 0 ? 1.5f : 1f, feather, g == 0 ? GridColor.WithAlpha(GridColor.A * 2f) : GridColor);
        }

        if (_count == 0)
        {
            return;
        }

        if (_bars)
        {
            float slot = size.X / _count;
            float gap = MathF.Min(slot * 0.25f, 4f);
            var top = ToColor32(LineColor);
            var bottom = ToColor32(FillColor);
            for (int i = 0; i < _count; i++)
            {
                float x0 = min.X + (i * slot) + (gap / 2f);
                float height = MathF.Max(_ys[i] * size.Y, _ys[i] > 0f ? 1.5f : 0f);
                Quad(output, new Vector2(x0, min.Y), new Vector2(x0 + slot - gap, min.Y), new Vector2(x0 + slot - gap, min.Y + height), new Vector2(x0, min.Y + height), bottom, bottom, top, top);
            }

            return;
        }

        var fillTop = ToColor32(FillColor);
        var fillBottom = ToColor32(FillColor.WithAlpha(0f));
        var line = LineColor;
        if (_count == 1)
        {
            var p = Point(min, size, 0);
            Segment(output, p - new Vector2(LineWidth, 0f), p + new Vector2(LineWidth, 0f), LineWidth, feather, line);
            return;
        }

        for (int i = 0; i + 1 < _count; i++)
        {
            var a = Point(min, size, i);
            var b = Point(min, size, i + 1);
            Quad(output, new Vector2(a.X, min.Y), new Vector2(b.X, min.Y), b, a, fillBottom, fillBottom, fillTop, fillTop);
        }

        for (int i = 0; i + 1 < _count; i++)
        {
            Segment(output, Point(min, size, i), Point(min, size, i + 1), LineWidth, feather, line);
        }
    }

    private static float Scale(float value, float top) =>
        top > 0f && float.IsFinite(value) ? Math.Clamp(value / top, 0f, 1f) : 0f;

    private Vector2 Point(Vector2 min, Vector2 size, int i) => new(min.X + (_xs[i] * size.X), min.Y + (_ys[i] * size.Y));

    /// <summary>A line of <paramref name="width"/> from a to b, with a clear feather along both edges and past both ends.</summary>
    private static void Segment(List<UIVertex> output, Vector2 a, Vector2 b, float width, float feather, Color color)
    {
        var along = b - a;
        float length = along.Length();
        if (length <= 0f)
        {
            return;
        }

        along /= length;
        var normal = new Vector2(-along.Y, along.X);
        // The ends reach half a width on, so segments of a polyline overlap at their joints instead of leaving notches.
        var start = a - (along * (width * 0.5f));
        var end = b + (along * (width * 0.5f));
        var inner = normal * (width * 0.5f);
        var outer = normal * ((width * 0.5f) + feather);
        var solid = ToColor32(color);
        var clear = ToColor32(color.WithAlpha(0f));
        Quad(output, start - inner, end - inner, end + inner, start + inner, solid, solid, solid, solid);
        Quad(output, start + inner, end + inner, end + outer, start + outer, solid, solid, clear, clear);
        Quad(output, start - outer, end - outer, end - inner, start - inner, clear, clear, solid, solid);
    }

    private static void Quad(List<UIVertex> output, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color32 c0, Color32 c1, Color32 c2, Color32 c3)
    {
        Add(output, p0, c0);
        Add(output, p1, c1);
        Add(output, p2, c2);
        Add(output, p0, c0);
        Add(output, p2, c2);
        Add(output, p3, c3);
    }

    private static void Add(List<UIVertex> output, Vector2 p, Color32 c) =>
        output.Add(new UIVertex { Position = new Vector3(p, 0f), Color = c });

    private static Color32 ToColor32(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
