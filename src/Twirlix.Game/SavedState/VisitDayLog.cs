using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;

namespace Twirlix.Game.SavedState;

/// <summary>The visit-day log under "SaveTime": one day number per start, oldest first.</summary>
public static class VisitDayLog
{
    public const string Key = "SaveTime";

    /// <summary>Whole days from 0001-01-01 to today's local calendar date; the time of day plays no part.</summary>
    public static int Today(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return (int)(clock.LocalNow.Date.Ticks / TimeSpan.TicksPerDay);
    }

    /// <summary>Appends today, also when the last entry is today already. A log that cannot be read is left as it is and the error goes on.</summary>
    public static void SaveLastTime(IPreferenceStore store, IClock clock)
    {
        int[] log = IntArrayPrefs.LoadIntArray(store, Key);
        IntArrayPrefs.SaveIntArray(store, Key, [.. log, Today(clock)]);
    }
}
