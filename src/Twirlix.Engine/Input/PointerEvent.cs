using System.Numerics;

namespace Twirlix.Engine.Input;

public enum PointerEventKind
{
    Press,
    Move,
    Release,
}

/// <summary>One thing the pointer did, where it did it, in canvas units.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
