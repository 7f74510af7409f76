using System.Numerics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tweening;

/// <summary>
/// Creates tweens and advances them; the engine owns one and calls <see cref="Update"/> once a frame.
/// </summary>
/// <remarks>
/// Time, exactly:
/// <list type="bullet">
/// <item>A tween starts playing when created. <see cref="Update"/> first takes in the tweens created since the
/// last update, then adds <c>deltaSeconds</c> to the elapsed time of every live, playing tween, in creation
/// order, and writes the values of the new time. So the first update after creation already shows
/// elapsed = that frame's delta: no frame is lost.</item>
/// <item>A tween created during an update (in a callback) is first advanced by the next update.</item>
/// <item>A tween completes in the update where its elapsed time reaches its duration (within 10 microseconds,
/// so float frame steps do not end it a frame late): it shows its end values and, with auto-kill, is killed
/// in that same update. A 0.5 s tween at steps of 1/60 s ends on the 30th update, at 0.02 s on the 25th.</item>
/// <item>A delay is negative elapsed time. A tween begins when its elapsed time reaches 0, in an update, a
/// go-to, a restart or a completing kill, and inside a sequence when the sequence's time reaches its step;
/// that is when it captures its start value from the target. Later restarts and go-tos return to that
/// captured start.</item>
/// <item>A value is computed from the elapsed time alone: start + (end - start) * ease(elapsed / duration),
/// clamped to 0..1. A value is written only when that progress changes.</item>
/// <item>A kill takes effect at once: the tween writes nothing more and its on-kill callback runs right there.
/// A tween killed during an update, by a callback, is skipped for the rest of it; killed tweens leave the list
/// at the end of the update, so the list being walked never changes.</item>
/// <item>A callback, getter or setter that throws writes an error line to the log and kills its tween;
/// the other tweens and the frame go on.</item>
/// </list>
/// </remarks>
public sealed class Tweener
{
    private readonly ILog _log;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _created = [];

    public Tweener(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Live tweens and sequences, not counting those inside a sequence.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (var tween in _tweens)
            {
                count += IsLiveTopLevel(tween) ? 1 : 0;
            }

            foreach (var tween in _created)
            {
                count += IsLiveTopLevel(tween) ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Tweens the value behind <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="endValue"/>.</summary>
    public Tween FloatTo(Func<float> getter, Action<float> setter, float endValue, float durationSeconds) =>
        Add(new ValueTween<float>(this, getter, setter, endValue, durationSeconds, LerpFloat));

    /// <summary>Tweens every channel of a colour, alpha included.</summary>
    public Tween ColorTo(Func<Color> getter, Action<Color> setter, Color endValue, float durationSeconds) =>
        Add(new ValueTween<Color>(this, getter, setter, endValue, durationSeconds, LerpColor));

    public Tween Vector2To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float durationSeconds) =>
        Add(new ValueTween<Vector2>(this, getter, setter, endValue, durationSeconds, Vector2.Lerp));

    public Tween Vector3To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float durationSeconds) =>
        Add(new ValueTween<Vector3>(this, getter, setter, endValue, durationSeconds, Vector3.Lerp));

    /// <summary>An empty sequence, playing; fill it before the next update.</summary>
    public TweenSequence CreateSequence() => Add(new TweenSequence(this));

    /// <summary>Kills every live tween owned by <paramref name="owner"/>; the engine calls it when the owner is destroyed.</summary>
    public void KillOwnedBy(Scene.Component owner)
    {
        // Kill callbacks may create tweens, so walk copies.
        foreach (var tween in _tweens.ToArray())
        {
            KillIfOwned(tween, owner);
        }

        foreach (var tween in _created.ToArray())
        {
            KillIfOwned(tween, owner);
        }
    }

    public void Update(float deltaSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame step is a finite number of seconds, 0 or more.");
        }

        // Taken in before walking, so that tweens created by callbacks below wait for the next update.
        _tweens.AddRange(_created);
        _created.Clear();

        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsPlaying && tween.Parent is null)
            {
                Advance(tween, deltaSeconds);
            }
        }

        _tweens.RemoveAll(static t => !IsLiveTopLevel(t));
    }

    private void KillIfOwned(Tween tween, Scene.Component owner)
    {
        if (tween.Owner != owner || !tween.IsActive)
        {
            return;
        }

        try
        {
            tween.Kill();
        }
        catch (Exception e)
        {
            _log.Error($"Tweener, kill of an owned tween: {e.GetType().Name}: {e.Message}");
        }
    }

    private static bool IsLiveTopLevel(Tween tween) => tween.IsActive && tween.Parent is null;

    private static float LerpFloat(float from, float to, float t) => from + ((to - from) * t);

    private static Color LerpColor(Color from, Color to, float t) => new(
        LerpFloat(from.R, to.R, t),
        LerpFloat(from.G, to.G, t),
        LerpFloat(from.B, to.B, t),
        LerpFloat(from.A, to.A, t));

    private T Add<T>(T tween)
        where T : Tween
    {
        _created.Add(tween);
        return tween;
    }

    private void Advance(Tween tween, float deltaSeconds)
    {
        try
        {
            tween.Advance(deltaSeconds);
        }
        catch (Exception e)
        {
            _log.Error($"Tweener, update: {e.GetType().Name}: {e.Message}");
            try
            {
                tween.Kill();
            }
            catch (Exception onKillFailure)
            {
                _log.Error($"Tweener, kill after a failure: {onKillFailure.GetType().Name}: {onKillFailure.Message}");
            }
        }
    }
}
