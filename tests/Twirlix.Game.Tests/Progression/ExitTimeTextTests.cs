/*
 * Tests the text saved for a moment, written by ExitTimeText.Format and read back by TryParse.
 * TextFor turns a UTC moment into the local reading and offset that Format takes, and the tests
 * compare the text or parse it in a chosen zone. The text stands for the moment and not for the
 * wall clock, so the zone affects only the local time that TryParse returns.
 */
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Progression;

public class ExitTimeTextTests
{
    private static readonly DateTime NewYear2024 = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The offset is looked up from the UTC moment, which is never ambiguous, so each pass of a
    /// repeated autumn hour gets its own. SpecifyKind is needed because adding a TimeSpan keeps the
    /// Utc kind.
    /// </summary>
    internal static string TextFor(DateTime utc, TimeZoneInfo zone)
    {
        var offset = zone.GetUtcOffset(utc);
        return ExitTimeText.Format(DateTime.SpecifyKind(utc + offset, DateTimeKind.Local), offset);
    }

    [Theory]
    [InlineData("UTC")]
    [InlineData("CentralEurope")]
    [InlineData("UTC-5")]
    [InlineData("UTC+5:30")]
    public void The_first_moment_of_2024_is_the_same_text_in_every_zone(string zone)
    {
        Assert.Equal("-8584975396854775808", TextFor(NewYear2024, TestZones.ByName(zone)));
    }

    /// <summary>
    /// The two rows around 01:00 UTC in March are one second apart, yet read 01:59:59 and 03:00:00.
    /// </summary>
    [Theory]
    [InlineData("UTC", "2024-01-01T00:00:00", "2024-01-01T00:00:00")]
    [InlineData("CentralEurope", "2024-01-15T11:00:00", "2024-01-15T12:00:00")]
    [InlineData("CentralEurope", "2024-07-01T10:00:00", "2024-07-01T12:00:00")]
    [InlineData("CentralEurope", "2024-03-31T00:59:59", "2024-03-31T01:59:59")]
    [InlineData("CentralEurope", "2024-03-31T01:00:00", "2024-03-31T03:00:00")]
    [InlineData("UTC-5", "2024-01-01T03:00:00", "2023-12-31T22:00:00")]
    [InlineData("UTC+5:30", "2024-06-01T18:45:00", "2024-06-02T00:15:00")]
    public void Reading_gives_the_local_time_of_the_saved_moment(string zone, string utc, string local)
    {
        var tz = TestZones.ByName(zone);
        // AssumeUniversal reads the text as UTC, and AdjustToUniversal stops Parse from converting
        // it to the machine's local time.
        string text = TextFor(DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal), tz);

        Assert.True(ExitTimeText.TryParse(text, tz, out DateTime read));
        Assert.Equal(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), read);
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Local, read.Kind);
    }

    [Fact]
    public void The_two_moments_of_the_repeated_autumn_hour_save_apart_and_read_as_the_same_local_time()
    {
        var tz = TestZones.CentralEurope;
        // 00:30 UTC is still at +2 hours and 01:30 UTC already at +1, so both read 02:30.
        string summer = TextFor(new DateTime(2024, 10, 27, 0, 30, 0, DateTimeKind.Utc), tz);
        string winter = TextFor(new DateTime(2024, 10, 27, 1, 30, 0, DateTimeKind.Utc), tz);

        Assert.NotEqual(summer, winter);
        Assert.True(ExitTimeText.TryParse(summer, tz, out DateTime a));
        Assert.True(ExitTimeText.TryParse(winter, tz, out DateTime b));
        Assert.Equal(new DateTime(2024, 10, 27, 2, 30, 0), a);
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_time_saved_in_one_zone_reads_as_the_local_time_of_another()
    {
        string savedInEurope = TextFor(new DateTime(2024, 7, 1, 10, 0, 0, DateTimeKind.Utc), TestZones.CentralEurope);

        // The zone of saving leaves no trace: 10:00 UTC less five hours is 05:00.
        Assert.True(ExitTimeText.TryParse(savedInEurope, TestZones.NewYorkStandard, out DateTime read));
        Assert.Equal(new DateTime(2024, 7, 1, 5, 0, 0), read);
    }

    [Fact]
    public void A_moment_before_year_one_in_utc_wraps_on_saving_and_comes_back()
    {
        // 00:30 on the first day at UTC+1 is 23:30 of the day before year 1 in UTC.
        var reading = new DateTime(1, 1, 1, 0, 30, 0, DateTimeKind.Local);
        string text = ExitTimeText.Format(reading, TimeSpan.FromHours(1));

        Assert.True(ExitTimeText.TryParse(text, TimeZoneInfo.CreateCustomTimeZone("Test/UTC+1", TimeSpan.FromHours(1), "UTC+1", "UTC+1"), out DateTime read));
        Assert.Equal(reading, read);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12345")]
    [InlineData("638396640000000000")]
    [InlineData(" -8584975396854775808")]
    [InlineData("-8584975396854775808.5")]
    [InlineData("-9223372036854775809")]
    [InlineData("-1")]
    public void A_text_the_game_never_writes_is_refused(string text)
    {
        Assert.False(ExitTimeText.TryParse(text, TimeZoneInfo.Utc, out _));
    }
}
