using SDL;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

// The software path: only the changed rectangles drawn again into the window surface, which keeps the rest.
internal sealed unsafe partial class Renderer
{
    /// <summary>
    /// Draws the frame just drawn in part once more whole, into a texture aside, and compares the two pixel for
    /// pixel: a rectangle left out shows as a difference (a trail, a stale corner). Only for the window surface,
    /// after <see cref="Draw"/> returned true; slow, for tests.
    /// </summary>
    public void CheckAgainstWhole()
    {
        if (!_onSurface || !_presentPending)
        {
            return;
        }

        int width = _painter!.Width;
        int height = _painter.Height;
        var surface = SDL_GetWindowSurface(_window);
        if (surface == null || surface->w != width || surface->h != height)
        {
            return;
        }

        var aside = new uint[width * height];
        int largest;
        fixed (uint* pixels = aside)
        {
            var canvas = CanvasClip(View);
            _painter.Target(pixels, width, width, height);
            _painter.Fill(new SDL_Rect { x = 0, y = 0, w = width, h = height }, BarRed, BarGreen, BarBlue);
            _paintClip = canvas;
            foreach (var item in _items)
            {
                DrawItem(item, View);
            }

            largest = Largest((uint*)surface->pixels, surface->pitch / 4, pixels, width, width, height);
        }

        TargetSurface();
        _checkedFrames++;
        if (largest > 1)
        {
            _differingFrames++;
        }

        _largestDifference = Math.Max(_largestDifference, largest);
    }

    /// <summary>Points the painter at the window surface as it is now; false, with the reason logged once, when there is none.</summary>
    private bool TargetSurface()
    {
        var surface = SDL_GetWindowSurface(_window);
        if (surface == null || surface->pixels == 0 || SDL_BYTESPERPIXEL(surface->format) != 4 || !XrgbLike(surface->format))
        {
            return false;
        }

        _painter!.Target((uint*)surface->pixels, surface->pitch / 4, surface->w, surface->h);
        return true;
    }

    private static bool XrgbLike(SDL_PixelFormat format) => format is SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;

    /// <summary>The largest difference of any colour channel between two XRGB pictures of one size.</summary>
    private static int Largest(uint* a, int strideA, uint* b, int strideB, int width, int height)
    {
        int largest = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                uint pa = a[((long)y * strideA) + x];
                uint pb = b[((long)y * strideB) + x];
                for (int shift = 0; shift < 24; shift += 8)
                {
                    largest = Math.Max(largest, Math.Abs((int)((pa >> shift) & 0xFF) - (int)((pb >> shift) & 0xFF)));
                }
            }
        }

        return largest;
    }

    /// <summary>
    /// Draws again, on the window surface that still holds the last frame, only the changed rectangles: each one
    /// cleared to the bars' colour and every graphic over it drawn in order, cut to it.
    /// </summary>
    private void DrawChanged(CanvasView view)
    {
        var painter = _painter!;
        if (_changes.Whole)
        {
            painter.Fill(new SDL_Rect { x = 0, y = 0, w = painter.Width, h = painter.Height }, BarRed, BarGreen, BarBlue);
        }

        foreach (var rect in _changes.Rectangles)
        {
            var cut = rect;
            _paintClip = cut;
            if (!_changes.Whole)
            {
                painter.Fill(cut, BarRed, BarGreen, BarBlue);
            }

            foreach (var item in _items)
            {
                if (DrawPlan.Overlap(item.Area, cut))
                {
                    DrawItem(item, view);
                }
            }
        }
    }

    /// <summary>
    /// Draws an image without outline from the copy of its pixels kept since it was last drawn the same: made the
    /// second time it is drawn unchanged, so what moves every frame is drawn directly and what stands still is
    /// only blended. A copy is exact, the pixels drawing would give, so the picture is the same either way.
    /// False when the item is to be drawn directly.
    /// </summary>
    private bool DrawPainted(in Item item, CanvasView view)
    {
        var key = item.Key;
        if (key.Outline.A > 0f || key.Graphic is not Engine.UI.Image)
        {
            return false;
        }

        var frame = new LayerFrame(view, ScreenShake, _painter!.Width, _painter.Height);
        if (!_painted.TryGetValue(key.Graphic, out var kept) || kept.Key != key || kept.Frame != frame)
        {
            _painted[key.Graphic] = new Painted(key, frame, _paintFrame, null, default);
            return false;
        }

        if (kept.Pixels is null)
        {
            var area = DrawPlan.Intersection(item.Area, CanvasClip(view));
            if (kept.Seen == _paintFrame || area.w <= 0 || area.h <= 0)
            {
                return false;
            }

            kept = kept with { Pixels = Paint(item, view, area), Area = area };
            _painted[key.Graphic] = kept;
        }

        _painter.Composite(kept.Pixels!, kept.Area, _paintClip);
        return true;
    }

    /// <summary>The item's pixels over <paramref name="area"/> of the window, premultiplied ARGB, clear where it draws nothing.</summary>
    private uint[] Paint(in Item item, CanvasView view, SDL_Rect area)
    {
        var painter = _painter!;
        var (pixels, stride, width, height) = painter.Current;
        var clip = _paintClip;
        var copy = new uint[area.w * area.h];
        fixed (uint* at = copy)
        {
            // Addressed in window pixels: the copy's first pixel is the window's (area.x, area.y).
            painter.Target(at - (((long)area.y * area.w) + area.x), area.w, area.x + area.w, area.y + area.h, store: true);
            _paintClip = area;
            var key = item.Key;
            if (!(_sprites.CoverOf((SDL_Texture*)key.Texture) is { } cover && AppendTiles(item.Mesh, key.Place, view, key.Alpha, cover) is > 0 and var tiles))
            {
                tiles = Append(item.Mesh, key.Place, view, key.Alpha, null, 0);
            }

            Submit((SDL_Texture*)key.Texture, 0, tiles);
        }

        painter.Target((uint*)pixels, stride, width, height);
        _paintClip = clip;
        return copy;
    }

    /// <summary>Forgets the copies of graphics no longer drawn.</summary>
    private void ForgetUnpainted()
    {
        _paintFrame++;
        _stillDrawn.Clear();
        foreach (var item in _items)
        {
            _stillDrawn.Add(item.Key.Graphic);
        }

        _gone.Clear();
        foreach (var graphic in _painted.Keys)
        {
            if (!_stillDrawn.Contains(graphic))
            {
                _gone.Add(graphic);
            }
        }

        foreach (var graphic in _gone)
        {
            _painted.Remove(graphic);
        }
    }

    /// <summary>An image's pixels as last drawn, for the key and frame it was drawn with (none until it is drawn unchanged again).</summary>
    private readonly record struct Painted(ItemKey Key, LayerFrame Frame, int Seen, uint[]? Pixels, SDL_Rect Area);
}
