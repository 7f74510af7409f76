/*
 * Tests TextWriterLog on in-memory writers: the line format, the treatment of long or broken
 * messages, failing writers and the end of the log's life. FlakyWriter plays a disk that fills up
 * and recovers, which lets one test follow the count of dropped lines up and back to zero. A last
 * test checks that CompositeLog passes each line on with its level.
 */
using Twirlix.Engine.Logging;
using Twirlix.Engine.Tests.Storage;

namespace Twirlix.Engine.Tests.Logging;

public class TextWriterLogTests
{
    [Fact]
    public void Lines_carry_their_level_and_the_local_time_when_a_clock_is_given()
    {
        var writer = new StringWriter();
        var time = new FixedTimeProvider(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero));
        using var stamped = new TextWriterLog(writer, time: time);
        // Both logs share one writer; without a clock a line begins directly with its level.
        using var plain = new TextWriterLog(writer);

        stamped.Info("started");
        plain.Error("store: broken");

        Assert.Equal($"2026-03-04 05:06:07.089 INFO started{Environment.NewLine}ERROR store: broken{Environment.NewLine}", writer.ToString());
    }

    [Fact]
    public void A_message_with_line_breaks_stays_one_line_and_a_huge_one_is_cut_with_its_length()
    {
        var writer = new StringWriter();
        using var log = new TextWriterLog(writer);

        log.Error("HTTP/1.1 404 Not Found\n<html>\r\n\tpage</html>");
        log.Info(new string('x', 10_000));

        string[] lines = writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal("ERROR HTTP/1.1 404 Not Found\\n<html>\\r\\n\\tpage</html>", lines[0]);
        // The 60 spare characters cover what is added around the cut text: the level and the
        // length note take 32 here.
        Assert.True(lines[1].Length < LineLog.MaxLineChars + 60, $"a line of {lines[1].Length} characters");
        Assert.EndsWith("(10000 characters in all)", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_writer_never_throws_and_the_first_line_that_gets_through_says_how_many_were_lost()
    {
        var writer = new FlakyWriter();
        using var log = new TextWriterLog(writer);

        log.Info("before");
        writer.Failing = true;
        log.Info("lost 1");
        log.Error("lost 2");
        log.Info("lost 3");
        // Each failed call counts as one lost line, whatever its level.
        Assert.Equal(3, log.DroppedLines);
        writer.Failing = false;
        // This call writes two lines, first the note with the count and the writer's own error
        // text, then its message.
        log.Info("after");

        Assert.Equal(
            ["INFO before", "ERROR 3 log lines could not be written and were dropped: No space left on device", "INFO after"],
            writer.Lines);
        Assert.Equal(0, log.DroppedLines);
    }

    [Fact]
    public void A_console_log_leaves_its_writer_open_and_a_file_log_closes_its_own()
    {
        var console = new StringWriter();
        // Ownership is opt-in: by default Dispose leaves the writer to the caller, which matters
        // for a console that others still use.
        new TextWriterLog(console).Dispose();
        console.Write("still open");

        var owned = new StringWriter();
        new TextWriterLog(owned, ownsWriter: true).Dispose();
        Assert.Throws<ObjectDisposedException>(() => owned.Write("closed"));
    }

    [Fact]
    public void Lines_after_dispose_are_dropped_quietly()
    {
        var writer = new StringWriter();
        var log = new TextWriterLog(writer);
        log.Info("one");
        // The log does not own this writer, so it is still open afterwards; the late line is
        // missing because the log drops it, not because the writer refuses it.
        log.Dispose();
        log.Error("after close");

        Assert.Equal($"INFO one{Environment.NewLine}", writer.ToString());
    }

    [Fact]
    public void A_composite_log_sends_every_line_to_each_log_in_order()
    {
        var first = new MemoryLog();
        var second = new MemoryLog();
        var log = new CompositeLog(first, second);

        log.Info("a");
        log.Error("b");

        // The first value of a LogLine is true for an error and false for an info line.
        var expected = new[] { new LogLine(false, "a"), new LogLine(true, "b") };
        Assert.Equal(expected, first.Lines);
        Assert.Equal(expected, second.Lines);
    }

    /// <summary>A writer that fails as a full disk does while <see cref="Failing"/> is set.</summary>
    private sealed class FlakyWriter : TextWriter
    {
        public bool Failing { get; set; }

        public List<string> Lines { get; } = [];

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// Only this overload records or fails, so the log has to hand over each line as one string
        /// here; text sent through other overloads would bypass both Failing and Lines.
        /// </summary>
        public override void WriteLine(string? value)
        {
            if (Failing)
            {
                // Thrown before the line is stored, so a failed write leaves nothing in Lines; the
                // text of the exception reappears in the note about the loss.
                throw new IOException("No space left on device");
            }

            Lines.Add(value ?? "");
        }
    }
}
