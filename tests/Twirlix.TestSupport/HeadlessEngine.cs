using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;

namespace Twirlix.TestSupport;

/// <summary>An engine with no window for tests: a store in memory, the given log, a clock that stands still until moved.</summary>
public static class HeadlessEngine
{
    public static readonly DateTime ClockStart = new(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    public static GameEngine Create(MemoryLog log) => new(new EngineServices
    {
        Log = log,
        Preferences = new MemoryPreferenceStore(log),
        Clock = new ManualClock(ClockStart),
    });
}
