using Twirlix.Engine.App;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Capture;
using Twirlix.Engine.Haptics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;

namespace Twirlix.Engine;

/// <summary>What the host hands the engine: the outside world, each replaceable by a fake in tests.</summary>
public sealed record EngineServices
{
    public required ILog Log { get; init; }

    public required IPreferenceStore Preferences { get; init; }

    /// <summary>Where sound sources play; a mixer nobody drains is silence.</summary>
    public IAudioBackend Audio { get; init; } = new SoftwareMixer();

    /// <summary>Where haptics are felt; by default nowhere.</summary>
    public IHapticsBackend HapticsBackend { get; init; } = new NoHapticsBackend();

    public IClock Clock { get; init; } = new SystemClock();

    public IRandomSource Random { get; init; } = new SeededRandom();

    public AppInfo App { get; init; } = new();

    /// <summary>Opens addresses in a browser; by default there is none and every address is refused.</summary>
    public IUrlOpener UrlOpener { get; init; } = new NoUrlOpener();

    /// <summary>The system clipboard; by default there is none and every text is refused.</summary>
    public IClipboard Clipboard { get; init; } = new NoClipboard();

    /// <summary>The window's fullscreen switch and placement; the default only keeps the state.</summary>
    public IWindowControl Window { get; init; } = new HeadlessWindowControl();

    /// <summary>The window's read-back; null when headless, where a capture fails with an error.</summary>
    public IScreenCapture? ScreenCapture { get; init; }

    public ITextLayout TextLayout { get; init; } = new FixedWidthTextLayout();

    /// <summary>
    /// The platform's share sheet; null where there is none, as on the desktop, where a screenshot's path goes to the
    /// clipboard instead.
    /// </summary>
    public IShareTarget? ShareTarget { get; init; }
}
