using Twirlix.Desktop.Host;

namespace Twirlix.Desktop.Tests.Host;

public class FrameTimeTests
{
    [Theory]
    [InlineData(true, true, 0.0, 1f / 60f)] // seeded: even the first frame is a full step
    [InlineData(true, false, 0.5, 1f / 60f)]
    [InlineData(true, false, 0.001, 1f / 60f)]
    [InlineData(false, true, 0.3, 0f)] // the first frame has nothing to measure from
    [InlineData(false, false, 0.016, 0.016f)]
    [InlineData(false, false, 0.5, 0.5f)] // a slow frame is passed on whole: the fixed steps catch up
    [InlineData(false, false, 1.0, 1f)]
    [InlineData(false, false, 7.5, 1f)]
    [InlineData(false, false, -0.01, 0f)]
    [InlineData(false, false, double.NaN, 0f)]
    public void A_frame_advances_the_fixed_step_when_seeded_else_the_measured_time_up_to_a_second(bool seeded, bool first, double measured, float expected)
    {
        Assert.Equal(expected, FrameTime.For(seeded, first, measured), 6);
    }
}
