/*
 * Checks that AwayTime.Describe turns minutes into days, hours and minutes and leaves out zero
 * parts.
 */
using Twirlix.Game.Progression;

namespace Twirlix.Game.Tests.Progression;

public sealed class AwayTimeTests
{
    /// <summary>
    /// After days come only hours, so 1441 loses its odd minute; a negative input reads as zero.
    /// </summary>
    [Theory]
    [InlineData(-5, "离开了 0分")]
    [InlineData(1, "离开了 1分")]
    [InlineData(59, "离开了 59分")]
    [InlineData(60, "离开了 1小时")]
    [InlineData(135, "离开了 2小时15分")]
    [InlineData(1439, "离开了 23小时59分")]
    [InlineData(1440, "离开了 1天")]
    [InlineData(1441, "离开了 1天")]
    [InlineData(1500, "离开了 1天1小时")]
    [InlineData(int.MaxValue, "离开了 1491308天2小时")]
    public void Time_away_reads_in_its_two_largest_units(int minutes, string expected)
    {
        Assert.Equal(expected, AwayTime.Describe(minutes));
    }
}
