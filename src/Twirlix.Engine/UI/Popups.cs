using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>
/// The popups open over the screen, newest on top. Opening one shows it and its dim; closing one hides both.
/// <see cref="CloseTop"/> is what a back or Escape control calls.
/// </summary>
public sealed class Popups : Component
{
    private readonly List<Popup> _open = [];

    public IReadOnlyList<Popup> OpenPopups => _open;

    /// <summary>The newest open popup, or null.</summary>
    public Popup? Top => _open.Count > 0 ? _open[^1] : null;

    /// <summary>Adds a popup to this stack, closed, with the dim it uses while open.</summary>
    public Popup Add(GameObject obj, PanelGroup? group, Image? dim, float dimAlpha = 1f, Action? dismiss = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var popup = obj.AddComponent<Popup>();
        popup.Stack = this;
        popup.Dim = dim;
        popup.DimAlpha = dimAlpha;
        popup.Dismiss = dismiss;
        SetDim(popup, false);
        group?.Hide();
        popup.Group = group;
        return popup;
    }

    public bool Contains(Popup popup) => _open.Contains(popup);

    public void Open(Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (_open.Contains(popup))
        {
            return;
        }

        _open.Add(popup);
        SetDim(popup, true);
        popup.Group?.Show();
    }

    public void Close(Popup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (!_open.Remove(popup))
        {
            return;
        }

        SetDim(popup, false);
        popup.Group?.Hide();
    }

    /// <summary>Dismisses the top popup the way its close control does; false when there is none or it cannot be dismissed.</summary>
    public bool CloseTop()
    {
        if (Top is not { Dismiss: { } dismiss } top)
        {
            return false;
        }

        Engine.Guard(top, nameof(Popup.Dismiss), dismiss);
        return true;
    }

    private static void SetDim(Popup popup, bool open)
    {
        if (popup.Dim is { } dim)
        {
            dim.Color = dim.Color.WithAlpha(open ? popup.DimAlpha : 0f);
            dim.RaycastTarget = open;
        }
    }
}
