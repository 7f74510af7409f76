/*
 * Supplies the two steps that Tween.MoveTo drives: Begin runs once, when the tween's time first
 * reaches 0, and stores the start value that every Apply, even after a restart, blends with the
 * fixed end.
 */
namespace Twirlix.Engine.Tweening;

/// <summary>Moves one value of a target, reached through a getter and a setter, towards an end value.</summary>
internal sealed class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _interpolate;
    private readonly T _end;
    private T _start;

    public ValueTween(Tweener tweener, Func<T> getter, Action<T> setter, T endValue, float durationSeconds, Func<T, T, float, T> interpolate)
        : base(tweener, durationSeconds, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // Zero is allowed: MoveTo then takes progress as 1 and writes the end value once the tween
        // begins.
        if (!float.IsFinite(durationSeconds) || durationSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(durationSeconds), durationSeconds, "A duration is a finite number of seconds, 0 or more.");
        }

        _getter = getter;
        _setter = setter;
        _end = endValue;
        _interpolate = interpolate;
    }

    private protected override void Begin() => _start = _getter();

    /// <summary>
    /// From 2 to 10 at half time, OutQuad gives 0.5 * 1.5 = 0.75, so LerpFloat yields 8.
    /// </summary>
    private protected override void Apply(float easedProgress) => _setter(_interpolate(_start, _end, easedProgress));
}
