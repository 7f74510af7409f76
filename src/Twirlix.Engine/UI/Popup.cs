using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>
/// A card or panel shown over the screen through <see cref="Popups"/>. With a <see cref="Group"/>, showing or hiding
/// the group opens or closes it, whoever does so; without one its owner calls <see cref="Popups.Open"/> and
/// <see cref="Popups.Close"/>. While open, its <see cref="Dim"/> covers what lies under it and takes the presses there.
/// </summary>
public sealed class Popup : Component
{
    private PanelGroup? _group;

    /// <summary>The stack it was added to with <see cref="Popups.Add"/>; null for a popup made otherwise, which never opens.</summary>
    public Popups? Stack { get; internal set; }

    public PanelGroup? Group
    {
        get => _group;
        set
        {
            if (_group is not null)
            {
                _group.ShownChanged -= OnShownChanged;
            }

            _group = value;
            if (_group is not null)
            {
                _group.ShownChanged += OnShownChanged;
            }
        }
    }

    /// <summary>The image under the popup that dims the screen; clear and letting presses through while closed.</summary>
    public Image? Dim { get; set; }

    /// <summary>The dim's alpha while open.</summary>
    public float DimAlpha { get; set; } = 1f;

    /// <summary>How the player dismisses it (the close control, Escape); null: only its own choices close it.</summary>
    public Action? Dismiss { get; set; }

    public bool IsOpen => Stack?.Contains(this) ?? false;

    protected internal override void OnDestroy()
    {
        Stack?.Close(this);
        Group = null;
    }

    private void OnShownChanged(PanelGroup group)
    {
        if (group.IsShown)
        {
            Stack?.Open(this);
        }
        else
        {
            Stack?.Close(this);
        }
    }
}
