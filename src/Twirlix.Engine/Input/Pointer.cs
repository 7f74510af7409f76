using System.Numerics;

namespace Twirlix.Engine.Input;

/// <summary>
/// The primary pointer as the frame sees it. The host (or a test) reports presses, moves and releases
/// as they happen; the frame's input step turns them into this frame's pressed / held / released.
/// Positions are canvas units, so a swipe has the same length at every window size.
/// </summary>
public sealed class Pointer
{
    private readonly Queue<(PointerEventKind Kind, Vector2 Position)> _events = new();
    private bool _down;

    /// <summary>The pointer went down in this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>The pointer is down at the end of this frame's input.</summary>
    public bool Held { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool Released { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Where the pointer last went down; differs from <see cref="Position"/> when it moved or went up in the same frame.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Where the pointer last went up.</summary>
    public Vector2 ReleasePosition { get; private set; }

    public void Press(Vector2 position) => _events.Enqueue((PointerEventKind.Press, position));

    public void MoveTo(Vector2 position) => _events.Enqueue((PointerEventKind.Move, position));

    public void Release(Vector2 position) => _events.Enqueue((PointerEventKind.Release, position));

    internal void BeginFrame()
    {
        Pressed = false;
        Released = false;
        while (_events.TryDequeue(out var e))
        {
            Position = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Press when !_down:
                    _down = true;
                    Pressed = true;
                    PressPosition = e.Position;
                    break;
                case PointerEventKind.Release when _down:
                    _down = false;
                    Released = true;
                    ReleasePosition = e.Position;
                    break;
            }
        }

        Held = _down;
    }

    private enum PointerEventKind
    {
        Press,
        Move,
        Release,
    }
}
