using System.Diagnostics;

namespace Twirlix.Desktop;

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
