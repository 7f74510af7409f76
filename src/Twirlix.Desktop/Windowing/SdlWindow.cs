using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Twirlix.Desktop.Rendering;
using Twirlix.Engine.App;
using Twirlix.Engine.Logging;
using Twirlix.Game.Presentation.Art;
using static SDL.SDL3;

namespace Twirlix.Desktop.Windowing;

/// <summary>
/// The game's window and its renderer: resizable, sized to fit the display, drawn at its real pixel resolution
/// (high-DPI aware) with vsync. Tracks whether it is seen and focused, which decides how often frames are drawn.
/// </summary>
internal sealed unsafe class SdlWindow : IWindowControl, IDisposable
{
    /// <summary>
    /// The smallest window: the canvas at 0.6, where the tab bar's 20-unit labels are 12 pixels high, the least at which
    /// their Chinese characters stay readable.
    /// </summary>
    public const float MinScale = 0.6f;

    public const int MinWidth = 324;
    public const int MinHeight = 576;

    private SDL_Window* _window;
    private SDL_Renderer* _renderer;
    private bool _minimized;
    private bool _hidden;
    private bool _occluded;

    // The window's own place while it covers the screen by itself, for want of a window manager to make it fullscreen.
    private WindowGeometry? _covering;

    private SdlWindow(SDL_Window* window, SDL_Renderer* renderer, bool onSurface)
    {
        _window = window;
        _renderer = renderer;
        DrawsOnSurface = onSurface;
    }

    public SDL_Renderer* Renderer => _renderer;

    public SDL_Window* Handle => _window;

    /// <summary>
    /// True when drawing is SDL's software renderer on the window surface, which keeps its pixels between frames;
    /// false for the accelerated renderer, whose frames are drawn whole.
    /// </summary>
    public bool DrawsOnSurface { get; private set; }

    /// <summary>
    /// Gives up SDL's software renderer on the window surface for the accelerated renderer, when the surface can
    /// no longer be had: every texture of the old renderer must be freed first, since they go with it. False, with
    /// the reason, when no accelerated renderer can be made; then the software one is made again.
    /// </summary>
    public bool FallBackToAccelerated(out string error)
    {
        SDL_DestroyRenderer(_renderer);
        _renderer = null;
        SDL_DestroyWindowSurface(_window);
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "1");
        var accelerated = SDL_CreateRenderer(_window, (byte*)null);
        if (accelerated == null || SDL_GetRendererName(accelerated) == "software")
        {
            error = accelerated == null ? SDL_GetError() ?? "unknown" : "SDL has only its software renderer";
            if (accelerated != null)
            {
                SDL_DestroyRenderer(accelerated);
            }

            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
            _renderer = SDL_CreateRenderer(_window, "software");
            return false;
        }

        _renderer = accelerated;
        DrawsOnSurface = false;
        VSync = SDL_SetRenderVSync(accelerated, 1);
        PathReason = "the window surface was lost";
        error = "";
        return true;
    }

    /// <summary>Which drawing path was taken, and why, for the log.</summary>
    public string PathReason { get; private set; } = "";

    public bool Minimized => _minimized;

    /// <summary>False while minimized, hidden or covered: nothing drawn would be seen.</summary>
    public bool Seen => !_minimized && !_hidden && !_occluded;

    /// <summary>True until the window system says the keyboard focus went elsewhere.</summary>
    public bool Focused { get; private set; } = true;

    public bool IsFocused => Focused;

    /// <summary>Brings the window back from the task bar and in front of the others, where the window system lets it.</summary>
    public void Raise()
    {
        if (_minimized)
        {
            SDL_RestoreWindow(_window);
        }

        SDL_RaiseWindow(_window);
    }

    public string RendererName => SDL_GetRendererName(_renderer) ?? "?";

    public bool VSync { get; private set; }

    public bool IsFullscreen => _covering is not null || (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    public WindowGeometry Geometry
    {
        get
        {
            if (_covering is { } windowed)
            {
                return windowed;
            }

            int x, y, w, h;
            SDL_GetWindowPosition(_window, &x, &y);
            SDL_GetWindowSize(_window, &w, &h);
            return new WindowGeometry(x, y, w, h);
        }
    }

    /// <summary>
    /// Opens the window and its renderer, or returns null with the reason. The window is placed where
    /// <paramref name="saved"/> says if that still lies on a screen (else centred on the primary one, with one log
    /// line saying why), and only then shown, so it never appears in one place and jumps to another.
    /// <paramref name="saved"/> is asked for once the renderer is made, so the store that holds it can open meanwhile.
    /// </summary>
    public static SdlWindow? Open(string title, Func<WindowGeometry?> saved, ILog log, string? forcedPath, out string error)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var (screens, current) = Screens();
        var (width, height) = DefaultSize(current);
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        var window = SDL_CreateWindow(title, width, height, flags);
        if (window == null)
        {
            error = SDL_GetError() ?? "unknown";
            return null;
        }

        var renderer = CreateRenderer(window, forcedPath, log, out bool onSurface, out string reason);
        if (renderer == null)
        {
            error = SDL_GetError() ?? "unknown";
            SDL_DestroyWindow(window);
            return null;
        }

        SDL_SetWindowMinimumSize(window, MinWidth, MinHeight);
        var opened = new SdlWindow(window, renderer, onSurface) { VSync = SDL_SetRenderVSync(renderer, 1), PathReason = reason };
        if (current.Width > 0 && current.Height > 0)
        {
            var (place, problem) = WindowPlacement.Restore(saved(), screens, current, width, height);
            if (problem is not null)
            {
                log.Error(problem);
            }

            opened.SetGeometry(place);
        }

        SDL_ShowWindow(window);
        SDL_SyncWindow(window);
        error = "";
        return opened;
    }

    /// <summary>
    /// The renderer for the drawing path <see cref="DrawingPath.Choose"/> takes. Unless forced, or plainly without a
    /// GPU, the accelerated one is made first, since only it can say whether a GPU or the processor draws; for software it gives way to
    /// SDL's software renderer on the window surface. Where that cannot be made, the accelerated one stays.
    /// </summary>
    private static SDL_Renderer* CreateRenderer(SDL_Window* window, string? forced, ILog log, out bool onSurface, out string reason)
    {
        onSurface = false;
        reason = "";
        // Read by Mesa's software rasterizer when OpenGL first loads, whichever renderer comes to load it.
        int pw, ph;
        SDL_GetWindowSizeInPixels(window, &pw, &ph);
        SoftwareRasterizer.PreferThreadsFor((long)pw * ph);
        SDL_Renderer* accelerated = null;
        string name = "";
        if (forced is null && DrawingPath.NoGpu(OperatingSystem.IsLinux(), SDL_GetCurrentVideoDriver(), DrawingPath.DriDevices()) is { } noGpu)
        {
            forced = "software";
            reason = noGpu;
        }
        else if (forced != "software")
        {
            accelerated = SDL_CreateRenderer(window, (byte*)null);
            if (accelerated == null)
            {
                return null;
            }

            name = SDL_GetRendererName(accelerated) ?? "?";
        }

        (bool software, string chosen) = DrawingPath.Choose(forced, name, accelerated == null ? null : GlRenderer(name));
        reason = reason.Length > 0 ? reason : chosen;
        if (!software)
        {
            return accelerated;
        }

        if (accelerated != null)
        {
            SDL_DestroyRenderer(accelerated);
        }

        // The window's own pixels (shared memory on X11), not a texture of another renderer standing in for them.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        var surfaceRenderer = SDL_CreateRenderer(window, "software");
        if (surfaceRenderer != null)
        {
            onSurface = true;
            return surfaceRenderer;
        }

        log.Error($"the window surface cannot be drawn on ({SDL_GetError()}): the whole frame is drawn on the accelerated renderer instead");
        reason = "no window surface";
        return SDL_CreateRenderer(window, (byte*)null);
    }

    /// <summary>What the current OpenGL context's driver calls itself, or null for another kind of renderer.</summary>
    private static string? GlRenderer(string rendererName)
    {
        if (!rendererName.StartsWith("opengl", StringComparison.Ordinal))
        {
            return null;
        }

        const uint GlRendererString = 0x1F01;
        var getString = (delegate* unmanaged<uint, byte*>)(nint)SDL_GL_GetProcAddress("glGetString");
        if (getString == null)
        {
            return null;
        }

        byte* text = getString(GlRendererString);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>
    /// Gives the window its icon. Called once the first frame is up: drawing the icon's sizes costs start-up time
    /// the first frame need not wait for.
    /// </summary>
    public void SetIcon(ILog log, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (WindowIcon.Set(_window, art) is { } iconProblem)
        {
            log.Error($"the window icon was not taken: {iconProblem}");
        }
    }

    /// <summary>The usable area of every screen, and the primary one's (empty when the window system says nothing).</summary>
    public static (List<WindowGeometry> Screens, WindowGeometry Primary) Screens()
    {
        var screens = new List<WindowGeometry>();
        var primaryId = SDL_GetPrimaryDisplay();
        var primary = default(WindowGeometry);
        using var displays = SDL_GetDisplays();
        if (displays is null)
        {
            return (screens, primary);
        }

        for (int i = 0; i < displays.Count; i++)
        {
            SDL_Rect r;
            if (SDL_GetDisplayUsableBounds(displays[i], &r) || SDL_GetDisplayBounds(displays[i], &r))
            {
                var area = new WindowGeometry(r.x, r.y, r.w, r.h);
                screens.Add(area);
                if (displays[i] == primaryId || primary.Width == 0)
                {
                    primary = area;
                }
            }
        }

        return (screens, primary);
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

    /// <summary>
    /// Asks the window system for fullscreen and waits for it to apply the switch, so the state read back next is the
    /// new one. Where nothing takes the request (an X server without a window manager), the window covers its screen
    /// itself, without a border, and comes back to where it was.
    /// </summary>
    public bool ToggleFullscreen()
    {
        if (_covering is { } windowed)
        {
            _covering = null;
            SDL_SetWindowBordered(_window, true);
            bool back = SetGeometry(windowed);
            SDL_SyncWindow(_window);
            return back;
        }

        bool leaving = IsFullscreen;
        var before = Geometry;
        bool asked = SDL_SetWindowFullscreen(_window, !leaving);
        SDL_SyncWindow(_window);
        if (leaving || IsFullscreen || !asked)
        {
            return asked;
        }

        SDL_SetWindowFullscreen(_window, false);
        SDL_Rect screen;
        var display = SDL_GetDisplayForWindow(_window);
        if (display == 0 || !SDL_GetDisplayBounds(display, &screen))
        {
            SetGeometry(before);
            return false;
        }

        _covering = before;
        SDL_SetWindowBordered(_window, false);
        SDL_SetWindowPosition(_window, screen.x, screen.y);
        SDL_SetWindowSize(_window, screen.w, screen.h);
        SDL_SyncWindow(_window);
        return true;
    }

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

    /// <summary>
    /// The canvas's shape at the screen's content scale (so a high-DPI screen shows it as large as any other),
    /// fitted into the screen.
    /// </summary>
    private static (int Width, int Height) DefaultSize(WindowGeometry screen) => CanvasView.InitialWindowSize(screen.Width, screen.Height, MinScale);
}
