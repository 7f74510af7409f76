using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.SavedState;

/// <summary>
/// The daily counter "Times": 10 after the first start of a local day, one less on each <see cref="CompareTimeFun"/>
/// after a later start on the same day, never below 0. Keeps no state apart from the store.
/// </summary>
public sealed class CompareTime : Component
{
    public const string TimesKey = "Times";
    private const int FullCount = 10;

    private IPreferenceStore Store => Engine.Services.Preferences;

    /// <summary>The scene's CompareTime, found or created on first use.</summary>
    public static CompareTime Instance(SceneGraph scene) => SingleInstance.FindOrCreate<CompareTime>(scene);

    public void SaveLastTime() => VisitDayLog.SaveLastTime(Store, Engine.Clock);

    public int LoadTimes()
    {
        if (!Store.HasKey(TimesKey))
        {
            Store.SetInt(TimesKey, FullCount);
        }

        return Store.GetInt(TimesKey);
    }

    public void SaveTimesLess() => Store.SetInt(TimesKey, LoadTimes() - 1);

    /// <summary>The second-to-last entry of the visit-day log.</summary>
    /// <exception cref="InvalidOperationException">The log has fewer than two entries.</exception>
    public int GetLast2Time()
    {
        int[] log = IntArrayPrefs.LoadIntArray(Store, VisitDayLog.Key);
        return log.Length >= 2 ? log[^2] : throw new InvalidOperationException($"the visit-day log has {log.Length} entries; two are needed");
    }

    public void ClearTimes()
    {
        Store.SetInt(TimesKey, FullCount);
        SaveLastTime();
    }

    public void RemoveLast2Time()
    {
        var log = new List<int>(IntArrayPrefs.LoadIntArray(Store, VisitDayLog.Key));
        log.RemoveAt(log.Count - 2);
        IntArrayPrefs.SaveIntArray(Store, VisitDayLog.Key, [.. log]);
    }

    /// <summary>One step of the counter: one off while above 0, back to 10 when the visit before this one was on an earlier day.</summary>
    public void CompareTimeFun()
    {
        int today = VisitDayLog.Today(Engine.Clock);
        if (LoadTimes() >= 1)
        {
            SaveTimesLess();
        }

        if (IntArrayPrefs.LoadIntArray(Store, VisitDayLog.Key).Length < 2)
        {
            return;
        }

        if (today - GetLast2Time() >= 1)
        {
            ClearTimes();
            RemoveLast2Time();
        }
    }
}
