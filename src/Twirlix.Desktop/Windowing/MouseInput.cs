using System.Numerics;
using Twirlix.Engine.Input;

namespace Twirlix.Desktop.Windowing;

/// <summary>
/// Turns the window's left-button events into pointer presses, drags and releases, one for one and in order, in
/// canvas units. A press the window can no longer follow (focus gone, or the button let go outside where the
/// window never heard of it) is cancelled where the pointer was last seen: a swipe never stays stuck down, and a
/// control held down then is let go without acting, as the player never released it over the control.
/// </summary>
internal sealed class MouseInput(Pointer pointer)
{
    private bool _down;
    private Vector2 _last;

    public bool Down => _down;

    public void ButtonDown(Vector2 canvas)
    {
        _last = canvas;
        if (_down)
        {
            return;
        }

        _down = true;
        pointer.Press(canvas);
    }

    public void ButtonUp(Vector2 canvas)
    {
        if (!_down)
        {
            return;
        }

        _down = false;
        _last = canvas;
        pointer.Release(canvas);
    }

    /// <param name="canvas">Where the pointer is now.</param>
    /// <param name="buttonHeld">Whether the window system says the left button is down during this motion.</param>
    public void Motion(Vector2 canvas, bool buttonHeld)
    {
        if (_down && !buttonHeld)
        {
            // The release happened where the window could not see it.
            Lost();
        }

        if (_down && canvas != _last)
        {
            pointer.MoveTo(canvas);
        }

        _last = canvas;
    }

    /// <summary>The window lost the pointer: a press in progress ends at the last position seen, clicking nothing.</summary>
    public void Lost()
    {
        if (!_down)
        {
            return;
        }

        _down = false;
        pointer.Cancel(_last);
    }

    /// <summary>The pointer left the window; with the button already up outside, the press is over.</summary>
    public void Left(bool buttonHeld)
    {
        if (!buttonHeld)
        {
            Lost();
        }
    }
}
