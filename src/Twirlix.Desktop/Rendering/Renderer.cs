using System.Numerics;
using SDL;
using Twirlix.Desktop.Fonts;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using static SDL.SDL3;
using EngineColor = Twirlix.Engine.UI.Color;
using EngineText = Twirlix.Engine.UI.Text;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Draws a frame: every active graphic of the scene in scene order as its own triangle mesh, placed by its
/// transform and letterboxed into the window at the window's own pixel resolution. The scene's own background
/// covers the canvas; only the bars beside it are cleared here. Blending is premultiplied: vertex colours are
/// premultiplied here, sprite pixels on upload, and the glyph atlas holds white with coverage in every channel.
/// A mesh whose every vertex is transparent, or that lies wholly outside the canvas, is not drawn at all (nor its
/// sprite uploaded). An outlined text is one draw: each glyph's outline, baked into the atlas, then the glyphs over it.
/// What has not changed for a while is drawn once into a layer and shown from there (see <see cref="DrawPlan"/>
/// for which layer), so a frame at rest redraws little more than the turning decoration; a large sprite is drawn
/// as the tiles of it that hold something.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    // A graphic counts as still once it has looked the same for this many frames in a row. Half a second: a
    // number that changes every few frames while the spinner turns stays out of the layers instead of having
    // them drawn afresh each time it settles for a moment.
    private const int StillFramesForLayer = 30;

    // Even one graphic is worth a layer: shown pixel for pixel, a layer costs less than a scaled, filtered sprite.
    private const int MinItemsForLayer = 1;

    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly SDL_Renderer* _renderer;
    private readonly SDL_Window* _window;
    private readonly bool _onSurface;
    private readonly TextureAlpha _alpha;
    private readonly SDL_BlendMode _blend;
    private readonly ChangedAreas _changes = new();
    private readonly ScaledCopies? _scaled;
    private bool _presentPending;
    private bool _presentFailed;
    private int _checkedFrames;
    private int _differingFrames;
    private int _largestDifference;
    private readonly GameEngine _engine;
    private readonly AtlasTextLayout _text;
    private readonly GlyphAtlas _atlas;
    private readonly SdlAtlasTexture _atlasTexture;
    private readonly SpriteTextures _sprites;
    private readonly List<Item> _items = new(256);
    private readonly RenderLayer _below = new();
    private readonly RenderLayer _above = new();
    private readonly RenderLayer _whole = new();
    private readonly List<int> _stillRun = new(256);
    private readonly List<SDL_Rect> _bands = new(4);
    private readonly List<SDL_Rect> _patch = new(16);
    private Dictionary<Graphic, (ItemKey Key, int Frames)> _stillFrames = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, (ItemKey Key, int Frames)> _nextStillFrames = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, SDL_Rect> _swept = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, SDL_Rect> _nextSwept = new(ReferenceEqualityComparer.Instance);
    private readonly List<bool> _moving = new(256);
    private readonly List<SDL_Rect> _reach = new(256);
    private readonly DrawPlan _plan = new();
    private readonly List<SDL_Rect> _drawn = new(256);
    private bool _recordDrawn;
    private LayerFrame _lastFrame;

    // What is known of the meshes seen in the last frame, and of those seen so far in this one: only graphics still
    // on screen are remembered, so texts made and destroyed in play leave nothing behind.
    private Dictionary<Graphic, MeshFacts> _bounds = new(ReferenceEqualityComparer.Instance);
    private Dictionary<Graphic, MeshFacts> _nextBounds = new(ReferenceEqualityComparer.Instance);
    private SDL_Vertex[] _vertices = new SDL_Vertex[1024];
    private float _laidOutScale = -1f;
    private int _laidOutGeneration = -1;

    public Renderer(SdlWindow window, GameEngine engine, AtlasTextLayout text, GlyphAtlas atlas, SdlAtlasTexture atlasTexture)
    {
        _renderer = window.Renderer;
        _window = window.Handle;
        _onSurface = window.DrawsOnSurface;
        _alpha = _onSurface ? TextureAlpha.Straight : TextureAlpha.Premultiplied;
        _blend = SdlTextures.Blend(_alpha);
        _engine = engine;
        _text = text;
        _atlas = atlas;
        _atlasTexture = atlasTexture;
        _sprites = new SpriteTextures(_renderer, _alpha, message => engine.Log.Error(message));
        _scaled = _onSurface ? new ScaledCopies(_renderer) : null;
    }

    /// <summary>
    /// Shifts everything the scene draws by this many canvas units, the letterbox staying put: the desktop's way
    /// to show haptic feedback. Zero unless someone drives it.
    /// </summary>
    public Vector2 ScreenShake { get; set; }

    /// <summary>Where the canvas sat in the window in the latest frame drawn, in window pixels.</summary>
    public CanvasView View { get; private set; } = CanvasView.Fit((int)CanvasView.CanvasWidth, (int)CanvasView.CanvasHeight);

    /// <summary>Draw calls in the latest frame: meshes sent to the renderer, transparent ones skipped.</summary>
    public int DrawCalls { get; private set; }

    public int SpriteCount => _sprites.Count;

    /// <summary>How often a cached layer was drawn afresh, over the session.</summary>
    public int LayerRedraws { get; private set; }

    /// <summary>How often a cached layer was drawn again only where it changed, over the session.</summary>
    public int LayerPatches { get; private set; }

    /// <summary>The rectangles the latest frame drew (on the window surface), or the whole canvas.</summary>
    internal IReadOnlyList<SDL_Rect> ChangedRectangles => _changes.Rectangles;

    /// <summary>The next frame is drawn whole: what the window shows is not known (uncovered, resized, restored).</summary>
    public void Invalidate() => _changes.Invalidate();

    /// <summary>
    /// Draws the frame, or nothing when no graphic changed since the last one drawn (unless
    /// <paramref name="whole"/>); true when something was drawn, which <see cref="Present"/> then shows.
    /// </summary>
    public bool Draw(bool whole = false)
    {
        int width;
        int height;
        SDL_GetRenderOutputSize(_renderer, &width, &height);
        var view = CanvasView.Fit(width, height);
        View = view;
        RelayoutTextsIfNeeded(view.Scale);
        DrawCalls = 0;

        var clip = CanvasClip(view);
        CollectItems(view, clip);
        if (whole)
        {
            _changes.Invalidate();
        }

        if (!_changes.Find(_items, new LayerFrame(view, ScreenShake, width, height), clip))
        {
            return false;
        }

        if (_onSurface)
        {
            DrawChanged(view);
            _scaled!.EndFrame();
        }
        else
        {
            SDL_SetRenderClipRect(_renderer, null);
            SDL_SetRenderDrawColor(_renderer, BarRed, BarGreen, BarBlue, 255);
            SDL_RenderClear(_renderer);
            SDL_SetRenderDrawBlendMode(_renderer, _blend);
            SDL_SetRenderClipRect(_renderer, &clip);
            DrawScene(view, clip, width, height);
        }

        SDL_SetRenderClipRect(_renderer, null);
        _presentPending = true;
        return true;
    }

    /// <summary>
    /// Makes sure the frame to be read back is drawn: the accelerated renderer's back buffer holds nothing
    /// once presented, so a frame that was skipped is drawn whole; the window surface always holds the picture.
    /// </summary>
    public void DrawForReadBack()
    {
        if (!_onSurface && !_presentPending)
        {
            Draw(whole: true);
        }
    }

    /// <summary>Frames compared by <see cref="CheckAgainstWhole"/>, those that differed, and the largest difference in any channel.</summary>
    public (int Frames, int Differing, int Largest) Checked => (_checkedFrames, _differingFrames, _largestDifference);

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

        int width;
        int height;
        SDL_GetRenderOutputSize(_renderer, &width, &height);
        var clip = CanvasClip(View);
        var drawn = SDL_RenderReadPixels(_renderer, null);
        var aside = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        SDL_SetRenderTarget(_renderer, aside);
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
        SDL_SetRenderTarget(_renderer, null);
        SDL_DestroyTexture(aside);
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

    /// <summary>Shows what <see cref="Draw"/> drew: the changed rectangles of the window surface, or the whole frame.</summary>
    public void Present()
    {
        if (!_presentPending)
        {
            return;
        }

        _presentPending = false;
        if (!_onSurface)
        {
            SDL_RenderPresent(_renderer);
            return;
        }

        SDL_FlushRenderer(_renderer);
        var rects = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_changes.Rectangles);
        bool shown;
        if (_changes.Whole)
        {
            shown = SDL_UpdateWindowSurface(_window);
        }
        else
        {
            fixed (SDL_Rect* r = rects)
            {
                shown = SDL_UpdateWindowSurfaceRects(_window, r, rects.Length);
            }
        }

        if (!shown)
        {
            // The surface went with a resize or a minimize: the next frame draws the new one whole.
            _changes.Invalidate();
            if (!_presentFailed)
            {
                _presentFailed = true;
                _engine.Log.Info($"the window surface could not be shown ({SDL_GetError()}): the next frame is drawn whole");
            }
        }
    }

    /// <summary>The canvas in the window: panels that slide in from below it must not show in the bars beside it.</summary>
    private static SDL_Rect CanvasClip(CanvasView view) => new()
    {
        x = (int)MathF.Floor(view.Offset.X),
        y = (int)MathF.Floor(view.Offset.Y),
        w = (int)MathF.Ceiling(CanvasView.CanvasWidth * view.Scale),
        h = (int)MathF.Ceiling(CanvasView.CanvasHeight * view.Scale),
    };

    // The bars beside the canvas.
    private const byte BarRed = 7;
    private const byte BarGreen = 7;
    private const byte BarBlue = 12;

    /// <summary>
    /// Draws again, on the window surface that still holds the last frame, only the changed rectangles: each one
    /// cleared to the bars' colour and every graphic over it drawn in order, cut to it.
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
            if (!_changes.Whole)
            {
                var fill = new SDL_FRect { x = cut.x, y = cut.y, w = cut.w, h = cut.h };
                SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
                SDL_SetRenderDrawColor(_renderer, BarRed, BarGreen, BarBlue, 255);
                SDL_RenderFillRect(_renderer, &fill);
            }

            SDL_SetRenderDrawBlendMode(_renderer, _blend);
            foreach (var item in _items)
            {
                if (DrawPlan.Overlap(item.Area, cut))
                {
                    DrawItem(item, view);
                }
            }
        }
    }

    public void Dispose()
    {
        _scaled?.Dispose();
        _below.Dispose();
        _above.Dispose();
        _whole.Dispose();
        _sprites.Dispose();
    }

    /// <summary>Texts are laid out for one pixel size; a new window scale or a restarted atlas calls for a new layout.</summary>
    private void RelayoutTextsIfNeeded(float scale)
    {
        if (scale == _laidOutScale && _atlas.Generation == _laidOutGeneration)
        {
            return;
        }

        _laidOutScale = scale;
        _laidOutGeneration = _atlas.Generation;
        _text.ViewScale = scale;
        foreach (var obj in _engine.Scene.ObjectsInOrder)
        {
            foreach (var c in obj.Components)
            {
                if (c is EngineText t)
                {
                    t.SetDirty();
                }
            }
        }
    }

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

    /// <summary>The graphics this frame draws, in order, less those transparent or outside the canvas.</summary>
    private void CollectItems(CanvasView view, SDL_Rect clip)
    {
        _items.Clear();
        (_bounds, _nextBounds) = (_nextBounds, _bounds);
        _nextBounds.Clear();
        float fraction = _engine.Physics.InterpolationFraction;
        var objects = _engine.Scene.ObjectsInOrder;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<Graphic>() is not { IsAlive: true, Enabled: true } graphic)
            {
                continue;
            }

            float alpha = PanelGroup.EffectiveAlpha(obj);
            if (alpha <= 0f)
            {
                continue;
            }

            var mesh = graphic.GetMesh(_text);
            if (mesh.Count == 0)
            {
                continue;
            }

            var place = Placement(obj, fraction);
            var text = graphic as EngineText;
            var outline = text is { Outline.A: > 0f } ? text.Outline : default;
            float outlineDistance = outline.A > 0f ? MathF.Max(1.2f / view.Scale, text!.FontSize * 0.045f) : 0f;
            // A graphic wholly outside the canvas, or clear in every vertex, is neither drawn nor, for a sprite,
            // uploaded. An outline has a colour of its own, so an outlined text is kept.
            var bounds = Bounds(graphic, mesh);
            if ((bounds.Clear && outline.A <= 0f) || !Overlaps((bounds.Min, bounds.Max), place, outlineDistance, view, clip, out var area))
            {
                continue;
            }

            nint texture = graphic switch
            {
                EngineText => (nint)_atlasTexture.Handle,
                Engine.UI.Image { Sprite: { } sprite } => (nint)_sprites.Get(sprite, TexelsPerPixel(sprite, place, view)),
                _ => 0,
            };
            _items.Add(new Item(new ItemKey(graphic, graphic.Version, place, alpha, texture, outline), mesh, outlineDistance, area));
        }
    }

    private void DrawItem(in Item item, CanvasView view)
    {
        var key = item.Key;
        var texture = (SDL_Texture*)key.Texture;
        if (_onSurface && texture != null && key.Outline.A <= 0f && key.Graphic is Engine.UI.Image && DrawCopy(item.Mesh, key.Place, view, key.Alpha, texture))
        {
            return;
        }

        if (key.Outline.A <= 0f && key.Graphic is Engine.UI.Image && _sprites.CoverOf(texture) is { } cover && AppendTiles(item.Mesh, key.Place, view, key.Alpha, cover) is > 0 and var tiles)
        {
            if (_recordDrawn)
            {
                RecordTiles(tiles);
            }

            Submit(texture, 0, tiles);
            return;
        }

        if (_recordDrawn)
        {
            _drawn.Add(item.Area);
        }

        if (key.Outline.A > 0f)
        {
            float distance = item.OutlineDistance;
            if (item.Mesh.Count % 6 == 0)
            {
                // The baked outline goes first in the same draw, so the glyphs land on it as they did on the copies.
                int outline = AppendOutline(item.Mesh, key.Place, view, key.Alpha, key.Outline, distance);
                Submit(texture, 0, Append(item.Mesh, key.Place, view, key.Alpha, null, outline));
                return;
            }

            foreach (var direction in OutlineDirections)
            {
                var shifted = key.Place with { Origin = key.Place.Origin + (key.Place.AxisX * direction.X * distance) + (key.Place.AxisY * direction.Y * distance) };
                Submit(texture, 0, Append(item.Mesh, shifted, view, key.Alpha, key.Outline, 0));
            }
        }

        Submit(texture, 0, Append(item.Mesh, key.Place, view, key.Alpha, null, 0));
    }

    /// <summary>
    /// Draws a sprite quad in one colour as SDL's software renderer draws a copy of a texture (scaled, turned or
    /// mirrored), with the texture's filtering: as triangles it would be sampled texel by texel, at several times
    /// the cost. False, and nothing drawn, for any other mesh.
    /// </summary>
    private bool DrawCopy(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, SDL_Texture* texture)
    {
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
        var from = new SDL_FRect { x = u0 * tw, y = v0 * th, w = (u1 - u0) * tw, h = (v1 - v0) * th };
        var to = new SDL_FRect { x = centre.X - (width / 2f), y = centre.Y - (height / 2f), w = width, h = height };
        var color = Shade(bl.Color, alpha);
        if (color.A == 0)
        {
            return true;
        }

        int pixelsWide = (int)MathF.Round(width);
        int pixelsHigh = (int)MathF.Round(height);
        if ((from.w != pixelsWide || from.h != pixelsHigh) && _scaled!.For(texture, from, pixelsWide, pixelsHigh) is var copy && copy != null)
        {
            texture = copy;
            from = new SDL_FRect { x = 0, y = 0, w = pixelsWide, h = pixelsHigh };
        }

        if (from.w == pixelsWide && from.h == pixelsHigh)
        {
            // Pixel for pixel at whole pixels, however it came to be unscaled.
            to = new SDL_FRect { x = MathF.Round(centre.X - (pixelsWide / 2f)), y = MathF.Round(centre.Y - (pixelsHigh / 2f)), w = pixelsWide, h = pixelsHigh };
        }

        SDL_SetTextureColorMod(texture, color.R, color.G, color.B);
        SDL_SetTextureAlphaMod(texture, color.A);
        if (flip == SDL_FlipMode.SDL_FLIP_NONE && Math.Abs(degrees) < 1e-3)
        {
            SDL_RenderTexture(_renderer, texture, &from, &to);
        }
        else
        {
            SDL_RenderTextureRotated(_renderer, texture, &from, &to, degrees, null, flip);
        }

        SDL_SetTextureColorMod(texture, 255, 255, 255);
        SDL_SetTextureAlphaMod(texture, 255);
        DrawCalls++;
        return true;
    }

    /// <summary>
    /// Whether the mesh is one upright quad in one colour, written bottom-left, top-left, top-right, top-right,
    /// bottom-right, bottom-left, with texture coordinates to match.
    /// </summary>
    private static bool IsQuad(IReadOnlyList<UIVertex> mesh, out UIVertex bl, out UIVertex tr)
    {
        bl = default;
        tr = default;
        if (mesh.Count != 6)
        {
            return false;
        }

        bl = mesh[0];
        tr = mesh[2];
        for (int v = 1; v < 6; v++)
        {
            if (mesh[v].Color != bl.Color)
            {
                return false;
            }
        }

        return mesh[1].Position.X == bl.Position.X && mesh[1].Position.Y == tr.Position.Y && mesh[4].Position.X == tr.Position.X && mesh[4].Position.Y == bl.Position.Y
            && mesh[1].Uv0.X == bl.Uv0.X && mesh[1].Uv0.Y == tr.Uv0.Y && mesh[4].Uv0.X == tr.Uv0.X && mesh[4].Uv0.Y == bl.Uv0.Y;
    }

    /// <summary>
    /// Writes a sprite quad as the quads of its texture tiles that hold something; returns the vertex count, or 0
    /// when the mesh is not one evenly coloured quad or no tile would be left out. Tile corners on a shared edge
    /// are worked out from the same numbers, so neighbouring tiles meet without a gap or a seam.
    /// </summary>
    private int AppendTiles(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, TileCover cover)
    {
        if (!IsQuad(mesh, out var bl, out var tr))
        {
            return 0;
        }

        float u0 = bl.Uv0.X;
        float u1 = tr.Uv0.X;
        float v0 = tr.Uv0.Y;
        float v1 = bl.Uv0.Y;
        if (!(u1 > u0 && v1 > v0))
        {
            return 0;
        }

        int columnFrom = Math.Max(0, (int)(u0 * cover.Width) / TileCover.Tile);
        int columnTo = Math.Min(cover.Columns - 1, (int)MathF.Ceiling(u1 * cover.Width) / TileCover.Tile);
        int rowFrom = Math.Max(0, (int)(v0 * cover.Height) / TileCover.Tile);
        int rowTo = Math.Min(cover.Rows - 1, (int)MathF.Ceiling(v1 * cover.Height) / TileCover.Tile);
        var color = Shade(bl.Color, alpha);
        int count = 0;
        int all = 0;
        for (int row = rowFrom; row <= rowTo; row++)
        {
            float ta = Edge(row, cover.Height, v0, v1);
            float tb = Edge(row + 1, cover.Height, v0, v1);
            if (tb <= ta)
            {
                continue;
            }

            float yTop = ta == v0 ? tr.Position.Y : tr.Position.Y + ((ta - v0) / (v1 - v0) * (bl.Position.Y - tr.Position.Y));
            float yBottom = tb == v1 ? bl.Position.Y : tr.Position.Y + ((tb - v0) / (v1 - v0) * (bl.Position.Y - tr.Position.Y));
            for (int column = columnFrom; column <= columnTo; column++)
            {
                float sa = Edge(column, cover.Width, u0, u1);
                float sb = Edge(column + 1, cover.Width, u0, u1);
                if (sb <= sa)
                {
                    continue;
                }

                all++;
                if (!cover.Holds(column, row))
                {
                    continue;
                }

                float xLeft = sa == u0 ? bl.Position.X : bl.Position.X + ((sa - u0) / (u1 - u0) * (tr.Position.X - bl.Position.X));
                float xRight = sb == u1 ? tr.Position.X : bl.Position.X + ((sb - u0) / (u1 - u0) * (tr.Position.X - bl.Position.X));
                Reserve(count + 6);
                count = PutQuad(
                    count,
                    ToWindow(place.Apply(new Vector3(xLeft, yBottom, 0f)), color, new Vector2(sa, tb), view),
                    ToWindow(place.Apply(new Vector3(xLeft, yTop, 0f)), color, new Vector2(sa, ta), view),
                    ToWindow(place.Apply(new Vector3(xRight, yTop, 0f)), color, new Vector2(sb, ta), view),
                    ToWindow(place.Apply(new Vector3(xRight, yBottom, 0f)), color, new Vector2(sb, tb), view));
            }
        }

        return count / 6 < all ? count : 0;
    }

    /// <summary>The window area of each tile quad in the vertex buffer, a pixel wider all round for the edges' blending.</summary>
    private void RecordTiles(int vertices)
    {
        for (int q = 0; q + 5 < vertices; q += 6)
        {
            float minX = float.MaxValue;
            float minY = float.MaxValue;
            float maxX = float.MinValue;
            float maxY = float.MinValue;
            for (int v = q; v < q + 6; v++)
            {
                var p = _vertices[v].position;
                minX = MathF.Min(minX, p.x);
                maxX = MathF.Max(maxX, p.x);
                minY = MathF.Min(minY, p.y);
                maxY = MathF.Max(maxY, p.y);
            }

            int x = (int)MathF.Floor(minX) - 1;
            int y = (int)MathF.Floor(minY) - 1;
            _drawn.Add(new SDL_Rect { x = x, y = y, w = (int)MathF.Ceiling(maxX) + 1 - x, h = (int)MathF.Ceiling(maxY) + 1 - y });
        }
    }

    /// <summary>Where tile edge <paramref name="index"/> falls in texture coordinates, held to the quad's own range.</summary>
    private static float Edge(int index, int texels, float from, float to) =>
        Math.Clamp(index * TileCover.Tile / (float)texels, from, to);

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

    /// <summary>A mesh's extent in its own space, worked out again only when the mesh changes.</summary>
    private MeshFacts Bounds(Graphic graphic, IReadOnlyList<UIVertex> mesh)
    {
        if ((_nextBounds.TryGetValue(graphic, out var known) || _bounds.TryGetValue(graphic, out known)) && known.Version == graphic.Version)
        {
            _nextBounds[graphic] = known;
            return known;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool clear = true;
        bool solid = true;
        for (int v = 0; v < mesh.Count; v++)
        {
            var p = mesh[v].Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
            clear &= mesh[v].Color.A == 0;
            solid &= mesh[v].Color.A == 255;
        }

        var facts = new MeshFacts(graphic.Version, min, max, clear, solid);
        _nextBounds[graphic] = facts;
        return facts;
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

    private bool Overlaps((Vector2 Min, Vector2 Max) local, Placement place, float margin, CanvasView view, SDL_Rect clip, out SDL_Rect area)
    {
        var shake = ScreenShake;
        float minX = float.MaxValue;
        float minY = float.MaxValue;
        float maxX = float.MinValue;
        float maxY = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            var local3 = new Vector3((corner & 1) == 0 ? local.Min.X : local.Max.X, (corner & 2) == 0 ? local.Min.Y : local.Max.Y, 0f);
            var w = view.ToWindow(place.Apply(local3) + shake);
            minX = MathF.Min(minX, w.X);
            maxX = MathF.Max(maxX, w.X);
            minY = MathF.Min(minY, w.Y);
            maxY = MathF.Max(maxY, w.Y);
        }

        float pad = (margin * view.Scale) + 2f;
        area = new SDL_Rect { x = (int)MathF.Floor(minX - pad), y = (int)MathF.Floor(minY - pad) };
        area.w = (int)MathF.Ceiling(maxX + pad) - area.x;
        area.h = (int)MathF.Ceiling(maxY + pad) - area.y;
        return maxX + pad > clip.x && minX - pad < clip.x + clip.w && maxY + pad > clip.y && minY - pad < clip.y + clip.h;
    }

    /// <summary>How many of the sprite's texels fall on one window pixel along its wider-drawn axis.</summary>
    private static float TexelsPerPixel(Sprite sprite, Placement place, CanvasView view)
    {
        float unitsPerLocal = MathF.Max(place.AxisX.Length(), place.AxisY.Length());
        float pixelsPerUnit = view.Scale * unitsPerLocal;
        return pixelsPerUnit > 0f ? sprite.PixelsPerUnit / pixelsPerUnit : 1f;
    }

    /// <summary>
    /// Writes the mesh's whole triangles into the vertex buffer from <paramref name="start"/> on, placed, shaken,
    /// letterboxed and premultiplied (in the tint's colour if given); returns where the next mesh would start.
    /// </summary>
    private int Append(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, EngineColor? tint, int start)
    {
        int whole = mesh.Count - (mesh.Count % 3);
        Reserve(start + whole);
        for (int v = 0; v < whole; v++)
        {
            var vertex = mesh[v];
            var color = tint is { } t
                ? Shade(new Color32(ToByte(t.R), ToByte(t.G), ToByte(t.B), 255), t.A * (vertex.Color.A / 255f) * alpha)
                : Shade(vertex.Color, alpha);
            _vertices[start + v] = ToWindow(place.Apply(vertex.Position), color, vertex.Uv0, view);
        }

        return start + whole;
    }

    /// <summary>
    /// Writes, for every glyph quad of a text's mesh, the quad of its baked outline: the glyph's cell grown by the
    /// outline's reach, with the outline's cell from the atlas, in the outline colour at the glyph's own alpha.
    /// The eight copies this stands for lay at <paramref name="distance"/> in the text's own units.
    /// </summary>
    private int AppendOutline(IReadOnlyList<UIVertex> mesh, Placement place, CanvasView view, float alpha, EngineColor outline, float distance)
    {
        Reserve(mesh.Count);
        var rgb = new Color32(ToByte(outline.R), ToByte(outline.G), ToByte(outline.B), 255);
        int count = 0;
        for (int q = 0; q + 5 < mesh.Count; q += 6)
        {
            // Quads are written bottom-left, top-left, top-right, top-right, bottom-right, bottom-left.
            var bl = mesh[q];
            var tl = mesh[q + 1];
            var tr = mesh[q + 2];
            var br = mesh[q + 4];
            float cellPixels = (br.Uv0.X - tl.Uv0.X) * _atlas.Size;
            float width = br.Position.X - tl.Position.X;
            if (cellPixels <= 0f || width <= 0f)
            {
                continue;
            }

            float unitsPerPixel = width / cellPixels;
            if (_atlas.Outline(tl.Uv0, distance / unitsPerPixel, outline.A) is not { } cell)
            {
                continue;
            }

            float grow = cell.Grow * unitsPerPixel;
            var min = new Vector3(tl.Position.X - grow, br.Position.Y - grow, 0f);
            var max = new Vector3(br.Position.X + grow, tl.Position.Y + grow, 0f);
            count = PutQuad(
                count,
                ToWindow(place.Apply(min), Shade(rgb, bl.Color.A / 255f * alpha), new Vector2(cell.UvMin.X, cell.UvMax.Y), view),
                ToWindow(place.Apply(new Vector3(min.X, max.Y, 0f)), Shade(rgb, tl.Color.A / 255f * alpha), cell.UvMin, view),
                ToWindow(place.Apply(max), Shade(rgb, tr.Color.A / 255f * alpha), new Vector2(cell.UvMax.X, cell.UvMin.Y), view),
                ToWindow(place.Apply(new Vector3(max.X, min.Y, 0f)), Shade(rgb, br.Color.A / 255f * alpha), cell.UvMax, view));
        }

        return count;
    }

    /// <summary>Writes a quad's two triangles at <paramref name="at"/>, in the order quads are written everywhere; returns where the next goes.</summary>
    private int PutQuad(int at, in SDL_Vertex bl, in SDL_Vertex tl, in SDL_Vertex tr, in SDL_Vertex br)
    {
        _vertices[at] = bl;
        _vertices[at + 1] = tl;
        _vertices[at + 2] = tr;
        _vertices[at + 3] = tr;
        _vertices[at + 4] = br;
        _vertices[at + 5] = bl;
        return at + 6;
    }

    /// <summary>Draws the buffer's vertices from <paramref name="start"/> to <paramref name="end"/> in one call, unless all are transparent.</summary>
    private void Submit(SDL_Texture* texture, int start, int end)
    {
        bool visible = false;
        for (int v = start; v < end && !visible; v++)
        {
            visible = _vertices[v].color.a > 0f;
        }

        if (!visible)
        {
            return;
        }

        fixed (SDL_Vertex* vertices = _vertices)
        {
            SDL_RenderGeometry(_renderer, texture, vertices + start, end - start, null, 0);
        }

        DrawCalls++;
    }

    private void Reserve(int vertices)
    {
        if (_vertices.Length < vertices)
        {
            Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        }
    }

    private SDL_Vertex ToWindow(Vector2 canvas, Color32 color, Vector2 uv, CanvasView view)
    {
        var window = view.ToWindow(canvas + ScreenShake);
        return new SDL_Vertex
        {
            position = new SDL_FPoint { x = window.X, y = window.Y },
            color = new SDL_FColor { r = color.R / 255f, g = color.G / 255f, b = color.B / 255f, a = color.A / 255f },
            tex_coord = new SDL_FPoint { x = uv.X, y = uv.Y },
        };
    }

    /// <summary>
    /// The object's 2D placement: its world position and its rotated, scaled x and y axes. A body's spin is drawn
    /// at the physics interpolation fraction, for the body and everything under it, so it turns smoothly between
    /// the fixed steps.
    /// </summary>
    internal static Placement Placement(GameObject obj, float fraction)
    {
        var t = obj.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        if (BodyOf(obj) is { } body)
        {
            float lagDegrees = body.InterpolatedRotation(fraction) - body.Rotation;
            if (lagDegrees != 0f)
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lagDegrees * (MathF.PI / 180f));
                var pivot = body.Transform.Position;
                position = pivot + Vector3.Transform(position - pivot, turn);
                rotation = Quaternion.Concatenate(rotation, turn);
            }
        }

        var axisX = Vector3.Transform(new Vector3(scale.X, 0f, 0f), rotation);
        var axisY = Vector3.Transform(new Vector3(0f, scale.Y, 0f), rotation);
        return new Placement(new Vector2(position.X, position.Y), new Vector2(axisX.X, axisX.Y), new Vector2(axisY.X, axisY.Y));
    }

    private static RigidBody2D? BodyOf(GameObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<RigidBody2D>() is { IsActiveAndEnabled: true } body)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>A vertex colour at <paramref name="alpha"/>, premultiplied unless the textures hold straight alpha.</summary>
    private Color32 Shade(Color32 c, float alpha)
    {
        if (_alpha == TextureAlpha.Straight)
        {
            return new Color32(c.R, c.G, c.B, ToByte(Math.Clamp(c.A / 255f * alpha, 0f, 1f)));
        }

        return Premultiplied(c, alpha);
    }

    private static Color32 Premultiplied(Color32 c, float alpha)
    {
        float a = Math.Clamp(c.A / 255f * alpha, 0f, 1f);
        return new Color32(ToByte(c.R / 255f * a), ToByte(c.G / 255f * a), ToByte(c.B / 255f * a), ToByte(a));
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>What the renderer keeps about a mesh until it changes: its extent and whether it is clear or solid throughout.</summary>
    private readonly record struct MeshFacts(int Version, Vector2 Min, Vector2 Max, bool Clear, bool Solid);
}
