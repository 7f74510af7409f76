namespace Twirlix.Engine.Timing;

/// <summary>Yielded by a timed sequence to pause it; instances are immutable and may be cached.</summary>
public abstract class Wait
{
    public static readonly WaitForNextFrame NextFrame = new();

    public static readonly WaitForEndOfFrame EndOfFrame = new();

    public static WaitForSeconds ForSeconds(float seconds) => new(seconds);

    public static WaitUntil ForCondition(Func<bool> condition) => new(condition);
}

/// <summary>Resumes in the first frame at least this many seconds later.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the next frame, after its every-frame steps.</summary>
public sealed class WaitForNextFrame : Wait
{
}

/// <summary>Resumes after everything of the current frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : Wait
{
}

/// <summary>Resumes in the first frame, checked after the every-frame steps, in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
