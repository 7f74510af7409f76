/*
 * Checks which texts JsonReader.Parse accepts and how it reports the rest. There are three
 * outcomes: null when the text does not begin with an object or array, a JsonFormatException when
 * such a document is malformed, and otherwise the root node. The fault tests pin the reason and
 * the position, so changing a message or the place where an error is raised breaks them. The last
 * tests cover decoded strings and numbers.
 */
using Twirlix.Engine.Json;

namespace Twirlix.Engine.Tests.Json;

public class JsonParseTests
{
    /// <summary>
    /// What counts is the first character after white space. The HTML page contains an object, but
    /// it is not searched for one, and a lone closing bracket gives null although a surplus one
    /// after a document throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \r\n\t ")]
    [InlineData("Service temporarily unavailable")]
    [InlineData("<!DOCTYPE html>\n<html><head><title>502 Bad Gateway</title></head><body>{\"a\":1}</body></html>")]
    [InlineData("12345")]
    [InlineData("\"a bare string\"")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("}")]
    public void Text_without_an_object_or_array_at_the_top_gives_null(string text)
    {
        Assert.Null(JsonReader.Parse(text));
    }

    /// <summary>
    /// A leading byte order mark (U+FEFF) is skipped like white space.
    /// </summary>
    [Theory]
    [InlineData("{}", JsonKind.Object)]
    [InlineData("  \n [ ] \r\n", JsonKind.Array)]
    [InlineData("\uFEFF{\"a\":1}", JsonKind.Object)]
    public void Object_or_array_root_is_read(string text, JsonKind kind)
    {
        Assert.Equal(kind, JsonReader.Parse(text)!.Kind);
    }

    /// <summary>
    /// Positions count characters from 0. An unclosed object or array is reported at the end of the
    /// text, but an unclosed string at its opening quote: 5 in {"a":"abc. A bad escape points at
    /// its backslash, and a number out of range or a broken literal at its first character. In [01]
    /// the number ends after the 0, so the fault is the 1 at position 2.
    /// </summary>
    [Theory]
    [InlineData("{", 1, "Unclosed object")]
    [InlineData("[1, 2", 5, "Unclosed array")]
    [InlineData("{\"a\":\"abc", 5, "Unclosed string")]
    [InlineData("{\"a\":\"abc\\", 5, "Unclosed string")]
    [InlineData("{\"a\":1}}", 7, "Surplus closing bracket")]
    [InlineData("[1,2]]", 5, "Surplus closing bracket")]
    [InlineData("{} x", 3, "Unexpected text after the document")]
    [InlineData("{}{}", 2, "Unexpected text after the document")]
    [InlineData("{\"a\":\"\\x\"}", 6, "Bad escape '\\x' in a string")]
    [InlineData("[\"\\u12G4\"]", 2, "Bad \\u escape, four hex digits were expected")]
    [InlineData("[\"\\u00\"]", 2, "Bad \\u escape, four hex digits were expected")]
    [InlineData("[\"a\nb\"]", 3, "Control character in a string, it must be escaped")]
    [InlineData("{\"a\":1,}", 7, "A member name in double quotes was expected")]
    [InlineData("{a:1}", 1, "A member name in double quotes was expected")]
    [InlineData("{\"a\" 1}", 5, "':' was expected after a member name")]
    [InlineData("{\"a\":1 \"b\":2}", 7, "',' or '}' was expected in an object")]
    [InlineData("[1 2]", 3, "',' or ']' was expected in an array")]
    [InlineData("[1,]", 3, "Unexpected character ']', a value was expected")]
    [InlineData("[01]", 2, "',' or ']' was expected in an array")]
    [InlineData("[1.]", 3, "A digit was expected after the decimal point")]
    [InlineData("[-]", 2, "A digit was expected in a number")]
    [InlineData("[1e+]", 4, "A digit was expected in the exponent")]
    [InlineData("[+1]", 1, "Unexpected character '+', a value was expected")]
    [InlineData("[1e400]", 1, "Number out of range")]
    [InlineData("[tru]", 1, "Unexpected character 't', a value was expected")]
    [InlineData("[nul", 1, "Unexpected character 'n', a value was expected")]
    [InlineData("[truex]", 5, "',' or ']' was expected in an array")]
    [InlineData("{\"a\":", 5, "Unexpected end of text, a value was expected")]
    public void Malformed_document_throws_with_the_place_of_the_fault(string text, int position, string reason)
    {
        JsonFormatException error = Assert.Throws<JsonFormatException>(() => JsonReader.Parse(text));

        Assert.Equal(reason, error.Reason);
        Assert.Equal(position, error.Position);
    }

    [Fact]
    public void Fault_reports_line_and_column()
    {
        JsonFormatException error = Assert.Throws<JsonFormatException>(() => JsonReader.Parse("{\n  \"a\": x\n}"));

        // Line and column count from 1, unlike Position. On the second line the x follows two
        // spaces, "a", a colon and a space, which makes it column 8.
        Assert.Equal((2, 8), (error.Line, error.Column));
        Assert.Contains("line 2, column 8", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void Nesting_up_to_the_limit_is_read_and_one_more_level_throws(string open, string close)
    {
        // Depth 2 with square brackets gives [[0]], so the repeat count equals the number of
        // nested levels.
        static string Nest(string open, string close, int depth) =>
            string.Concat(Enumerable.Repeat(open, depth)) + "0" + string.Concat(Enumerable.Repeat(close, depth));

        JsonNode? deepest = JsonReader.Parse(Nest(open, close, JsonReader.MaxDepth));
        Assert.NotNull(deepest);

        JsonFormatException error = Assert.Throws<JsonFormatException>(() => JsonReader.Parse(Nest(open, close, JsonReader.MaxDepth + 1)));
        // The message spells out 256, so a change to MaxDepth means changing this text too.
        Assert.Equal("Nesting deeper than 256 levels", error.Reason);
    }

    [Fact]
    public void Hostile_nesting_throws_instead_of_overflowing_the_stack()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test run, so the depth
        // limit has to stop the reader first. The brackets are also never closed, and the test
        // accepts any JsonFormatException.
        string hostile = new('[', 1_000_000);

        Assert.Throws<JsonFormatException>(() => JsonReader.Parse(hostile));
    }

    [Theory]
    [InlineData("[\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"]", "\"\\/\b\f\n\r\t")]
    [InlineData("[\"caf\\u00e9 \\u00C9\"]", "café É")]
    [InlineData("[\"\\u65cb\\u8f6c\"]", "旋转")]
    [InlineData("[\"\\ud83d\\ude00!\"]", "\U0001F600!")]
    [InlineData("[\"plain 旋转 \U0001F600\"]", "plain 旋转 \U0001F600")]
    [InlineData("[\"\\ud800\"]", "\uFFFD")]
    [InlineData("[\"\\ud800\\u0041\"]", "\uFFFDA")]
    [InlineData("[\"\\ud800\\ud83d\\ude00\"]", "\uFFFD\U0001F600")]
    [InlineData("[\"\\ude00x\"]", "\uFFFDx")]
    [InlineData("[\"\\u0000\"]", "\0")]
    public void String_escapes_are_decoded(string text, string expected)
    {
        Assert.Equal(expected, JsonReader.Parse(text)![0].Value);
    }

    [Theory]
    [InlineData("0", 0d)]
    [InlineData("-0.5", -0.5)]
    [InlineData("12345", 12345d)]
    [InlineData("1.5e3", 1500d)]
    [InlineData("2E-2", 0.02)]
    [InlineData("1e+2", 100d)]
    public void Numbers_are_read_as_double(string literal, double expected)
    {
        // A bare number at the top would give null, hence the array around it.
        JsonNode number = JsonReader.Parse($"[{literal}]")![0];

        Assert.Equal(JsonKind.Number, number.Kind);
        // Compared without a tolerance, so 2E-2 must give the very same double as the literal
        // 0.02.
        Assert.Equal(expected, number.Number);
    }
}
