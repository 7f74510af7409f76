using Twirlix.Engine.Android;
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

    /// <summary>Where haptics are felt; the default records them and nobody feels anything.</summary>
    public IHapticsBackend HapticsBackend { get; init; } = new RecordingHapticsBackend();

    public IClock Clock { get; init; } = new SystemClock();

    public IRandomSource Random { get; init; } = new SeededRandom();

    public AppInfo App { get; init; } = new();

    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    /// <summary>The system clipboard; the default records texts and nothing leaves the process.</summary>
    public IClipboard Clipboard { get; init; } = new RecordingClipboard();

    /// <summary>The window's fullscreen switch and placement; the default only keeps the state.</summary>
    public IWindowControl Window { get; init; } = new RecordingWindowControl();

    /// <summary>The window's read-back; null when headless, where a capture fails with an error.</summary>
    public IScreenCapture? ScreenCapture { get; init; }

    public ITextLayout TextLayout { get; init; } = new FixedWidthTextLayout();

    /// <summary>The Android platform; null on every other host, where nothing is sent to it.</summary>
    public IAndroidBridge? Android { get; init; }
}
