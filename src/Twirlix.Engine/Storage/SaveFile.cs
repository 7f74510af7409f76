using System.Collections.ObjectModel;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Twirlix.Engine.Files;

namespace Twirlix.Engine.Storage;

/// <summary>
/// A whole save as one file, to keep or take to another machine. UTF-8 JSON:
/// <code>
/// {
///   "format": "twirlix-save",
///   "version": 2,
///   "exportedAt": "2026-12-24T01:02:03+08:00",
///   "values": [ { "key": "COINS", "type": "int", "value": 1200 },
///               { "key": "SPINNERFILLAMOUNT", "type": "float", "value": 0.25 },
///               { "key": "EXITDATETIME", "type": "text", "value": "..." } ],
///   "sections": { "record": { ... } },
///   "checksum": "sha256:..."
/// }
/// </code>
/// Sections (from version 2) hold the tables of <see cref="IStoreSection"/>s, each one compact JSON value.
/// A float that is not finite is the string "NaN", "Infinity" or "-Infinity". The checksum is the SHA-256, in
/// lowercase hex, of the UTF-8 text made of one line per value, in file order:
/// <c>type TAB key-length TAB key TAB value LF</c>, the value being the decimal integer, the float's IEEE bits as
/// 8 uppercase hex digits, or the text's length, a TAB and the text; then one line per section, by name:
/// <c>section TAB name-length TAB name TAB text-length TAB text LF</c>, the text being the section's JSON as written.
/// Files of version 1 have no sections and still read.
/// </summary>
public sealed class SaveFile
{
    public const string FormatName = "twirlix-save";
    public const int FormatVersion = 2;

    /// <summary>Files larger than this are not saves: a save of every key the game has is a few kilobytes.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private static readonly IReadOnlyDictionary<string, string> s_noSections = ReadOnlyDictionary<string, string>.Empty;

    private SaveFile(DateTimeOffset exportedAt, IReadOnlyDictionary<string, PreferenceValue> values, IReadOnlyDictionary<string, string> sections)
    {
        ExportedAt = exportedAt;
        Values = values;
        Sections = sections;
    }

    /// <summary>Each section's JSON text by its name; none in a file of version 1.</summary>
    public IReadOnlyDictionary<string, string> Sections { get; }

    public DateTimeOffset ExportedAt { get; }

    public IReadOnlyDictionary<string, PreferenceValue> Values { get; }

    /// <summary>The same save with other values, as when some were brought into range before an import.</summary>
    public SaveFile WithValues(IReadOnlyDictionary<string, PreferenceValue> values) => new(ExportedAt, values, Sections);

    /// <summary>
    /// Writes <paramref name="values"/> to <c>twirlix-save-YYYYMMDD-HHMMSS.json</c> in <paramref name="folder"/>
    /// (a counter is added when that name is taken) and returns the file's full path. The file appears whole or not at all.
    /// </summary>
    public static string Write(
        string folder, IReadOnlyDictionary<string, PreferenceValue> values, DateTimeOffset now, IReadOnlyDictionary<string, string>? sections = null)
    {
        ArgumentNullException.ThrowIfNull(values);
        KeyValuePair<string, string>[] orderedSections = (sections ?? s_noSections).OrderBy(v => v.Key, StringComparer.Ordinal).ToArray();
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(Path.GetFullPath(folder), $"twirlix-save-{stamp}.json");
        for (int n = 2; Path.Exists(path); n++)
        {
            path = Path.Combine(Path.GetFullPath(folder), $"twirlix-save-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.json");
        }

        KeyValuePair<string, PreferenceValue>[] ordered = values.OrderBy(v => v.Key, StringComparer.Ordinal).ToArray();
        using (var file = WholeFile.Create(path))
        {
            using (var json = new Utf8JsonWriter(file.Stream, new JsonWriterOptions
            {
                Indented = true,
                // The file is read by people and this game, never put in a web page: "+" and Chinese stay as they are.
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            }))
            {
                json.WriteStartObject();
                json.WriteString("format", FormatName);
                json.WriteNumber("version", FormatVersion);
                json.WriteString("exportedAt", now.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture));
                json.WriteStartArray("values");
                foreach ((string key, PreferenceValue value) in ordered)
                {
                    json.WriteStartObject();
                    json.WriteString("key", key);
                    json.WriteString("type", TypeName(value.Type));
                    json.WritePropertyName("value");
                    switch (value.Type)
                    {
                        case PreferenceType.Int:
                            json.WriteNumberValue(value.IntValue);
                            break;
                        case PreferenceType.Float when float.IsFinite(value.FloatValue):
                            json.WriteNumberValue(value.FloatValue);
                            break;
                        case PreferenceType.Float:
                            json.WriteStringValue(NonFiniteName(value.FloatValue));
                            break;
                        default:
                            json.WriteStringValue(value.TextValue);
                            break;
                    }

                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteStartObject("sections");
                foreach ((string name, string text) in orderedSections)
                {
                    json.WritePropertyName(name);
                    json.WriteRawValue(text);
                }

                json.WriteEndObject();
                json.WriteString("checksum", Checksum(ordered, orderedSections));
                json.WriteEndObject();
            }

            file.Commit();
        }

        return path;
    }

    /// <summary>Reads and checks a save file. Throws <see cref="SaveFileException"/> saying what is wrong with it.</summary>
    public static SaveFile Read(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = FileGate.OpenRead(path, log: null);
            if (stream.Length > MaxBytes)
            {
                throw new SaveFileException(SaveFileProblem.NotASave, $"{path} is too large to be a save file");
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (FileRefusedException e)
        {
            throw new SaveFileException(SaveFileProblem.NotASave, $"{e.Location} is {e.Kind}, not a save file", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException(SaveFileProblem.Unreadable, $"{path} cannot be read ({e.Message})", e);
        }

        JsonDocument document;
        try
        {
            // Editors on some systems start UTF-8 files with a byte-order mark, which JSON does not allow.
            ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // A save cut short is no longer JSON, but it still names its format near the start.
            bool ours = Encoding.UTF8.GetString(bytes).Contains("\"" + FormatName + "\"", StringComparison.Ordinal);
            throw new SaveFileException(
                ours ? SaveFileProblem.Damaged : SaveFileProblem.NotASave,
                ours ? $"{path} is a damaged save ({e.Message})" : $"{path} is not a save file",
                e);
        }

        using (document)
        {
            return Parse(document.RootElement, path);
        }
    }

    private static SaveFile Parse(JsonElement root, string path)
    {
        int version = 0;
        if (root.ValueKind != JsonValueKind.Object ||
            !root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.String ||
            !string.Equals(format.GetString(), FormatName, StringComparison.Ordinal))
        {
            throw new SaveFileException(SaveFileProblem.NotASave, $"{path} is not a save file");
        }

        if (!root.TryGetProperty("version", out JsonElement versionElement))
        {
            throw Damaged(path, "its format version is missing");
        }

        // A version written as text by a hand or another tool is read when it is a plain whole number.
        bool read = versionElement.ValueKind switch
        {
            JsonValueKind.Number => versionElement.TryGetInt32(out version),
            JsonValueKind.String => int.TryParse(versionElement.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out version),
            _ => false,
        };
        if (!read || version < 1)
        {
            throw Damaged(path, "its format version is not a whole number from 1 up");
        }

        if (version > FormatVersion)
        {
            throw new SaveFileException(
                SaveFileProblem.NewerFormat,
                $"{path} is a save of format {version.ToString(CultureInfo.InvariantCulture)}, newer than this game's {FormatVersion.ToString(CultureInfo.InvariantCulture)}");
        }

        if (!root.TryGetProperty("exportedAt", out JsonElement exportedElement) || exportedElement.ValueKind != JsonValueKind.String ||
            !DateTimeOffset.TryParseExact(exportedElement.GetString(), "yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset exportedAt))
        {
            throw Damaged(path, "its export time is missing");
        }

        if (!root.TryGetProperty("values", out JsonElement valuesElement) || valuesElement.ValueKind != JsonValueKind.Array)
        {
            throw Damaged(path, "its values are missing");
        }

        var ordered = new List<KeyValuePair<string, PreferenceValue>>();
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (JsonElement entry in valuesElement.EnumerateArray())
        {
            (string key, PreferenceValue value) = ParseEntry(entry) ?? throw Damaged(path, "a value cannot be read");
            if (!values.TryAdd(key, value))
            {
                throw Damaged(path, $"key \"{key}\" is there twice");
            }

            ordered.Add(new(key, value));
        }

        var sections = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("sections", out JsonElement sectionsElement))
        {
            if (version < 2 || sectionsElement.ValueKind != JsonValueKind.Object)
            {
                throw Damaged(path, "its sections cannot be read");
            }

            foreach (JsonProperty section in sectionsElement.EnumerateObject())
            {
                if (!sections.TryAdd(section.Name, section.Value.GetRawText()))
                {
                    throw Damaged(path, $"section \"{section.Name}\" is there twice");
                }
            }
        }

        KeyValuePair<string, string>[] orderedSections = sections.OrderBy(v => v.Key, StringComparer.Ordinal).ToArray();
        if (!root.TryGetProperty("checksum", out JsonElement checksum) || checksum.ValueKind != JsonValueKind.String ||
            !string.Equals(checksum.GetString(), Checksum(ordered, orderedSections), StringComparison.Ordinal))
        {
            throw Damaged(path, "its checksum does not match its values");
        }

        return new SaveFile(exportedAt, values, sections);
    }

    private static (string Key, PreferenceValue Value)? ParseEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object ||
            !entry.TryGetProperty("key", out JsonElement key) || key.ValueKind != JsonValueKind.String ||
            !entry.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String ||
            !entry.TryGetProperty("value", out JsonElement value))
        {
            return null;
        }

        PreferenceValue? parsed = (type.GetString(), value.ValueKind) switch
        {
            ("int", JsonValueKind.Number) when value.TryGetInt32(out int number) => PreferenceValue.OfInt(number),
            ("float", JsonValueKind.Number) when value.TryGetSingle(out float number) && float.IsFinite(number) => PreferenceValue.OfFloat(number),
            ("float", JsonValueKind.String) => value.GetString() switch
            {
                "NaN" => PreferenceValue.OfFloat(float.NaN),
                "Infinity" => PreferenceValue.OfFloat(float.PositiveInfinity),
                "-Infinity" => PreferenceValue.OfFloat(float.NegativeInfinity),
                _ => null,
            },
            ("text", JsonValueKind.String) => PreferenceValue.OfText(value.GetString()!),
            _ => null,
        };
        return parsed is null ? null : (key.GetString()!, parsed.Value);
    }

    private static string Checksum(IEnumerable<KeyValuePair<string, PreferenceValue>> values, IEnumerable<KeyValuePair<string, string>> sections)
    {
        var text = new StringBuilder();
        foreach ((string key, PreferenceValue value) in values)
        {
            text.Append(TypeName(value.Type)).Append('\t')
                .Append(key.Length.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(key).Append('\t');
            switch (value.Type)
            {
                case PreferenceType.Int:
                    text.Append(value.IntValue.ToString(CultureInfo.InvariantCulture));
                    break;
                case PreferenceType.Float:
                    text.Append(BitConverter.SingleToUInt32Bits(value.FloatValue).ToString("X8", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(value.TextValue!.Length.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(value.TextValue);
                    break;
            }

            text.Append('\n');
        }

        foreach ((string name, string section) in sections)
        {
            text.Append("section\t").Append(name.Length.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(name).Append('\t')
                .Append(section.Length.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(section).Append('\n');
        }

        return "sha256:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static string TypeName(PreferenceType type) => type switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        _ => "text",
    };

    private static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    private static SaveFileException Damaged(string path, string what) =>
        new(SaveFileProblem.Damaged, $"{path} is a damaged save: {what}");
}
