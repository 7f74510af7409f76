/*
 * Runs iterator-based sequences from one shared list. Start adds a sequence and steps it at once;
 * ResumeDue and ResumeEndOfFrame later step those whose wait is over. Step drives the innermost
 * iterator until it yields something to wait for, ends or fails, and stores the wait in the
 * sequence for the next pass to test. Stopping and failing only set IsDone; entries leave the list
 * in Sweep, after the loops, so Count can include ended sequences until then.
 */
using System.Runtime.CompilerServices;
using System.Collections;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Timing;

/// <summary>
/// Drives timed sequences. A sequence's first step runs when it is started; it then resumes after the
/// every-frame steps (seconds, next frame, condition, another sequence) or after drawing (end of frame).
/// A yielded iterator runs inside the same sequence at once and the outer one goes on when it ends.
/// An error ends the whole sequence with one log line.
/// </summary>
public sealed class SequenceRunner
{
    /// <summary>
    /// Slack in seconds, so a wait whose end lies a rounding error past the frame's time does not
    /// slip to the next frame.
    /// </summary>
    private const double Tolerance = 1e-6;

    private readonly GameEngine _engine;
    private readonly List<Sequence> _sequences = [];

    internal SequenceRunner(GameEngine engine)
    {
        _engine = engine;
        // The shared waits are made with the engine, not by the first sequence that yields one in play.
        RuntimeHelpers.RunClassConstructor(typeof(Wait).TypeHandle);
    }

    public int Count => _sequences.Count;

    internal Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        var sequence = new Sequence(owner, routine, name ?? routine.GetType().Name);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Error($"{owner}.{sequence.Name}: a sequence cannot start on an inactive or destroyed object");
            sequence.IsDone = true;
            sequence.Failed = true;
            return sequence;
        }

        // Added before the first step, so a StopAll called from inside that step already finds it.
        _sequences.Add(sequence);
        Step(sequence);
        return sequence;
    }

    /// <summary>
    /// Marks without removing, because a routine may call this while ResumeDue walks the list by
    /// index.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner == owner)
            {
                s.IsDone = true;
            }
        }
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var s in _sequences)
        {
            if (s.Owner.GameObject == obj)
            {
                s.IsDone = true;
            }
        }
    }

    internal void ResumeDue()
    {
        // The count is fixed up front: sequences started during this loop are appended beyond it
        // and have had their first step already.
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.IsDone && IsReady(s))
            {
                Step(s);
            }
        }

        // A sequence waiting for one that ended later in this pass goes on in this frame too, whatever the list order.
        bool resumedWaiter = true;
        // Repeats until a full pass steps nothing, which covers chains: if A waits for B and B for
        // C, C's end lets B finish, and that lets A go on.
        while (resumedWaiter)
        {
            resumedWaiter = false;
            for (int i = 0; i < _sequences.Count; i++)
            {
                var s = _sequences[i];
                if (!s.IsDone && s.Waiting is null && s.WaitingFor is { IsDone: true })
                {
                    Step(s);
                    resumedWaiter = true;
                }
            }
        }

        Sweep();
    }

    internal void ResumeEndOfFrame()
    {
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.IsDone && s.Waiting is WaitForEndOfFrame)
            {
                Step(s);
            }
        }

        Sweep();
    }

    private void Sweep() => _sequences.RemoveAll(static s => s.IsDone);

    private bool IsReady(Sequence s)
    {
        switch (s.Waiting)
        {
            case WaitForSeconds:
                return _engine.Time + Tolerance >= s.ResumeAt;
            case WaitForNextFrame:
                // Strictly greater, so a yield made in frame 10 resumes in frame 11 at the
                // earliest, even when ResumeDue runs later in frame 10.
                return _engine.FrameCount > s.YieldFrame;
            case WaitUntil until:
                try
                {
                    return until.Condition();
                }
                catch (Exception ex)
                {
                    // A throwing condition ends the sequence here; returning false keeps the
                    // caller from stepping it.
                    Fail(s, ex);
                    return false;
                }

            case WaitForEndOfFrame:
                return false;
            default:
                return s.WaitingFor is null || s.WaitingFor.IsDone;
        }
    }

    private void Step(Sequence s)
    {
        s.Waiting = null;
        s.WaitingFor = null;
        while (!s.IsDone)
        {
            if (!s.Owner.IsAlive)
            {
                s.IsDone = true;
                return;
            }

            var top = s.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(s, ex);
                return;
            }

            // The routine may have stopped its own sequence during MoveNext; whatever it yielded
            // is then ignored.
            if (s.IsDone)
            {
                return;
            }

            // An ended inner iterator is popped and the outer one continues in the same call,
            // without losing a frame.
            if (!moved)
            {
                s.Stack.RemoveAt(s.Stack.Count - 1);
                if (s.Stack.Count == 0)
                {
                    s.IsDone = true;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                case WaitForNextFrame:
                    s.Waiting = Wait.NextFrame;
                    s.YieldFrame = _engine.FrameCount;
                    return;
                case WaitForSeconds seconds:
                    s.Waiting = seconds;
                    // A negative delay counts as zero; at time 2.0 a wait of 0.5 gives 2.5.
                    s.ResumeAt = _engine.Time + Math.Max(0f, seconds.Seconds);
                    return;
                case WaitForEndOfFrame eof:
                    s.Waiting = eof;
                    return;
                case WaitUntil until:
                    s.Waiting = until;
                    return;
                case IEnumerator inner:
                    s.Stack.Add(inner);
                    continue;
                case Sequence other when !other.IsDone:
                    s.WaitingFor = other;
                    return;
                case Sequence:
                    // Waiting for a sequence that has already ended costs no frame.
                    continue;
                default:
                    Fail(s, new InvalidOperationException($"cannot wait for {top.Current.GetType().Name}"));
                    return;
            }
        }
    }

    private void Fail(Sequence s, Exception ex)
    {
        // Waiters test only IsDone, so a sequence waiting for this one goes on after a failure
        // just as after a normal end.
        s.IsDone = true;
        s.Failed = true;
        _engine.Log.Error($"{s.Owner}.{s.Name}: {GameEngine.Describe(ex)}");
    }
}
