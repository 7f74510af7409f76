using System.Globalization;

namespace Twirlix.Game.Language;

/// <summary>One language's texts: its code for the command line and the save, its own name, and a text for every <see cref="TextId"/>.</summary>
public sealed class TextTable(string code, string name, IReadOnlyDictionary<TextId, string> texts)
{
    /// <summary>"zh", "en": what <c>--lang</c> takes and the save keeps.</summary>
    public string Code { get; } = code;

    /// <summary>The language's name in itself, as the settings page shows it.</summary>
    public string Name { get; } = name;

    public IReadOnlyDictionary<TextId, string> Texts { get; } = texts;

    public string this[TextId id] => Texts[id];

    /// <summary>A table's own text, or the version in this language of a text its owner carries.</summary>
    public string this[Phrase phrase] => phrase.In(this);

    /// <summary>The template of <paramref name="id"/> with its values put in; numbers go in as the caller wrote them.</summary>
    public string Format(TextId id, params object?[] values) => string.Format(CultureInfo.InvariantCulture, Texts[id], values);

    /// <inheritdoc cref="Format(TextId, object?[])"/>
    public string Format(Phrase phrase, params object?[] values) => string.Format(CultureInfo.InvariantCulture, phrase.In(this), values);

    public override string ToString() => Code;
}
