using Twirlix.Engine.Scene;
using Twirlix.Engine.Tweening;

namespace Twirlix.Game.Presentation.Motion;

/// <summary>
/// A registry of tweens, each with an optional alias and on-kill action, controlled one by alias or all
/// together. A tween leaves the registry by itself when it is killed anywhere, completion included, and the
/// registry kills what it still holds when the component is destroyed.
/// </summary>
/// <remarks>
/// The walks over all entries (pause, play, restart, go-to) go over the live list. If a call made during
/// such a walk kills a registered tween, its entry leaves the list mid-walk: the walk then stops there with
/// one error line and the entries after that point are left unhandled. <see cref="KillAll"/> walks a copy.
/// </remarks>
public sealed class TweenController : Component
{
    private readonly List<TweenItem> tweenItems = [];

    // Counts changes of the list, so a walk notices one made by a callback in the middle of it.
    private int _version;

    public bool KillOnDisable { get; set; }

    /// <summary>When set, becoming enabled pauses every tween and becoming disabled plays every tween.</summary>
    public bool PauseWhenDisable { get; set; }

    public int Count => tweenItems.Count;

    /// <summary>
    /// Registers a live tween; a tween that is killed or already registered is ignored, the first registration
    /// standing. The tween's on-kill callback is replaced by one that drops the entry and runs <paramref name="OnKill"/>.
    /// </summary>
    public void Add(Tween? tw, string? alias, Action? OnKill)
    {
        if (tw is not { IsActive: true } || IndexOf(tw) >= 0)
        {
            return;
        }

        var item = new TweenItem { tw = tw, OnKill = OnKill, alias = alias };
        tw.OnKill(() =>
        {
            RemoveItem(item);
            item.OnKill?.Invoke();
        });
        tweenItems.Add(item);
        _version++;
    }

    /// <summary>Forgets the tween; its on-kill action still runs if it is killed later.</summary>
    public void Remove(Tween? tw)
    {
        int index = IndexOf(tw);
        if (index >= 0)
        {
            tweenItems.RemoveAt(index);
            _version++;
        }
    }

    public void RemoveAll()
    {
        tweenItems.Clear();
        _version++;
    }

    /// <summary>Renames the entry of <paramref name="tw"/>; null becomes the empty text.</summary>
    public void SetAlias(Tween? tw, string? alias)
    {
        int index = IndexOf(tw);
        if (index >= 0)
        {
            tweenItems[index].alias = alias ?? "";
        }
    }

    /// <summary>The tween of the first entry with this alias, or null; a null alias finds an entry added without one.</summary>
    public Tween? GetTweenByAlias(string? alias) => Find(alias)?.tw;

    public void Kill(string? alias, bool complete)
    {
        if (Find(alias) is not { } item)
        {
            return;
        }

        item.tw.Kill(complete);
        RemoveItem(item);
    }

    /// <summary>Kills every registered tween that is still active, running each action once, and empties the registry.</summary>
    public void KillAll(bool complete)
    {
        foreach (var item in tweenItems.ToArray())
        {
            if (item.tw.IsActive)
            {
                item.tw.Kill(complete);
            }
        }

        RemoveAll();
    }

    public void Pause(string? alias) => Find(alias)?.tw.Pause();

    public void Play(string? alias) => Find(alias)?.tw.Play();

    public void PauseAll() => WalkLive(nameof(PauseAll), static tw => tw.Pause());

    public void PlayAll() => WalkLive(nameof(PlayAll), static tw => tw.Play());

    public void Restart(string? alias, bool includeDelay, float changeDelayTo) =>
        Find(alias)?.tw.Restart(includeDelay, changeDelayTo);

    public void RestartAll(bool includeDelay, float changeDelayTo) =>
        WalkLive(nameof(RestartAll), tw => tw.Restart(includeDelay, changeDelayTo));

    /// <summary>Jumps the tween to <paramref name="to"/> seconds, then plays it if <paramref name="andPlay"/>.</summary>
    public void Goto(string? alias, float to, bool andPlay) => Find(alias)?.tw.Goto(to, andPlay);

    public void GotoAll(float to, bool andPlay) => WalkLive(nameof(GotoAll), tw => tw.Goto(to, andPlay));

    protected override void OnEnable()
    {
        if (PauseWhenDisable)
        {
            PauseAll();
        }
    }

    protected override void OnDisable()
    {
        if (PauseWhenDisable)
        {
            PlayAll();
        }

        if (KillOnDisable)
        {
            KillAll(false);
        }
    }

    protected override void OnDestroy() => KillAll(false);

    private void WalkLive(string operation, Action<Tween> action)
    {
        int version = _version;
        for (int i = 0; i < tweenItems.Count; i++)
        {
            action(tweenItems[i].tw);
            if (_version != version)
            {
                Log.Error($"{this}.{operation}: the registry changed during the walk; the entries after the change were not handled");
                return;
            }
        }
    }

    private void RemoveItem(TweenItem item)
    {
        if (tweenItems.Remove(item))
        {
            _version++;
        }
    }

    private int IndexOf(Tween? tw)
    {
        for (int i = 0; i < tweenItems.Count; i++)
        {
            if (ReferenceEquals(tweenItems[i].tw, tw))
            {
                return i;
            }
        }

        return -1;
    }

    private TweenItem? Find(string? alias)
    {
        foreach (var item in tweenItems)
        {
            if (string.Equals(item.alias, alias, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }
}
