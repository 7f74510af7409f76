using System.Numerics;
using Twirlix.Engine.Input;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>
/// Sends pointer presses to buttons. The top-most graphic under the pointer that catches pointer input takes the
/// press; the button is the nearest one on it or above it, if that button and every group over it is interactable.
/// A click fires on release over the same button; a cancelled press clicks nothing. The frame's presses and releases are walked in the order they
/// happened, so two clicks inside one frame are two clicks, and the second is hit-tested after the first acted.
/// </summary>
public sealed class UiDispatcher
{
    private Button? _pressed;

    /// <summary>The button a press went to, until the release.</summary>
    public Button? PressedButton => _pressed;

    internal void Dispatch(Pointer pointer, SceneGraph scene)
    {
        var events = pointer.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    _pressed = ButtonAt(scene, e.Position);
                    break;
                case PointerEventKind.Release:
                    Release(scene, e.Position);
                    break;
                case PointerEventKind.Cancel:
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

    public static Button? ButtonAt(SceneGraph scene, Vector2 point)
    {
        if (GraphicAt(scene, point) is not { } hit)
        {
            return null;
        }

        for (GameObject? o = hit.GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } b && b.Enabled)
            {
                return b.Interactable && PanelGroup.AllAllow(o, interactable: true) ? b : null;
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
            released.Click();
        }
    }
}
