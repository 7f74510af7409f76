using SDL;
using Twirlix.Desktop.Fonts;
using Twirlix.Engine;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// The accelerated path drawn beside the window surface's, frame by frame, for a test: a hidden window of the same
/// size with the accelerated renderer draws each frame whole, and its pixels are compared with what the window
/// surface holds. The two paths must show the same picture, and what the surface holds is every frame drawn in part.
/// </summary>
internal sealed unsafe class PathComparison : IDisposable
{
    private readonly SDL_Window* _window;
    private readonly SDL_Window* _shown;
    private readonly SDL_Renderer* _renderer;
    private Renderer? _drawer;

    private PathComparison(SDL_Window* window, SDL_Window* shown, SDL_Renderer* renderer)
    {
        _window = window;
        _shown = shown;
        _renderer = renderer;
        AtlasTexture = new SdlAtlasTexture(renderer, TextureAlpha.Premultiplied);
    }

    /// <summary>The glyph atlas's texture on this side: the atlas writes to it as to the window's.</summary>
    public SdlAtlasTexture AtlasTexture { get; }

    /// <summary>Frames compared, those that differed by more than 1/255 in any channel, the largest difference, and where the first and the largest were.</summary>
    public (int Frames, int Differing, int Largest, string First, string Worst, long PixelsOver, long Pixels) Result => (_frames, _differing, _largest, _first, _worst, _pixelsOver, _pixels);

    private int _frames;
    private int _differing;
    private int _largest;
    private string _first = "none";
    private string _worst = "none";
    private long _pixelsOver;
    private long _pixels;

    /// <summary>
    /// Opens the hidden window and its accelerated renderer the size of <paramref name="shown"/>, or null with the
    /// reason. The glyph atlas is to write to <see cref="AtlasTexture"/> too, and <see cref="Attach"/> to follow.
    /// </summary>
    public static PathComparison? Open(SDL_Window* shown, out string error)
    {
        int w;
        int h;
        SDL_GetWindowSizeInPixels(shown, &w, &h);
        var window = SDL_CreateWindow("Twirlix drawing comparison", w, h, SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null)
        {
            error = SDL_GetError() ?? "unknown";
            return null;
        }

        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "1");
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            error = SDL_GetError() ?? "unknown";
            SDL_DestroyWindow(window);
            return null;
        }

        error = "";
        return new PathComparison(window, shown, renderer);
    }

    /// <summary>Makes the accelerated path's drawer for the scene, once the engine exists.</summary>
    public void Attach(GameEngine engine, AtlasTextLayout text, GlyphAtlas atlas) =>
        _drawer = new Renderer(_renderer, _window, onSurface: false, engine, text, atlas, AtlasTexture);

    /// <summary>Said every so many frames: a slow run shows it is still going.</summary>
    public const int FramesBetweenProgress = 250;

    /// <summary>
    /// Draws the frame whole on the accelerated path and compares it with the window surface; every
    /// <see cref="FramesBetweenProgress"/> frames <paramref name="progress"/> hears how far it is.
    /// </summary>
    public void Compare(System.Numerics.Vector2 shake, Action<string> progress)
    {
        var surface = SDL_GetWindowSurface(_shown);
        if (surface == null || _drawer is null)
        {
            return;
        }

        int w;
        int h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        if (w != surface->w || h != surface->h)
        {
            SDL_SetWindowSize(_window, surface->w, surface->h);
            SDL_SyncWindow(_window);
        }

        _drawer.ScreenShake = shake;
        _drawer.Draw(whole: true);
        var read = SDL_RenderReadPixels(_renderer, null);
        if (read == null)
        {
            return;
        }

        var xrgb = SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888);
        SDL_DestroySurface(read);
        if (xrgb == null)
        {
            return;
        }

        if (xrgb->w == surface->w && xrgb->h == surface->h)
        {
            var (largest, x, y, over) = Largest((uint*)surface->pixels, surface->pitch / 4, (uint*)xrgb->pixels, xrgb->pitch / 4, xrgb->w, xrgb->h);
            _pixelsOver += over;
            _pixels += (long)xrgb->w * xrgb->h;
            if (largest > 1)
            {
                if (_differing == 0)
                {
                    _first = $"frame {_frames} at ({x}, {y})";
                }

                _differing++;
            }

            if (largest > _largest)
            {
                _largest = largest;
                _worst = $"frame {_frames} at ({x}, {y})";
            }

            _frames++;
            if (_frames % FramesBetweenProgress == 0)
            {
                progress($"both paths: {_frames} frames compared so far, the most by {_largest}/255");
            }
        }

        SDL_DestroySurface(xrgb);
        _drawer.Present();
    }

    /// <summary>
    /// The largest difference of any colour channel between two XRGB pictures of one size, the first pixel where
    /// it is, and how many pixels differ by more than 1/255.
    /// </summary>
    internal static (int Largest, int X, int Y, int Over) Largest(uint* a, int strideA, uint* b, int strideB, int width, int height)
    {
        int largest = 0;
        int over = 0;
        int atX = -1;
        int atY = -1;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                uint pa = a[((long)y * strideA) + x];
                uint pb = b[((long)y * strideB) + x];
                if (((pa ^ pb) & 0xFFFFFF) == 0)
                {
                    continue;
                }

                int most = 0;
                for (int shift = 0; shift < 24; shift += 8)
                {
                    most = Math.Max(most, Math.Abs((int)((pa >> shift) & 0xFF) - (int)((pb >> shift) & 0xFF)));
                }

                if (most > 1)
                {
                    over++;
                }

                if (most > largest)
                {
                    (largest, atX, atY) = (most, x, y);
                }
            }
        }

        return (largest, atX, atY, over);
    }

    public void Dispose()
    {
        _drawer?.Dispose();
        AtlasTexture.Dispose();
        SDL_DestroyRenderer(_renderer);
        SDL_DestroyWindow(_window);
    }
}

/// <summary>The glyph atlas's writes, to two textures alike.</summary>
internal sealed class AtlasTextures(IAtlasTexture first, IAtlasTexture second) : IAtlasTexture
{
    public void Resize(int size)
    {
        first.Resize(size);
        second.Resize(size);
    }

    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        first.Write(x, y, width, height, rgba);
        second.Write(x, y, width, height, rgba);
    }

    // The second is freed with the comparison that made it.
    public void Dispose() => first.Dispose();
}
