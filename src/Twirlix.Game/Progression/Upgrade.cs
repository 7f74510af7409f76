using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Progression;

/// <summary>
/// One upgrade the shop sells: its saved level's key, the rule from a level to its value, next value and price, its
/// tab, icon and texts. Its current values are class-wide, as play reads them; <see cref="Upgrades"/> holds the rows.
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

    public int Level { get; set; }

    /// <summary>The last level the shop sells; a saved level above it is brought down to it.</summary>
    public int HighestLevel => _highestLevel ??= UpgradeManager.HighestLevel(Rule);

    private int? _highestLevel;

    public int Multiplier { get; set; }

    public int Next { get; set; }

    public int Price { get; set; }

    /// <summary>Takes <paramref name="level"/> and the values its rule gives.</summary>
    public void SetLevel(int level)
    {
        Level = level;
        (Multiplier, Next, Price) = Rule(level);
    }

    internal void Reset() => Level = Multiplier = Next = Price = 0;

    public override string ToString() => Tab.Key;
}
