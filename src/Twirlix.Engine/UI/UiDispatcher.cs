using System.Numerics;
using Twirlix.Engine.Input;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>
/// Sends pointer presses to buttons. The top-most graphic under the pointer that catches pointer input takes the
/// press; the button is the nearest one on it or above it, if that button and every group over it is interactable.
/// A click fires on release over the same button; a cancelled press clicks nothing. The frame's presses and releases are walked in the order they
/// happened, so two clicks inside one frame are two clicks, and the second is hit-tested after the first acted.
/// A press that lands on a control, whether it can be clicked now or not, is taken: it and every event of its gesture
/// up to the release are marked <see cref="PointerEvent.Taken"/>, so no swipe reads them, wherever the pointer goes.
/// </summary>
public sealed class UiDispatcher
{
    private Button? _pressed;

    // The gesture in progress began on a control; it stays the control's across frames until it ends.
    private bool _gestureTaken;

    /// <summary>The button a press went to, until the release.</summary>
    public Button? PressedButton => _pressed;

    /// <summary>When a click lands on a button, before its listeners run, so what they do follows it.</summary>
    public event Action<Button>? Clicked;

    internal void Dispatch(Pointer pointer, SceneGraph scene)
    {
        var events = pointer.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == PointerEventKind.Press)
            {
                _gestureTaken = ControlAt(scene, e.Position) is not null;
            }

            if (_gestureTaken)
            {
                pointer.Take(i);
            }

            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    _pressed = ButtonAt(scene, e.Position);
                    break;
                case PointerEventKind.Release:
                    _gestureTaken = false;
                    Release(scene, e.Position);
                    break;
                case PointerEventKind.Cancel:
                    _gestureTaken = false;
                    _pressed = null;
                    break;
            }
        }
    }

    /// <summary>The graphic that would catch a press at the point, or null.</summary>
    public static Graphic? GraphicAt(SceneGraph scene, Vector2 point)
    {
        var order = scene.ObjectsInOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var obj = order[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<Graphic>() is not { } g)
            {
                continue;
            }

            if (g.RaycastTarget && g.Enabled && g.Rect.Contains(point) && PanelGroup.AllAllow(obj, interactable: false))
            {
                return g;
            }
        }

        return null;
    }

    /// <summary>The button a press at the point would click now, or null.</summary>
    public static Button? ButtonAt(SceneGraph scene, Vector2 point) =>
        ControlAt(scene, point) is { } b && b.Interactable && PanelGroup.AllAllow(b.GameObject, interactable: true) ? b : null;

    /// <summary>The control under the point, whether it would take a click now or not (greyed, under a busy group), or null.</summary>
    public static Button? ControlAt(SceneGraph scene, Vector2 point)
    {
        if (GraphicAt(scene, point) is not { } hit)
        {
            return null;
        }

        for (GameObject? o = hit.GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } b && b.Enabled)
            {
                return b;
            }
        }

        return null;
    }

    private void Release(SceneGraph scene, Vector2 at)
    {
        var released = ButtonAt(scene, at);
        var pressed = _pressed;
        _pressed = null;
        if (released is not null && released == pressed)
        {
            Clicked?.Invoke(released);
            released.Click();
        }
    }
}
