using System.Globalization;
using Twirlix.Engine.Storage;
using Twirlix.Game.Progression;

namespace Twirlix.Game.SavedState;

/// <summary>One saved value that no play could have made, and the sound value that took its place.</summary>
public readonly record struct SaveAdjustment(string Key, string Was, string Now);

/// <summary>
/// What play can leave in the progress keys. A value no play could have made (coins below nothing, a level past the
/// last one sold, a multiplier past the last bar a run can fill, an exit time in the future or no time at all, a number
/// kept as text) is brought to the nearest sound value; every other key is kept as it is.
/// </summary>
public static class SaveRules
{
    /// <summary>The highest multiplier: its bar needs 25 x 2^27 spins in one run, past any 32-bit count.</summary>
    public const int HighestMultiplier = 27;

    public const string ExitTimeKey = "EXITDATETIME";

    // An exit time this far ahead of the clock is taken as written by this clock a moment ago.
    private static readonly TimeSpan s_clockSlack = TimeSpan.FromMinutes(1);

    /// <summary>
    /// The adjustments <paramref name="values"/> need, in key order; none for a save play could have made. The exit
    /// time is measured against <paramref name="utcNow"/>, and one in the future becomes that moment in <paramref name="zone"/>.
    /// </summary>
    public static List<SaveAdjustment> Check(IReadOnlyDictionary<string, PreferenceValue> values, DateTime utcNow, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(zone);
        var adjustments = new List<SaveAdjustment>();
        foreach ((string key, long low, long high) in IntRanges())
        {
            if (values.TryGetValue(key, out PreferenceValue value))
            {
                int sound = Nearest(value, low, high);
                if (value.Type != PreferenceType.Int || value.IntValue != sound)
                {
                    adjustments.Add(new SaveAdjustment(key, Describe(value), sound.ToString(CultureInfo.InvariantCulture)));
                }
            }
        }

        if (values.TryGetValue(ExitTimeKey, out PreferenceValue exit))
        {
            bool sound = exit.Type == PreferenceType.Text &&
                ExitTimeText.TryParseUtcTicks(exit.TextValue!, out long ticks) &&
                ticks >= 0 && ticks <= (utcNow + s_clockSlack).Ticks &&
                ExitTimeText.TryParse(exit.TextValue!, zone, out _);
            if (!sound)
            {
                string now = ExitTimeText.At(utcNow, zone);
                adjustments.Add(new SaveAdjustment(ExitTimeKey, Describe(exit), now));
            }
        }

        adjustments.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return adjustments;
    }

    /// <summary>Writes <paramref name="adjustments"/> into <paramref name="store"/>.</summary>
    public static void Apply(IPreferenceStore store, IEnumerable<SaveAdjustment> adjustments)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(adjustments);
        foreach (SaveAdjustment adjustment in adjustments)
        {
            if (adjustment.Key == ExitTimeKey)
            {
                store.SetString(adjustment.Key, adjustment.Now);
            }
            else
            {
                store.SetInt(adjustment.Key, int.Parse(adjustment.Now, CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary><paramref name="values"/> with <paramref name="adjustments"/> made.</summary>
    public static Dictionary<string, PreferenceValue> Applied(
        IReadOnlyDictionary<string, PreferenceValue> values, IEnumerable<SaveAdjustment> adjustments)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(adjustments);
        var mended = new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal);
        foreach (SaveAdjustment adjustment in adjustments)
        {
            mended[adjustment.Key] = adjustment.Key == ExitTimeKey
                ? PreferenceValue.OfText(adjustment.Now)
                : PreferenceValue.OfInt(int.Parse(adjustment.Now, CultureInfo.InvariantCulture));
        }

        return mended;
    }

    /// <summary>The one log line for a set of adjustments: each key with the value it had and the value it has now.</summary>
    public static string LogLine(string where, IReadOnlyCollection<SaveAdjustment> adjustments)
    {
        ArgumentNullException.ThrowIfNull(adjustments);
        return $"{where}: {adjustments.Count.ToString(CultureInfo.InvariantCulture)} values no play can make were brought to the nearest sound value, the rest kept: " +
            string.Join(", ", adjustments.Select(a => $"{a.Key} {a.Was} -> {a.Now}"));
    }

    private static IEnumerable<(string Key, long Low, long High)> IntRanges()
    {
        yield return ("COINS", 0, int.MaxValue);
        yield return ("MULTIPLIER", 0, HighestMultiplier);
        yield return ("BESTSPINAMOUNT", 0, int.MaxValue);
        foreach (Upgrade upgrade in Upgrades.All)
        {
            // 0 is a level never saved, which plays as the first.
            yield return (upgrade.SavedKey, 0, upgrade.HighestLevel);
        }
    }

    private static int Nearest(PreferenceValue value, long low, long high)
    {
        double number = value.Type switch
        {
            PreferenceType.Int => value.IntValue,
            PreferenceType.Float => value.FloatValue,
            _ => double.TryParse(value.TextValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) ? parsed : double.NaN,
        };

        // No number at all reads as the key's missing value, as the game reads a value of the wrong type.
        return double.IsNaN(number) ? (int)Math.Max(low, 0) : (int)Math.Clamp(Math.Round(number), low, high);
    }

    private static string Describe(PreferenceValue value) => value.Type switch
    {
        PreferenceType.Int => value.IntValue.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => "float " + value.FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => "text \"" + (value.TextValue!.Length > 40 ? value.TextValue[..40] + "..." : value.TextValue) + "\"",
    };
}
