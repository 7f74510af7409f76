using Twirlix.Engine.Scene;

namespace Twirlix.Game.Presentation;

/// <summary>The sliding shop panel. For now it is always closed: closing a closed shop does nothing.</summary>
public sealed class ShopManager : Component
{
    public PanelState panelState = PanelState.CLOSED;

    protected override void Start() => panelState = PanelState.CLOSED;

    /// <summary>Starts closing the panel when it is open; in every other state nothing happens.</summary>
    public void CloseShopPanelMethod()
    {
        if (panelState != PanelState.OPENED)
        {
            return;
        }
    }
}
