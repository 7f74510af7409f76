/*
 * Checks which pulse, in milliseconds and amplitude, each vibration call sends to a recording
 * haptics backend, and how the calls behave while haptics are disabled. The component sits on a
 * bare engine without the game scene.
 */
using Twirlix.Engine.Haptics;
using Twirlix.Game.Presentation.Feedback;

namespace Twirlix.Game.Tests.Presentation.Feedback;

public class Uni_VibrateTests
{
    private readonly BareEngine _engine = new();
    private readonly Uni_Vibrate _vibrate;

    public Uni_VibrateTests() => _vibrate = _engine.Add<Uni_Vibrate>("HapticsManager");

    public static TheoryData<string, Action<Uni_Vibrate>, int, int> Operations => new()
    {
        { "long", v => v.LongVibrate(), 1000, 76 },
        { "short", v => v.ShortVibrate(), 80, 40 },
        { "short quit", v => v.ShortQuitVibrate(), 20, 40 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_felt_as_its_vibration(string name, Action<Uni_Vibrate> operation, int milliseconds, int amplitude)
    {
        operation(_vibrate);

        // The whole sequence is compared, so an extra pulse fails as well. The name is the failure
        // message, telling which operation went wrong.
        Assert.True(_engine.Haptics.Pulses.SequenceEqual([new HapticPulse(milliseconds, amplitude)]), name);
    }

    [Fact]
    public void The_long_vibration_switches_haptics_back_on_and_the_short_ones_then_work_again()
    {
        _engine.Engine.Haptics.HapticsEnabled = false;
        _vibrate.ShortVibrate();
        _vibrate.ShortQuitVibrate();
        Assert.Empty(_engine.Haptics.Pulses);

        _vibrate.LongVibrate();
        _vibrate.ShortVibrate();

        Assert.True(_engine.Engine.Haptics.HapticsEnabled);
        // Just two pulses: the short calls made while haptics were off were dropped, not held back
        // until the long one switched them on.
        Assert.Equal([new HapticPulse(1000, 76), new HapticPulse(80, 40)], _engine.Haptics.Pulses);
    }
}
