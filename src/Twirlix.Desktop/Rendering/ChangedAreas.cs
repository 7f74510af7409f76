using System.Numerics;
using SDL;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Which parts of the window a frame must draw again, from what each graphic was and covered in the last frame
/// drawn: where a graphic changed, moved, came, went or changed places with another in the drawing order, both
/// its old and its new area. Drawn into a picture that is kept between frames (the window surface), those parts
/// alone make the whole picture anew. A new window size or shake, or <see cref="Invalidate"/>, asks for all of it.
/// The canvas is cut into square cells: a graphic marks the cells its area, or its parts where it has them (the
/// tiles of a sprite that hold something), touches, less those an opaque graphic drawn after it covers in both
/// frames, which cannot show the change. The marked cells become the rectangles drawn, each row's runs of
/// cells joined down the rows while they line up, and never overlapping.
/// </summary>
internal sealed class ChangedAreas
{
    // Cells this many window pixels a side at a canvas scale of one, more at larger scales: small enough to
    // follow a round sprite's outline, large enough to keep the rectangles few.
    private const int CellPixels = 16;

    // More separate rectangles than this cost more in draws of the graphics under each than they spare: past
    // it, each row of cells is drawn from its first marked cell to its last.
    public const int MostRectangles = 64;

    private Dictionary<Graphic, Was> _last = new(256, ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, Was> _next = new(256, ReferenceEqualityComparer.Instance);
    private List<SDL_Rect> _lastParts = new(512);
    private List<SDL_Rect> _parts = new(512);
    private LayerFrame _frame;
    private bool _all = true;
    private SDL_Rect _canvas;
    private int _cell = CellPixels;
    private int _columns;
    private int _rows;
    private bool[] _marked = new bool[2048];
    // Per cell: the highest drawing place of a graphic that covers it opaquely this frame, and the highest place
    // such a graphic had in the last frame; -1 where none.
    private int[] _coverNow = new int[2048];
    private int[] _coverLast = new int[2048];
    private readonly List<int> _runStarts = new(MostRectangles * 2);
    private readonly List<int> _open = new(MostRectangles * 2);

    /// <summary>The rectangles to draw again, within the canvas, never overlapping; empty when nothing changed.</summary>
    public List<SDL_Rect> Rectangles { get; } = new(MostRectangles * 2);

    /// <summary>
    /// Per rectangle, the first graphic to draw in it: every pixel of it is covered opaquely by this graphic or
    /// one drawn after it, so nothing under it need be drawn or cleared; -1 where the rectangle is to be cleared first.
    /// </summary>
    public List<int> Starts { get; } = new(MostRectangles * 2);

    /// <summary>
    /// This frame's parts of graphics, filled while the graphics are collected and named by each <see cref="Item"/>;
    /// emptied by <see cref="Find"/>, which keeps them as the last frame's.
    /// </summary>
    public List<SDL_Rect> Parts => _parts;

    /// <summary>Whether the whole window is to be drawn again, bars and all.</summary>
    public bool Whole { get; private set; }

    /// <summary>The next frame draws everything: what the window shows is no longer known.</summary>
    public void Invalidate() => _all = true;

    /// <summary>Works out this frame's rectangles from its graphics, in drawing order; true when anything is to be drawn.</summary>
    public bool Find(List<Item> items, in LayerFrame frame, SDL_Rect canvas)
    {
        Rectangles.Clear();
        Starts.Clear();
        _next.Clear();
        Whole = _all || frame != _frame || !Same(canvas, _canvas);
        _all = false;
        _frame = frame;
        _canvas = canvas;
        if (!Whole)
        {
            StartGrid(frame.View.Scale);
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Opaque.w > 0 || items[i].Turned.Valid)
                {
                    MarkCover(items[i], i, _last.TryGetValue(items[i].Key.Graphic, out var was) ? was.Order : -1);
                }
            }
        }

        int highest = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var graphic = item.Key.Graphic;
            _next[graphic] = new Was(item.Key, item.Area, i, item.PartsFrom, item.PartsCount);
            if (Whole)
            {
                continue;
            }

            if (!_last.Remove(graphic, out var was))
            {
                MarkNow(item, i);
                continue;
            }

            // A graphic that now comes before one it came after has changed places with it.
            bool reordered = was.Order < highest;
            highest = Math.Max(highest, was.Order);
            if (reordered || was.Key != item.Key || !Same(was.Area, item.Area))
            {
                MarkThen(was);
                MarkNow(item, i);
            }
        }

        if (!Whole)
        {
            foreach (var gone in _last.Values)
            {
                MarkThen(gone);
            }
        }

        (_last, _next) = (_next, _last);
        (_lastParts, _parts) = (_parts, _lastParts);
        _parts.Clear();
        if (Whole)
        {
            Rectangles.Add(canvas);
            Starts.Add(-1);
            return true;
        }

        MakeRectangles(false);
        if (Rectangles.Count > MostRectangles)
        {
            MakeRectangles(true);
        }

        return Rectangles.Count > 0;
    }

    private void StartGrid(float scale)
    {
        _cell = CellPixels * Math.Max(1, (int)MathF.Round(scale));
        _columns = Math.Max(0, (_canvas.w + _cell - 1) / _cell);
        _rows = Math.Max(0, (_canvas.h + _cell - 1) / _cell);
        int cells = _columns * _rows;
        if (_marked.Length < cells)
        {
            _marked = new bool[cells];
            _coverNow = new int[cells];
            _coverLast = new int[cells];
        }

        Array.Clear(_marked, 0, cells);
        Array.Fill(_coverNow, -1, 0, cells);
        Array.Fill(_coverLast, -1, 0, cells);
    }

    /// <summary>Notes the cells a graphic covers opaquely, whole, in this frame, with its place now and its place then.</summary>
    private void MarkCover(in Item item, int order, int lastOrder)
    {
        var bounds = item.Opaque.w > 0 ? item.Opaque : item.Turned.Bounds();
        if (!Cells(bounds, out int c0, out int r0, out int c1, out int r1))
        {
            return;
        }

        for (int r = r0; r < r1; r++)
        {
            int y0 = _canvas.y + (r * _cell);
            int y1 = Math.Min(y0 + _cell, _canvas.y + _canvas.h);
            for (int c = c0; c < c1; c++)
            {
                int x0 = _canvas.x + (c * _cell);
                int x1 = Math.Min(x0 + _cell, _canvas.x + _canvas.w);
                var cell = new SDL_Rect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 };
                if (item.Opaque.w > 0 ? Renderer.Contains(item.Opaque, cell) : item.Turned.Holds(cell))
                {
                    int at = (r * _columns) + c;
                    _coverNow[at] = Math.Max(_coverNow[at], order);
                    _coverLast[at] = Math.Max(_coverLast[at], lastOrder);
                }
            }
        }
    }

    private void MarkNow(in Item item, int order)
    {
        if (item.PartsCount == 0)
        {
            Mark(item.Area, _coverNow, order);
            return;
        }

        for (int p = item.PartsFrom; p < item.PartsFrom + item.PartsCount; p++)
        {
            Mark(_parts[p], _coverNow, order);
        }
    }

    private void MarkThen(in Was was)
    {
        if (was.PartsCount == 0)
        {
            Mark(was.Area, _coverLast, was.Order);
            return;
        }

        for (int p = was.PartsFrom; p < was.PartsFrom + was.PartsCount; p++)
        {
            Mark(_lastParts[p], _coverLast, was.Order);
        }
    }

    /// <summary>
    /// Marks the cells an area touches unless a graphic's opaque part covers the cell: one drawn after it in this
    /// frame (for an area now), or one drawn after it in the last frame and still there (for an area then). The
    /// cover showed and shows there; where it changed itself, its own areas are drawn again anyway.
    /// </summary>
    private void Mark(SDL_Rect area, int[] covers, int order)
    {
        if (!Cells(area, out int c0, out int r0, out int c1, out int r1))
        {
            return;
        }

        for (int r = r0; r < r1; r++)
        {
            int row = r * _columns;
            for (int c = c0; c < c1; c++)
            {
                if (covers[row + c] <= order)
                {
                    _marked[row + c] = true;
                }
            }
        }
    }

    /// <summary>The cells, as column and row ranges, that <paramref name="area"/> touches within the canvas; false when none.</summary>
    private bool Cells(SDL_Rect area, out int c0, out int r0, out int c1, out int r1)
    {
        var part = DrawPlan.Intersection(area, _canvas);
        c0 = r0 = c1 = r1 = 0;
        if (part.w <= 0 || part.h <= 0)
        {
            return false;
        }

        c0 = (part.x - _canvas.x) / _cell;
        r0 = (part.y - _canvas.y) / _cell;
        c1 = Math.Min(_columns, ((part.x + part.w - _canvas.x) + _cell - 1) / _cell);
        r1 = Math.Min(_rows, ((part.y + part.h - _canvas.y) + _cell - 1) / _cell);
        return c1 > c0 && r1 > r0;
    }

    /// <summary>
    /// The marked cells as rectangles: each row's runs (or, <paramref name="rowWhole"/>, its first to its last
    /// marked cell), a run carried down into the next row while that row has one just as wide.
    /// </summary>
    private void MakeRectangles(bool rowWhole)
    {
        Rectangles.Clear();
        Starts.Clear();
        _open.Clear();
        for (int r = 0; r < _rows; r++)
        {
            _runStarts.Clear();
            int row = r * _columns;
            for (int c = 0; c < _columns; c++)
            {
                if (!_marked[row + c])
                {
                    continue;
                }

                int end = c + 1;
                while (end < _columns && _marked[row + end])
                {
                    end++;
                }

                if (rowWhole && _runStarts.Count > 0)
                {
                    _runStarts[^1] = end;
                }
                else
                {
                    _runStarts.Add(c);
                    _runStarts.Add(end);
                }

                c = end;
            }

            int y0 = _canvas.y + (r * _cell);
            int y1 = Math.Min(y0 + _cell, _canvas.y + _canvas.h);
            int carried = _open.Count;
            for (int k = 0; k < _runStarts.Count; k += 2)
            {
                int x0 = _canvas.x + (_runStarts[k] * _cell);
                int x1 = Math.Min(_canvas.x + (_runStarts[k + 1] * _cell), _canvas.x + _canvas.w);
                int start = StartOf(r, _runStarts[k], _runStarts[k + 1]);
                int match = -1;
                for (int o = 0; o < carried && match < 0; o++)
                {
                    var open = Rectangles[_open[o]];
                    if (open.x == x0 && open.w == x1 - x0 && open.y + open.h == y0)
                    {
                        match = _open[o];
                    }
                }

                if (match >= 0)
                {
                    var grown = Rectangles[match];
                    grown.h = y1 - grown.y;
                    Rectangles[match] = grown;
                    Starts[match] = Math.Min(Starts[match], start);
                    _open.Add(match);
                }
                else
                {
                    _open.Add(Rectangles.Count);
                    Rectangles.Add(new SDL_Rect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 });
                    Starts.Add(start);
                }
            }

            _open.RemoveRange(0, carried);
        }
    }

    /// <summary>The lowest of the covers of a row's cells from <paramref name="c0"/> to <paramref name="c1"/>: -1 when one has none.</summary>
    private int StartOf(int r, int c0, int c1)
    {
        int start = int.MaxValue;
        for (int c = c0; c < c1; c++)
        {
            start = Math.Min(start, _coverNow[(r * _columns) + c]);
        }

        return start;
    }

    private static bool Same(SDL_Rect a, SDL_Rect b) => a.x == b.x && a.y == b.y && a.w == b.w && a.h == b.h;

    /// <summary>What a graphic was in the last frame: its key, area, place in the drawing order and parts.</summary>
    private readonly record struct Was(ItemKey Key, SDL_Rect Area, int Order, int PartsFrom, int PartsCount);
}

/// <summary>A parallelogram in window pixels: <see cref="Origin"/> and the points <see cref="Across"/> and <see cref="Down"/> away, and the fourth corner.</summary>
internal readonly record struct Parallelogram(Vector2 Origin, Vector2 Across, Vector2 Down)
{
    public bool Valid => MathF.Abs(Cross(Across, Down)) > 1e-3f;

    /// <summary>The pixels it touches.</summary>
    public SDL_Rect Bounds()
    {
        var far = Origin + Across + Down;
        float minX = MathF.Min(MathF.Min(Origin.X, far.X), MathF.Min(Origin.X + Across.X, Origin.X + Down.X));
        float maxX = MathF.Max(MathF.Max(Origin.X, far.X), MathF.Max(Origin.X + Across.X, Origin.X + Down.X));
        float minY = MathF.Min(MathF.Min(Origin.Y, far.Y), MathF.Min(Origin.Y + Across.Y, Origin.Y + Down.Y));
        float maxY = MathF.Max(MathF.Max(Origin.Y, far.Y), MathF.Max(Origin.Y + Across.Y, Origin.Y + Down.Y));
        int x = (int)MathF.Floor(minX);
        int y = (int)MathF.Floor(minY);
        return new SDL_Rect { x = x, y = y, w = (int)MathF.Ceiling(maxX) - x, h = (int)MathF.Ceiling(maxY) - y };
    }

    /// <summary>Whether every pixel of <paramref name="rect"/> lies inside: all four corners do, as it is convex.</summary>
    public bool Holds(SDL_Rect rect)
    {
        if (!Valid || rect.w <= 0 || rect.h <= 0)
        {
            return false;
        }

        return Inside(new Vector2(rect.x, rect.y)) && Inside(new Vector2(rect.x + rect.w, rect.y))
            && Inside(new Vector2(rect.x, rect.y + rect.h)) && Inside(new Vector2(rect.x + rect.w, rect.y + rect.h));
    }

    private bool Inside(Vector2 p)
    {
        var d = p - Origin;
        float det = Cross(Across, Down);
        float s = Cross(d, Down) / det;
        float t = Cross(Across, d) / det;
        return s >= 0f && s <= 1f && t >= 0f && t <= 1f;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
