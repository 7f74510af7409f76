using Twirlix.Engine.UI;

namespace Twirlix.Game.Language;

/// <summary>
/// The language one scene speaks, and the form its compact numbers take. Fixed labels are handed over once and rewritten here when the language changes;
/// whoever composes texts from values listens to <see cref="Changed"/> and writes them again.
/// </summary>
public sealed class Words
{
    private readonly List<(Text Text, Phrase Phrase)> _labels = [];

    public TextTable Table { get; private set; } = Languages.Default;

    public NumberForm Numbers { get; private set; } = NumberForms.Default;

    /// <summary>After a change of language, once the fixed labels show it, or of the number form.</summary>
    public event Action? Changed;

    public string this[TextId id] => Table[id];

    public string this[Phrase phrase] => Table[phrase];

    public string Format(TextId id, params object?[] values) => Table.Format(id, values);

    public string Format(Phrase phrase, params object?[] values) => Table.Format(phrase, values);

    /// <summary>A coin amount, price or count in the chosen compact form.</summary>
    public string Compact(int n) => NumberForms.Write(Numbers, n);

    /// <inheritdoc cref="NumberForms.Write(NumberForm, int, Span{char})"/>
    public int Compact(int n, Span<char> destination) => NumberForms.Write(Numbers, n, destination);

    public void UseNumbers(NumberForm form)
    {
        if (form == Numbers)
        {
            return;
        }

        Numbers = form;
        Changed?.Invoke();
    }

    /// <summary>Shows <paramref name="phrase"/> in <paramref name="text"/>, now and in every language chosen later.</summary>
    public Text Label(Text text, Phrase phrase)
    {
        ArgumentNullException.ThrowIfNull(text);
        _labels.Add((text, phrase));
        text.Value = Table[phrase];
        return text;
    }

    public void Use(TextTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (ReferenceEquals(table, Table))
        {
            return;
        }

        Table = table;
        foreach (var (text, phrase) in _labels)
        {
            text.Value = table[phrase];
        }

        Changed?.Invoke();
    }
}
