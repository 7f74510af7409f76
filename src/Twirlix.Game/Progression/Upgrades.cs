using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Progression;

/// <summary>
/// The upgrades, in the order of their tabs. A row is all the shop needs to sell one: its tab, page, keys, saved level,
/// texts in every language and the import card's line follow from it. What each changes in play is read where play
/// happens: speed in the spinner's swipe, grease in its drag, restless in the offline payout.
/// </summary>
public static class Upgrades
{
    public static readonly Upgrade Speed = new()
    {
        TabKey = "speed",
        TabColour = ShopTabs.Pink,
        SavedKey = "SPEEDLEVEL",
        Rule = UpgradeManager.Triangular,
        Texts = new Dictionary<string, UpgradeWords>
        {
            ["zh"] = new(Tab: "速度", Name: "速度", Title: "最高转速等级"),
            ["en"] = new(Tab: "Speed", Name: "speed", Title: "Top speed level"),
        },
        Icon = ShopArt.Speed,
    };

    public static readonly Upgrade Grease = new()
    {
        TabKey = "grease",
        TabColour = ShopTabs.Pink,
        SavedKey = "GREASELEVEL",
        Rule = UpgradeManager.Linear,
        Texts = new Dictionary<string, UpgradeWords>
        {
            ["zh"] = new(Tab: "润滑", Name: "润滑", Title: "润滑轴承等级"),
            ["en"] = new(Tab: "Grease", Name: "grease", Title: "Bearing grease level"),
        },
        Icon = ShopArt.Grease,
    };

    public static readonly Upgrade Restless = new()
    {
        TabKey = "restless",
        TabColour = ShopTabs.Pink,
        SavedKey = "RESTLESSLEVEL",
        Rule = UpgradeManager.Triangular,
        Texts = new Dictionary<string, UpgradeWords>
        {
            ["zh"] = new(Tab: "离线", Name: "离线", Title: "离线挂机等级", Note: "离线赚取 {0} 枚硬币,\n每分钟!"),
            ["en"] = new(Tab: "Idle", Name: "idle", Title: "Idle earnings level", Note: "Coins per minute\nwhile you are away: {0}"),
        },
        Icon = ShopArt.Restless,
    };

    public static readonly IReadOnlyList<Upgrade> All = [Speed, Grease, Restless];

    /// <summary>The shop's tab names, left to right, for a scene selling <paramref name="upgrades"/>: the spinners, each upgrade, the statistics, the settings.</summary>
    public static IReadOnlyList<string> TabKeys(IReadOnlyList<Upgrade> upgrades) =>
        [ShopTabs.Spinners.Key, .. upgrades.Select(u => u.Tab.Key), ShopTabs.Stats.Key, ShopTabs.Settings.Key];
}
