using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;

namespace Twirlix.Game.Ads;

/// <summary>
/// The ad configuration document, read once with System.Text.Json's reader: the whole text must be strict JSON (a
/// leading byte order mark aside) nested at most <see cref="MaxDepth"/> levels, and the five ids are taken from
/// document[application identifier][company name][key]. A member that is not there, or an array on the way, gives ""
/// for an id; a string, number, bool or null where an object should be is an error; of repeated names the last counts.
/// An id that is not a string reads as its JSON text ("12345", "True", "null"), an object or array as "".
/// </summary>
public sealed class AdDocument
{
    /// <summary>Containers nested deeper than this are refused, so a hostile document cannot exhaust the stack.</summary>
    public const int MaxDepth = 256;

    /// <summary>The keys of the five ids under the company, in the order they are handed over.</summary>
    public static readonly IReadOnlyList<string> Keys = ["banner", "intersititial", "reward", "full", "start"];

    private readonly string[]? _ids;
    private readonly ExceptionDispatchInfo? _error;

    private AdDocument(string[]? ids, ExceptionDispatchInfo? error)
    {
        _ids = ids;
        _error = error;
    }

    /// <summary>The five ids in the order of <see cref="Keys"/>; throws what reading the document met.</summary>
    public IReadOnlyList<string> Ids
    {
        get
        {
            _error?.Throw();
            return _ids!;
        }
    }

    /// <summary>Reads <paramref name="text"/> for <paramref name="app"/> and <paramref name="company"/>; safe on any thread.</summary>
    public static AdDocument Read(string text, string app, string company)
    {
        try
        {
            return new AdDocument(ReadIds(text, app, company), null);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            return new AdDocument(null, ExceptionDispatchInfo.Capture(ex));
        }
    }

    private static string[] ReadIds(string text, string app, string company)
    {
        ArgumentNullException.ThrowIfNull(text);

        // Text decoded from a response may still carry the byte order mark.
        int start = text.StartsWith('\uFEFF') ? 1 : 0;
        int first = start;
        while (first < text.Length && text[first] is ' ' or '\t' or '\n' or '\r')
        {
            first++;
        }

        // A server that answers with a page or a bare value has sent no configuration at all.
        if (first >= text.Length || text[first] is not ('{' or '['))
        {
            throw new FormatException("the ad configuration holds no JSON object or array");
        }

        string? fault = null;
        string[] ids;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text, start, text.Length - start), new JsonReaderOptions { MaxDepth = MaxDepth });
            reader.Read();
            ids = Walk(ref reader, 0, app, company, ref fault);

            // Whatever follows the document is read too, so trailing text is the error it always was.
            while (reader.Read())
            {
            }
        }
        catch (JsonException ex)
        {
            throw new FormatException($"the ad configuration is malformed JSON: {ex.Message}", ex);
        }

        return fault is null ? ids : throw new InvalidOperationException(fault);
    }

    /// <summary>
    /// Reads the value the reader stands on, at <paramref name="level"/> of the path (0 the document, 1 the application's
    /// member, 2 the company's), and returns the ids found in it; a scalar on the path sets <paramref name="fault"/>,
    /// which a later member of the same name clears again.
    /// </summary>
    private static string[] Walk(ref Utf8JsonReader reader, int level, string app, string company, ref string? fault)
    {
        string[] ids = ["", "", "", "", ""];
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                break;
            case JsonTokenType.StartArray:
                Skip(ref reader);
                return ids;
            default:
                fault = $"a {KindOf(reader.TokenType)} has no members";
                Skip(ref reader);
                return ids;
        }

        string wanted = level == 0 ? app : company;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = StringOf(ref reader);
            reader.Read();
            if (level == 2)
            {
                int key = IndexOf(name);
                string value = ValueText(ref reader);
                if (key >= 0)
                {
                    ids[key] = value;
                }
            }
            else if (name == wanted)
            {
                fault = null;
                ids = Walk(ref reader, level + 1, app, company, ref fault);
            }
            else
            {
                Skip(ref reader);
            }
        }

        return ids;
    }

    private static int IndexOf(string key)
    {
        for (int i = 0; i < Keys.Count; i++)
        {
            if (Keys[i] == key)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>An id's text: a string's own, a number in its shortest invariant form, True, False or null; "" for a container.</summary>
    private static string ValueText(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return StringOf(ref reader);
            case JsonTokenType.Number:
                return NumberOf(ref reader).ToString(CultureInfo.InvariantCulture);
            case JsonTokenType.True:
                return bool.TrueString;
            case JsonTokenType.False:
                return bool.FalseString;
            case JsonTokenType.Null:
                return "null";
            default:
                Skip(ref reader);
                return "";
        }
    }

    /// <summary>Steps over the value the reader stands on, checking every number in it as the ids' are.</summary>
    private static void Skip(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            NumberOf(ref reader);
        }

        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            return;
        }

        int depth = reader.CurrentDepth;
        while (reader.Read() && reader.CurrentDepth > depth)
        {
            if (reader.TokenType == JsonTokenType.Number)
            {
                NumberOf(ref reader);
            }
        }
    }

    private static double NumberOf(ref Utf8JsonReader reader)
    {
        // A number too large for a double is refused wherever it stands, as it cannot be read as one.
        double number = double.Parse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture);
        return double.IsFinite(number) ? number : throw new FormatException("the ad configuration is malformed JSON: a number is out of range");
    }

    /// <summary>A string's text; a lone surrogate escape, which no text can hold, becomes the replacement character.</summary>
    private static string StringOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return Unescape(Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan));
        }
    }

    // The reader has checked every escape already; only their meaning is left to work out.
    private static string Unescape(string raw)
    {
        var text = new StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '\\')
            {
                text.Append(raw[i]);
                continue;
            }

            char escape = raw[++i];
            if (escape != 'u')
            {
                text.Append(escape switch { 'b' => '\b', 'f' => '\f', 'n' => '\n', 'r' => '\r', 't' => '\t', _ => escape });
                continue;
            }

            char code = Hex(raw, i + 1);
            i += 4;

            // A pair written as two escapes is one character; a half without its other half is none.
            if (char.IsHighSurrogate(code) && i + 6 < raw.Length && raw[i + 1] == '\\' && raw[i + 2] == 'u' && char.IsLowSurrogate(Hex(raw, i + 3)))
            {
                text.Append(code).Append(Hex(raw, i + 3));
                i += 6;
                continue;
            }

            text.Append(char.IsSurrogate(code) ? '\uFFFD' : code);
        }

        return text.ToString();
    }

    private static char Hex(string raw, int at) => (char)ushort.Parse(raw.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private static string KindOf(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "string",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "bool",
        _ => "null",
    };
}
