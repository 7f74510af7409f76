using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Timing;

/// <summary>
/// Delayed and repeating calls. A call fires in the first frame whose time has reached its due time, in due order;
/// one scheduled while calls are running waits at least for the next frame.
/// </summary>
public sealed class Scheduler
{
    // Float delays summed in doubles drift by far less than this; without it a 0.5 s delay at 1/60 s steps could slip a frame.
    private const double Tolerance = 1e-6;

    private readonly GameEngine _engine;
    private readonly List<ScheduledCall> _calls = [];
    private readonly List<ScheduledCall> _due = [];
    private long _nextOrder;

    internal Scheduler(GameEngine engine)
    {
        _engine = engine;
    }

    public int Count => _calls.Count;

    internal ScheduledCall Add(Component owner, Action action, float delaySeconds, float repeatSeconds)
    {
        var call = new ScheduledCall(owner, action, _engine.Time + Math.Max(0f, delaySeconds), repeatSeconds, _nextOrder++);
        _calls.Add(call);
        return call;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner)
            {
                c.Cancel();
            }
        }
    }

    internal void RunDue()
    {
        double now = _engine.Time + Tolerance;
        long passStart = _nextOrder;
        _due.Clear();
        foreach (var c in _calls)
        {
            if (!c.IsCancelled && c.Order < passStart && c.DueTime <= now)
            {
                _due.Add(c);
            }
        }

        if (_due.Count > 1)
        {
            _due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Order.CompareTo(b.Order));
        }

        foreach (var c in _due)
        {
            if (c.IsCancelled || !c.Owner.IsAlive)
            {
                c.Cancel();
                continue;
            }

            if (c.IsRepeating)
            {
                // A repeat keeps its phase; a frame that was long runs the call once, not once per missed period.
                c.DueTime += Math.Max(c.RepeatSeconds, 1e-4);
                if (c.DueTime <= now)
                {
                    c.DueTime = _engine.Time + Math.Max(c.RepeatSeconds, 1e-4);
                }

                c.Order = _nextOrder++;
            }
            else
            {
                c.Cancel();
            }

            _engine.GuardCall(c.Owner, c.Action);
        }

        _calls.RemoveAll(static c => c.IsCancelled);
    }
}
