using System.Numerics;
using SDL;
using Twirlix.Engine.UI;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Everything that decides how a graphic looks on screen this frame: the same key in two frames means the
/// same pixels, so a layer drawn from a run of keys stays right while the run stays the same.
/// </summary>
internal readonly record struct ItemKey(Graphic Graphic, int Version, Placement Place, float Alpha, nint Texture, Color Outline);

/// <summary>
/// One graphic to draw: its key and its mesh, the window area it may touch, the part it surely covers, upright or
/// turned (see <c>Renderer.OpaqueInWindow</c>), and where it has them the smaller areas within its area that it
/// may touch (<see cref="ChangedAreas.Parts"/> from <see cref="PartsFrom"/>, <see cref="PartsCount"/> of them).
/// </summary>
internal readonly record struct Item(ItemKey Key, IReadOnlyList<UIVertex> Mesh, float OutlineDistance, SDL_Rect Area, SDL_Rect Opaque = default, Parallelogram Turned = default, int PartsFrom = 0, int PartsCount = 0);

/// <summary>What a whole layer depends on beyond its graphics: where the canvas sits and the screen shake.</summary>
internal readonly record struct LayerFrame(CanvasView View, Vector2 Shake, int Width, int Height);

/// <summary>
/// A render target the size of the window holding a run of still graphics (in scene order, not necessarily
/// neighbours), drawn once and then shown while the run stays the same. It remembers the run it holds and the run it was offered in the frame before, so a run that
/// changes every frame is never drawn into it. Only the tiles its graphics touch are shown: on a software
/// rasterizer a blend costs by the pixel, and most of a layer above the play screen is clear.
/// </summary>
internal sealed unsafe class RenderLayer : IDisposable
{
    private const int Tile = 32;

    private readonly List<SDL_FRect> _spans = new(64);
    // Room for a window of about 1440 x 1440 from the start: a layer first filled in play allocates nothing.
    private bool[] _touched = new bool[2048];
    private readonly List<ItemKey> _held = new(256);
    private readonly List<SDL_Rect> _heldAreas = new(256);
    private readonly Dictionary<Graphic, int> _heldAt = new(256, ReferenceEqualityComparer.Instance);
    private bool[] _kept = new bool[256];
    private readonly List<ItemKey> _candidate = new(256);
    private LayerFrame _heldFrame;
    private LayerFrame _candidateFrame;
    private bool _holds;
    private int _width;
    private int _height;

    public SDL_Texture* Texture { get; private set; }

    /// <summary>The window rectangles shown, as worked out when the layer was last filled.</summary>
    public IReadOnlyList<SDL_FRect> Spans => _spans;

    public bool Holds(List<Item> items, List<int> run, in LayerFrame frame) => _holds && frame == _heldFrame && Same(_held, items, run);

    public bool WasOffered(List<Item> items, List<int> run, in LayerFrame frame) => frame == _candidateFrame && Same(_candidate, items, run);

    public void Offer(List<Item> items, List<int> run, in LayerFrame frame)
    {
        Copy(_candidate, items, run);
        _candidateFrame = frame;
    }

    /// <summary>
    /// Where the layer's pixels would differ if it held <paramref name="run"/> rather than what it holds: the
    /// areas of graphics that join, leave or look different, where they are and where they were, in rectangles
    /// that do not overlap. False when it holds nothing for this frame, or the run has its graphics in another order.
    /// </summary>
    public bool Changes(List<Item> items, List<int> run, in LayerFrame frame, List<SDL_Rect> into)
    {
        into.Clear();
        if (!_holds || frame != _heldFrame)
        {
            return false;
        }

        _heldAt.Clear();
        for (int k = 0; k < _held.Count; k++)
        {
            _heldAt[_held[k].Graphic] = k;
        }

        if (_kept.Length < _held.Count)
        {
            _kept = new bool[_held.Count * 2];
        }

        Array.Clear(_kept, 0, _held.Count);
        int last = -1;
        foreach (int i in run)
        {
            var key = items[i].Key;
            if (!_heldAt.TryGetValue(key.Graphic, out int k))
            {
                AddMerged(into, items[i].Area);
                continue;
            }

            if (k < last)
            {
                return false;
            }

            last = k;
            _kept[k] = true;
            if (_held[k] != key)
            {
                AddMerged(into, _heldAreas[k]);
                AddMerged(into, items[i].Area);
            }
        }

        for (int k = 0; k < _held.Count; k++)
        {
            if (!_kept[k])
            {
                AddMerged(into, _heldAreas[k]);
            }
        }

        return true;
    }

    private static void AddMerged(List<SDL_Rect> rects, SDL_Rect area)
    {
        if (area.w <= 0 || area.h <= 0)
        {
            return;
        }

        // A rectangle overlapping others becomes their union, which may then reach yet others.
        for (int i = 0; i < rects.Count; i++)
        {
            if (DrawPlan.Overlap(rects[i], area))
            {
                area = DrawPlan.Union(rects[i], area);
                rects.RemoveAt(i);
                i = -1;
            }
        }

        rects.Add(area);
    }

    public void Forget()
    {
        _candidate.Clear();
        _holds = false;
    }

    /// <summary>A target of the window's size, made or remade as needed; false when the renderer cannot make one.</summary>
    public bool Prepare(SDL_Renderer* renderer, in LayerFrame frame)
    {
        if (Texture != null && _width == frame.Width && _height == frame.Height)
        {
            return true;
        }

        Dispose();
        Texture = SdlTextures.CreateTarget(renderer, frame.Width, frame.Height);
        _width = frame.Width;
        _height = frame.Height;
        return Texture != null;
    }

    /// <summary>
    /// Takes note that the layer now holds <paramref name="run"/>, and of the tiles to show: those under
    /// <paramref name="drawn"/>, the window areas the run's draws covered (a graphic's area, or smaller ones where
    /// only parts of it were drawn). When only parts of the layer were drawn again (<paramref name="patched"/>),
    /// the tiles shown before stay shown.
    /// </summary>
    public void Filled(List<Item> items, List<int> run, List<SDL_Rect> drawn, in LayerFrame frame, SDL_Rect clip, bool patched = false)
    {
        Copy(_held, items, run);
        _heldAreas.Clear();
        foreach (int i in run)
        {
            _heldAreas.Add(items[i].Area);
        }

        _heldFrame = frame;
        _holds = true;
        int columns = (frame.Width + Tile - 1) / Tile;
        int rows = (frame.Height + Tile - 1) / Tile;
        if (_touched.Length < columns * rows)
        {
            _touched = new bool[columns * rows];
            patched = false;
        }

        if (!patched)
        {
            Array.Clear(_touched);
        }
        for (int i = 0; i < drawn.Count; i++)
        {
            var a = drawn[i];
            int x0 = Math.Max(a.x, clip.x) / Tile;
            int y0 = Math.Max(a.y, clip.y) / Tile;
            int x1 = (Math.Min(a.x + a.w, clip.x + clip.w) - 1) / Tile;
            int y1 = (Math.Min(a.y + a.h, clip.y + clip.h) - 1) / Tile;
            for (int y = Math.Max(0, y0); y <= Math.Min(rows - 1, y1); y++)
            {
                for (int x = Math.Max(0, x0); x <= Math.Min(columns - 1, x1); x++)
                {
                    _touched[(y * columns) + x] = true;
                }
            }
        }

        // Runs of touched tiles along a row, then rows of the same runs stacked: a few rectangles to show.
        _spans.Clear();
        for (int y = 0; y < rows; y++)
        {
            int x = 0;
            while (x < columns)
            {
                if (!_touched[(y * columns) + x])
                {
                    x++;
                    continue;
                }

                int start = x;
                while (x < columns && _touched[(y * columns) + x])
                {
                    x++;
                }

                var span = Clip(new SDL_FRect { x = start * Tile, y = y * Tile, w = (x - start) * Tile, h = Tile }, clip);
                int above = FindAbove(span);
                if (above >= 0)
                {
                    var s = _spans[above];
                    s.h = span.y + span.h - s.y;
                    _spans[above] = s;
                }
                else if (span.w > 0 && span.h > 0)
                {
                    _spans.Add(span);
                }
            }
        }
    }

    /// <summary>
    /// Shows what the layer holds; returns the number of draw calls it took. An opaque layer is copied rather
    /// than blended, which spares reading what lies under it.
    /// </summary>
    public int Show(SDL_Renderer* renderer, bool opaque)
    {
        if (opaque)
        {
            SDL_SetTextureBlendMode(Texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        }

        for (int i = 0; i < _spans.Count; i++)
        {
            var span = _spans[i];
            SDL_RenderTexture(renderer, Texture, &span, &span);
        }

        if (opaque)
        {
            SDL_SetTextureBlendMode(Texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        }

        return _spans.Count;
    }

    private int FindAbove(SDL_FRect span)
    {
        for (int i = _spans.Count - 1; i >= 0; i--)
        {
            var s = _spans[i];
            if (s.x == span.x && s.w == span.w && s.y + s.h == span.y)
            {
                return i;
            }

            if (s.y + s.h < span.y)
            {
                break;
            }
        }

        return -1;
    }

    private static SDL_FRect Clip(SDL_FRect r, SDL_Rect clip)
    {
        float x0 = MathF.Max(r.x, clip.x);
        float y0 = MathF.Max(r.y, clip.y);
        float x1 = MathF.Min(r.x + r.w, clip.x + clip.w);
        float y1 = MathF.Min(r.y + r.h, clip.y + clip.h);
        return new SDL_FRect { x = x0, y = y0, w = MathF.Max(0f, x1 - x0), h = MathF.Max(0f, y1 - y0) };
    }

    public void Dispose()
    {
        SdlTextures.Destroy(Texture);
        Texture = null;
        _holds = false;
    }

    private static bool Same(List<ItemKey> keys, List<Item> items, List<int> run)
    {
        if (keys.Count != run.Count)
        {
            return false;
        }

        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] != items[run[i]].Key)
            {
                return false;
            }
        }

        return true;
    }

    private static void Copy(List<ItemKey> into, List<Item> items, List<int> run)
    {
        into.Clear();
        for (int i = 0; i < run.Count; i++)
        {
            into.Add(items[run[i]].Key);
        }
    }
}
