using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Progression;

/// <summary>
/// The upgrades, in the order of their tabs. What each changes in play is read where play happens: speed in the
/// spinner's swipe, grease in its drag, restless in the offline payout.
/// </summary>
public static class Upgrades
{
    public static readonly Upgrade Speed = new()
    {
        Tab = new ShopTab("speed", "速度", ShopTabs.Pink),
        SavedKey = "SPEEDLEVEL",
        Rule = UpgradeManager.Triangular,
        Title = "最高转速等级",
        Icon = ShopArt.Speed,
    };

    public static readonly Upgrade Grease = new()
    {
        Tab = new ShopTab("grease", "润滑", ShopTabs.Pink),
        SavedKey = "GREASELEVEL",
        Rule = UpgradeManager.Linear,
        Title = "润滑轴承等级",
        Icon = ShopArt.Grease,
    };

    public static readonly Upgrade Restless = new()
    {
        Tab = new ShopTab("restless", "离线", ShopTabs.Pink),
        SavedKey = "RESTLESSLEVEL",
        Rule = UpgradeManager.Triangular,
        Title = "离线挂机等级",
        Note = rate => "离线赚取 " + TextManager.Plain(rate) + " 枚硬币,\n每分钟!",
        Icon = ShopArt.Restless,
    };

    public static readonly IReadOnlyList<Upgrade> All = [Speed, Grease, Restless];
}
