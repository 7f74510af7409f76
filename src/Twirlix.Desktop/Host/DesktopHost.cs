using System.Diagnostics;
using System.Globalization;
using Twirlix.Desktop.Audio;
using Twirlix.Desktop.Fonts;
using Twirlix.Desktop.Rendering;
using Twirlix.Desktop.Startup;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine;
using Twirlix.Engine.App;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Haptics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.Ads;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Scene;

namespace Twirlix.Desktop.Host;

/// <summary>
/// The window around the engine: opens it, builds the game scene with the desktop's backends, runs frames
/// until the window closes or the frame count is reached, and shuts down in order. Every window event is read
/// each frame, in order, so no press, release or key is lost however short. Start-up and shut-down are here;
/// the frame loop, the event pump and the screenshot each have a file of their own beside this one.
/// </summary>
internal sealed unsafe partial class DesktopHost : IDisposable
{
    private readonly DesktopOptions _options;
    private readonly ILog _log;
    private readonly FileLog? _fileLog;
    private readonly TextWriterLog _consoleLog;
    private readonly SessionLog _session;
    private int _exitCode = 1;
    private bool _screenshotFailed;
    // Opened on a worker while the window and its renderer are made, the longest wait of the start.
    private readonly Task<SqlitePreferenceStore> _storeOpening;
    private SqlitePreferenceStore? _store;
    private readonly SoftwareMixer _mixer = new();
    private readonly SdlScreenCapture _capture = new();
    private FontFace? _primaryFont;
    private FontFace? _fallbackFont;
    private GlyphAtlas? _atlas;
    private Renderer? _renderer;
    private PathComparison? _paths;
    private AtlasTextureSlot? _atlasSlot;
    private bool _fellBack;
    private TabTap? _tabTap;
    private UiReport? _uiReport;
    private SdlAudio? _audio;
    private SdlWindow? _window;
    private MouseInput? _mouse;
    private SdlGamepads? _gamepads;
    private WindowMemory? _windowMemory;
    private bool _drawThisFrame = true;
    private bool _closeRequested;
    private readonly FrameStats _frameStats;
    private Task _artSave = Task.CompletedTask;
    // The pictures of every scene this process builds (the warm-up's and the real one) and of the window's icon,
    // made on a worker with their folder (reading the art code's version is start-up time the window need not wait
    // for), and taken here before the real scene is built.
    private ArtLibrary _art = null!;
    private QuitSignals? _quitSignals;

    private DesktopHost(DesktopOptions options, string dataDir, string? cacheDir, TextWriterLog consoleLog, FileLog? fileLog, ILog log)
    {
        _options = options;
        DataDir = dataDir;
        CacheDir = cacheDir;
        _consoleLog = consoleLog;
        _fileLog = fileLog;
        _log = log;
        _session = SessionLog.Start(log, dataDir);
        // Frames are played on this thread; the art cache, saved on a worker after the start, is no frame's cost.
        _frameStats = new FrameStats(GC.GetAllocatedBytesForCurrentThread) { Surface = () => _renderer is { OnSurface: true } renderer ? renderer.Counts : default };
        _storeOpening = Task.Run(() => SqlitePreferenceStore.Open(dataDir, log));
    }

    private SqlitePreferenceStore Store => _store ??= _storeOpening.GetAwaiter().GetResult();

    public string DataDir { get; }

    /// <summary>Where the drawn art is kept between starts; null to draw it at every start.</summary>
    public string? CacheDir { get; }

    /// <summary>Logs to stderr and to twirlix.log in the data folder, starts opening the store; no window yet.</summary>
    public static DesktopHost Create(DesktopOptions options, string dataDir, string? cacheDir)
    {
        var console = new TextWriterLog(Console.Error);
        FileLog? file = null;
        string? fileProblem = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            file = new FileLog(Path.Combine(dataDir, "twirlix.log"), told: console);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            fileProblem = ex.Message;
        }

        ILog log = file is null ? console : new CompositeLog(console, file);
        if (fileProblem is not null)
        {
            log.Error($"cannot write the log file in {dataDir}: {fileProblem}");
        }

        return new DesktopHost(options, dataDir, cacheDir, console, file, log);
    }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public int Run()
    {
        int code;
        try
        {
            code = RunWindow();
        }
        catch (Exception ex)
        {
            // The frame loop guards the game's own code; this is a fault of the host itself, kept in the log file.
            _log.Error($"the game stopped: {ex}");
            code = 1;
        }

        _exitCode = code;
        return code;
    }

    /// <summary>The fonts beside the executable, or in a macOS app bundle's resources (Contents/Resources).</summary>
    internal static string FontFolder(string executableFolder)
    {
        string beside = Path.Combine(executableFolder, "assets", "fonts");
        string resources = Path.GetFullPath(Path.Combine(executableFolder, "..", "Resources", "assets", "fonts"));
        return Directory.Exists(beside) || !Directory.Exists(resources) ? beside : resources;
    }

    // Some 35,000 characters (Chinese, Hangul, Cyrillic, Latin) in 3.7 MB: read only when a text needs one.
    private Lazy<FontFace?> WideFont(string fonts) => new(() =>
    {
        string path = Path.Combine(fonts, "twirlix-wide.ttf");
        try
        {
            return FontFace.Load(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _log.Error($"the wide font {path} cannot be read ({ex.Message}): characters beyond the bundled set show as boxes");
            return null;
        }
    });

    private int RunWindow()
    {
        _quitSignals = QuitSignals.Listen(_log);
        var artFolder = Task.Run(UseArtFolder);
        // The warm-up shares only the art with the real build, and the art library is made to be shared: the warm-up
        // may still run when the real one starts, and is not waited for.
        artFolder.ContinueWith(art => WarmUp(art.Result), TaskScheduler.Default);
        // The fonts and the art cache's index are read while the window is made.
        string fonts = FontFolder(AppContext.BaseDirectory);
        var fontsLoading = Task.Run(() => (FontFace.Load(Path.Combine(fonts, "twirlix-cjk.ttf")), FontFace.Load(Path.Combine(fonts, "twirlix-fallback.ttf"))));
        _window = SdlWindow.Open("Twirlix", () => (_windowMemory = new WindowMemory(Store)).Saved, _log, _options.RendererKind, out string windowError);
        if (_window is null)
        {
            Console.Error.WriteLine(Display.UnreachableMessage(Environment.GetEnvironmentVariable, windowError, Display.ThisCommand()));
            string message = StartupFailure.NoWindow(Languages.Find(_options.Language) ?? Languages.Default, windowError);
            _log.Error(message.ReplaceLineEndings(" "));
            StartupFailure.ShowBox(message, windowLibraryLoaded: true);
            return 2;
        }

        var window = _window;
        _windowMemory ??= new WindowMemory(Store);
        _capture.Attach(window.Renderer);
        _log.Info($"window: renderer {window.RendererName}, vsync {(window.VSync ? "on" : "off")}, "
            + (window.DrawsOnSurface ? "drawing what changed into the window surface" : "drawing every frame whole") + $": {window.PathReason}");

        (_primaryFont, _fallbackFont) = fontsLoading.GetAwaiter().GetResult();
        var atlasTexture = new SdlAtlasTexture(window.Renderer, window.DrawsOnSurface ? TextureAlpha.Readable : TextureAlpha.Premultiplied);
        if (_options.CheckPaths && window.DrawsOnSurface)
        {
            _paths = PathComparison.Open(window.Handle, out string pathsError);
            if (_paths is null)
            {
                _log.Error($"the accelerated path cannot be drawn beside the window surface's: {pathsError}");
            }
        }

        _atlasSlot = new AtlasTextureSlot(atlasTexture);
        _atlas = new GlyphAtlas(_paths is null ? _atlasSlot : new AtlasTextures(_atlasSlot, _paths.AtlasTexture), _primaryFont, _fallbackFont) { Wide = WideFont(fonts) };
        var textLayout = new AtlasTextLayout(_atlas, _log);
        _audio = new SdlAudio(_mixer, _log, _options.AudioOutPath);

        // The shake is timed on the engine's clock, which exists only once the services are made.
        GameEngine? clock = null;
        var shake = new ShakeHapticsBackend(() => clock?.Time ?? 0d) { Enabled = false };
        var services = new EngineServices
        {
            Log = _log,
            Preferences = Store,
            Audio = _mixer,
            Random = new SeededRandom(_options.Seed),
            App = new AppInfo { PersistentDataPath = DataDir },
            ScreenCapture = _capture,
            TextLayout = textLayout,
            HapticsBackend = shake,
            UrlOpener = new SystemUrlOpener(_log),
            Clipboard = new SdlClipboard(),
            Window = window,
        };
        // Every picture is asked for after the art cache has its folder.
        _art = artFolder.GetAwaiter().GetResult();
        var engine = new GameEngine(services);
        clock = engine;
        _renderer = new Renderer(window, engine, textLayout, _atlas, atlasTexture) { LoseSurfaceAt = _options.LoseSurfaceAt ?? -1 };
        var paths = _paths;
        paths?.Attach(engine, textLayout, _atlas);
        _capture.BeforeRead = _renderer.DrawForReadBack;
        engine.Render = () =>
        {
            if (_drawThisFrame)
            {
                // The renderer is made anew when the window surface is lost.
                var renderer = _renderer!;
                renderer.ScreenShake = shake.Offset(engine.Time);
                bool drawn = renderer.Draw();
                if (renderer.SurfaceLost is { } lost)
                {
                    FallBack(engine, textLayout, lost);
                    return;
                }

                if (drawn && _options.CheckDrawing)
                {
                    renderer.CheckAgainstWhole();
                }

                paths?.Compare(renderer.ScreenShake, _log.Info);
            }
        };
        var scene = GameScene.Build(engine, _options.Language, art: _art);
        _artSave = _art.SaveIfChanged();
        _art.Buffers.Release();

        // The player's setting decides, unless this launch was told to keep the screen still.
        engine.AddTimedStep(_ => (shake.Enabled, shake.Strength) = (!_options.NoShake && scene.PlayerSettings.ShakeOn, scene.PlayerSettings.ShakeAmount));
        if (_options.Ads)
        {
            scene.StartAds(AdEndpoints.Resolve(_options.AdPrimary, _options.AdFallback, Environment.GetEnvironmentVariable));
        }

        var autoplay = _options.Autoplay ? new Autoplay(engine, _options.AutoplayShop ? scene : null) : null;
        _uiReport = _options.ReportUi ? new UiReport(engine, _log) : null;
        _tabTap = scene.Tabs.All.Where(t => t.Key == _options.ShopTab).Select(t => new TabTap(engine, t.Tab)).FirstOrDefault();

        // Scripted play owns the pointer; the mouse would only disturb it.
        _mouse = autoplay is null ? new MouseInput(engine.Pointer) : null;
        _gamepads = autoplay is null && SdlGamepads.Start(_log) ? new SdlGamepads(engine, _log) : null;
        RunFrames(engine, autoplay);
        // Before the quit, whose saving is no frame's cost.
        if (_frameStats.Summary() is { } summary)
        {
            _log.Info(summary);
        }

        if (_frameStats.SurfaceSummary() is { } surface && _window!.DrawsOnSurface)
        {
            _log.Info(surface);
        }

        RememberWindow();
        engine.Quit();
        if (autoplay is not null)
        {
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay: {autoplay.Swipes} swipes, {autoplay.Taps} taps, {autoplay.ShopVisits} shop visits, {autoplay.BuyTaps} buy taps in {engine.FrameCount} frames"));
        }

        if (_options.CheckDrawing)
        {
            var (checkedFrames, differing, largest) = _renderer.Checked;
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"drawing check: {checkedFrames} frames drawn in part compared with the same drawn whole, {differing} differed by more than 1/255, the most by {largest}/255"));
        }

        if (_paths is not null)
        {
            var (frames, differing, largest, first, worst, over, pixels) = _paths.Result;
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"both paths: {frames} frames of the window surface compared with the accelerated renderer's, {differing} differed by more than 1/255 ({over} of {pixels} pixels), the most by {largest}/255; the first: {first}; the most: {worst}"));
        }

        _log.Info(string.Create(CultureInfo.InvariantCulture, $"render layers: drawn whole {_renderer.LayerRedraws} times, mended in part {_renderer.LayerPatches} times"));
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"textures alive at quit: {SdlTextures.Alive(window.Renderer)} ({_renderer.SpriteCount} sprites with their halved copies, the render layers and the glyph atlas)"));
        if (_renderer.CopyBytesPeak > 0)
        {
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"kept copies of graphics: {_renderer.CopyBytes} bytes at quit, at most {_renderer.CopyBytesPeak} at once"));
        }

        int signalled = _quitSignals?.Code ?? 0;
        return signalled == 0 && _screenshotFailed ? 1 : signalled;
    }

    /// <summary>
    /// The window surface could not be had (<paramref name="why"/>): the frame is drawn whole on the accelerated
    /// renderer instead, and every frame after it. Its textures are made anew (the sprites as they are next
    /// drawn, the glyphs as the texts are laid out again). Tried once: where no accelerated renderer can be made
    /// either, the software renderer is made again and draws whenever the surface comes back.
    /// </summary>
    private void FallBack(GameEngine engine, AtlasTextLayout text, string why)
    {
        var window = _window!;
        var shake = _renderer!.ScreenShake;
        var counts = _renderer.Counts;
        _renderer.Dispose();
        _renderer = null;
        _atlasSlot!.Current.Dispose();
        string error = "tried once already";
        bool switched = !_fellBack && window.FallBackToAccelerated(out error);
        _fellBack = true;
        var atlasTexture = new SdlAtlasTexture(window.Renderer, window.DrawsOnSurface ? TextureAlpha.Readable : TextureAlpha.Premultiplied, _atlas!.Size);
        _atlasSlot.Use(atlasTexture);
        _atlas.StartOver();
        _capture.Attach(window.Renderer);
        _renderer = new Renderer(window, engine, text, _atlas, atlasTexture) { ScreenShake = shake, Counts = counts };
        _capture.BeforeRead = _renderer.DrawForReadBack;
        if (switched)
        {
            _log.Info($"the window surface cannot be had ({why}): every frame from now on is drawn whole on the accelerated renderer {window.RendererName}");
        }
        else
        {
            _log.Error($"the window surface cannot be had ({why}), nor an accelerated renderer ({error}): frames are drawn whenever the surface is back");
        }

        _renderer.Draw(whole: true);
    }

    public void Dispose()
    {
        // Each part is let go on its own: one that fails (a recording on a full disk, say) is logged and the rest go
        // on, so the store is always closed and the session's last line always written.
        Release("the art cache", () => _artSave.Wait(TimeSpan.FromSeconds(10)));
        Release("the game controller", () => _gamepads?.Dispose());
        Release("the renderer", () =>
        {
            _renderer?.Dispose();
            if (_renderer?.CopyBytes is > 0 and var left)
            {
                _log.Error(string.Create(CultureInfo.InvariantCulture, $"{left} bytes of kept copies of graphics were not freed"));
            }
        });
        Release("the drawing comparison", () => _paths?.Dispose());
        Release("the glyph atlas", () => _atlas?.Dispose());
        Release("the audio", () => _audio?.Dispose());
        Release("the window", () =>
        {
            if (_window is not null)
            {
                if (SdlTextures.Alive(_window.Renderer) is not 0 and int alive)
                {
                    _log.Error(string.Create(CultureInfo.InvariantCulture, $"{alive} textures were not freed"));
                }

                _window.Dispose();
                _window = null;
            }
        });
        Release("the fonts", () =>
        {
            _primaryFont?.Dispose();
            _fallbackFont?.Dispose();
        });

        // Waited for even when the window never opened, so the store is closed as it would be after a game.
        Release("the store", () => (_store ?? _storeOpening.GetAwaiter().GetResult()).Dispose());

        // Last, after what the store says as it closes.
        _session.End(_exitCode);
        _fileLog?.Dispose();
        _consoleLog.Dispose();
        _quitSignals?.Dispose();
    }

    private void Release(string what, Action release)
    {
        try
        {
            release();
        }
        catch (Exception ex)
        {
            _log.Error($"closing {what} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    // Art drawn at an earlier start is read from the cache folder rather than drawn again.
    private ArtLibrary UseArtFolder()
    {
        var art = new ArtLibrary();
        if (CacheDir is not null)
        {
            art.UseFolder(CacheDir, _log);
        }

        RemoveOldArtCache();
        return art;
    }

    /// <summary>
    /// Builds a scene nobody sees, on headless services, while the window and its renderer are made: a first build
    /// spends most of its time loading the game's types and binding its precompiled code, which the real build then
    /// finds done, or finds under way and waits for only where both need the same piece. It shares only the art,
    /// whose sprites are the same either way and drawn once.
    /// </summary>
    private void WarmUp(ArtLibrary art)
    {
        try
        {
            GameScene.Build(new GameEngine(new EngineServices { Log = new MemoryLog(), Preferences = new MemoryPreferenceStore() }), art: art);
        }
        catch (Exception ex)
        {
            // Only time is lost; the real build meets the same fault and reports it.
            _log.Info($"start-up warm-up stopped: {ex.Message}");
        }

        // The real build lets the rasters' memory go when it is done; a warm-up that ends after it does the same.
        art.Buffers.Release();
    }

    // Earlier versions kept the art in the data folder, where it took most of the space and was copied with the saves.
    private void RemoveOldArtCache()
    {
        string old = Path.Combine(DataDir, "cache");
        // The cache itself (named so on purpose, or Windows' Cache beside the saves): an old file there fails the
        // format check and is replaced when the art is saved.
        var names = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (CacheDir is not null && string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(old)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(CacheDir)), names))
        {
            return;
        }

        if (ArtFile.DeleteAll(old) is > 0 and int removed)
        {
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"art cache: removed {removed} old art files from {old}"));
        }
    }

    private void LogStartupTime()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double ms = (TimeProvider.System.GetUtcNow().UtcDateTime - started).TotalMilliseconds;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {ms:F0} ms after process start"));
    }
}
