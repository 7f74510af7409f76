using Twirlix.Engine.Tweening;

namespace Twirlix.Game.Presentation.Motion;

/// <summary>One entry of a <see cref="TweenController"/>: a tween, what to do when it is killed, and its name.</summary>
public sealed class TweenItem
{
    public Tween tw = null!;

    public Action? OnKill;

    /// <summary>The empty text until <see cref="TweenController.Add"/> sets it; null when added without one.</summary>
    public string? alias = "";
}
