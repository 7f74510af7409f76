using System.Numerics;
using SDL;
using Twirlix.Engine.App;
using static SDL.SDL3;

namespace Twirlix.Desktop;

/// <summary>
/// The game's window and its renderer: resizable, sized to fit the display, drawn at its real pixel resolution
/// (high-DPI aware) with vsync. Tracks whether it is seen and focused, which decides how often frames are drawn.
/// </summary>
internal sealed unsafe class SdlWindow : IWindowControl, IDisposable
{
    public const int MinWidth = 135;
    public const int MinHeight = 240;

    private SDL_Window* _window;
    private SDL_Renderer* _renderer;
    private bool _minimized;
    private bool _hidden;
    private bool _occluded;

    private SdlWindow(SDL_Window* window, SDL_Renderer* renderer)
    {
        _window = window;
        _renderer = renderer;
    }

    public SDL_Renderer* Renderer => _renderer;

    /// <summary>False while minimized, hidden or covered: nothing drawn would be seen.</summary>
    public bool Seen => !_minimized && !_hidden && !_occluded;

    /// <summary>True until the window system says the keyboard focus went elsewhere.</summary>
    public bool Focused { get; private set; } = true;

    public string RendererName => SDL_GetRendererName(_renderer) ?? "?";

    public bool VSync { get; private set; }

    public bool IsFullscreen => (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    public WindowGeometry Geometry
    {
        get
        {
            int x, y, w, h;
            SDL_GetWindowPosition(_window, &x, &y);
            SDL_GetWindowSize(_window, &w, &h);
            return new WindowGeometry(x, y, w, h);
        }
    }

    /// <summary>Opens the window and its renderer, or returns null with the reason.</summary>
    public static SdlWindow? Open(string title, out string error)
    {
        var (width, height) = InitialSize();
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        var window = SDL_CreateWindow(title, width, height, flags);
        if (window == null)
        {
            error = SDL_GetError() ?? "unknown";
            return null;
        }

        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            error = SDL_GetError() ?? "unknown";
            SDL_DestroyWindow(window);
            return null;
        }

        SDL_SetWindowMinimumSize(window, MinWidth, MinHeight);
        SetIcon(window);
        var opened = new SdlWindow(window, renderer) { VSync = SDL_SetRenderVSync(renderer, 1) };
        error = "";
        return opened;
    }

    /// <summary>The task bar and the window switcher show the picture the Linux menu entry has.</summary>
    private static void SetIcon(SDL_Window* window)
    {
        var icon = AppIcon.Draw(64);
        fixed (byte* pixels = icon.Rgba)
        {
            // SDL copies the pixels into the window system's own icon, so the surface goes at once.
            var surface = SDL_CreateSurfaceFrom(icon.Width, icon.Height, SDL_PIXELFORMAT_RGBA32, (IntPtr)pixels, icon.Width * 4);
            if (surface != null)
            {
                SDL_SetWindowIcon(window, surface);
                SDL_DestroySurface(surface);
            }
        }
    }

    /// <summary>Window pixels per window coordinate: above 1 on high-DPI screens, where events come in coordinates.</summary>
    public Vector2 PixelsPerPoint()
    {
        int w, h, pw, ph;
        SDL_GetWindowSize(_window, &w, &h);
        SDL_GetRenderOutputSize(_renderer, &pw, &ph);
        return w > 0 && h > 0 && pw > 0 && ph > 0 ? new Vector2((float)pw / w, (float)ph / h) : Vector2.One;
    }

    /// <summary>Follows the window events that change whether it is seen or focused.</summary>
    public void Observe(SDL_EventType type)
    {
        switch (type)
        {
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED: _minimized = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED: _minimized = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN: _hidden = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN: _hidden = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_OCCLUDED: _occluded = true; break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED: _occluded = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST: Focused = false; break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED: Focused = true; break;
        }
    }

    public bool ToggleFullscreen() => SDL_SetWindowFullscreen(_window, !IsFullscreen);

    public bool SetGeometry(WindowGeometry geometry)
    {
        bool moved = SDL_SetWindowPosition(_window, geometry.X, geometry.Y);
        bool sized = SDL_SetWindowSize(_window, Math.Max(MinWidth, geometry.Width), Math.Max(MinHeight, geometry.Height));
        return moved && sized;
    }

    public void Dispose()
    {
        if (_renderer != null)
        {
            SDL_DestroyRenderer(_renderer);
            _renderer = null;
        }

        if (_window != null)
        {
            SDL_DestroyWindow(_window);
            _window = null;
        }
    }

    /// <summary>The canvas's shape fitted into the primary display, in the display's coordinates.</summary>
    private static (int Width, int Height) InitialSize()
    {
        SDL_Rect bounds;
        var display = SDL_GetPrimaryDisplay();
        return display != 0 && SDL_GetDisplayBounds(display, &bounds)
            ? CanvasView.InitialWindowSize(bounds.w, bounds.h)
            : CanvasView.InitialWindowSize(0, 0);
    }
}
