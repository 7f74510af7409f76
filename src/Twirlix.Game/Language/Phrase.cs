namespace Twirlix.Game.Language;

/// <summary>
/// A text the player sees, in whichever language is spoken: one of the tables' own (<see cref="TextId"/>), or one
/// that its owner carries in every language itself, as an upgrade row carries its names.
/// </summary>
public readonly struct Phrase
{
    private readonly TextId _id;
    private readonly IReadOnlyDictionary<string, string>? _byLanguage;

    private Phrase(TextId id, IReadOnlyDictionary<string, string>? byLanguage) => (_id, _byLanguage) = (id, byLanguage);

    /// <summary>A text with one version per language code ("zh", "en").</summary>
    public static Phrase Own(IReadOnlyDictionary<string, string> byLanguage)
    {
        ArgumentNullException.ThrowIfNull(byLanguage);
        return new(default, byLanguage);
    }

    public static implicit operator Phrase(TextId id) => new(id, null);

    public static Phrase FromTextId(TextId id) => id;

    /// <summary>The version of <paramref name="table"/>'s language; a language its owner left out fails as a missing table text does.</summary>
    public string In(TextTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (_byLanguage is null)
        {
            return table[_id];
        }

        return _byLanguage.TryGetValue(table.Code, out var text)
            ? text
            : throw new KeyNotFoundException($"no '{table.Code}' text beside '{_byLanguage.Values.FirstOrDefault()}'");
    }

    /// <summary>The language codes it has its own text for; none for a table's text, which every table has.</summary>
    public IEnumerable<string> OwnLanguages => _byLanguage?.Keys ?? [];

    public override string ToString() => _byLanguage is null ? _id.ToString() : string.Join(" / ", _byLanguage.Values);
}
