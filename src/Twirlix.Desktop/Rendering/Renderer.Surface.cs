using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Twirlix.Engine.UI;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

// The software path: only the changed rectangles drawn again into the window surface, which keeps the rest.
internal sealed unsafe partial class Renderer
{
    /// <summary>
    /// Draws the frame just drawn in part once more whole, into pixels aside, and compares the two pixel for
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
            OneClip(canvas);
            foreach (var item in _items)
            {
                DrawItem(item, View);
            }

            largest = PathComparison.Largest((uint*)surface->pixels, surface->pitch / 4, pixels, width, width, height).Largest;
        }

        TargetSurface();
        _checkedFrames++;
        if (largest > 1)
        {
            _differingFrames++;
        }

        _largestDifference = Math.Max(_largestDifference, largest);
    }

    /// <summary>
    /// From this frame of the engine on, the window surface is taken as lost, as if SDL could not give it: for
    /// tests of what follows. Negative: never.
    /// </summary>
    public long LoseSurfaceAt { get; init; } = -1;

    /// <summary>Why the window surface could not be had, once it could not; the frame was then not drawn.</summary>
    public string? SurfaceLost { get; private set; }

    /// <summary>Points the painter at the window surface as it is now; false, saying why in <see cref="SurfaceLost"/>, when there is none to draw on.</summary>
    private bool TargetSurface()
    {
        if (LoseSurfaceAt >= 0 && _engine.FrameCount >= LoseSurfaceAt)
        {
            SurfaceLost = "taken as lost from frame " + LoseSurfaceAt.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return false;
        }

        var surface = SDL_GetWindowSurface(_window);
        if (surface == null || surface->pixels == 0)
        {
            SurfaceLost = SDL_GetError() is { Length: > 0 } error ? error : "SDL gave none";
            return false;
        }

        if (!XrgbLike(surface->format))
        {
            SurfaceLost = $"its pixels are {SDL_GetPixelFormatName(surface->format)}, not 32-bit XRGB";
            return false;
        }

        _painter!.Target((uint*)surface->pixels, surface->pitch / 4, surface->w, surface->h);
        return true;
    }

    private static bool XrgbLike(SDL_PixelFormat format) => format is SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;

    /// <summary>
    /// Draws again, on the window surface that still holds the last frame, only the changed rectangles: each one
    /// cleared to the bars' colour and every graphic over it drawn in order, cut to it; from the topmost opaque
    /// sprite that covers it all on, with nothing cleared, since that hides all below. The rectangles never
    /// overlap, so each graphic is drawn once, cut to all those it is to be drawn in.
    /// </summary>
    private void DrawChanged(CanvasView view)
    {
        var painter = _painter!;
        var rects = _changes.Rectangles;
        var starts = _changes.Starts;
        long painted = 0;
        if (_changes.Whole)
        {
            int cover = -1;
            for (int i = _items.Count - 1; i >= 0 && cover < 0; i--)
            {
                if (Contains(_items[i].Opaque, rects[0]) || _items[i].Turned.Holds(rects[0]))
                {
                    cover = i;
                }
            }

            starts[0] = cover;
            painted += (long)painter.Width * painter.Height;
        }

        // What the frame paints, roughly: the clearing and each graphic's area within each rectangle it is drawn in.
        for (int r = 0; r < rects.Count; r++)
        {
            painted += starts[r] < 0 && !_changes.Whole ? (long)rects[r].w * rects[r].h : 0;
            for (int i = Math.Max(0, starts[r]); i < _items.Count; i++)
            {
                var cut = DrawPlan.Intersection(_items[i].Area, rects[r]);
                painted += (long)cut.w * cut.h;
            }
        }

        int bandCount = SurfaceBands.For(painted, Environment.ProcessorCount);
        var bands = bandCount > 1 ? Bands() : null;
        _gathering = bands is not null;
        if (_changes.Whole)
        {
            Fill(new SDL_Rect { x = 0, y = 0, w = painter.Width, h = painter.Height });
        }
        else
        {
            for (int r = 0; r < rects.Count; r++)
            {
                if (starts[r] < 0)
                {
                    Fill(rects[r]);
                }
            }
        }

        for (int i = 0; i < _items.Count; i++)
        {
            var area = _items[i].Area;
            _itemClips.Clear();
            for (int r = 0; r < rects.Count; r++)
            {
                if (starts[r] <= i && DrawPlan.Overlap(area, rects[r]))
                {
                    _itemClips.Add(DrawPlan.Intersection(area, rects[r]));
                }
            }

            if (_itemClips.Count > 0)
            {
                _clips = _itemClips;
                DrawItem(_items[i], view);
            }
        }

        _clips = _oneClip;
        long shown = 0;
        int top = int.MaxValue;
        int bottom = int.MinValue;
        foreach (var r in rects)
        {
            shown += (long)r.w * r.h;
            top = Math.Min(top, r.y);
            bottom = Math.Max(bottom, r.y + r.h);
        }

        if (bands is not null)
        {
            _gathering = false;
            var (pixels, stride, width, height) = painter.Current;
            bands.Paint((uint*)pixels, stride, width, height, Math.Max(0, top), Math.Min(height, bottom), bandCount);
        }

        Counts = Counts.Add(rects.Count, painted, _changes.Whole ? (long)painter.Width * painter.Height : shown);
    }

    private void Fill(SDL_Rect rect)
    {
        if (_gathering)
        {
            _bandPainters!.Fill(rect, BarRed, BarGreen, BarBlue);
        }
        else
        {
            _painter!.Fill(rect, BarRed, BarGreen, BarBlue);
        }
    }

    /// <summary>The painters in bands, made the first time a frame is too much for one thread.</summary>
    private BandPainters Bands() => _bandPainters ??= new BandPainters(SurfaceBands.Most(Environment.ProcessorCount));

    /// <summary>Cuts drawing to <paramref name="clip"/> alone.</summary>
    private void OneClip(SDL_Rect clip)
    {
        _oneClip.Clear();
        _oneClip.Add(clip);
        _clips = _oneClip;
    }

    /// <summary>Whether <paramref name="outer"/> holds all of <paramref name="inner"/> (an empty outer holds nothing).</summary>
    internal static bool Contains(SDL_Rect outer, SDL_Rect inner) =>
        outer.w > 0 && outer.h > 0 && inner.x >= outer.x && inner.y >= outer.y
        && inner.x + inner.w <= outer.x + outer.w && inner.y + inner.h <= outer.y + outer.h;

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
            Free(kept);
            _painted[key.Graphic] = new Painted(key, frame, _paintFrame, 0, default);
            return false;
        }

        if (kept.Pixels == 0)
        {
            var area = DrawPlan.Intersection(item.Area, CanvasClip(view));
            if (kept.Seen == _paintFrame || area.w <= 0 || area.h <= 0)
            {
                return false;
            }

            kept = kept with { Pixels = Paint(item, view, area), Area = area };
            _painted[key.Graphic] = kept;
        }

        if (_gathering)
        {
            _bandPainters!.Composite((uint*)kept.Pixels, kept.Area, _clips);
            return true;
        }

        foreach (var clip in _clips)
        {
            _painter.Composite((uint*)kept.Pixels, kept.Area, clip);
        }

        return true;
    }

    /// <summary>
    /// The item's pixels over <paramref name="area"/> of the window, premultiplied ARGB, clear where it draws
    /// nothing. In native memory, freed as soon as the copy is dropped: as arrays, the copies a shop visit leaves
    /// behind (a window's worth each) piled up as large-object garbage, some 130 MiB of it, until a full collection.
    /// </summary>
    private nint Paint(in Item item, CanvasView view, SDL_Rect area)
    {
        var painter = _painter!;
        var (pixels, stride, width, height) = painter.Current;
        var clips = _clips;
        bool gathering = _gathering;
        _gathering = false;
        var copy = (uint*)NativeMemory.AllocZeroed((nuint)area.w * (nuint)area.h, sizeof(uint));
        CopyBytes += (long)area.w * area.h * sizeof(uint);
        CopyBytesPeak = Math.Max(CopyBytesPeak, CopyBytes);
        // Addressed in window pixels: the copy's first pixel is the window's (area.x, area.y).
        painter.Target(copy - (((long)area.y * area.w) + area.x), area.w, area.x + area.w, area.y + area.h, store: true);
        _copyClip.Clear();
        _copyClip.Add(area);
        _clips = _copyClip;
        var key = item.Key;
        if (!(_sprites.CoverOf((SDL_Texture*)key.Texture) is { } cover && AppendTiles(item.Mesh, key.Place, view, key.Alpha, cover) is > 0 and var tiles))
        {
            tiles = Append(item.Mesh, key.Place, view, key.Alpha, null, 0);
        }

        Submit((SDL_Texture*)key.Texture, 0, tiles);

        painter.Target((uint*)pixels, stride, width, height);
        _clips = clips;
        _gathering = gathering;
        return (nint)copy;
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
            Free(_painted[graphic]);
            _painted.Remove(graphic);
        }
    }

    /// <summary>An image's pixels as last drawn, for the key and frame it was drawn with (none until it is drawn unchanged again).</summary>
    private readonly record struct Painted(ItemKey Key, LayerFrame Frame, int Seen, nint Pixels, SDL_Rect Area);

    /// <summary>Bytes the kept copies of graphics hold now; none once the renderer is disposed.</summary>
    public long CopyBytes { get; private set; }

    /// <summary>The most bytes the kept copies held at once.</summary>
    public long CopyBytesPeak { get; private set; }

    private void Free(in Painted kept)
    {
        if (kept.Pixels != 0)
        {
            NativeMemory.Free((void*)kept.Pixels);
            CopyBytes -= (long)kept.Area.w * kept.Area.h * sizeof(uint);
        }
    }

    private void FreePainted()
    {
        foreach (var kept in _painted.Values)
        {
            Free(kept);
        }

        _painted.Clear();
    }

    /// <summary>
    /// Where a sprite quad lands as a copy of its texture: the texels it shows, the window rectangle (scaled, and
    /// at whole pixels once drawn pixel for pixel), its turn and mirroring. False for a mesh that is not one
    /// evenly coloured upright quad, or is turned out of square.
    /// </summary>
    private bool CopyShape(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, SDL_Texture* texture, out CopyShape shape)
    {
        shape = default;
        if (!IsQuad(mesh, out var bl, out var tr))
        {
            return false;
        }

        var tl = mesh[1];
        var br = mesh[4];
        float u0 = bl.Uv0.X;
        float u1 = tr.Uv0.X;
        float v0 = tr.Uv0.Y;
        float v1 = bl.Uv0.Y;
        if (!(u1 > u0 && v1 > v0))
        {
            return false;
        }

        var shake = ScreenShake;
        var wbl = view.ToWindow(place.Apply(bl.Position) + shake);
        var wtl = view.ToWindow(place.Apply(tl.Position) + shake);
        var wtr = view.ToWindow(place.Apply(tr.Position) + shake);
        var wbr = view.ToWindow(place.Apply(br.Position) + shake);
        var across = wbr - wbl;
        var down = wbl - wtl;
        float width = across.Length();
        float height = down.Length();
        if (width < 1f || height < 1f || MathF.Abs(Vector2.Dot(across, down)) > 1e-3f * width * height)
        {
            return false;
        }

        var flip = (across.X * down.Y) - (across.Y * down.X) < 0f ? SDL_FlipMode.SDL_FLIP_VERTICAL : SDL_FlipMode.SDL_FLIP_NONE;
        var centre = (wbl + wtr) * 0.5f;
        double degrees = Math.Atan2(across.Y, across.X) * (180d / Math.PI);
        float tw;
        float th;
        SDL_GetTextureSize(texture, &tw, &th);
        int pixelsWide = (int)MathF.Round(width);
        int pixelsHigh = (int)MathF.Round(height);
        shape = new CopyShape(
            new SDL_FRect { x = u0 * tw, y = v0 * th, w = (u1 - u0) * tw, h = (v1 - v0) * th },
            new SDL_FRect { x = centre.X - (width / 2f), y = centre.Y - (height / 2f), w = width, h = height },
            // Pixel for pixel at whole pixels, however it came to be unscaled.
            new SDL_FRect { x = MathF.Round(centre.X - (pixelsWide / 2f)), y = MathF.Round(centre.Y - (pixelsHigh / 2f)), w = pixelsWide, h = pixelsHigh },
            pixelsWide,
            pixelsHigh,
            degrees,
            flip,
            bl.Color);
        return true;
    }

    /// <summary>
    /// The window pixels where a graphic is surely opaque (w 0 where none): an upright, unmirrored sprite copy at
    /// full opacity over its texture's opaque rectangle, less a pixel inside each edge that filtering reaches across.
    /// </summary>
    private SDL_Rect OpaqueInWindow(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, SDL_Texture* texture)
    {
        if (_sprites.OpaqueOf(texture) is not { } opaque || !CopyShape(mesh, place, view, texture, out var shape)
            || shape.Flip != SDL_FlipMode.SDL_FLIP_NONE || Math.Abs(shape.Degrees) >= 1e-3 || Shade(shape.Color, alpha).A != 255)
        {
            return default;
        }

        var from = shape.From;
        var to = shape.Whole;
        // A copy drawn scaled may have its edges filtered against nothing; pixel for pixel it has not.
        int edge = from.w == shape.PixelsWide && from.h == shape.PixelsHigh ? 0 : 1;
        float fx0 = Math.Clamp((opaque.x - from.x) / from.w, 0f, 1f);
        float fx1 = Math.Clamp((opaque.x + opaque.w - from.x) / from.w, 0f, 1f);
        float fy0 = Math.Clamp((opaque.y - from.y) / from.h, 0f, 1f);
        float fy1 = Math.Clamp((opaque.y + opaque.h - from.y) / from.h, 0f, 1f);
        int x0 = fx0 > 0f ? (int)MathF.Ceiling(to.x + (fx0 * to.w)) + 1 : (int)to.x + edge;
        int x1 = fx1 < 1f ? (int)MathF.Floor(to.x + (fx1 * to.w)) - 1 : (int)(to.x + to.w) - edge;
        int y0 = fy0 > 0f ? (int)MathF.Ceiling(to.y + (fy0 * to.h)) + 1 : (int)to.y + edge;
        int y1 = fy1 < 1f ? (int)MathF.Floor(to.y + (fy1 * to.h)) - 1 : (int)(to.y + to.h) - edge;
        return x1 > x0 && y1 > y0 ? new SDL_Rect { x = x0, y = y0, w = x1 - x0, h = y1 - y0 } : default;
    }
    /// <summary>
    /// The window parallelogram where a turned (or mirrored) sprite is surely opaque, or an invalid one: its
    /// texture's opaque rectangle a texel in from each side, which filtering reads across, and a pixel in from
    /// that, for the corners' snapping; at full opacity only.
    /// </summary>
    private Parallelogram TurnedOpaqueInWindow(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, SDL_Texture* texture)
    {
        if (_sprites.OpaqueOf(texture) is not { } opaque || !CopyShape(mesh, place, view, texture, out var shape) || Shade(shape.Color, alpha).A != 255)
        {
            return default;
        }

        var from = shape.From;
        var shake = ScreenShake;
        var tl = view.ToWindow(place.Apply(mesh[1].Position) + shake);
        var across = view.ToWindow(place.Apply(mesh[2].Position) + shake) - tl;
        var down = view.ToWindow(place.Apply(mesh[0].Position) + shake) - tl;
        float fx0 = Math.Clamp((opaque.x + 1 - from.x) / from.w, 0f, 1f);
        float fx1 = Math.Clamp((opaque.x + opaque.w - 1 - from.x) / from.w, 0f, 1f);
        float fy0 = Math.Clamp((opaque.y + 1 - from.y) / from.h, 0f, 1f);
        float fy1 = Math.Clamp((opaque.y + opaque.h - 1 - from.y) / from.h, 0f, 1f);
        float width = across.Length();
        float height = down.Length();
        // A pixel in from each side, in the parallelogram's own fractions.
        float px = 1f / MathF.Max(width, 1f);
        float py = 1f / MathF.Max(height, 1f);
        fx0 += px;
        fx1 -= px;
        fy0 += py;
        fy1 -= py;
        if (fx1 <= fx0 || fy1 <= fy0)
        {
            return default;
        }

        return new Parallelogram(tl + (across * fx0) + (down * fy0), across * (fx1 - fx0), down * (fy1 - fy0));
    }
}

/// <summary>A sprite quad as a copy of its texture: see <c>Renderer.CopyShape</c>.</summary>
internal readonly record struct CopyShape(SDL_FRect From, SDL_FRect To, SDL_FRect Whole, int PixelsWide, int PixelsHigh, double Degrees, SDL_FlipMode Flip, Color32 Color);
