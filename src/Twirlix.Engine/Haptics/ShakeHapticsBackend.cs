using System.Numerics;

namespace Twirlix.Engine.Haptics;

/// <summary>
/// Shows vibrations on a screen without a motor: a small shake of the drawn canvas that fades out over the
/// vibration's length, its size proportional to the amplitude. A new vibration replaces the one running, as
/// on a phone. The offset depends only on the time since the vibration began, so it is the same in every run.
/// </summary>
public sealed class ShakeHapticsBackend : IHapticsBackend
{
    private readonly Func<double> _now;
    private double _startSeconds;
    private double _durationSeconds;
    private float _strength;

    /// <param name="now">Seconds on the clock that <see cref="Offset"/> is later asked with, such as the engine's time.</param>
    /// <param name="maxOffset">The shake's reach at full amplitude, in canvas units.</param>
    public ShakeHapticsBackend(Func<double> now, float maxOffset = 10f)
    {
        ArgumentNullException.ThrowIfNull(now);
        ArgumentOutOfRangeException.ThrowIfNegative(maxOffset);
        _now = now;
        MaxOffset = maxOffset;
    }

    /// <summary>The shake's reach at amplitude 255, in canvas units.</summary>
    public float MaxOffset { get; }

    /// <summary>Off, the screen stays still; vibrations are still taken, so switching on again shows a running one.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The share of the full reach a shake takes, 0 to 1: the player's shake strength.</summary>
    public float Strength { get; set; } = 1f;

    public void Vibrate(int milliseconds, int amplitude)
    {
        if (milliseconds <= 0 || amplitude <= 0)
        {
            return;
        }

        _startSeconds = _now();
        _durationSeconds = milliseconds / 1000d;
        _strength = MaxOffset * Math.Min(amplitude, 255) / 255f;
    }

    /// <summary>How far to move the canvas at <paramref name="time"/>, in canvas units; zero when nothing shakes.</summary>
    public Vector2 Offset(double time)
    {
        double age = time - _startSeconds;
        if (!Enabled || _durationSeconds <= 0d || age < 0d || age >= _durationSeconds)
        {
            return Vector2.Zero;
        }

        // Squared fall-off: most of the movement is at the start, like a knock, and it ends at rest.
        float fade = (float)(1d - (age / _durationSeconds));
        float reach = _strength * Math.Clamp(Strength, 0f, 1f) * fade * fade;

        // Two unrelated frequencies trace a jittery loop rather than a line; its corners are cut back to the reach.
        var direction = new Vector2(
            MathF.Sin((float)(age * 2d * Math.PI * 31d)),
            MathF.Sin((float)((age * 2d * Math.PI * 23d) + 1.3d)));
        float length = direction.Length();
        return (length > 1f ? direction / length : direction) * reach;
    }
}
