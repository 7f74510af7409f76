using SDL;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

// The accelerated path's layers: still graphics drawn once into layers and shown from them (see DrawPlan).
internal sealed unsafe partial class Renderer
{
    private void DrawScene(CanvasView view, SDL_Rect clip, int width, int height)
    {
        var items = _items;
        var frame = new LayerFrame(view, ScreenShake, width, height);
        if (frame != _lastFrame)
        {
            // Areas swept in another window size or shake say nothing about this one.
            _swept.Clear();
            _lastFrame = frame;
        }

        // A graphic that changed lately counts as moving, with all the area it has covered since it began to:
        // the plan then stays the same while it moves, and the layers are not drawn afresh every few frames.
        _moving.Clear();
        _reach.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var key = items[i].Key;
            int still = _stillFrames.TryGetValue(key.Graphic, out var previous) && previous.Key == key ? previous.Frames + 1 : 0;
            _nextStillFrames[key.Graphic] = (key, still);
            bool moving = still < StillFramesForLayer;
            var reach = items[i].Area;
            if (moving)
            {
                if (_swept.TryGetValue(key.Graphic, out var swept))
                {
                    reach = DrawPlan.Union(swept, reach);
                }

                _nextSwept[key.Graphic] = reach;
            }

            _moving.Add(moving);
            _reach.Add(reach);
        }

        (_stillFrames, _nextStillFrames) = (_nextStillFrames, _stillFrames);
        _nextStillFrames.Clear();
        (_swept, _nextSwept) = (_nextSwept, _swept);
        _nextSwept.Clear();

        _plan.Make(_moving, _reach);
        if (MovingBox(clip) is { } box)
        {
            // Still graphics over the moving ones reach far beyond them (a dimming cover over a turning halo):
            // outside the moving ones' box all that is still is shown from one opaque layer, and only inside the
            // box is the layer below, the moving graphics and the layer above drawn.
            MergeStill();
            foreach (var band in Around(box, clip, _bands))
            {
                SDL_SetRenderClipRect(_renderer, &band);
                DrawRun(_whole, _stillRun, frame, clip, band);
            }

            SDL_SetRenderClipRect(_renderer, &box);
            DrawLayered(frame, clip, box);
            SDL_SetRenderClipRect(_renderer, &clip);
            return;
        }

        _whole.Dispose();
        DrawLayered(frame, clip, clip);
    }

    private void DrawLayered(in LayerFrame frame, SDL_Rect clip, SDL_Rect area)
    {
        DrawRun(_below, _plan.Below, frame, clip, area);
        foreach (int i in _plan.Direct)
        {
            DrawItem(_items[i], frame.View);
        }

        DrawRun(_above, _plan.Above, frame, clip, area);
    }

    /// <summary>
    /// The window box holding everything drawn directly, when some still graphic above it reaches outside it;
    /// null when drawing the layers whole costs no more.
    /// </summary>
    private SDL_Rect? MovingBox(SDL_Rect clip)
    {
        if (_plan.Direct.Count == 0 || _plan.Above.Count == 0)
        {
            return null;
        }

        var box = _reach[_plan.Direct[0]];
        foreach (int i in _plan.Direct)
        {
            box = DrawPlan.Union(box, _reach[i]);
        }

        box = DrawPlan.Intersection(box, clip);
        foreach (int i in _plan.Above)
        {
            if (!DrawPlan.Inside(_items[i].Area, box))
            {
                return box.w > 0 && box.h > 0 ? box : null;
            }
        }

        return null;
    }

    /// <summary>The still graphics, below and above what moves, in scene order.</summary>
    private void MergeStill()
    {
        _stillRun.Clear();
        int a = 0;
        int b = 0;
        var below = _plan.Below;
        var above = _plan.Above;
        while (a < below.Count || b < above.Count)
        {
            _stillRun.Add(b >= above.Count || (a < below.Count && below[a] < above[b]) ? below[a++] : above[b++]);
        }
    }

    /// <summary>Up to four bands that cover <paramref name="clip"/> less <paramref name="box"/>, which lies inside it.</summary>
    internal static List<SDL_Rect> Around(SDL_Rect box, SDL_Rect clip, List<SDL_Rect> into)
    {
        into.Clear();
        int right = box.x + box.w;
        int bottom = box.y + box.h;
        Band(into, clip.x, clip.y, clip.w, box.y - clip.y);
        Band(into, clip.x, bottom, clip.w, clip.y + clip.h - bottom);
        Band(into, clip.x, box.y, box.x - clip.x, box.h);
        Band(into, right, box.y, clip.x + clip.w - right, box.h);
        return into;
    }

    private static void Band(List<SDL_Rect> into, int x, int y, int w, int h)
    {
        if (w > 0 && h > 0)
        {
            into.Add(new SDL_Rect { x = x, y = y, w = w, h = h });
        }
    }

    /// <summary>
    /// The run through the layer: shown from it when it holds just these, drawn into it (within the canvas
    /// <paramref name="clip"/>) when they were the same in the frame before too, and drawn directly while they
    /// still change from frame to frame. <paramref name="area"/> is the part of the window being drawn, the clip
    /// again once the layer is filled.
    /// </summary>
    private void DrawRun(RenderLayer layer, List<int> run, in LayerFrame frame, SDL_Rect clip, SDL_Rect area)
    {
        if (run.Count < MinItemsForLayer)
        {
            layer.Forget();
            return;
        }

        if (!layer.Holds(_items, run, frame))
        {
            if (layer.Changes(_items, run, frame, _patch) && Patch(layer, run, frame, clip, area))
            {
                DrawCalls += layer.Show(_renderer, CoversOpaquely(_items[run[0]], clip));
                return;
            }

            bool steady = layer.WasOffered(_items, run, frame);
            layer.Offer(_items, run, frame);
            if (!steady || !layer.Prepare(_renderer, frame))
            {
                foreach (int i in run)
                {
                    DrawItem(_items[i], frame.View);
                }

                return;
            }

            SDL_SetRenderTarget(_renderer, layer.Texture);
            SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 0);
            SDL_RenderClear(_renderer);
            SDL_SetRenderDrawBlendMode(_renderer, _blend);
            SDL_SetRenderClipRect(_renderer, &clip);
            _drawn.Clear();
            _recordDrawn = true;
            foreach (int i in run)
            {
                DrawItem(_items[i], frame.View);
            }

            _recordDrawn = false;

            SDL_SetRenderTarget(_renderer, null);
            SDL_SetRenderClipRect(_renderer, &area);
            layer.Filled(_items, run, _drawn, frame, clip);
            LayerRedraws++;
        }

        DrawCalls += layer.Show(_renderer, CoversOpaquely(_items[run[0]], clip));
    }

    /// <summary>
    /// Draws again only the parts of the layer where the run differs from what it holds, when those are small:
    /// a number that changes beside still panels then costs its own area, not the whole layer.
    /// </summary>
    private bool Patch(RenderLayer layer, List<int> run, in LayerFrame frame, SDL_Rect clip, SDL_Rect area)
    {
        long changed = 0;
        foreach (var r in _patch)
        {
            changed += (long)r.w * r.h;
        }

        if (changed * 4 > (long)clip.w * clip.h)
        {
            return false;
        }

        SDL_SetRenderTarget(_renderer, layer.Texture);
        _drawn.Clear();
        _recordDrawn = true;
        foreach (var r in _patch)
        {
            var part = DrawPlan.Intersection(r, clip);
            if (part.w <= 0 || part.h <= 0)
            {
                continue;
            }

            SDL_SetRenderClipRect(_renderer, &part);
            var fill = new SDL_FRect { x = part.x, y = part.y, w = part.w, h = part.h };
            SDL_SetRenderDrawColor(_renderer, 0, 0, 0, 0);
            SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
            SDL_RenderFillRect(_renderer, &fill);
            SDL_SetRenderDrawBlendMode(_renderer, _blend);
            foreach (int i in run)
            {
                if (DrawPlan.Overlap(_items[i].Area, part))
                {
                    DrawItem(_items[i], frame.View);
                }
            }
        }

        _recordDrawn = false;
        SDL_SetRenderTarget(_renderer, null);
        SDL_SetRenderClipRect(_renderer, &area);
        layer.Filled(_items, run, _drawn, frame, clip, patched: true);
        LayerPatches++;
        return true;
    }

    /// <summary>Whether the item hides the whole canvas: an opaque sprite in opaque colour, unturned, over all of it.</summary>
    private bool CoversOpaquely(in Item item, SDL_Rect clip)
    {
        var key = item.Key;
        var a = item.Area;
        return key.Alpha >= 1f && key.Place.AxisX.Y == 0f && key.Place.AxisY.X == 0f
            && key.Graphic is Engine.UI.Image { Sprite: { } sprite } && _sprites.IsOpaque(sprite)
            && _nextBounds.TryGetValue(key.Graphic, out var facts) && facts.Solid
            && a.x + 2 <= clip.x && a.y + 2 <= clip.y && a.x + a.w - 2 >= clip.x + clip.w && a.y + a.h - 2 >= clip.y + clip.h;
    }
}
