namespace Twirlix.Game.Tests.Progression;

/// <summary>Time zones built in code, so results do not depend on the machine's zone or its tz database.</summary>
internal static class TestZones
{
    /// <summary>UTC+1, and UTC+2 from the last Sunday of March 02:00 to the last Sunday of October 03:00 local time.</summary>
    public static TimeZoneInfo CentralEurope { get; } = TimeZoneInfo.CreateCustomTimeZone(
        "Test/CentralEurope",
        TimeSpan.FromHours(1),
        "Central Europe (test)",
        "CET",
        "CEST",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                new DateTime(1900, 1, 1),
                new DateTime(2100, 12, 31),
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    public static TimeZoneInfo NewYorkStandard { get; } = TimeZoneInfo.CreateCustomTimeZone("Test/UTC-5", TimeSpan.FromHours(-5), "UTC-5 (test)", "UTC-5");

    public static TimeZoneInfo Kolkata { get; } = TimeZoneInfo.CreateCustomTimeZone("Test/UTC+5:30", new TimeSpan(5, 30, 0), "UTC+5:30 (test)", "UTC+5:30");

    public static TimeZoneInfo ByName(string name) => name switch
    {
        "UTC" => TimeZoneInfo.Utc,
        "CentralEurope" => CentralEurope,
        "UTC-5" => NewYorkStandard,
        "UTC+5:30" => Kolkata,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };
}
