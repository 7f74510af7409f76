using System.Numerics;

namespace Twirlix.Engine.Input;

/// <summary>
/// The primary pointer as the frame sees it. The host (or a test) reports presses, moves and releases
/// as they happen; the frame's input step turns them into this frame's pressed / held / released, and keeps
/// the frame's events in order for whoever needs every one of them (several clicks in one frame).
/// Positions are canvas units, so a swipe has the same length at every window size.
/// </summary>
public sealed class Pointer
{
    private readonly Queue<PointerEvent> _queue = new();
    private readonly List<PointerEvent> _frame = [];
    private bool _down;

    /// <summary>The pointer went down in this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>The pointer is down at the end of this frame's input.</summary>
    public bool Held { get; private set; }

    /// <summary>The pointer went up in this frame, let go or cancelled.</summary>
    public bool Released { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Where the pointer last went down; differs from <see cref="Position"/> when it moved or went up in the same frame.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Where the pointer last went up.</summary>
    public Vector2 ReleasePosition { get; private set; }

    /// <summary>
    /// This frame's presses, moves, releases and cancels in the order they happened. A press while down and a
    /// release or cancel while up are dropped, so presses and their ends here always alternate.
    /// </summary>
    public IReadOnlyList<PointerEvent> Events => _frame;

    /// <summary>Marks the frame's event at <paramref name="index"/> as a control's (see <see cref="PointerEvent.Taken"/>).</summary>
    internal void Take(int index) => _frame[index] = _frame[index] with { Taken = true };

    public void Press(Vector2 position) => _queue.Enqueue(new PointerEvent(PointerEventKind.Press, position));

    public void MoveTo(Vector2 position) => _queue.Enqueue(new PointerEvent(PointerEventKind.Move, position));

    public void Release(Vector2 position) => _queue.Enqueue(new PointerEvent(PointerEventKind.Release, position));

    /// <summary>The press in progress ends at <paramref name="position"/> without the player having let go over anything.</summary>
    public void Cancel(Vector2 position) => _queue.Enqueue(new PointerEvent(PointerEventKind.Cancel, position));

    internal void BeginFrame()
    {
        Pressed = false;
        Released = false;
        _frame.Clear();
        while (_queue.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case PointerEventKind.Press when !_down:
                    _down = true;
                    Pressed = true;
                    PressPosition = e.Position;
                    break;
                case PointerEventKind.Release or PointerEventKind.Cancel when _down:
                    _down = false;
                    Released = true;
                    ReleasePosition = e.Position;
                    break;
                case PointerEventKind.Move:
                    break;
                default:
                    // A second press without a release between, or a release with nothing down.
                    Position = e.Position;
                    continue;
            }

            Position = e.Position;
            _frame.Add(e);
        }

        Held = _down;
    }
}
