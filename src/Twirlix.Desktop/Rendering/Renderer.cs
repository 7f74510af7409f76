using System.Numerics;
using SDL;
using Twirlix.Desktop.Fonts;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine;
using Twirlix.Engine.UI;
using static SDL.SDL3;
using EngineText = Twirlix.Engine.UI.Text;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Draws a frame: every active graphic of the scene in scene order as its own triangle mesh, placed by its
/// transform and letterboxed into the window at the window's own pixel resolution, on one of two paths.
/// On the accelerated renderer (a GPU), the whole frame each time: blending is premultiplied (vertex colours here,
/// sprite pixels on upload, the glyph atlas white with coverage in every channel), and what has not changed for a
/// while is drawn once into a layer and shown from there (see <see cref="DrawPlan"/>). On SDL's software renderer,
/// into the window surface, which keeps its pixels: only the rectangles that changed are drawn again (see
/// <see cref="ChangedAreas"/>), by our own <see cref="SurfacePainter"/>, which draws as the accelerated renderer does.
/// Either way a frame in which nothing changed is not drawn. A mesh whose every vertex is transparent, or that lies
/// wholly outside the canvas, is not drawn at all (nor its sprite uploaded). An outlined text is one draw: each
/// glyph's outline, baked into the atlas, then the glyphs over it.
/// </summary>
internal sealed unsafe partial class Renderer : IDisposable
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
    private readonly SurfacePainter? _painter;
    // The rectangles drawing on the surface is cut to now: a graphic is drawn once into all the changed ones it overlaps.
    private List<SDL_Rect> _clips;
    private readonly List<SDL_Rect> _itemClips = new(ChangedAreas.MostRectangles * 2);
    private readonly List<SDL_Rect> _oneClip = new(1);
    private readonly List<SDL_Rect> _copyClip = new(1);
    // A large window's painting, gathered while true and then painted in bands on several threads.
    private BandPainters? _bandPainters;
    private bool _gathering;
    private readonly Dictionary<Graphic, Painted> _painted = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Graphic> _stillDrawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<Graphic> _gone = new(16);
    private int _paintFrame;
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
        : this(window.Renderer, window.Handle, window.DrawsOnSurface, engine, text, atlas, atlasTexture)
    {
    }

    /// <summary>Draws on <paramref name="renderer"/> into <paramref name="window"/>, into its surface when <paramref name="onSurface"/>.</summary>
    public Renderer(SDL_Renderer* renderer, SDL_Window* window, bool onSurface, GameEngine engine, AtlasTextLayout text, GlyphAtlas atlas, SdlAtlasTexture atlasTexture)
    {
        _renderer = renderer;
        _window = window;
        _onSurface = onSurface;
        _alpha = _onSurface ? TextureAlpha.Readable : TextureAlpha.Premultiplied;
        _blend = SdlTextures.Blend;
        _engine = engine;
        _text = text;
        _atlas = atlas;
        _atlasTexture = atlasTexture;
        _sprites = new SpriteTextures(_renderer, _alpha, message => engine.Log.Error(message));
        _painter = _onSurface ? new SurfacePainter() : null;
        _clips = _oneClip;
    }

    /// <summary>Whether this renderer draws into the window surface.</summary>
    public bool OnSurface => _onSurface;

    /// <summary>What the window surface's frames drew and showed, over the session.</summary>
    public SurfaceCounts Counts { get; set; }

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
        if (_onSurface)
        {
            if (!TargetSurface())
            {
                return false;
            }

            (width, height) = (_painter!.Width, _painter.Height);
        }
        else
        {
            SDL_GetRenderOutputSize(_renderer, &width, &height);
        }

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
            ForgetUnpainted();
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

    public void Dispose()
    {
        _below.Dispose();
        _above.Dispose();
        _whole.Dispose();
        _sprites.Dispose();
        FreePainted();
        _bandPainters?.Dispose();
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
}
