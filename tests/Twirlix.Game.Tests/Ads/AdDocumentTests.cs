/*
 * Tests AdDocument, which reads a JSON text and picks the ad ids found under an application name
 * and then a company name. Most tests go through the Ids helper, which joins the ids into one
 * string to compare. Failures fall into two kinds: a FormatException when the text is not an
 * acceptable JSON document, and an InvalidOperationException when the JSON is sound but a scalar
 * stands on the path to the ids.
 */
using Twirlix.Game.Ads;

namespace Twirlix.Game.Tests.Ads;

/// <summary>The ad document on good, bad and hostile texts, read for the application "app.id" of the company "Acme".</summary>
public class AdDocumentTests
{
    /// <summary>
    /// Gives five fields in a fixed order, with banner first, full fourth and start fifth; a
    /// missing id is empty. A document with only banner "b" and start "s" gives "b||||s", and one
    /// with no ids gives "||||".
    /// </summary>
    private static string Ids(string text) => string.Join('|', AdDocument.Read(text, "app.id", "Acme").Ids);

    /// <summary>
    /// The value goes in as raw JSON, so a caller that wants a string must supply the quotes
    /// itself.
    /// </summary>
    private static string WithBanner(string json) => "{\"app.id\":{\"Acme\":{\"banner\":" + json + "}}}";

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
    public void A_text_without_an_object_or_array_at_the_top_holds_no_configuration(string text)
    {
        // Ids is read inside the lambda, so the test holds whether the error comes from Read or
        // from the property.
        var error = Assert.Throws<FormatException>(() => AdDocument.Read(text, "app.id", "Acme").Ids);
        Assert.Contains("no JSON object or array", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A leading byte order mark is skipped, a top array is accepted though it can hold no
    /// application name, and members off the path, such as "other", are passed over.
    /// </summary>
    [Theory]
    [InlineData("{}", "||||")]
    [InlineData("  \n [ ] \r\n", "||||")]
    [InlineData("\uFEFF{\"app.id\":{\"Acme\":{\"banner\":\"b\"}}}", "b||||")]
    [InlineData("{\"app.id\":{\"Acme\":{\"start\":\"s\",\"banner\":\"b\",\"other\":[1,{\"x\":2}]}}}", "b||||s")]
    public void A_document_is_read_from_its_top_object_or_array(string text, string expected)
    {
        Assert.Equal(expected, Ids(text));
    }

    /// <summary>
    /// Most of these faults lie off the path to the ids, so the whole text has to be checked and
    /// not just the part that is used. A number such as 1e400 fits the JSON grammar but is too
    /// large for a double, and it is refused as malformed too.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1, 2")]
    [InlineData("{\"a\":\"abc")]
    [InlineData("{\"a\":\"abc\\")]
    [InlineData("{\"a\":1}}")]
    [InlineData("[1,2]]")]
    [InlineData("{} x")]
    [InlineData("{}{}")]
    [InlineData("{\"a\":\"\\x\"}")]
    [InlineData("[\"\\u12G4\"]")]
    [InlineData("[\"\\u00\"]")]
    [InlineData("[\"a\nb\"]")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{a:1}")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":1 \"b\":2}")]
    [InlineData("[1 2]")]
    [InlineData("[1,]")]
    [InlineData("[01]")]
    [InlineData("[1.]")]
    [InlineData("[-]")]
    [InlineData("[1e+]")]
    [InlineData("[+1]")]
    [InlineData("[1e400]")]
    [InlineData("{\"x\":{\"y\":-1e400}}")]
    [InlineData("[tru]")]
    [InlineData("[nul")]
    [InlineData("[truex]")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\":1 /* a comment */}")]
    public void A_malformed_document_anywhere_in_the_text_is_an_error(string text)
    {
        var error = Assert.Throws<FormatException>(() => AdDocument.Read(text, "app.id", "Acme").Ids);

        Assert.Contains(text.TrimStart().StartsWith('{') || text.TrimStart().StartsWith('[') ? "malformed JSON" : "no JSON object", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("[", "]")]
    [InlineData("{\"a\":", "}")]
    public void Nesting_up_to_256_levels_is_read_and_one_more_is_refused(string open, string close)
    {
        // Wraps a 0 in the given number of levels: depth 2 gives "[[0]]" for arrays and the same
        // nesting through "a" members for objects.
        static string Nest(string open, string close, int depth) =>
            string.Concat(Enumerable.Repeat(open, depth)) + "0" + string.Concat(Enumerable.Repeat(close, depth));

        Assert.Equal("||||", Ids(Nest(open, close, AdDocument.MaxDepth)));
        var error = Assert.Throws<FormatException>(() => AdDocument.Read(Nest(open, close, AdDocument.MaxDepth + 1), "app.id", "Acme").Ids);
        Assert.Contains("depth of 256", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Hostile_nesting_and_a_huge_string_are_met_without_running_out_of_stack_or_losing_text()
    {
        // A reader that recursed without a limit would overflow the stack here, which ends the
        // whole test process and cannot be caught as an exception.
        Assert.Throws<FormatException>(() => AdDocument.Read(new string('[', 1_000_000), "app.id", "Acme").Ids);

        string huge = new('旋', 4_000_000);
        Assert.Equal(huge + "||||", Ids(WithBanner("\"" + huge + "\"")));
    }

    [Theory]
    [InlineData("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"", "\"\\/\b\f\n\r\t")]
    [InlineData("\"caf\\u00e9 \\u00C9\"", "café É")]
    [InlineData("\"\\u65cb\\u8f6c\"", "旋转")]
    [InlineData("\"\\ud83d\\ude00!\"", "\U0001F600!")]
    [InlineData("\"plain 旋转 \U0001F600\"", "plain 旋转 \U0001F600")]
    [InlineData("\"\\ud800\"", "\uFFFD")]
    [InlineData("\"\\ud800\\u0041\"", "\uFFFDA")]
    [InlineData("\"\\ud800\\ud83d\\ude00\"", "\uFFFD\U0001F600")]
    [InlineData("\"\\ude00x\"", "\uFFFDx")]
    [InlineData("\"\\u0000\"", "\0")]
    [InlineData("0", "0")]
    [InlineData("-0.5", "-0.5")]
    [InlineData("12345", "12345")]
    [InlineData("1.5e3", "1500")]
    [InlineData("2E-2", "0.02")]
    [InlineData("1e+2", "100")]
    [InlineData("true", "True")]
    [InlineData("false", "False")]
    [InlineData("null", "null")]
    [InlineData("{\"id\":\"x\"}", "")]
    [InlineData("[\"x\"]", "")]
    public void An_id_reads_as_its_text(string json, string expected)
    {
        Assert.Equal(expected + "||||", Ids(WithBanner(json)));
    }

    // Of repeated names the last counts, at every level of the path; a later object takes back an earlier scalar.
    [Theory]
    [InlineData("{\"app.id\":{\"Acme\":{\"banner\":\"old\",\"banner\":\"new\"}}}", "new||||")]
    [InlineData("{\"app.id\":{\"Acme\":{\"banner\":\"old\"},\"Acme\":{\"full\":\"f\"}}}", "|||f|")]
    [InlineData("{\"app.id\":{\"Acme\":{\"banner\":\"old\"}},\"app.id\":{\"Acme\":{\"banner\":\"new\"}}}", "new||||")]
    [InlineData("{\"app.id\":\"a string\",\"app.id\":{\"Acme\":{\"banner\":\"b\"}}}", "b||||")]
    [InlineData("{\"app.id\":{\"Acme\":7,\"Acme\":{\"banner\":\"b\"}}}", "b||||")]
    [InlineData("{\"app.id\":{\"Acme\":{\"banner\":\"b\"}},\"app.id\":[]}", "||||")]
    public void Of_repeated_names_the_last_counts(string text, string expected)
    {
        // The later value replaces the earlier one whole, with no merging: a second "Acme" holding
        // only "full" loses the banner of the first. A final empty array also wins and leaves
        // every id empty without an error.
        Assert.Equal(expected, Ids(text));
    }

    [Theory]
    [InlineData("{\"app.id\":{\"Acme\":{\"banner\":\"b\"}},\"app.id\":null}", "a null has no members")]
    [InlineData("{\"app.id\":{\"Acme\":{\"banner\":\"b\"},\"Acme\":false}}", "a bool has no members")]
    [InlineData("{\"app.id\":{\"Acme\":\"x\"}}", "a string has no members")]
    [InlineData("{\"app.id\":12}", "a number has no members")]
    public void A_scalar_on_the_way_to_the_ids_is_an_error(string text, string message)
    {
        // The last of the repeated names decides here too, so a null or false after a good object
        // fails instead of falling back to that object. The message is compared in full because it
        // names the kind of value met.
        var error = Assert.Throws<InvalidOperationException>(() => AdDocument.Read(text, "app.id", "Acme").Ids);
        Assert.Equal(message, error.Message);
    }
}
