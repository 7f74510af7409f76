using System.Globalization;

namespace Twirlix.Game.Progression;

/// <summary>How long the player was away, in the offline card's words.</summary>
public static class AwayTime
{
    /// <summary>"离开了 45分", "离开了 2小时15分", "离开了 3天4小时": the two largest units, a zero part left out.</summary>
    public static string Describe(int minutes)
    {
        minutes = Math.Max(0, minutes);
        int days = minutes / (24 * 60);
        int hours = minutes / 60 % 24;
        int rest = minutes % 60;
        string text = days > 0 ? Part(days, "天") + (hours > 0 ? Part(hours, "小时") : "")
            : hours > 0 ? Part(hours, "小时") + (rest > 0 ? Part(rest, "分") : "")
            : Part(rest, "分");
        return "离开了 " + text;
    }

    private static string Part(int value, string unit) => value.ToString(CultureInfo.InvariantCulture) + unit;
}
