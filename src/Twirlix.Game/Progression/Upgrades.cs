using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Progression;

/// <summary>
/// The upgrades, in the order of their tabs. What each changes in play is read where play happens: speed in the
/// spinner's swipe, grease in its drag, restless in the offline payout.
/// </summary>
public static class Upgrades
{
    public static readonly Upgrade Speed = new()
    {
        Tab = new ShopTab("speed", TextId.TabSpeed, ShopTabs.Pink),
        SavedKey = "SPEEDLEVEL",
        Rule = UpgradeManager.Triangular,
        Name = TextId.ValueSpeed,
        Title = TextId.SpeedTitle,
        Icon = ShopArt.Speed,
    };

    public static readonly Upgrade Grease = new()
    {
        Tab = new ShopTab("grease", TextId.TabGrease, ShopTabs.Pink),
        SavedKey = "GREASELEVEL",
        Rule = UpgradeManager.Linear,
        Name = TextId.ValueGrease,
        Title = TextId.GreaseTitle,
        Icon = ShopArt.Grease,
    };

    public static readonly Upgrade Restless = new()
    {
        Tab = new ShopTab("restless", TextId.TabRestless, ShopTabs.Pink),
        SavedKey = "RESTLESSLEVEL",
        Rule = UpgradeManager.Triangular,
        Name = TextId.ValueIdle,
        Title = TextId.RestlessTitle,
        Note = TextId.RestlessNote,
        Icon = ShopArt.Restless,
    };

    public static readonly IReadOnlyList<Upgrade> All = [Speed, Grease, Restless];

    /// <summary>The shop's tab names, left to right, for a scene selling <paramref name="upgrades"/>: the spinners, each upgrade, the statistics, the settings.</summary>
    public static IReadOnlyList<string> TabKeys(IReadOnlyList<Upgrade> upgrades) =>
        [ShopTabs.Spinners.Key, .. upgrades.Select(u => u.Tab.Key), ShopTabs.Stats.Key, ShopTabs.Settings.Key];
}
