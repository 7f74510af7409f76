/*
 * Holds the state of one call for Scheduler, which picks and sorts calls by due time and order;
 * cancelling only sets a flag, and RunDue drops the entry at its end.
 */
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Timing;

/// <summary>A delayed or repeating call; cancelling it stops any further run.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component owner, Action action, double dueTime, float repeatSeconds, long order)
    {
        Owner = owner;
        Action = action;
        DueTime = dueTime;
        RepeatSeconds = repeatSeconds;
        Order = order;
    }

    public Component Owner { get; }

    internal Action Action { get; }

    internal double DueTime { get; set; }

    internal float RepeatSeconds { get; }

    internal long Order { get; set; }

    public bool IsCancelled { get; private set; }

    /// <summary>
    /// Zero counts as repeating; only a negative interval makes a one-shot call.
    /// </summary>
    public bool IsRepeating => RepeatSeconds >= 0f;

    public void Cancel() => IsCancelled = true;
}
