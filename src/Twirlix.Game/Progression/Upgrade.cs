using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Progression;

/// <summary>
/// One upgrade the shop sells: its saved level's key, the rule from a level to its value, next value and price, its
/// tab, icon and its texts in every language. Its current values are class-wide, as play reads them; <see cref="Upgrades"/> holds the rows.
/// </summary>
public sealed class Upgrade
{
    /// <summary>The tab's name for <c>--shop</c>, the tests and the log: lower-case English.</summary>
    public required string TabKey { get; init; }

    public required Color32 TabColour { get; init; }

    /// <summary>The row's texts by language code ("zh", "en"); every language of <see cref="Languages.All"/> needs one.</summary>
    public required IReadOnlyDictionary<string, UpgradeWords> Texts { get; init; }

    public ShopTab Tab => _tab ??= new(TabKey, Own(w => w.Tab), TabColour);

    private ShopTab? _tab;

    /// <summary>The preference key of the bought level.</summary>
    public required string SavedKey { get; init; }

    /// <summary>A level's value, the next level's value and the price of the next level.</summary>
    public required Func<int, (int Multiplier, int Next, int Price)> Rule { get; init; }

    /// <inheritdoc cref="UpgradeWords.Name"/>
    public Phrase Name => _name ??= Own(w => w.Name);

    private Phrase? _name;

    /// <inheritdoc cref="UpgradeWords.Title"/>
    public Phrase Title => _title ??= Own(w => w.Title);

    private Phrase? _title;

    /// <inheritdoc cref="UpgradeWords.Note"/>
    public Phrase? Note => Texts.Values.Any(w => w.Note is not null) ? _note ??= Own(w => w.Note ?? "") : null;

    private Phrase? _note;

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

    private Phrase Own(Func<UpgradeWords, string> text) => Phrase.Own(Texts.ToDictionary(t => t.Key, t => text(t.Value), StringComparer.Ordinal));

    internal void Reset() => Level = Multiplier = Next = Price = 0;

    public override string ToString() => Tab.Key;
}

/// <summary>One language's texts of an upgrade row.</summary>
/// <param name="Tab">The tab's label under its picture.</param>
/// <param name="Name">The upgrade's name inside a sentence or a list (the import card's).</param>
/// <param name="Title">The page's heading; the level follows in brackets.</param>
/// <param name="Note">An extra line on the page that explains the current value, which it takes as {0}; none when null.</param>
public sealed record UpgradeWords(string Tab, string Name, string Title, string? Note = null);
