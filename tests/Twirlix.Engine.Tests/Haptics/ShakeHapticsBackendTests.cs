/*
 * Checks how ShakeHapticsBackend turns a vibration into an offset that depends on time. Vibrate
 * takes its start from the clock in _now, while Offset is given the time to evaluate, so a test
 * can sample any moment without moving the clock. Shakes start at 10 s unless a test changes _now.
 */
using System.Numerics;
using Twirlix.Engine.Haptics;

namespace Twirlix.Engine.Tests.Haptics;

public class ShakeHapticsBackendTests
{
    private double _now = 10d;

    /// <summary>
    /// The lambda reads the field on each call, so setting _now later also moves the clock of a
    /// backend that already exists.
    /// </summary>
    private ShakeHapticsBackend Shake() => new(() => _now, maxOffset: 10f);

    // The largest offset over from..to, sampled more finely than the shake's frequencies.
    private static float Peak(ShakeHapticsBackend shake, double from, double to)
    {
        float peak = 0f;
        for (double t = from; t < to; t += 1d / 240d)
        {
            peak = MathF.Max(peak, shake.Offset(t).Length());
        }

        return peak;
    }

    [Fact]
    public void Still_until_a_vibration_then_still_again_once_it_has_run_its_length()
    {
        var shake = Shake();
        Assert.Equal(Vector2.Zero, shake.Offset(10d));

        shake.Vibrate(80, 255);

        // The end is exclusive: 80 ms from 10 s runs up to 10.08, where the offset is already
        // zero.
        Assert.True(Peak(shake, 10d, 10.08d) > 5f);
        Assert.Equal(Vector2.Zero, shake.Offset(9.99d));
        Assert.Equal(Vector2.Zero, shake.Offset(10.08d));
        Assert.Equal(Vector2.Zero, shake.Offset(11d));
    }

    [Fact]
    public void The_shake_fades_out_and_never_reaches_past_its_amplitude_share()
    {
        var shake = Shake();
        shake.Vibrate(1000, 76);
        // The share of the maximum offset for amplitude 76, about 2.98.
        float reach = 10f * 76f / 255f;

        float early = Peak(shake, 10d, 10.2d);
        float late = Peak(shake, 10.8d, 11d);

        Assert.InRange(early, reach * 0.5f, reach);
        Assert.InRange(late, 0f, early * 0.1f);
    }

    [Fact]
    public void A_stronger_vibration_shakes_further()
    {
        var weak = Shake();
        var strong = Shake();
        weak.Vibrate(80, 40);
        strong.Vibrate(80, 200);

        // The amplitudes differ by a factor of 5; asking for more than 4 leaves some margin.
        Assert.True(Peak(strong, 10d, 10.08d) > 4f * Peak(weak, 10d, 10.08d));
    }

    [Fact]
    public void A_new_vibration_replaces_the_running_one_from_its_own_start()
    {
        var shake = Shake();
        shake.Vibrate(1000, 255);
        _now = 10.5d;
        shake.Vibrate(20, 40);

        // 10.6 lies inside the first vibration (10 to 11) but after the second one ended at 10.52,
        // so stillness here means the first does not resume.
        Assert.Equal(Vector2.Zero, shake.Offset(10.6d));
        Assert.InRange(Peak(shake, 10.5d, 10.52d), 0.01f, 10f * 40f / 255f);
    }

    [Fact]
    public void Disabled_keeps_the_screen_still_and_enabling_shows_the_running_vibration()
    {
        var shake = Shake();
        shake.Enabled = false;
        // A vibration started while disabled still runs on the clock, which is why enabling shows
        // it midway.
        shake.Vibrate(1000, 255);

        Assert.Equal(0f, Peak(shake, 10d, 11d));

        shake.Enabled = true;
        Assert.True(Peak(shake, 10.1d, 10.3d) > 1f);
    }

    [Fact]
    public void The_same_vibration_shakes_the_same_way_every_time()
    {
        var first = Shake();
        var second = Shake();
        first.Vibrate(80, 40);
        second.Vibrate(80, 40);

        for (double t = 10d; t < 10.08d; t += 1d / 60d)
        {
            // Compared exactly, so the offsets may not depend on anything random or kept per
            // instance.
            Assert.Equal(first.Offset(t), second.Offset(t));
        }
    }
}
