namespace Twirlix.Desktop.Host;

/// <summary>How much game time a frame advances, and the wait that keeps frames at their rate.</summary>
internal static class FrameTime
{
    public const float FixedStepSeconds = 1f / 60f;

    /// <summary>
    /// The longest frame passed on: a stall (a dragged window, a suspended process) beyond this is time the game
    /// does not see. The engine's fixed steps catch up on anything shorter.
    /// </summary>
    public const float MaxSeconds = 1f;

    /// <summary>
    /// A repeatable run (<paramref name="fixedStep"/>) advances exactly 1/60 s every frame, whatever the clock says;
    /// otherwise the measured time, up to <see cref="MaxSeconds"/>, and nothing for the first frame, which has no
    /// previous one to measure from.
    /// </summary>
    public static float For(bool fixedStep, bool firstFrame, double measuredSeconds)
    {
        if (fixedStep)
        {
            return FixedStepSeconds;
        }

        if (firstFrame || !(measuredSeconds > 0d))
        {
            return 0f;
        }

        return (float)Math.Min(measuredSeconds, MaxSeconds);
    }
}
