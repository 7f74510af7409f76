/*
 * Checks the summaries FrameStats gives of a run: frames, allocations and collections, and the
 * window surface's work. Each test calls FrameDrawn once per simulated frame, going past
 * WarmupFrames where it needs counted frames, and then reads the summary text. The wording is
 * matched too, so changing a summary's format means changing these tests.
 */
using Twirlix.Desktop.Host;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Host;

public class FrameStatsTests
{
    /// <summary>
    /// The boundary is exact: WarmupFrames frames still give no summary, and one more gives a count
    /// of 1.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(FrameStats.WarmupFrames, null)]
    [InlineData(FrameStats.WarmupFrames + 1, 1)]
    [InlineData(FrameStats.WarmupFrames + 300, 300)]
    public void Only_frames_after_the_warm_up_are_counted(int frames, int? counted)
    {
        var stats = new FrameStats();
        for (int i = 0; i < frames; i++)
        {
            stats.FrameDrawn();
        }

        string? summary = stats.Summary();

        Assert.Equal(counted is null, summary is null);
        if (counted is { } n)
        {
            Assert.StartsWith($"after warm-up: {n} frames in ", summary, StringComparison.Ordinal);
            Assert.Matches(@"\d+ bytes allocated, \d+/\d+/\d+ collections \(gen0/1/2\)$", summary);
        }
    }

    // Counted on this thread alone: the process's count takes in whatever the tests beside this one allocate meanwhile.
    [Fact]
    public void Work_after_a_stop_is_left_out()
    {
        var stats = new FrameStats(GC.GetAllocatedBytesForCurrentThread);
        for (int i = 0; i < FrameStats.WarmupFrames + 10; i++)
        {
            stats.FrameDrawn();
        }

        stats.Stop();
        // One megabyte, 1,048,576 bytes, allocated after the stop; the limit below is the same
        // size, so counting it would fail the test.
        var garbage = new byte[1 << 20];
        for (int i = 0; i < 50; i++)
        {
            stats.FrameDrawn();
        }

        string summary = stats.Summary()!;

        // Keeps the array in use, so its allocation cannot be optimised away.
        GC.KeepAlive(garbage);
        Assert.StartsWith("after warm-up: 10 frames in ", summary, StringComparison.Ordinal);
        long allocated = long.Parse(System.Text.RegularExpressions.Regex.Match(summary, @"(\d+) bytes allocated").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(allocated < 1 << 20, $"the megabyte made after the stop was counted: {summary}");
    }

    [Fact]
    public void The_window_surface_line_counts_only_the_frames_after_the_warm_up()
    {
        // Every frame draws three rectangles of 1000 pixels painted and 400 shown; the warm-up's frames draw ten times that.
        var counts = default(SurfaceCounts);
        var stats = new FrameStats { Surface = () => counts };
        for (int i = 1; i <= FrameStats.WarmupFrames + 20; i++)
        {
            // Counts are running totals and must be updated before FrameDrawn. Of the 20 frames
            // after the warm-up, the 10 even ones draw: 30 rectangles over 10 drawn frames is 3.0,
            // while 10,000 painted and 4,000 presented pixels over all 20 give 500 and 200.
            counts = i <= FrameStats.WarmupFrames ? counts.Add(30, 10_000, 4_000) : i % 2 == 0 ? counts.Add(3, 1_000, 400) : counts;
            stats.FrameDrawn();
        }

        Assert.Equal("window surface after warm-up: 10 of 20 frames drawn, 3.0 rectangles a frame drawn; 500 pixels painted and 200 presented a frame", stats.SurfaceSummary());
        Assert.Null(new FrameStats().SurfaceSummary());
    }
}
