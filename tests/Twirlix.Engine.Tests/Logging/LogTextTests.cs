/*
 * Pins down the two LogText helpers that make outside text fit for a log: Excerpt limits the
 * length, and OneLine escapes what would break a line.
 */
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Tests.Logging;

public class LogTextTests
{
    /// <summary>
    /// A text exactly at the limit is kept whole; one of 11 characters with a limit of 10 keeps its
    /// first 10 and states the full 11.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("exactly10!", 10, "exactly10!")]
    [InlineData("eleven char", 10, "eleven cha… (11 characters in all)")]
    [InlineData("", 0, "")]
    [InlineData("abc", 0, "… (3 characters in all)")]
    [InlineData(null, 5, "")]
    public void Excerpt_keeps_short_text_and_cuts_long_text_giving_its_length(string? text, int max, string expected) =>
        Assert.Equal(expected, LogText.Excerpt(text, max));

    [Fact]
    public void Excerpt_does_not_split_a_surrogate_pair()
    {
        // The emoji takes two UTF-16 units, at indexes 2 and 3, so a cut after 3 would keep half
        // of it; the cut must fall back to 2.
        string text = "ab\U0001F600cd";
        string cut = LogText.Excerpt(text, 3);

        Assert.StartsWith("ab…", cut, StringComparison.Ordinal);
        Assert.DoesNotContain('\uD83D', cut);
    }

    [Theory]
    [InlineData("plain 旋转 text", "plain 旋转 text")]
    [InlineData("a\nb", "a\\nb")]
    [InlineData("a\r\nb", "a\\r\\nb")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("esc\u001B[2Jcleared", "esc\\u001B[2Jcleared")]
    [InlineData("nul\0end", "nul\\u0000end")]
    [InlineData("line\u2028sep", "line\\u2028sep")]
    [InlineData("del\u007F", "del\\u007F")]
    public void One_line_escapes_every_character_that_could_break_or_move_a_line(string text, string expected) =>
        Assert.Equal(expected, LogText.OneLine(text));
}
