namespace Twirlix.Game.Play;

/// <summary>
/// The physics limits the scene gives the spinner for its upgrade values: a top speed that rises with the speed
/// value, and a bearing whose steady rub would stop the spinner from its top speed in a time that grease stretches.
/// With the grease drag they bound how many spins a run makes and how long it lasts, level by level, so each level
/// is worth buying and no run goes on for minutes.
/// </summary>
/// <param name="TopSpeedBase">Degrees per second the top speed is counted in.</param>
/// <param name="TopSpeedExponent">How the top speed grows with the speed value: base x (value^exponent + offset).</param>
/// <param name="TopSpeedOffset">Lifts the first levels' top speed so the first runs pay for the first purchases.</param>
/// <param name="TopSpeedCeiling">No speed value takes the spinner past this, in degrees per second.</param>
/// <param name="RubSeconds">At grease value 3 (the first level), the rub alone would stop the spinner from its top speed in this time.</param>
/// <param name="RubExponent">How grease stretches that time: seconds x (value / 3)^exponent.</param>
/// <param name="LongestRubSeconds">No grease value stretches it past this, so a run always ends within minutes.</param>
public sealed record SpinLimits(float TopSpeedBase, float TopSpeedExponent, float TopSpeedOffset, float TopSpeedCeiling, float RubSeconds, float RubExponent, float LongestRubSeconds)
{
    /// <summary>The top speed in degrees per second for a speed value; a value below 1 counts as 1.</summary>
    public float TopSpeed(int speedValue) => MathF.Min(TopSpeedBase * (MathF.Pow(Math.Max(1, speedValue), TopSpeedExponent) + TopSpeedOffset), TopSpeedCeiling);

    /// <summary>The seconds in which the rub alone would stop the spinner from any speed it starts from, for a grease value.</summary>
    public float RubTime(int greaseValue) => MathF.Min(RubSeconds * MathF.Pow(Math.Max(3, greaseValue) / 3f, RubExponent), LongestRubSeconds);

    /// <summary>The bearing's steady brake in degrees per second squared for the two values.</summary>
    public float BearingFriction(int speedValue, int greaseValue) => TopSpeed(speedValue) / RubTime(greaseValue);
}
