namespace Twirlix.Engine.Input;

/// <summary>
/// The keyboard as the frame sees it: the host reports keys going down and up as they happen; the frame's input
/// step turns them into this frame's presses, in order, and the keys held at the end of the frame's input.
/// </summary>
public sealed class Keyboard
{
    private readonly Queue<(KeyPress Press, bool Down)> _queue = new();
    private readonly List<KeyPress> _frame = [];
    private readonly HashSet<Key> _held = [];

    /// <summary>This frame's presses in the order they happened, repeats included.</summary>
    public IReadOnlyList<KeyPress> Presses => _frame;

    public void Press(Key key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false)
    {
        if (key != Key.None)
        {
            _queue.Enqueue((new KeyPress(key, modifiers, repeat), true));
        }
    }

    public void Release(Key key)
    {
        if (key != Key.None)
        {
            _queue.Enqueue((new KeyPress(key, KeyModifiers.None, false), false));
        }
    }

    /// <summary>Lets go of every key, as when the window loses the keyboard and would never see their releases.</summary>
    public void ReleaseAll()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            Release(key);
        }
    }

    /// <summary>The key is down at the end of this frame's input.</summary>
    public bool IsDown(Key key) => _held.Contains(key);

    /// <summary>The key went down in this frame, not as a repeat, with exactly these modifiers.</summary>
    public bool WasPressed(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        foreach (var press in _frame)
        {
            if (press.Key == key && press.Modifiers == modifiers && !press.Repeat)
            {
                return true;
            }
        }

        return false;
    }

    internal void BeginFrame()
    {
        _frame.Clear();
        while (_queue.TryDequeue(out var e))
        {
            if (!e.Down)
            {
                _held.Remove(e.Press.Key);
                continue;
            }

            // A key already down presses again only as a repeat, whatever the host said.
            bool first = _held.Add(e.Press.Key);
            _frame.Add(e.Press with { Repeat = e.Press.Repeat || !first });
        }
    }
}
