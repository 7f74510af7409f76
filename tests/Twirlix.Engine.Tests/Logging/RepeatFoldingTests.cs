/*
 * Checks how TextWriterLog folds repeated lines into a count. Each test feeds messages under a
 * hand-moved clock, and most then compare the text in a StringWriter, with Messages stripping the
 * stamps where time does not matter. Folding depends both on which lines repeat and on how long
 * the repetition lasts, so the clock is part of the input. The last test shows that MemoryLog does
 * no folding.
 */
using System.Text.RegularExpressions;
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Tests.Logging;

public partial class RepeatFoldingTests
{
    private static readonly DateTimeOffset Start = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);

    /// <summary>Messages in: a word each, "!" before an error. Lines out, "|" between them.</summary>
    [Theory]
    [InlineData("A A A A B", "INFO A|INFO last line repeated 3 times|INFO B")]
    [InlineData("A A B", "INFO A|INFO A|INFO B")]
    [InlineData("A B A B A B C", "INFO A|INFO B|INFO last 2 lines repeated 2 times|INFO C")]
    [InlineData("A B A C", "INFO A|INFO B|INFO A|INFO C")]
    [InlineData("A B A B A", "INFO A|INFO B|INFO A|INFO B|INFO A")]
    [InlineData("A B C D A B C D A B C D", "INFO A|INFO B|INFO C|INFO D|INFO last 4 lines repeated 2 times")]
    [InlineData("A B C D E A B C D E", "INFO A|INFO B|INFO C|INFO D|INFO E|INFO A|INFO B|INFO C|INFO D|INFO E")]
    [InlineData("A A A", "INFO A|INFO last line repeated 2 times")]
    [InlineData("A !A A", "INFO A|ERROR A|INFO A")]
    [InlineData("!E R !E R !E R", "ERROR E|INFO R|ERROR last 2 lines repeated 2 times")]
    [InlineData("A A A B B B", "INFO A|INFO last line repeated 2 times|INFO B|INFO last line repeated 2 times")]
    [InlineData("A B B B A B", "INFO A|INFO B|INFO last line repeated 2 times|INFO A|INFO B")]
    public void Repeated_lines_are_folded_into_a_count_and_nothing_else_is_lost(string input, string expected)
    {
        // The cases set the rules: blocks of one to four lines are folded, five are not, and a
        // block must come back at least twice. A A B is therefore written out in full, while A B A
        // B A B C writes A B once, counts two more rounds and goes on with C. Level is part of the
        // comparison, and a block containing an error is counted at ERROR.
        var writer = new StringWriter();
        var time = new SettableTimeProvider(Start);
        var log = new TextWriterLog(writer, time: time);

        foreach (string word in input.Split(' '))
        {
            // The longest input has 12 words, so a case spans 12 seconds and never reaches the
            // once-a-minute count.
            time.Advance(TimeSpan.FromSeconds(1));
            if (word.StartsWith('!'))
            {
                log.Error(word[1..]);
            }
            else
            {
                log.Info(word);
            }
        }

        // Some inputs end in the middle of a repetition, and closing the log is what writes their
        // pending count.
        log.Dispose();

        Assert.Equal(expected, string.Join('|', Messages(writer)));
    }

    [Fact]
    public void A_repetition_that_goes_on_is_counted_once_a_minute_and_the_counts_add_up()
    {
        var writer = new StringWriter();
        var time = new SettableTimeProvider(Start);
        var log = new TextWriterLog(writer, time: time);

        // One error a second for ten minutes, as a failing component would log it.
        for (int second = 0; second < 600; second++)
        {
            log.Error("SpinnerControl.Update: IOException: No space left on device");
            time.Advance(TimeSpan.FromSeconds(1));
        }

        // Before the game logs anything else or closes, the counts so far are already written.
        List<string> beforeClose = Messages(writer);
        log.Dispose();
        List<string> lines = Messages(writer);

        // The message itself plus roughly one count for each of the ten minutes; the range leaves
        // room for where the minute boundaries fall.
        Assert.InRange(beforeClose.Count, 9, 12);
        // The first line is the message, so the 600 calls leave 599 repeats. The sum only fits if
        // each count covers the repeats since the previous count, not a running total.
        int counted = lines.Skip(1).Sum(l => int.Parse(CountPattern().Match(l).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(599, counted);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("ERROR last line repeated", l, StringComparison.Ordinal));
    }

    [Fact]
    public void The_count_line_carries_the_time_of_the_last_repeat()
    {
        var writer = new StringWriter();
        var time = new SettableTimeProvider(Start);
        var log = new TextWriterLog(writer, time: time);

        log.Info("A");
        time.Advance(TimeSpan.FromSeconds(5));
        log.Info("A");
        time.Advance(TimeSpan.FromSeconds(5));
        log.Info("A");
        time.Advance(TimeSpan.FromSeconds(30));
        // B forces the count out at 03:04:45, but the count must show 03:04:15, when the last A
        // came.
        log.Info("B");

        Assert.Equal(
            ["2026-01-02 03:04:05.000 INFO A", "2026-01-02 03:04:15.000 INFO last line repeated 2 times", "2026-01-02 03:04:45.000 INFO B"],
            writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_memory_log_keeps_every_line_as_it_came()
    {
        var log = new MemoryLog();
        log.Info("A");
        log.Info("A");
        log.Info("A");

        Assert.Equal(3, log.Lines.Count);
    }

    /// <summary>
    /// The stamp takes 23 characters and a space, so cutting 24 leaves the level and the message;
    /// this only suits logs that were given a clock.
    /// </summary>
    private static List<string> Messages(StringWriter writer) =>
        [.. writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l => l[24..])];

    [GeneratedRegex(@"repeated (\d+) time")]
    private static partial Regex CountPattern();
}
