namespace Twirlix.Game.Presentation.Shop;

/// <summary>Where the shop panel is in its slide.</summary>
public enum PanelState
{
    OPENED = 0,
    OPENING = 1,
    CLOSED = 2,
    CLOSING = 3,
}
