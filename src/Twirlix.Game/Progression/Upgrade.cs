using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Progression;

/// <summary>
/// One upgrade the shop sells: its saved level's key, the rule from a level to its value, next value and price, its
/// tab, icon and texts. A scene's bought level is in its <see cref="PlayState"/>; <see cref="Upgrades"/> holds the rows.
/// </summary>
public sealed class Upgrade
{
    public required ShopTab Tab { get; init; }

    /// <summary>The preference key of the bought level.</summary>
    public required string SavedKey { get; init; }

    /// <summary>A level's value, the next level's value and the price of the next level.</summary>
    public required Func<int, (int Multiplier, int Next, int Price)> Rule { get; init; }

    /// <summary>The upgrade's name inside a sentence or a list (the import card's).</summary>
    public required TextId Name { get; init; }

    /// <summary>The page's heading; the level follows in brackets.</summary>
    public required TextId Title { get; init; }

    /// <summary>An extra line on the page that explains the current value, which it takes as {0}; none when null.</summary>
    public TextId? Note { get; init; }

    /// <summary>The upgrade's picture at a size in canvas units.</summary>
    public required Func<float, Sprite> Icon { get; init; }

    /// <summary>The last level the shop sells; a saved level above it is brought down to it.</summary>
    /// <remarks>Found again on each call: a search of some 30 steps, asked on a purchase and a save check.</remarks>
    public int HighestLevel => UpgradeManager.HighestLevel(Rule);

    public override string ToString() => Tab.Key;
}
