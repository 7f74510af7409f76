namespace Twirlix.Engine.Tweening;

/// <summary>
/// Tweens laid out on one timeline and played as one. Build it completely before its first update;
/// its <see cref="Tween.Duration"/> is the end of its last step. The tweens in it are owned by it: the
/// tweener advances only the sequence, and killing the sequence kills them (their on-kill callbacks run
/// before the sequence's). A nested tween's delay counts as part of its step.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Step> _steps = [];
    private double _lastStepStart;
    private double _innerTime;

    internal TweenSequence(Tweener tweener)
        : base(tweener, 0d, Ease.Linear)
    {
    }

    /// <summary>Adds a step starting at the current end of the sequence.</summary>
    public TweenSequence Append(Tween tween) => Add(DurationSeconds, tween);

    /// <summary>Adds a step starting together with the step (or interval) added last.</summary>
    public TweenSequence Join(Tween tween) => Add(_lastStepStart, tween);

    /// <summary>Adds a wait at the current end of the sequence.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        ThrowIfClosed();
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is a finite number of seconds, 0 or more.");
        }

        _lastStepStart = DurationSeconds;
        DurationSeconds += seconds;
        return this;
    }

    /// <summary>Adds a step starting at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        if (!float.IsFinite(atSeconds) || atSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "A time position is a finite number of seconds, 0 or more.");
        }

        return Add(atSeconds, tween);
    }

    private protected override void Begin()
    {
        // The steps capture their own start values when the sequence's time reaches each of them.
    }

    private protected override void Apply(float easedProgress)
    {
        double time = easedProgress * DurationSeconds;
        bool forward = time >= _innerTime;
        _innerTime = time;

        // Steps that share a target must be written in the order of time: going forward a later step must
        // capture its start after an earlier one ended, and going back the earliest step must write last.
        if (forward)
        {
            for (int i = 0; i < _steps.Count; i++)
            {
                MoveStep(_steps[i], time);
            }
        }
        else
        {
            for (int i = _steps.Count - 1; i >= 0; i--)
            {
                MoveStep(_steps[i], time);
            }
        }
    }

    private protected override void OnKilled()
    {
        foreach (var step in _steps)
        {
            step.Tween.Kill();
        }
    }

    private static void MoveStep(Step step, double time)
    {
        if (step.Tween.IsActive)
        {
            step.Tween.MoveTo(time - step.Start - step.Tween.DelaySeconds);
        }
    }

    private TweenSequence Add(double atSeconds, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfClosed();
        if (tween == this || tween.Tweener != Tweener)
        {
            throw new ArgumentException("A sequence takes tweens of its own tweener, other than itself.", nameof(tween));
        }

        if (tween.Parent is not null || tween.HasStarted || !tween.IsActive)
        {
            throw new ArgumentException("Only a live tween that has not started and is in no other sequence can be added.", nameof(tween));
        }

        tween.Parent = this;

        // Kept in order of start time, which the writing order in Apply relies on.
        int index = _steps.Count;
        while (index > 0 && _steps[index - 1].Start > atSeconds)
        {
            index--;
        }

        _steps.Insert(index, new Step(atSeconds, tween));
        _lastStepStart = atSeconds;
        DurationSeconds = Math.Max(DurationSeconds, atSeconds + tween.DelaySeconds + tween.DurationSeconds);
        return this;
    }

    private void ThrowIfClosed()
    {
        // Nested sequences are closed too: their place in the parent was fixed by their duration.
        if (HasStarted || !IsActive || Parent is not null)
        {
            throw new InvalidOperationException("A sequence can only be built before it starts, is killed or is nested.");
        }
    }

    private readonly record struct Step(double Start, Tween Tween);
}
