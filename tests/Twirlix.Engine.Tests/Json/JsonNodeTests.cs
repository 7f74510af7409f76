/*
 * Checks how a parsed JsonNode tree is read: by member name, by index and by enumeration. The rule
 * behind most cases is the difference between absent and impossible. A lookup that finds nothing
 * in an object or array gives a node of kind Missing, which can be indexed further and has empty
 * text, while a lookup on a string, number, bool or null throws. KeyOf runs the same three-step
 * path over many documents to show where each outcome appears.
 */
using Twirlix.Engine.Json;

namespace Twirlix.Engine.Tests.Json;

public class JsonNodeTests
{
    /// <summary>
    /// Parse returns null when the top level is neither an object nor an array, so documents passed
    /// here need such a root.
    /// </summary>
    private static string KeyOf(string document) => JsonReader.Parse(document)!["app"]["company"]["key"].Value;

    /// <summary>
    /// An array on the path is not searched, so it ends in empty text. Scalars are turned into text
    /// from their parsed value: 1e3 reads "1000", true reads "True", and a 20-digit integer comes
    /// back rounded to a double. Objects and arrays have empty text. A repeated key replaces the
    /// whole earlier value without merging, so a second "app" with an empty company hides the first
    /// one's key.
    /// </summary>
    [Theory]
    [InlineData("{\"app\":{\"company\":{\"key\":\"abc-123\"}}}", "abc-123")]
    [InlineData("{ \"other\": 1, \"app\" : { \"company\" : { \"x\": [], \"key\" : \"k\" } } }", "k")]
    [InlineData("{\"app\":{\"company\":{\"other\":\"x\"}}}", "")]
    [InlineData("{\"app\":{\"other\":{\"key\":\"x\"}}}", "")]
    [InlineData("{\"other\":{\"company\":{\"key\":\"x\"}}}", "")]
    [InlineData("{}", "")]
    [InlineData("[{\"app\":{\"company\":{\"key\":\"x\"}}}]", "")]
    [InlineData("{\"app\":{\"company\":[{\"key\":\"x\"}]}}", "")]
    [InlineData("{\"app\":[{\"company\":{\"key\":\"x\"}}]}", "")]
    [InlineData("{\"app\":{\"company\":{\"key\":12345}}}", "12345")]
    [InlineData("{\"app\":{\"company\":{\"key\":1.5}}}", "1.5")]
    [InlineData("{\"app\":{\"company\":{\"key\":-0.25}}}", "-0.25")]
    [InlineData("{\"app\":{\"company\":{\"key\":1e3}}}", "1000")]
    [InlineData("{\"app\":{\"company\":{\"key\":12345678901234567890}}}", "1.2345678901234567E+19")]
    [InlineData("{\"app\":{\"company\":{\"key\":true}}}", "True")]
    [InlineData("{\"app\":{\"company\":{\"key\":false}}}", "False")]
    [InlineData("{\"app\":{\"company\":{\"key\":null}}}", "null")]
    [InlineData("{\"app\":{\"company\":{\"key\":\"\"}}}", "")]
    [InlineData("{\"app\":{\"company\":{\"key\":{\"a\":1}}}}", "")]
    [InlineData("{\"app\":{\"company\":{\"key\":[1]}}}", "")]
    [InlineData("{\"app\":{\"company\":{\"key\":\"first\",\"key\":\"second\"}}}", "second")]
    [InlineData("{\"app\":{\"company\":{\"key\":\"first\"}},\"app\":{\"company\":{}}}", "")]
    [InlineData("{\"app\":{\"company\":{\"key\":\"\\u65cb\\u8f6c \\ud83d\\ude00\"}}}", "旋转 \U0001F600")]
    public void Chained_lookup_reads_the_value_or_empty_text(string document, string expected)
    {
        Assert.Equal(expected, KeyOf(document));
    }

    /// <summary>
    /// In the last row "app" is an object, so the first lookup works and it is the step below
    /// "company" that throws.
    /// </summary>
    [Theory]
    [InlineData("{\"app\":\"text\"}", "a string has no members")]
    [InlineData("{\"app\":7}", "a number has no members")]
    [InlineData("{\"app\":true}", "a bool has no members")]
    [InlineData("{\"app\":null}", "a null has no members")]
    [InlineData("{\"app\":{\"company\":\"text\"}}", "a string has no members")]
    public void Member_lookup_on_a_scalar_throws(string document, string message)
    {
        var error = Assert.Throws<InvalidOperationException>(() => KeyOf(document));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Item_lookup_on_a_scalar_throws()
    {
        JsonNode root = JsonReader.Parse("[\"text\"]")!;

        // The first index yields the string node; the second one is what throws.
        var error = Assert.Throws<InvalidOperationException>(() => root[0][0]);
        Assert.Equal("a string has no items", error.Message);
    }

    [Fact]
    public void Repeated_key_keeps_its_first_place_with_the_later_value()
    {
        JsonNode root = JsonReader.Parse("{\"b\":1,\"a\":2,\"b\":{\"c\":3}}")!;

        Assert.Equal(2, root.Count);
        // The second "b" takes over the slot of the first, so it still comes before "a" although
        // it was read after it.
        Assert.Equal(["b", "a"], root.Members.Select(m => m.Key));
        Assert.Equal(JsonKind.Object, root.Members.First().Value.Kind);
        Assert.Equal("3", root["b"]["c"].Value);
    }

    [Fact]
    public void Array_items_are_reached_by_index_and_out_of_range_is_missing()
    {
        JsonNode root = JsonReader.Parse("[\"a\", 2, [true], {}, null]")!;

        Assert.Equal(5, root.Count);
        Assert.Equal(
            [JsonKind.String, JsonKind.Number, JsonKind.Array, JsonKind.Object, JsonKind.Null],
            root.Items.Select(i => i.Kind));
        Assert.Equal("True", root[2][0].Value);
        // Valid indexes run from 0 to 4. One past the end, a negative index and a member name on
        // an array all give Missing instead of throwing.
        Assert.Equal(JsonKind.Missing, root[5].Kind);
        Assert.Equal(JsonKind.Missing, root[-1].Kind);
        Assert.Equal(JsonKind.Missing, root["a"].Kind);
    }

    [Fact]
    public void Missing_node_is_empty_and_every_lookup_on_it_is_missing()
    {
        JsonNode missing = JsonReader.Parse("{}")!["absent"];

        Assert.Equal(JsonKind.Missing, missing.Kind);
        // Name and index lookups can be mixed here, since each one on a missing node returns a
        // missing node again.
        Assert.Equal(JsonKind.Missing, missing["x"][3]["y"].Kind);
        Assert.Equal((0, ""), (missing.Count, missing.Value));
        Assert.Empty(missing.Members);
        Assert.Empty(missing.Items);
    }

    [Theory]
    [InlineData("\"s\"")]
    [InlineData("1")]
    [InlineData("false")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void Scalars_and_arrays_have_no_members_to_enumerate(string value)
    {
        // Parse gives null for a bare scalar, so the value is wrapped in an array and taken out
        // again.
        JsonNode node = JsonReader.Parse($"[{value}]")![0];

        // Enumerating a scalar gives an empty sequence, unlike a lookup by name, which throws.
        Assert.Empty(node.Members);
        Assert.Equal(node.Kind == JsonKind.Array ? 1 : 0, node.Count);
    }
}
