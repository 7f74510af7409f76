using System.Runtime.ExceptionServices;
using Twirlix.Engine.Json;

namespace Twirlix.Game.Ads;

/// <summary>What the JSON reader made of a text: its tree, or the error it met, to be raised where the tree is used.</summary>
internal sealed class ParsedDocument
{
    private readonly JsonNode? _root;
    private readonly ExceptionDispatchInfo? _error;

    private ParsedDocument(JsonNode? root, ExceptionDispatchInfo? error)
    {
        _root = root;
        _error = error;
    }

    /// <summary>Parses <paramref name="text"/>; safe on any thread, as the reader keeps no shared state.</summary>
    public static ParsedDocument Parse(string text)
    {
        try
        {
            return new ParsedDocument(JsonReader.Parse(text), null);
        }
        catch (Exception ex)
        {
            return new ParsedDocument(null, ExceptionDispatchInfo.Capture(ex));
        }
    }

    /// <summary>The tree, or null for a text that holds no document; throws what the parse threw.</summary>
    public JsonNode? Root
    {
        get
        {
            _error?.Throw();
            return _root;
        }
    }
}
