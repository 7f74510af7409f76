namespace Twirlix.Engine.Haptics;

/// <summary>
/// The named haptic kinds a game asks for, rendered as single vibrations with the strengths and lengths a
/// phone's vibration motor uses for them: selection 20 ms at 40 of 255, soft impact 80 ms at 40, and a
/// continuous haptic for its duration at its intensity times 255. The engine owns one.
/// </summary>
/// <remarks>
/// <see cref="HapticsEnabled"/> is the player's global switch and silences every kind, the continuous one
/// included: a switch that let the longest vibration through would not be a switch. Switching it off does not
/// cut short a vibration already running, since backends have no way to stop one.
/// </remarks>
public sealed class HapticsPlayer
{
    public const int SelectionMilliseconds = 20;
    public const int SelectionAmplitude = 40;
    public const int SoftImpactMilliseconds = 80;
    public const int SoftImpactAmplitude = 40;

    public HapticsPlayer(IHapticsBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
    }

    public IHapticsBackend Backend { get; }

    /// <summary>On unless switched off; while off every kind does nothing.</summary>
    public bool HapticsEnabled { get; set; } = true;

    /// <summary>The lightest tick, for a choice made in a menu.</summary>
    public void Selection() => Play(SelectionMilliseconds, SelectionAmplitude);

    /// <summary>A short, soft knock.</summary>
    public void SoftImpact() => Play(SoftImpactMilliseconds, SoftImpactAmplitude);

    /// <summary>
    /// A steady vibration for <paramref name="durationSeconds"/> at <paramref name="intensity"/> (0..1, clamped).
    /// A vibration motor has no sharpness, so <paramref name="sharpness"/> is taken and not rendered.
    /// An intensity that rounds down to amplitude 0, or a duration under a millisecond, plays nothing.
    /// </summary>
    public void Continuous(float intensity, float sharpness, float durationSeconds)
    {
        _ = sharpness;
        if (!float.IsFinite(intensity) || !float.IsFinite(durationSeconds))
        {
            return;
        }

        int amplitude = (int)(Math.Clamp(intensity, 0f, 1f) * 255f);

        // Rounded, so that a duration such as 0.3 s, a little under in binary, is still 300 ms.
        int milliseconds = (int)MathF.Round(durationSeconds * 1000f);
        Play(milliseconds, amplitude);
    }

    private void Play(int milliseconds, int amplitude)
    {
        if (HapticsEnabled && milliseconds > 0 && amplitude > 0)
        {
            Backend.Vibrate(milliseconds, amplitude);
        }
    }
}
