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
        using var plain = new TextWriterLog(writer);

        stamped.Info("started");
        plain.Error("store: broken");

        Assert.Equal($"2026-03-04 05:06:07.089 INFO started{Environment.NewLine}ERROR store: broken{Environment.NewLine}", writer.ToString());
    }

    [Fact]
    public void A_file_log_appends_each_line_at_once_and_survives_reopening()
    {
        using var folder = new TempFolder();
        string path = folder.File("twirlix.log");
        File.WriteAllText(path, "earlier\n");

        using (var log = TextWriterLog.AppendToFile(path))
        {
            log.Info("one");
            // Flushed per line: a reader (or a crash) sees it before the log is closed.
            Assert.EndsWith($"INFO one{Environment.NewLine}", File.ReadAllText(path), StringComparison.Ordinal);
            log.Dispose();
            log.Error("after close is dropped");
        }

        Assert.Equal($"earlier\nINFO one{Environment.NewLine}", File.ReadAllText(path));
    }

    [Fact]
    public void A_console_log_leaves_its_writer_open_and_a_file_log_closes_its_own()
    {
        var console = new StringWriter();
        new TextWriterLog(console).Dispose();
        console.Write("still open");

        var owned = new StringWriter();
        new TextWriterLog(owned, ownsWriter: true).Dispose();
        Assert.Throws<ObjectDisposedException>(() => owned.Write("closed"));
    }

    [Fact]
    public void A_composite_log_sends_every_line_to_each_log_in_order()
    {
        var first = new MemoryLog();
        var second = new MemoryLog();
        var log = new CompositeLog(first, second);

        log.Info("a");
        log.Error("b");

        var expected = new[] { new LogLine(false, "a"), new LogLine(true, "b") };
        Assert.Equal(expected, first.Lines);
        Assert.Equal(expected, second.Lines);
    }
}
