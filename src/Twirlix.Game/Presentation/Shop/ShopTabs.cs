using Twirlix.Engine.UI;
using Twirlix.Game.Language;

namespace Twirlix.Game.Presentation.Shop;

/// <summary>One tab of the shop: its name on the tab bar and the colour it gives the tab and the open panel.</summary>
public sealed record ShopTab(string Key, Phrase Label, Color32 Colour);

/// <summary>The shop's tab colours and its two tabs that are not upgrades: the spinners first, the settings last, the upgrades' tabs between.</summary>
public static class ShopTabs
{
    public static readonly Color32 Blue = new(0, 160, 255, 255);
    public static readonly Color32 Pink = new(217, 104, 172, 255);
    public static readonly Color32 Grey = new(90, 90, 90, 255);

    public static readonly ShopTab Spinners = new("spinners", TextId.TabSpinners, Blue);
    public static readonly ShopTab Settings = new("settings", TextId.TabSettings, Grey);

    public static readonly Color32 Teal = new(32, 160, 140, 255);

    /// <summary>The record of play, between the upgrades and the settings.</summary>
    public static readonly ShopTab Stats = new("stats", TextId.TabStats, Teal);
}
