/*
 * Drives HapticsPlayer against a recording backend and compares the pulses that reach it. xUnit
 * creates a new instance of the class for each test case, so the list of pulses starts empty every
 * time. The last test goes through GameEngine instead, to show that the engine hands its player
 * the backend from the services.
 */
using Twirlix.Engine.Haptics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Haptics;

public class HapticsTests
{
    private readonly RecordingHapticsBackend _backend = new();
    private readonly Engine.Haptics.HapticsPlayer _haptics;

    public HapticsTests() => _haptics = new Engine.Haptics.HapticsPlayer(_backend);

    /// <summary>
    /// Each row holds a name, the call, and the expected milliseconds and amplitude. Amplitude is
    /// intensity on a scale of 255: 0.3 gives 76.5, expected as 76, and 1.7 is held at 255. The
    /// middle argument of Continuous leaves no trace in the expected pulse.
    /// </summary>
    public static TheoryData<string, Action<Engine.Haptics.HapticsPlayer>, int, int> Kinds => new()
    {
        { "selection", h => h.Selection(), 20, 40 },
        { "soft impact", h => h.SoftImpact(), 80, 40 },
        { "continuous 0.3 for 1 s", h => h.Continuous(0.3f, 0.8f, 1.0f), 1000, 76 },
        { "continuous at full intensity", h => h.Continuous(1f, 0f, 0.25f), 250, 255 },
        { "continuous above full is clamped", h => h.Continuous(1.7f, 0.5f, 0.3f), 300, 255 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_one_vibration_of_its_length_and_amplitude(string kind, Action<Engine.Haptics.HapticsPlayer> play, int milliseconds, int amplitude)
    {
        play(_haptics);

        // The name is passed as the failure message, to tell which row broke.
        Assert.True(_backend.Pulses.SequenceEqual([new HapticPulse(milliseconds, amplitude)]), kind);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Nothing_is_felt_while_the_global_switch_is_off(string kind, Action<Engine.Haptics.HapticsPlayer> play, int milliseconds, int amplitude)
    {
        _ = (kind, milliseconds, amplitude);
        _haptics.HapticsEnabled = false;
        play(_haptics);
        Assert.Empty(_backend.Pulses);

        _haptics.HapticsEnabled = true;
        play(_haptics);
        // One pulse, not two: the call made while switched off is dropped rather than kept for
        // later.
        Assert.Single(_backend.Pulses);
    }

    /// <summary>
    /// An intensity of 0.003 is 0.765 of an amplitude step, and 0.0004 s is 0.4 ms, so both fall
    /// below one whole unit. An infinite length plays nothing; it is not clamped as a too high
    /// intensity is.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.003f, 1f)]
    [InlineData(-0.5f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, 0.0004f)]
    [InlineData(0.5f, -1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.5f, float.PositiveInfinity)]
    public void A_continuous_haptic_too_weak_or_short_to_feel_plays_nothing(float intensity, float seconds)
    {
        _haptics.Continuous(intensity, 0.5f, seconds);

        Assert.Empty(_backend.Pulses);
    }

    [Fact]
    public void The_engine_feels_haptics_through_the_backend_it_was_given()
    {
        var engine = new GameEngine(new EngineServices
        {
            Log = new MemoryLog(),
            Preferences = new MemoryPreferenceStore(),
            HapticsBackend = _backend,
        });

        engine.Haptics.SoftImpact();

        Assert.True(engine.Haptics.HapticsEnabled);
        Assert.Equal([new HapticPulse(80, 40)], _backend.Pulses);
    }
}
