using System.Diagnostics;

namespace Twirlix.Desktop;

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

/// <summary>
/// Waits out the rest of a frame's time slot, so frames start at most at the given rate even where vsync does not
/// hold them back (a virtual display has none). A frame that ran late starts the next slot from now, so a stall is
/// not followed by a burst of frames.
/// </summary>
internal sealed class FramePacer
{
    private long _next = Stopwatch.GetTimestamp();

    public void Wait(double framesPerSecond)
    {
        long slot = (long)(Stopwatch.Frequency / framesPerSecond);
        long now = Stopwatch.GetTimestamp();
        _next += slot;
        if (_next <= now)
        {
            _next = now;
            return;
        }

        long remaining = _next - now;
        // Sleep the bulk of it; the scheduler wakes up late by up to a millisecond or so.
        int sleepMs = (int)((remaining * 1000 / Stopwatch.Frequency) - 1);
        if (sleepMs > 0)
        {
            Thread.Sleep(sleepMs);
        }

        while (Stopwatch.GetTimestamp() < _next)
        {
            Thread.Yield();
        }
    }
}
