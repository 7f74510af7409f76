using System.Diagnostics.CodeAnalysis;

namespace Twirlix.Engine.Json;

/// <summary>What a <see cref="JsonNode"/> holds.</summary>
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The kinds are named as JSON names its values.")]
public enum JsonKind
{
    /// <summary>No value: the result of looking up a member or item that is not there.</summary>
    Missing,
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
}
