namespace Twirlix.Engine.Json;

/// <summary>Thrown by <see cref="JsonReader.Parse"/> when a document starts as JSON but is not well formed.</summary>
public sealed class JsonFormatException : FormatException
{
    public JsonFormatException()
        : this("Malformed JSON.")
    {
    }

    public JsonFormatException(string message)
        : base(message)
    {
        Position = -1;
    }

    public JsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        Position = -1;
    }

    /// <summary>Creates the exception for a fault at a character offset of the text.</summary>
    public JsonFormatException(string reason, int position, int line, int column)
        : base(FormattableString.Invariant($"{reason} at line {line}, column {column} (position {position})."))
    {
        Reason = reason;
        Position = position;
        Line = line;
        Column = column;
    }

    /// <summary>The fault alone, without its place in the text.</summary>
    public string Reason { get; } = "";

    /// <summary>Zero-based character offset of the fault, or -1 when unknown.</summary>
    public int Position { get; }

    /// <summary>One-based line of the fault, or 0 when unknown.</summary>
    public int Line { get; }

    /// <summary>One-based column of the fault, counted in UTF-16 characters, or 0 when unknown.</summary>
    public int Column { get; }
}
