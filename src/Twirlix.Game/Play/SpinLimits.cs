namespace Twirlix.Game.Play;

/// <summary>
/// The physics limits the scene gives the spinner for its upgrade values: a top speed that rises with the speed
/// value, and a bearing whose steady rub, with the grease drag, brings the spinner from its top speed to rest in a
/// time that each grease level lengthens by the same step. Together they bound how many spins a run makes and how
/// long it lasts, level by level, so each level is worth buying and no run goes on for minutes.
/// </summary>
/// <param name="TopSpeedBase">Degrees per second the top speed is counted in.</param>
/// <param name="TopSpeedExponent">How the top speed grows with the speed value: base x (value^exponent + offset).</param>
/// <param name="TopSpeedOffset">Lifts the first levels' top speed so the first runs pay for the first purchases.</param>
/// <param name="TopSpeedCeiling">No speed value takes the spinner past this, in degrees per second.</param>
/// <param name="RestSeconds">At grease value 3 (the first level), the spinner comes to rest from its top speed in this time.</param>
/// <param name="RestSecondsPerLevel">Each further 3 of grease value (one level) adds this many seconds.</param>
/// <param name="LongestRestSeconds">No grease value stretches it past this, so a run always ends within minutes.</param>
public sealed record SpinLimits(float TopSpeedBase, float TopSpeedExponent, float TopSpeedOffset, float TopSpeedCeiling, float RestSeconds, float RestSecondsPerLevel, float LongestRestSeconds)
{
    /// <summary>The top speed in degrees per second for a speed value; a value below 1 counts as 1.</summary>
    public float TopSpeed(int speedValue) => MathF.Min(TopSpeedBase * (MathF.Pow(Math.Max(1, speedValue), TopSpeedExponent) + TopSpeedOffset), TopSpeedCeiling);

    /// <summary>The seconds from the top speed to rest for a grease value; a value below 3 counts as 3.</summary>
    public float RestTime(int greaseValue) => MathF.Min(RestSeconds + (RestSecondsPerLevel * ((Math.Max(3, greaseValue) - 3) / 3f)), LongestRestSeconds);

    /// <summary>The speed in degrees per second below which the speed figure reads 0 and a run whose swipes are spent ends.</summary>
    public const float RunEndSpeed = 5f;

    /// <summary>
    /// The bearing's steady brake in degrees per second squared that, beside the drag <paramref name="drag"/>
    /// (per second), takes the top speed w0 down to <see cref="RunEndSpeed"/> in <see cref="RestTime"/>: under
    /// w' = -drag w - f that takes ln((drag w0 + f) / (drag w1 + f)) / drag, solved here for f. Where the drag alone
    /// ends the run sooner, there is no rub.
    /// </summary>
    public float BearingFriction(int speedValue, int greaseValue, float drag)
    {
        double top = TopSpeed(speedValue);
        double seconds = RestTime(greaseValue);
        if (drag <= 0f)
        {
            return (float)Math.Max(0.0, (top - RunEndSpeed) / seconds);
        }

        double growth = Math.Exp(drag * seconds);
        return (float)Math.Max(0.0, drag * (top - (growth * RunEndSpeed)) / (growth - 1.0));
    }
}
