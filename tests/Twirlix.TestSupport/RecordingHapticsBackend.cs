using Twirlix.Engine.Haptics;

namespace Twirlix.TestSupport;

/// <summary>A haptics backend for tests and headless runs: feels nothing and keeps every vibration in order.</summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    private readonly List<HapticPulse> _pulses = [];

    public IReadOnlyList<HapticPulse> Pulses => _pulses;

    public void Vibrate(int milliseconds, int amplitude) => _pulses.Add(new HapticPulse(milliseconds, amplitude));

    public void Clear() => _pulses.Clear();
}
