using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Progression;

/// <summary>
/// One upgrade the shop sells: its saved level's key, the rule from a level to its value, next value and price, its
/// tab, icon and its texts in every language. A scene's bought level is in its <see cref="PlayState"/>; <see cref="Upgrades"/> holds the rows.
/// </summary>
public sealed class Upgrade
{
    // Made once, on first use, from the init-only members; a row is shared by every scene in the process.
    private readonly Lazy<ShopTab> _tab;
    private readonly Lazy<Phrase> _name;
    private readonly Lazy<Phrase> _title;
    private readonly Lazy<Phrase?> _note;

    public Upgrade()
    {
        _tab = new(MakeTab);
        _name = new(() => Own(w => w.Name));
        _title = new(() => Own(w => w.Title));
        _note = new(MakeNote);
    }

    /// <summary>The tab's name for <c>--shop</c>, the tests and the log: lower-case English.</summary>
    public required string TabKey { get; init; }

    public required Color32 TabColour { get; init; }

    /// <summary>The row's texts by language code ("zh", "en"); every language of <see cref="Languages.All"/> needs one.</summary>
    public required IReadOnlyDictionary<string, UpgradeWords> Texts { get; init; }

    public ShopTab Tab => _tab.Value;

    /// <summary>The preference key of the bought level.</summary>
    public required string SavedKey { get; init; }

    /// <summary>A level's value, the next level's value and the price of the next level.</summary>
    public required Func<int, (int Multiplier, int Next, int Price)> Rule { get; init; }

    /// <inheritdoc cref="UpgradeWords.Name"/>
    public Phrase Name => _name.Value;

    /// <inheritdoc cref="UpgradeWords.Title"/>
    public Phrase Title => _title.Value;

    /// <inheritdoc cref="UpgradeWords.Note"/>
    public Phrase? Note => _note.Value;

    /// <summary>The upgrade's picture at a size in canvas units, drawn into a library.</summary>
    public required Func<ArtLibrary, float, Sprite> Icon { get; init; }

    /// <summary>The last level the shop sells; a saved level above it is brought down to it.</summary>
    /// <remarks>Found again on each call: a search of some 30 steps, asked on a purchase and a save check.</remarks>
    public int HighestLevel => UpgradeManager.HighestLevel(Rule);

    private ShopTab MakeTab() => new(TabKey, Own(w => w.Tab), TabColour);

    private Phrase? MakeNote() => Texts.Values.Any(w => w.Note is not null) ? Own(w => w.Note ?? "") : null;

    private Phrase Own(Func<UpgradeWords, string> text) => Phrase.Own(Texts.ToDictionary(t => t.Key, t => text(t.Value), StringComparer.Ordinal));

    public override string ToString() => Tab.Key;
}

/// <summary>One language's texts of an upgrade row.</summary>
/// <param name="Tab">The tab's label under its picture.</param>
/// <param name="Name">The upgrade's name inside a sentence or a list (the import card's).</param>
/// <param name="Title">The page's heading; the level follows in brackets.</param>
/// <param name="Note">An extra line on the page that explains the current value, which it takes as {0}; none when null.</param>
public sealed record UpgradeWords(string Tab, string Name, string Title, string? Note = null);
