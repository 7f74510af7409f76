using Twirlix.Engine.Tweening;

namespace Twirlix.Game.Presentation;

/// <summary>
/// The tweens a component started and that are still running, so it can kill them when it is destroyed:
/// a tween outliving its owner would keep writing into a destroyed object. A tracked tween's on-kill
/// callback is taken for this bookkeeping.
/// </summary>
internal sealed class OwnedTweens
{
    private readonly List<Tween> _running = [];

    public int Count => _running.Count;

    public T Track<T>(T tween)
        where T : Tween
    {
        _running.Add(tween);
        tween.OnKill(() => _running.Remove(tween));
        return tween;
    }

    public void KillAll()
    {
        // Each kill removes its tween from the list through the callback above, so walk a copy.
        foreach (var tween in _running.ToArray())
        {
            tween.Kill();
        }
    }
}
