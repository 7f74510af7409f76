/*
 * Runs the game in a Raylib window, from opening the logs and the preference store to returning an
 * exit code. The calls go in order: Create makes what needs no window, Run opens the window and
 * builds the rest, and Dispose releases everything. RunWindow wires the engine to its services and
 * hands it to RunFrames, where each pass feeds input, ticks the engine, pumps the sound and swaps
 * the buffers. Drawing is split between two places: the engine's Render callback begins it and
 * RunFrames ends it. Objects that depend on the window stay null until RunWindow reaches them, so
 * Dispose also works after a start that failed halfway.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Twirlix.Desktop.Fonts;
using Twirlix.Engine;
using Twirlix.Engine.App;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Haptics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.Ads;
using Twirlix.Game.Scene;

namespace Twirlix.Desktop;

/// <summary>
/// The window around the engine: opens it, builds the game scene with the desktop's backends, runs frames
/// until the window closes or the frame count is reached, and shuts down in order.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    /// <summary>
    /// The longest step a frame may pass on: after a stall of two seconds the game moves on by 0.1
    /// s instead of jumping.
    /// </summary>
    private const float MaxFrameSeconds = 0.1f;

    private readonly DesktopOptions _options;
    private readonly ILog _log;
    /// <summary>
    /// Null when the log file could not be opened; _log then writes to the console alone.
    /// </summary>
    private readonly TextWriterLog? _fileLog;
    private readonly TextWriterLog _consoleLog;
    private readonly SqlitePreferenceStore _store;
    /// <summary>
    /// Shared by both ends of the sound: the engine gets it as its Audio service and RaylibAudio is
    /// built on it.
    /// </summary>
    private readonly SoftwareMixer _mixer = new();
    private readonly RaylibScreenCapture _capture = new();
    private FontFace? _primaryFont;
    private FontFace? _fallbackFont;
    private GlyphAtlas? _atlas;
    private Renderer? _renderer;
    private TabTap? _tabTap;
    private RaylibAudio? _audio;
    /// <summary>
    /// Set only once Raylib reports the window ready, so Dispose does not close one that never
    /// opened.
    /// </summary>
    private bool _windowOpen;

    private DesktopHost(DesktopOptions options, string dataDir, TextWriterLog consoleLog, TextWriterLog? fileLog, ILog log)
    {
        _options = options;
        DataDir = dataDir;
        _consoleLog = consoleLog;
        _fileLog = fileLog;
        _log = log;
        _store = SqlitePreferenceStore.Open(dataDir, log);
    }

    public string DataDir { get; }

    /// <summary>Logs to stderr and to twirlix.log in the data folder, opens the store; no window yet.</summary>
    public static DesktopHost Create(DesktopOptions options, string dataDir)
    {
        var console = new TextWriterLog(Console.Error);
        TextWriterLog? file = null;
        string? fileProblem = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            file = TextWriterLog.AppendToFile(Path.Combine(dataDir, "twirlix.log"), TimeProvider.System);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // There is no log to report to yet, so the message is kept until one is built below.
            // Only file and permission errors are tolerated here; others reach the caller.
            fileProblem = ex.Message;
        }

        ILog log = file is null ? console : new CompositeLog(console, file);
        if (fileProblem is not null)
        {
            log.Error($"cannot write the log file in {dataDir}: {fileProblem}");
        }

        return new DesktopHost(options, dataDir, console, file, log);
    }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run()
    {
        // Exit codes: 1 for an exception that gets this far, 2 from RunWindow when there is no
        // window, and otherwise whatever QuitSignals holds.
        try
        {
            return RunWindow();
        }
        catch (Exception ex)
        {
            // The frame loop guards the game's own code; this is a fault of the host itself, kept in the log file.
            _log.Error($"the game stopped: {ex}");
            return 1;
        }
    }

    private int RunWindow()
    {
        QuitSignals.Listen(_log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow((int)CanvasView.CanvasWidth, (int)CanvasView.CanvasHeight, "Twirlix");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Twirlix needs a display: the window could not be opened.");
            return 2;
        }

        _windowOpen = true;
        // The monitor can be asked for only once the window exists, so the window opens at canvas
        // size and is fitted afterwards.
        FitWindowToMonitor();
        Raylib.SetWindowMinSize(135, 240);
        Raylib.SetTargetFPS(60);
        // Escape would close the window at once; the game's own buttons close its panels.
        Raylib.SetExitKey(KeyboardKey.Null);

        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        _primaryFont = FontFace.Load(Path.Combine(fonts, "twirlix-cjk.ttf"));
        _fallbackFont = FontFace.Load(Path.Combine(fonts, "twirlix-fallback.ttf"));
        // The atlas is built on both fonts, so they have to outlive it; Dispose releases them
        // after it.
        _atlas = new GlyphAtlas(_primaryFont, _fallbackFont);
        var textLayout = new RaylibTextLayout(_atlas, _log);
        _audio = new RaylibAudio(_mixer, _log, _options.AudioOutPath);

        // The shake is timed on the engine's clock, which exists only once the services are made.
        GameEngine? clock = null;
        // The engine needs the services, the services need the shake, and the shake needs the
        // engine's time. The lambda breaks that circle by capturing the variable, not its value:
        // it gives 0 until clock is assigned below and the engine's time from then on.
        var shake = new ShakeHapticsBackend(() => clock?.Time ?? 0d) { Enabled = !_options.NoShake };
        var services = new EngineServices
        {
            Log = _log,
            Preferences = _store,
            Audio = _mixer,
            Random = new SeededRandom(_options.Seed),
            App = new AppInfo { PersistentDataPath = DataDir },
            ScreenCapture = _capture,
            TextLayout = textLayout,
            HapticsBackend = shake,
            UrlOpener = new SystemUrlOpener(_log),
        };
        var engine = new GameEngine(services);
        clock = engine;
        _renderer = new Renderer(engine, textLayout, _atlas);
        var renderer = _renderer;
        // BeginDrawing has its matching EndDrawing in RunFrames, after the tick, so this callback
        // must not end the drawing itself. The shake offset is set before Draw so that it applies
        // to this frame.
        engine.Render = () =>
        {
            Raylib.BeginDrawing();
            renderer.ScreenShake = shake.Offset(engine.Time);
            renderer.Draw();
        };
        var scene = GameScene.Build(engine);
        if (_options.Ads)
        {
            scene.StartAds(AdEndpoints.Resolve(_options.AdPrimary, _options.AdFallback, Environment.GetEnvironmentVariable));
        }

        // Null means the mouse plays; RunFrames uses one or the other, not both.
        var autoplay = _options.Autoplay ? new Autoplay(engine) : null;
        // A missing or unknown name gives null, and the game starts without a tab being tapped and
        // without an error.
        _tabTap = _options.ShopTab switch
        {
            "spinners" => new TabTap(engine, scene.SpinnersTab),
            "speed" => new TabTap(engine, scene.SpeedTab),
            "grease" => new TabTap(engine, scene.GreaseTab),
            "restless" => new TabTap(engine, scene.RestlessTab),
            "settings" => new TabTap(engine, scene.SettingsTab),
            _ => null,
        };

        RunFrames(engine, autoplay);
        // The engine quits while the window, the sound and the store are still open, since Dispose
        // runs only after Run has returned.
        engine.Quit();
        if (autoplay is not null)
        {
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay: {autoplay.Swipes} swipes, {autoplay.Taps} taps in {engine.FrameCount} frames"));
        }

        return QuitSignals.ExitCode;
    }

    /// <summary>
    /// The order matters. What draws or holds textures goes before the window, because closing it
    /// ends the graphics context they live in. The fonts follow the atlas that uses them. The logs
    /// go last because the store and the sound were given them and may still write while closing.
    /// </summary>
    public void Dispose()
    {
        _renderer?.Dispose();
        _atlas?.Dispose();
        _audio?.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }

        _primaryFont?.Dispose();
        _fallbackFont?.Dispose();
        _store.Dispose();
        _fileLog?.Dispose();
        _consoleLog.Dispose();
    }

    private void RunFrames(GameEngine engine, Autoplay? autoplay)
    {
        var mouse = new MouseInput(engine.Pointer);
        bool firstFrame = true;
        while (true)
        {
            // The first frame has no previous one to measure, so it takes no time.
            float dt = firstFrame ? 0f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
            // Tab taps and input are handled before the tick, so the engine sees them in this
            // frame and not the next.
            _tabTap?.Step(dt);
            if (autoplay is not null)
            {
                autoplay.Step(dt);
            }
            else
            {
                mouse.Poll(_renderer!.View);
            }

            // Game and sound get the same dt, so a long frame is cut to 0.1 s for both.
            engine.Tick(dt);
            _audio!.Pump(dt);
            // Without a frame limit this stays false. The test follows the tick, so even a limit
            // of 0 draws one frame. On the last frame the screenshot is read before EndDrawing
            // swaps the picture away.
            bool last = _options.Frames is { } frames && engine.FrameCount >= frames;
            if (last)
            {
                SaveScreenshot();
            }

            // Buffers swap here, after the end-of-frame step, so a capture in that step sees this frame.
            Raylib.EndDrawing();
            if (firstFrame)
            {
                firstFrame = false;
                LogStartupTime();
            }

            // Returning only now lets EndDrawing finish the frame, and returning before the close
            // test below keeps the screenshot from being taken twice.
            if (last)
            {
                return;
            }

            if (Raylib.WindowShouldClose() || QuitSignals.StopRequested)
            {
                if (_options.ScreenshotPath is not null)
                {
                    // The frame on screen has been swapped away: draw it once more to read it back.
                    Raylib.BeginDrawing();
                    // There is no tick before this draw, so the game has not moved on and the
                    // picture shows the state of the frame just seen.
                    _renderer!.Draw();
                    SaveScreenshot();
                    Raylib.EndDrawing();
                }

                return;
            }
        }
    }

    private void SaveScreenshot()
    {
        // Without a path there is nothing to do, so the frame loop can call this on its last frame
        // without checking.
        if (_options.ScreenshotPath is not { } path)
        {
            return;
        }

        var image = _capture.Capture();
        string full = Path.GetFullPath(path);
        // GetDirectoryName gives null for a root path, which leaves no folder to create.
        if (Path.GetDirectoryName(full) is { } folder)
        {
            Directory.CreateDirectory(folder);
        }

        if (RaylibScreenCapture.SavePng(image, full))
        {
            _log.Info($"screenshot written to {full} ({image.Width}x{image.Height})");
        }
        else
        {
            _log.Error($"could not write the screenshot {full}");
        }
    }

    private static void FitWindowToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var (width, height) = CanvasView.InitialWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // The size is left alone when it already fits, which avoids a needless resize at the
        // start.
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    private void LogStartupTime()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double ms = (TimeProvider.System.GetUtcNow().UtcDateTime - started).TotalMilliseconds;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {ms:F0} ms after process start"));
    }

    /// <summary>Turns the left mouse button into pointer presses, drags and releases in canvas units.</summary>
    private sealed class MouseInput(Engine.Input.Pointer pointer)
    {
        /// <summary>
        /// NaN is unequal to everything, itself included, so the first position polled always
        /// counts as a move.
        /// </summary>
        private Vector2 _last = new(float.NaN);

        public void Poll(CanvasView view)
        {
            var at = view.ToCanvas(Raylib.GetMousePosition());
            // The frame of a press sends the press alone, and later frames send a move only when
            // the canvas position changed, so a mouse held still sends nothing. Positions are
            // compared in canvas units, so a resized view can also cause a move.
            if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                pointer.Press(at);
            }
            else if (Raylib.IsMouseButtonDown(MouseButton.Left) && at != _last)
            {
                pointer.MoveTo(at);
            }

            // This is a separate test, not another else, so a click that goes down and up within
            // one frame still sends its press and then its release. The release carries the final
            // position, as no move is sent once the button is up.
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                pointer.Release(at);
            }

            _last = at;
        }
    }
}
