namespace Twirlix.Engine.Tweening;

/// <summary>
/// A value tween or a <see cref="TweenSequence"/>, created by and advanced by a <see cref="Tweener"/>.
/// Its time, <see cref="Elapsed"/>, runs from minus <see cref="Delay"/> through 0, where the tween begins,
/// to <see cref="Duration"/>, where it completes. What it writes depends on that time only, so a go-to
/// or a restart shows exactly what playing to that time would show.
/// </summary>
/// <remarks>
/// A tween inside a sequence follows the sequence's time: playing, pausing, restarting, going to a time
/// or changing its delay is done on the sequence, and doing it on the nested tween throws.
/// Killing a nested tween is allowed; the sequence then leaves it alone.
/// </remarks>
public abstract class Tween
{
    // A time this close to a boundary counts as reached. Frame steps are floats, so 25 steps of 0.02 s
    // add up to just under 0.5 s; without this a 0.5 s tween would end a frame late at 50 frames per second.
    internal const double TimeTolerance = 1e-5;

    private double _elapsed;
    private double _delay;
    private Func<float, float> _ease;
    private Action? _onKill;
    private bool _playing = true;
    private bool _killed;
    private bool _begun;

    // NaN so that the first time the tween begins always writes its values.
    private float _appliedProgress = float.NaN;

    private protected Tween(Tweener tweener, double durationSeconds, Func<float, float> ease)
    {
        Tweener = tweener;
        DurationSeconds = durationSeconds;
        _ease = ease;
    }

    /// <summary>False once the tween has been killed, by a call or by completing with auto-kill.</summary>
    public bool IsActive => !_killed;

    /// <summary>True while the tweener advances it: not paused, not completed and not killed.</summary>
    public bool IsPlaying => _playing && !_killed;

    /// <summary>Seconds since the tween began; negative during its delay, never beyond <see cref="Duration"/>.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Seconds from beginning to completion, without the delay.</summary>
    public float Duration => (float)DurationSeconds;

    /// <summary>Seconds waited before the tween begins.</summary>
    public float Delay => (float)_delay;

    /// <summary>Whether completing kills the tween; true unless changed.</summary>
    public bool AutoKill { get; private set; } = true;

    internal Tweener Tweener { get; }

    internal TweenSequence? Parent { get; set; }

    /// <summary>The component whose destruction kills this tween; none by default.</summary>
    public Scene.Component? Owner { get; internal set; }

    // Set once the tween's time has moved; from then on it can no longer join a sequence.
    internal bool HasStarted { get; private set; }

    internal double DurationSeconds { get; private protected set; }

    internal double DelaySeconds => _delay;

    /// <summary>
    /// Sets the callback run when the tween is killed, in place of any earlier one. It runs once,
    /// right where the kill happens: in <see cref="Kill"/>, in <see cref="Goto"/> past the end,
    /// or in the tweener's update that completes the tween.
    /// </summary>
    public Tween OnKill(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onKill = callback;
        return this;
    }

    /// <summary>
    /// Sets the wait before the tween begins. Before the tween has started this moves it to the new delay;
    /// afterwards it applies from the next <see cref="Restart"/> that includes the delay.
    /// </summary>
    public Tween SetDelay(float seconds)
    {
        ThrowIfNested();
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        }

        _delay = seconds;
        if (!HasStarted)
        {
            _elapsed = -_delay;
        }

        return this;
    }

    /// <summary>Sets the easing applied to this tween's progress; see <see cref="Tweening.Ease"/>.</summary>
    public Tween SetEase(Func<float, float> ease)
    {
        ArgumentNullException.ThrowIfNull(ease);
        _ease = ease;
        return this;
    }

    /// <summary>With false, a completed tween stays alive, paused at its end, and can be restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>
    /// Kills the tween: it writes nothing more and its on-kill callback runs. With <paramref name="complete"/>
    /// it first jumps to its end values. Killing a killed tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }

        if (complete)
        {
            MoveTo(DurationSeconds);
        }

        KillNow();
    }

    public void Pause()
    {
        ThrowIfNested();
        _playing = false;
    }

    /// <summary>Resumes a paused tween. A completed tween that is kept alive stays at its end.</summary>
    public void Play()
    {
        ThrowIfNested();
        if (!_killed)
        {
            _playing = true;
        }
    }

    /// <summary>
    /// Goes back to the start and plays. The start values are the ones captured when the tween first began,
    /// shown at once if it had begun. With <paramref name="includeDelay"/> false the delay is skipped; a
    /// <paramref name="changeDelayTo"/> of 0 or more replaces the delay first. Does nothing once killed.
    /// </summary>
    public void Restart(bool includeDelay = true, float changeDelayTo = -1f)
    {
        ThrowIfNested();
        if (_killed)
        {
            return;
        }

        if (changeDelayTo >= 0f)
        {
            SetDelay(changeDelayTo);
        }

        MoveTo(includeDelay ? -_delay : 0d);
        _playing = true;
    }

    /// <summary>
    /// Jumps to <paramref name="toSeconds"/> of elapsed time (clamped to minus the delay .. the duration)
    /// and writes the values of that time. At or past the end the tween completes there and then, and with
    /// auto-kill it is killed before this returns. Otherwise it is left paused, or playing with
    /// <paramref name="andPlay"/>. Does nothing once killed.
    /// </summary>
    public void Goto(float toSeconds, bool andPlay = false)
    {
        ThrowIfNested();
        if (float.IsNaN(toSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(toSeconds), toSeconds, "A time position must be a number.");
        }

        if (_killed)
        {
            return;
        }

        MoveTo(toSeconds);
        if (IsAtEnd)
        {
            Complete();
        }
        else
        {
            _playing = andPlay;
        }
    }

    private bool IsAtEnd => _elapsed >= DurationSeconds;

    internal void Advance(double deltaSeconds)
    {
        MoveTo(_elapsed + deltaSeconds);
        if (IsAtEnd)
        {
            Complete();
        }
    }

    /// <summary>
    /// Moves the tween's time and writes what it shows there: the one place values are written.
    /// A tween begins (captures its start values) the first time its time reaches 0.
    /// Values are written only when the progress changes, so a tween resting at its end or start does not
    /// overwrite what others write to the same target, as in the hold of a sequence.
    /// </summary>
    internal void MoveTo(double elapsed)
    {
        elapsed = elapsed >= DurationSeconds - TimeTolerance ? DurationSeconds : elapsed;

        // Inside a sequence a step's time lies further back than its delay until the sequence reaches it.
        _elapsed = Math.Max(elapsed, -_delay);
        HasStarted = true;
        if (!_begun)
        {
            if (elapsed < -TimeTolerance)
            {
                return;
            }

            _begun = true;
            Begin();
        }

        float progress = DurationSeconds <= 0d ? 1f : (float)Math.Clamp(elapsed / DurationSeconds, 0d, 1d);
        if (progress == _appliedProgress)
        {
            return;
        }

        _appliedProgress = progress;
        Apply(progress <= 0f ? 0f : progress >= 1f ? 1f : _ease(progress));
    }

    private protected void ThrowIfNested()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence follows the sequence; control the sequence instead.");
        }
    }

    /// <summary>Captures the start values from the target.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the values at the given eased progress, 0 at the start and 1 at the end.</summary>
    private protected abstract void Apply(float easedProgress);

    /// <summary>Runs after the tween is marked killed and before its on-kill callback.</summary>
    private protected virtual void OnKilled()
    {
    }

    private void Complete()
    {
        _playing = false;
        if (AutoKill)
        {
            KillNow();
        }
    }

    private void KillNow()
    {
        // Marked first, so a callback that kills this tween again finds it killed.
        _killed = true;
        _playing = false;
        OnKilled();
        var onKill = _onKill;
        _onKill = null;
        onKill?.Invoke();
    }
}
