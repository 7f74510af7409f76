using System.Numerics;
using SDL;
using Twirlix.Engine.UI;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

// The software path: only the changed rectangles drawn again into the window surface, which keeps the rest.
internal sealed unsafe partial class Renderer
{
    /// <summary>
    /// Draws the frame just drawn in part once more whole, over it, and compares the two pixel for
    /// pixel: a rectangle left out shows as a difference (a trail, a stale corner). Only for the window surface,
    /// after <see cref="Draw"/> returned true; slow, for tests.
    /// </summary>
    public void CheckAgainstWhole()
    {
        if (!_onSurface || !_presentPending)
        {
            return;
        }

        var clip = CanvasClip(View);
        var drawn = SDL_RenderReadPixels(_renderer, null);
        // Drawn again into the window surface itself, where turned sprites are drawn by hand; what is shown is
        // then the frame drawn whole.
        SDL_SetRenderClipRect(_renderer, null);
        SDL_SetRenderDrawColor(_renderer, BarRed, BarGreen, BarBlue, 255);
        SDL_RenderClear(_renderer);
        SDL_SetRenderClipRect(_renderer, &clip);
        SDL_SetRenderDrawBlendMode(_renderer, _blend);
        foreach (var item in _items)
        {
            DrawItem(item, View);
        }

        SDL_SetRenderClipRect(_renderer, null);
        var whole = SDL_RenderReadPixels(_renderer, null);
        int largest = Largest(drawn, whole);
        SDL_DestroySurface(drawn);
        SDL_DestroySurface(whole);
        _checkedFrames++;
        if (largest > 1)
        {
            _differingFrames++;
        }

        _largestDifference = Math.Max(_largestDifference, largest);
    }

    /// <summary>The largest difference of any colour channel between two pictures (both converted to RGBA), or 255 when either is missing.</summary>
    private static int Largest(SDL_Surface* a, SDL_Surface* b)
    {
        if (a == null || b == null || a->w != b->w || a->h != b->h)
        {
            return 255;
        }

        var ca = SDL_ConvertSurface(a, SDL_PIXELFORMAT_RGBA32);
        var cb = SDL_ConvertSurface(b, SDL_PIXELFORMAT_RGBA32);
        int largest = 0;
        for (int y = 0; y < ca->h; y++)
        {
            var ra = new ReadOnlySpan<byte>((byte*)ca->pixels + ((long)y * ca->pitch), ca->w * 4);
            var rb = new ReadOnlySpan<byte>((byte*)cb->pixels + ((long)y * cb->pitch), cb->w * 4);
            for (int i = 0; i < ra.Length; i++)
            {
                // The window has no alpha to speak of.
                if ((i & 3) != 3)
                {
                    largest = Math.Max(largest, Math.Abs(ra[i] - rb[i]));
                }
            }
        }

        SDL_DestroySurface(ca);
        SDL_DestroySurface(cb);
        return largest;
    }

    /// <summary>
    /// Draws again, on the window surface that still holds the last frame, only the changed rectangles: each one
    /// cleared to the bars' colour and every graphic over it drawn in order, cut to it. Where a graphic covers a
    /// rectangle opaquely, nothing under it is drawn and it is copied instead of blended.
    /// </summary>
    private void DrawChanged(CanvasView view)
    {
        if (_changes.Whole)
        {
            SDL_SetRenderClipRect(_renderer, null);
            SDL_SetRenderDrawColor(_renderer, BarRed, BarGreen, BarBlue, 255);
            SDL_RenderClear(_renderer);
        }

        foreach (var rect in _changes.Rectangles)
        {
            var cut = rect;
            SDL_SetRenderClipRect(_renderer, &cut);
            int cover = -1;
            for (int i = _items.Count - 1; i >= 0 && cover < 0; i--)
            {
                if (Contains(_items[i].Opaque, cut))
                {
                    cover = i;
                }
            }

            if (cover < 0 && !_changes.Whole)
            {
                var fill = new SDL_FRect { x = cut.x, y = cut.y, w = cut.w, h = cut.h };
                SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
                SDL_SetRenderDrawColor(_renderer, BarRed, BarGreen, BarBlue, 255);
                SDL_RenderFillRect(_renderer, &fill);
            }

            SDL_SetRenderDrawBlendMode(_renderer, _blend);
            for (int i = Math.Max(cover, 0); i < _items.Count; i++)
            {
                var item = _items[i];
                if (DrawPlan.Overlap(item.Area, cut))
                {
                    if (i == cover)
                    {
                        DrawCopy(item.Mesh, item.Key.Place, view, item.Key.Alpha, (SDL_Texture*)item.Key.Texture, solid: true);
                    }
                    else
                    {
                        DrawItem(item, view);
                    }
                }
            }
        }
    }

    /// <summary>Whether <paramref name="outer"/> holds all of <paramref name="inner"/> (an empty outer holds nothing).</summary>
    internal static bool Contains(SDL_Rect outer, SDL_Rect inner) =>
        outer.w > 0 && outer.h > 0 && inner.x >= outer.x && inner.y >= outer.y
        && inner.x + inner.w <= outer.x + outer.w && inner.y + inner.h <= outer.y + outer.h;

    /// <summary>
    /// Draws a sprite quad in one colour as SDL's software renderer draws a copy of a texture (scaled, turned or
    /// mirrored), with the texture's filtering: as triangles it would be sampled texel by texel, at several times
    /// the cost. False, and nothing drawn, for any other mesh. <paramref name="solid"/>: every pixel it draws in the
    /// clip is opaque, so it is copied, not blended.
    /// </summary>
    private bool DrawCopy(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, SDL_Texture* texture, bool solid = false)
    {
        if (!CopyShape(mesh, place, view, texture, out var shape))
        {
            return false;
        }

        var color = Shade(shape.Color, alpha);
        if (color.A == 0)
        {
            return true;
        }

        // Turned, not just mirrored or turned by quarters, which SDL copies quickly; or squeezed out of shape
        // (turning about an upright axis), so a new size every frame, for which SDL would make a new scaled
        // copy each time. Scaled in proportion, a copy of the size is kept and blends faster than filtering
        // every pixel where it lands.
        double quarters = shape.Degrees / 90d;
        bool turned = Math.Abs(quarters - Math.Round(quarters)) * 90d >= 1e-3;
        bool squeezed = Math.Abs((shape.PixelsWide / shape.From.w) - (shape.PixelsHigh / shape.From.h)) > 0.01f * (shape.PixelsHigh / shape.From.h);
        if ((turned || squeezed)
            && _turned!.Draw(texture, shape.From, shape.To, shape.Degrees, shape.Flip != SDL_FlipMode.SDL_FLIP_NONE, new Color32Mod(color.R, color.G, color.B, color.A)))
        {
            DrawCalls++;
            return true;
        }

        var from = shape.From;
        var to = shape.To;
        if ((from.w != shape.PixelsWide || from.h != shape.PixelsHigh) && _scaled!.For(texture, from, shape.PixelsWide, shape.PixelsHigh) is var copy && copy != null)
        {
            texture = copy;
            from = new SDL_FRect { x = 0, y = 0, w = shape.PixelsWide, h = shape.PixelsHigh };
        }

        if (from.w == shape.PixelsWide && from.h == shape.PixelsHigh)
        {
            to = shape.Whole;
        }

        SDL_SetTextureColorMod(texture, color.R, color.G, color.B);
        SDL_SetTextureAlphaMod(texture, color.A);
        SDL_BlendMode blend = default;
        if (solid)
        {
            SDL_GetTextureBlendMode(texture, &blend);
            SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        }

        if (shape.Flip == SDL_FlipMode.SDL_FLIP_NONE && Math.Abs(shape.Degrees) < 1e-3)
        {
            SDL_RenderTexture(_renderer, texture, &from, &to);
        }
        else
        {
            SDL_RenderTextureRotated(_renderer, texture, &from, &to, shape.Degrees, null, shape.Flip);
        }

        if (solid)
        {
            SDL_SetTextureBlendMode(texture, blend);
        }

        SDL_SetTextureColorMod(texture, 255, 255, 255);
        SDL_SetTextureAlphaMod(texture, 255);
        DrawCalls++;
        return true;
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
}

/// <summary>A sprite quad as a copy of its texture: see <c>Renderer.CopyShape</c>.</summary>
internal readonly record struct CopyShape(SDL_FRect From, SDL_FRect To, SDL_FRect Whole, int PixelsWide, int PixelsHigh, double Degrees, SDL_FlipMode Flip, Color32 Color);
