/*
 * Turns one text into a tree of JsonNode values by moving a single cursor forward through it.
 * ParseDocument checks the opening bracket, then ParseValue picks a reader from the next
 * character, and the object and array readers call ParseValue again for what they contain. The
 * cursor and the nesting depth are shared by all of these methods, so each must leave the cursor
 * just past what it consumed. Faults end the parse through Fail, which reads the cursor to report
 * the place; several methods therefore move it back before failing. Neither field is reset, so an
 * instance serves for one document.
 */
using System.Globalization;
using System.Text;

namespace Twirlix.Engine.Json;

/// <summary>Recursive-descent reader over one text; strict JSON apart from a tolerated leading byte order mark.</summary>
internal sealed class JsonParser
{
    private readonly string _text;
    private int _pos;
    /// <summary>
    /// Number of objects and arrays now open. Enter raises it and each successful close lowers it;
    /// a return path that skipped the decrement would make sibling containers count as nested ones.
    /// </summary>
    private int _depth;

    public JsonParser(string text)
    {
        _text = text;
    }

    /// <summary>
    /// Returns null, without throwing, when the first character after white space is not an opening
    /// brace or bracket, so empty text and a bare 123 both give null. Once past that check, every
    /// fault is an exception.
    /// </summary>
    public JsonNode? ParseDocument()
    {
        // Text decoded from a file or a response may still carry the byte order mark.
        if (_text.Length > 0 && _text[0] == '\uFEFF')
        {
            _pos = 1;
        }

        SkipWhiteSpace();
        if (_pos >= _text.Length || (_text[_pos] != '{' && _text[_pos] != '['))
        {
            return null;
        }

        JsonNode root = ParseValue();
        SkipWhiteSpace();
        // The root must be the last thing in the text: "{} x" fails here although the object
        // itself was complete.
        if (_pos < _text.Length)
        {
            throw Fail(_text[_pos] is '}' or ']' ? "Surplus closing bracket" : "Unexpected text after the document");
        }

        return root;
    }

    /// <summary>
    /// Expects the cursor on the value's first character, since white space is skipped by the
    /// callers. One character is enough to tell the kinds apart, so nothing is ever tried and
    /// undone.
    /// </summary>
    private JsonNode ParseValue()
    {
        if (_pos >= _text.Length)
        {
            throw Fail("Unexpected end of text, a value was expected");
        }

        char c = _text[_pos];
        switch (c)
        {
            case '{':
                return ParseObject();
            case '[':
                return ParseArray();
            case '"':
                return JsonNode.FromString(ParseString());
            case 't':
                ExpectLiteral("true");
                return JsonNode.TrueNode;
            case 'f':
                ExpectLiteral("false");
                return JsonNode.FalseNode;
            case 'n':
                ExpectLiteral("null");
                return JsonNode.NullNode;
            default:
                if (c == '-' || IsDigit(c))
                {
                    return ParseNumber();
                }

                throw Fail($"Unexpected character '{Printable(c)}', a value was expected");
        }
    }

    private JsonNode ParseObject()
    {
        Enter();
        JsonNode node = JsonNode.NewObject();
        _pos++;
        SkipWhiteSpace();
        // The empty object is settled before the loop because the loop insists on a member name.
        // That also makes a trailing comma an error: in {"a":1,} the name check meets the closing
        // brace.
        if (TryTake('}'))
        {
            _depth--;
            return node;
        }

        while (true)
        {
            SkipWhiteSpace();
            if (_pos >= _text.Length || _text[_pos] != '"')
            {
                throw Fail(_pos >= _text.Length ? "Unclosed object" : "A member name in double quotes was expected");
            }

            string key = ParseString();
            SkipWhiteSpace();
            if (!TryTake(':'))
            {
                throw Fail("':' was expected after a member name");
            }

            SkipWhiteSpace();
            // A repeated name is accepted: the later value replaces the earlier one and keeps its
            // place in the order.
            node.SetMember(key, ParseValue());
            SkipWhiteSpace();
            if (TryTake(','))
            {
                continue;
            }

            if (TryTake('}'))
            {
                _depth--;
                return node;
            }

            throw Fail(_pos >= _text.Length ? "Unclosed object" : "',' or '}' was expected in an object");
        }
    }

    private JsonNode ParseArray()
    {
        Enter();
        JsonNode node = JsonNode.NewArray();
        _pos++;
        SkipWhiteSpace();
        if (TryTake(']'))
        {
            _depth--;
            return node;
        }

        while (true)
        {
            SkipWhiteSpace();
            // After a comma a value is required, so [1,] fails inside ParseValue at the closing
            // bracket.
            node.AddItem(ParseValue());
            SkipWhiteSpace();
            if (TryTake(','))
            {
                continue;
            }

            if (TryTake(']'))
            {
                _depth--;
                return node;
            }

            throw Fail(_pos >= _text.Length ? "Unclosed array" : "',' or ']' was expected in an array");
        }
    }

    private string ParseString()
    {
        // Kept so that an unclosed string is reported at its opening quote rather than at the end
        // of the text.
        int start = _pos;
        _pos++;

        // Most strings hold no escape: slice them out without a builder.
        int run = _pos;
        while (run < _text.Length && _text[run] != '"' && _text[run] != '\\' && _text[run] >= ' ')
        {
            run++;
        }

        if (run < _text.Length && _text[run] == '"')
        {
            string plain = _text[_pos..run];
            _pos = run + 1;
            return plain;
        }

        // The quick scan stopped at a backslash, a control character or the end of the text. What
        // it passed is copied once, and the loop goes on from there and decides which of the three
        // it was.
        var builder = new StringBuilder();
        builder.Append(_text, _pos, run - _pos);
        _pos = run;
        while (true)
        {
            if (_pos >= _text.Length)
            {
                _pos = start;
                throw Fail("Unclosed string");
            }

            char c = _text[_pos];
            if (c == '"')
            {
                _pos++;
                return builder.ToString();
            }

            if (c < ' ')
            {
                throw Fail("Control character in a string, it must be escaped");
            }

            if (c != '\\')
            {
                builder.Append(c);
                _pos++;
                continue;
            }

            _pos++;
            if (_pos >= _text.Length)
            {
                _pos = start;
                throw Fail("Unclosed string");
            }

            char escape = _text[_pos];
            switch (escape)
            {
                case '"': builder.Append('"'); break;
                case '\\': builder.Append('\\'); break;
                case '/': builder.Append('/'); break;
                case 'b': builder.Append('\b'); break;
                case 'f': builder.Append('\f'); break;
                case 'n': builder.Append('\n'); break;
                case 'r': builder.Append('\r'); break;
                case 't': builder.Append('\t'); break;
                case 'u':
                    // Steps back onto the backslash, where ReadHexEscape expects to start. That
                    // method leaves the cursor past the digits, so continue must bypass the shared
                    // increment below, or one character would be lost.
                    _pos--;
                    builder.Append(ParseUnicodeEscape());
                    continue;
                default:
                    _pos--;
                    throw Fail($"Bad escape '\\{Printable(escape)}' in a string");
            }

            _pos++;
        }
    }

    /// <summary>Reads \uXXXX at the cursor, joining a surrogate pair written as two escapes.</summary>
    private string ParseUnicodeEscape()
    {
        char first = ReadHexEscape();
        if (char.IsHighSurrogate(first) && _pos + 1 < _text.Length && _text[_pos] == '\\' && _text[_pos + 1] == 'u')
        {
            int secondAt = _pos;
            char second = ReadHexEscape();
            if (char.IsLowSurrogate(second))
            {
                return new string([first, second]);
            }

            // Not a pair: the second escape is read again on its own.
            _pos = secondAt;
        }

        // A lone surrogate cannot become valid text; the replacement character keeps the rest of the string.
        return char.IsSurrogate(first) ? "\uFFFD" : first.ToString();
    }

    /// <summary>
    /// Starts on the backslash and ends past the fourth digit. On failure the cursor returns to the
    /// backslash, so the error points at the escape's start.
    /// </summary>
    private char ReadHexEscape()
    {
        int at = _pos;
        _pos += 2;
        if (_pos + 4 > _text.Length
            || !ushort.TryParse(_text.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
        {
            _pos = at;
            throw Fail("Bad \\u escape, four hex digits were expected");
        }

        _pos += 4;
        return (char)code;
    }

    /// <summary>
    /// Checks the JSON grammar by hand first, because double.Parse with NumberStyles.Float also
    /// accepts forms JSON forbids, such as "+1" or ".5". For "01" only the 0 is consumed, and the
    /// caller then fails on the 1.
    /// </summary>
    private JsonNode ParseNumber()
    {
        int start = _pos;
        TryTake('-');
        if (TryTake('0'))
        {
            // A leading zero stands alone: "01" is not a number.
        }
        else if (!TakeDigits())
        {
            throw Fail("A digit was expected in a number");
        }

        if (TryTake('.') && !TakeDigits())
        {
            throw Fail("A digit was expected after the decimal point");
        }

        if (_pos < _text.Length && (_text[_pos] == 'e' || _text[_pos] == 'E'))
        {
            _pos++;
            if (!TryTake('+'))
            {
                TryTake('-');
            }

            if (!TakeDigits())
            {
                throw Fail("A digit was expected in the exponent");
            }
        }

        double number = double.Parse(_text.AsSpan(start, _pos - start), NumberStyles.Float, CultureInfo.InvariantCulture);
        // A value too large for a double, such as 1e400, parses to infinity and is refused at its
        // first character. One too small, such as 1e-400, quietly becomes 0.
        if (double.IsInfinity(number))
        {
            _pos = start;
            throw Fail("Number out of range");
        }

        return JsonNode.FromNumber(number);
    }

    private bool TakeDigits()
    {
        int start = _pos;
        while (_pos < _text.Length && IsDigit(_text[_pos]))
        {
            _pos++;
        }

        return _pos > start;
    }

    /// <summary>
    /// Compares only the literal's own length, so "truex" passes here and its x is rejected by the
    /// caller. Text that ends early compares as unequal.
    /// </summary>
    private void ExpectLiteral(string literal)
    {
        if (string.CompareOrdinal(_text, _pos, literal, 0, literal.Length) != 0)
        {
            throw Fail($"Unexpected character '{Printable(_text[_pos])}', a value was expected");
        }

        _pos += literal.Length;
    }

    private void Enter()
    {
        // Bounds the recursion, since a stack overflow cannot be caught in .NET. Exactly MaxDepth
        // levels are allowed, and the error points at the bracket that goes one deeper.
        if (++_depth > JsonReader.MaxDepth)
        {
            throw Fail(FormattableString.Invariant($"Nesting deeper than {JsonReader.MaxDepth} levels"));
        }
    }

    private bool TryTake(char c)
    {
        if (_pos < _text.Length && _text[_pos] == c)
        {
            _pos++;
            return true;
        }

        return false;
    }

    private void SkipWhiteSpace()
    {
        while (_pos < _text.Length && _text[_pos] is ' ' or '\t' or '\n' or '\r')
        {
            _pos++;
        }
    }

    /// <summary>
    /// ASCII digits only; char.IsDigit would also admit digits of other scripts, which double.Parse
    /// rejects.
    /// </summary>
    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private static string Printable(char c) => c < ' ' ? FormattableString.Invariant($"\\u{(int)c:X4}") : c.ToString();

    private JsonFormatException Fail(string reason)
    {
        int line = 1;
        int lineStart = 0;
        int end = Math.Min(_pos, _text.Length);
        for (int i = 0; i < end; i++)
        {
            if (_text[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }

        return new JsonFormatException(reason, _pos, line, end - lineStart + 1);
    }
}
