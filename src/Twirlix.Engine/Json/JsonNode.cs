using System.Globalization;

namespace Twirlix.Engine.Json;

/// <summary>
/// One value of a parsed JSON document. Lookups never return null: a member or item that is not there
/// comes back as a node of kind <see cref="JsonKind.Missing"/>, so a chain such as
/// <c>root["app"]["company"]["key"].Value</c> reads "" when any link is absent.
/// </summary>
public sealed class JsonNode
{
    internal static readonly JsonNode MissingNode = new(JsonKind.Missing);
    internal static readonly JsonNode NullNode = new(JsonKind.Null);
    internal static readonly JsonNode TrueNode = new(JsonKind.Bool) { _bool = true };
    internal static readonly JsonNode FalseNode = new(JsonKind.Bool);

    private string _text = "";
    private double _number;
    private bool _bool;

    // Object members keep the order in which their keys were first seen; a repeated key replaces the value in place.
    private List<string>? _keys;
    private Dictionary<string, JsonNode>? _members;
    private List<JsonNode>? _items;

    private JsonNode(JsonKind kind)
    {
        Kind = kind;
    }

    public JsonKind Kind { get; }

    /// <summary>Members of an object, items of an array, 0 for every other kind.</summary>
    public int Count => Kind switch
    {
        JsonKind.Object => _keys!.Count,
        JsonKind.Array => _items!.Count,
        _ => 0,
    };

    /// <summary>
    /// The value as text: a string's own text, a number in the invariant culture's shortest form ("12345", "1.5"),
    /// "True" or "False", "null"; "" for an object, an array or a missing node.
    /// </summary>
    public string Value => Kind switch
    {
        JsonKind.String => _text,
        JsonKind.Number => _number.ToString(CultureInfo.InvariantCulture),
        JsonKind.Bool => _bool ? bool.TrueString : bool.FalseString,
        JsonKind.Null => "null",
        _ => "",
    };

    /// <summary>The number held, or 0 for every other kind.</summary>
    public double Number => Kind == JsonKind.Number ? _number : 0d;

    /// <summary>The member named <paramref name="key"/>, or a missing node.</summary>
    /// <exception cref="InvalidOperationException">This node is a string, number, bool or null.</exception>
    public JsonNode this[string key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            if (Kind == JsonKind.Object)
            {
                return _members!.TryGetValue(key, out JsonNode? member) ? member : MissingNode;
            }

            ThrowIfScalar("members");
            return MissingNode;
        }
    }

    /// <summary>The item at <paramref name="index"/> of an array, or a missing node when out of range.</summary>
    /// <exception cref="InvalidOperationException">This node is a string, number, bool or null.</exception>
    public JsonNode this[int index]
    {
        get
        {
            if (Kind == JsonKind.Array)
            {
                return (uint)index < (uint)_items!.Count ? _items[index] : MissingNode;
            }

            ThrowIfScalar("items");
            return MissingNode;
        }
    }

    /// <summary>Members of an object in first-seen key order; empty for every other kind.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Members
    {
        get
        {
            if (Kind != JsonKind.Object)
            {
                yield break;
            }

            foreach (string key in _keys!)
            {
                yield return new KeyValuePair<string, JsonNode>(key, _members![key]);
            }
        }
    }

    /// <summary>Items of an array; empty for every other kind.</summary>
    public IReadOnlyList<JsonNode> Items => Kind == JsonKind.Array ? _items! : [];

    public override string ToString() => Value;

    internal static JsonNode FromString(string text) => new(JsonKind.String) { _text = text };

    internal static JsonNode FromNumber(double number) => new(JsonKind.Number) { _number = number };

    internal static JsonNode NewObject() => new(JsonKind.Object) { _keys = [], _members = new(StringComparer.Ordinal) };

    internal static JsonNode NewArray() => new(JsonKind.Array) { _items = [] };

    internal void SetMember(string key, JsonNode value)
    {
        if (_members!.TryAdd(key, value))
        {
            _keys!.Add(key);
        }
        else
        {
            _members[key] = value;
        }
    }

    internal void AddItem(JsonNode item) => _items!.Add(item);

    private void ThrowIfScalar(string what)
    {
        if (Kind is JsonKind.String or JsonKind.Number or JsonKind.Bool or JsonKind.Null)
        {
            throw new InvalidOperationException($"a {Kind.ToString().ToLowerInvariant()} has no {what}");
        }
    }
}
