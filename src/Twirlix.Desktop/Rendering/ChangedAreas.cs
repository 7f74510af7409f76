using SDL;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Which parts of the window a frame must draw again, from what each graphic was and covered in the last frame
/// drawn: where a graphic changed, moved, came, went or changed places with another in the drawing order, both
/// its old and its new area. Drawn into a picture that is kept between frames (the window surface), those parts
/// alone make the whole picture anew. A new window size or shake, or <see cref="Invalidate"/>, asks for all of it.
/// A change wholly under a graphic's opaque part, in both frames, cannot be seen and draws nothing.
/// </summary>
internal sealed class ChangedAreas
{
    // More separate rectangles than this cost more in draws of the graphics under each than their union would.
    private const int MostRectangles = 8;

    private Dictionary<Graphic, (ItemKey Key, SDL_Rect Area, int Order)> _last = new(256, ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, (ItemKey Key, SDL_Rect Area, int Order)> _next = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<(SDL_Rect Opaque, int Index, int LastOrder)> _covers = new(16);
    private LayerFrame _frame;
    private bool _all = true;

    /// <summary>The rectangles to draw again, within the canvas; empty when nothing changed.</summary>
    public List<SDL_Rect> Rectangles { get; } = new(MostRectangles * 4);

    /// <summary>Whether the whole window is to be drawn again, bars and all.</summary>
    public bool Whole { get; private set; }

    /// <summary>The next frame draws everything: what the window shows is no longer known.</summary>
    public void Invalidate() => _all = true;

    /// <summary>Works out this frame's rectangles from its graphics, in drawing order; true when anything is to be drawn.</summary>
    public bool Find(List<Item> items, in LayerFrame frame, SDL_Rect canvas)
    {
        Rectangles.Clear();
        _next.Clear();
        Whole = _all || frame != _frame;
        _all = false;
        _frame = frame;
        _covers.Clear();
        if (!Whole)
        {
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Opaque.w > 0)
                {
                    _covers.Add((items[i].Opaque, i, _last.TryGetValue(items[i].Key.Graphic, out var was) ? was.Order : -1));
                }
            }
        }

        int highest = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var graphic = item.Key.Graphic;
            _next[graphic] = (item.Key, item.Area, i);
            if (Whole)
            {
                continue;
            }

            if (!_last.Remove(graphic, out var was))
            {
                AddUnlessHidden(item.Area, canvas, i, -1);
                continue;
            }

            // A graphic that now comes before one it came after has changed places with it.
            bool reordered = was.Order < highest;
            highest = Math.Max(highest, was.Order);
            if (reordered || was.Key != item.Key || !Same(was.Area, item.Area))
            {
                AddUnlessHidden(was.Area, canvas, -1, was.Order);
                AddUnlessHidden(item.Area, canvas, i, -1);
            }
        }

        if (!Whole)
        {
            foreach (var gone in _last.Values)
            {
                AddUnlessHidden(gone.Area, canvas, -1, gone.Order);
            }
        }

        (_last, _next) = (_next, _last);
        if (Whole)
        {
            Rectangles.Add(canvas);
            return true;
        }

        Merge();
        return Rectangles.Count > 0;
    }

    /// <summary>
    /// Adds a graphic's area unless a graphic's opaque part covers it: one drawn after it in this frame (for
    /// <paramref name="index"/>, its area now), or one drawn after it in the last frame and still there (for
    /// <paramref name="lastOrder"/>, its area then). The cover showed and shows there; where it changed itself,
    /// its own areas are drawn again anyway.
    /// </summary>
    private void AddUnlessHidden(SDL_Rect area, SDL_Rect canvas, int index, int lastOrder)
    {
        foreach (var (opaque, coverIndex, coverLastOrder) in _covers)
        {
            if ((index >= 0 ? coverIndex > index : coverLastOrder > lastOrder) && Renderer.Contains(opaque, area))
            {
                return;
            }
        }

        Add(area, canvas);
    }

    private void Add(SDL_Rect area, SDL_Rect canvas)
    {
        var part = DrawPlan.Intersection(area, canvas);
        if (part.w > 0 && part.h > 0)
        {
            Rectangles.Add(part);
        }
    }

    /// <summary>
    /// Joins rectangles that overlap or whose union is little larger than the two, until none are left to join;
    /// past <see cref="MostRectangles"/>, all become one.
    /// </summary>
    private void Merge()
    {
        var rects = Rectangles;
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int a = 0; a < rects.Count && !joined; a++)
            {
                for (int b = a + 1; b < rects.Count; b++)
                {
                    var union = DrawPlan.Union(rects[a], rects[b]);
                    if (DrawPlan.Overlap(rects[a], rects[b]) || Area(union) * 4 <= (Area(rects[a]) + Area(rects[b])) * 5)
                    {
                        rects[a] = union;
                        rects.RemoveAt(b);
                        joined = true;
                        break;
                    }
                }
            }
        }

        if (rects.Count > MostRectangles)
        {
            var all = rects[0];
            foreach (var r in rects)
            {
                all = DrawPlan.Union(all, r);
            }

            rects.Clear();
            rects.Add(all);
        }
    }

    private static long Area(SDL_Rect r) => (long)r.w * r.h;

    private static bool Same(SDL_Rect a, SDL_Rect b) => a.x == b.x && a.y == b.y && a.w == b.w && a.h == b.h;
}
