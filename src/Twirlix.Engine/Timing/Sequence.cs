using System.Collections;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Timing;

/// <summary>A running timed sequence: an iterator and the iterators it is waiting for, innermost last.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine, string name)
    {
        Owner = owner;
        Name = name;
        Stack.Add(routine);
    }

    public Component Owner { get; }

    public string Name { get; }

    /// <summary>True once the sequence has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it ended by an error.</summary>
    public bool Failed { get; internal set; }

    internal List<IEnumerator> Stack { get; } = [];

    internal Wait? Waiting { get; set; }

    internal Sequence? WaitingFor { get; set; }

    internal double ResumeAt { get; set; }

    internal long YieldFrame { get; set; }

    public void Stop() => IsDone = true;
}
