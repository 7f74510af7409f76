using System.Diagnostics;

namespace Twirlix.Desktop.Host;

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
        // Slept to the millisecond, not spun: spinning out the last millisecond of every frame cost some 6 % of a
        // core, and a frame that starts a fraction of a millisecond late is not seen.
        int sleepMs = (int)Math.Ceiling(remaining * 1000d / Stopwatch.Frequency);
        if (sleepMs > 0)
        {
            Thread.Sleep(sleepMs);
        }
    }
}
