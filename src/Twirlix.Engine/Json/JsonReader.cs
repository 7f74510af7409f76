namespace Twirlix.Engine.Json;

/// <summary>Entry point of the JSON reader.</summary>
public static class JsonReader
{
    /// <summary>Containers nested deeper than this are refused, so hostile input cannot exhaust the stack.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Reads a document whose root is an object or an array. Returns null when the text, after white space,
    /// does not start with one (empty text, plain text, an HTML page, a bare number or string), since a server
    /// that answers with such a page has sent no data at all.
    /// </summary>
    /// <exception cref="JsonFormatException">The text starts as JSON but is malformed, or nests too deeply.</exception>
    public static JsonNode? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new JsonParser(text).ParseDocument();
    }
}
