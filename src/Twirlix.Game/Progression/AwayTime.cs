using Twirlix.Game.Language;

namespace Twirlix.Game.Progression;

/// <summary>How long the player was away, in the offline card's words.</summary>
public static class AwayTime
{
    /// <summary>"离开了 45分", "离开了 2小时15分", "离开了 3天4小时": the two largest units, a zero part left out.</summary>
    public static string Describe(int minutes) => Describe(Languages.Default, minutes);

    /// <summary>As <see cref="Describe(int)"/>, in the words of <paramref name="words"/>.</summary>
    public static string Describe(TextTable words, int minutes)
    {
        ArgumentNullException.ThrowIfNull(words);
        minutes = Math.Max(0, minutes);
        int days = minutes / (24 * 60);
        int hours = minutes / 60 % 24;
        int rest = minutes % 60;
        return days > 0 ? (hours > 0 ? words.Format(TextId.AwayDaysHours, days, hours) : words.Format(TextId.AwayDays, days))
            : hours > 0 ? (rest > 0 ? words.Format(TextId.AwayHoursMinutes, hours, rest) : words.Format(TextId.AwayHours, hours))
            : words.Format(TextId.AwayMinutes, rest);
    }
}
