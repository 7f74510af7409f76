using System.Numerics;

namespace Twirlix.Engine.Input;

public enum PointerEventKind
{
    Press,
    Move,
    Release,

    /// <summary>
    /// The pointer was let go where the window could not follow it (focus gone, the button came up unseen): it ends
    /// the press as a release does, at the last position seen, but no control takes it as a click.
    /// </summary>
    Cancel,
}

/// <summary>One thing the pointer did, where it did it, in canvas units.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position)
{
    /// <summary>
    /// The gesture this belongs to began on a control, which owns it from its press to its end wherever it goes:
    /// nothing else (a swipe) may act on it.
    /// </summary>
    public bool Taken { get; init; }
}
