using Twirlix.Desktop.Host;

namespace Twirlix.Desktop.Tests.Host;

public class FrameStatsTests
{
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
        var garbage = new byte[1 << 20];
        for (int i = 0; i < 50; i++)
        {
            stats.FrameDrawn();
        }

        string summary = stats.Summary()!;

        GC.KeepAlive(garbage);
        Assert.StartsWith("after warm-up: 10 frames in ", summary, StringComparison.Ordinal);
        long allocated = long.Parse(System.Text.RegularExpressions.Regex.Match(summary, @"(\d+) bytes allocated").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(allocated < 1 << 20, $"the megabyte made after the stop was counted: {summary}");
    }
}
