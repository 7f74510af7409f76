using Twirlix.Engine;
using Twirlix.Engine.App;
using Twirlix.Engine.Capture;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;

namespace Twirlix.Game.Tests;

/// <summary>
/// A bare engine for testing a few components at a time: a manual clock, an in-memory store and log,
/// fixed 1/60 s frames. Its <see cref="Play"/> is handed to the components a test adds, as the scene hands its own.
/// </summary>
public sealed class ComponentRig
{
    public const float Step = 1f / 60f;

    public ComponentRig(DateTime? utcNow = null, TimeZoneInfo? zone = null, AppInfo? app = null, IScreenCapture? capture = null, IShareTarget? share = null, IPreferenceStore? store = null)
    {
        Clock = new ManualClock(utcNow ?? new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc), zone);
        Store = store ?? new MemoryPreferenceStore();
        Engine = new GameEngine(new EngineServices
        {
            Log = Log,
            Preferences = Store,
            Clock = Clock,
            App = app ?? new AppInfo(),
            ScreenCapture = capture,
            ShareTarget = share,
        });
    }

    public MemoryLog Log { get; } = new();

    public PlayState Play { get; } = new();

    public ManualClock Clock { get; }

    public IPreferenceStore Store { get; }

    public GameEngine Engine { get; }

    /// <summary>Runs frames, moving the wall clock with engine time.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(Step));
            Engine.Tick(Step);
        }
    }

    /// <summary>Runs whole frames covering at least <paramref name="seconds"/>.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling((seconds / Step) - 1e-6));

    /// <summary>
    /// Runs frames until the condition holds, giving background work a moment between frames; fails after
    /// <paramref name="wallSeconds"/> of real time so a broken test cannot hang.
    /// </summary>
    public int FramesUntil(Func<bool> condition, double wallSeconds = 20)
    {
        var limit = TimeSpan.FromSeconds(wallSeconds);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            Assert.True(watch.Elapsed < limit, $"condition not met after {frames} frames");
            Frames(1);
            frames++;
            Thread.Sleep(1);
        }

        return frames;
    }
}
