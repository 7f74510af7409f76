/*
 * Runs one table of typed writes and reads against both the in-memory and the SQLite preference
 * store, so that the two keep the same rules. Cases crosses the table with the store kinds, and
 * the test turns the text of each row into calls through Op, Write and Read. It then checks the
 * value read, the stored value and the error log, and for SQLite repeats the read on a reopened
 * store.
 */
using System.Globalization;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

public sealed class PreferenceStoreTypeRulesTests
{
    public enum StoreKind
    {
        Memory,
        Sqlite,
    }

    // Writes made to one key in order ("int 5; text x"), then a read with its default ("float 7"),
    // and what the read returns. A read of a type other than the last written one is a mismatch.
    private static readonly (string Writes, string Read, string Expected)[] s_cases =
    [
        ("", "int 7", "7"),
        ("", "float 1.5", "1.5"),
        ("", "text d", "d"),
        ("int 5", "int 7", "5"),
        ("int -2147483648", "int 7", "-2147483648"),
        ("float 0.1", "float 7", "0.1"),
        ("text abc", "text d", "abc"),
        ("text ", "text d", ""),
        ("int 5; int 9", "int 7", "9"),
        ("int 5; float 2.5", "float 7", "2.5"),
        ("float 2.5; text x", "text d", "x"),
        ("text x; int 3", "int 7", "3"),
        ("int 5", "float 7", "7"),
        ("int 5", "text d", "d"),
        ("float 2.5", "int 7", "7"),
        ("text 12", "int 7", "7"),
        ("int 5; text x", "int 7", "7"),
        ("text x; float 0.5", "text d", "d"),
    ];

    /// <summary>
    /// Pairs every row with every store kind: 18 rows and two kinds give 36 cases. A new StoreKind
    /// value would be picked up here by itself, but the test body treats anything other than Memory
    /// as SQLite.
    /// </summary>
    public static TheoryData<StoreKind, string, string, string> Cases()
    {
        var data = new TheoryData<StoreKind, string, string, string>();
        foreach (StoreKind kind in Enum.GetValues<StoreKind>())
        {
            foreach ((string writes, string read, string expected) in s_cases)
            {
                data.Add(kind, writes, read, expected);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Read_returns_value_of_its_type_or_default_and_keeps_the_stored_value(
        StoreKind kind, string writes, string read, string expected)
    {
        // Made for both kinds, though only the SQLite store puts anything in it.
        using var folder = new TempFolder();
        var log = new MemoryLog();
        (string Type, string Value)[] written = writes.Split("; ", StringSplitOptions.RemoveEmptyEntries)
            .Select(Op)
            .ToArray();
        (string readType, string readDefault) = Op(read);
        (string Type, string Value)? last = written.Length > 0 ? written[^1] : null;
        // Only the last write counts. After "int 5; text x" an int read is a mismatch and returns
        // its default 7, not the earlier 5.
        bool mismatch = last is not null && last.Value.Type != readType;

        IPreferenceStore store = kind == StoreKind.Memory
            ? new MemoryPreferenceStore(log)
            : SqlitePreferenceStore.Open(folder.Path, log);
        try
        {
            foreach ((string type, string value) in written)
            {
                Write(store, type, "k", value);
            }

            // Read twice: a game reads some keys every frame, and a mismatch is reported once.
            Assert.Equal(expected, Read(store, readType, "k", readDefault));
            Assert.Equal(expected, Read(store, readType, "k", readDefault));
            // Presence ignores the type: a key that holds text exists even when the int read of it
            // falls back to the default.
            Assert.Equal(written.Length > 0, store.HasKey("k"));
            Assert.False(store.HasKey("other"));
            if (last is not null)
            {
                // Reading with the stored type shows that the mismatched reads neither converted
                // nor replaced the value. The default "-1" parses as int, float and text alike, so
                // it suits every row.
                Assert.Equal(last.Value.Value, Read(store, last.Value.Type, "k", "-1"));
            }

            if (mismatch)
            {
                // Two mismatched reads were made above, yet a single error is expected.
                string error = Assert.Single(log.Errors);
                Assert.Contains("\"k\"", error, StringComparison.Ordinal);
                Assert.Contains("holds " + last!.Value.Type, error, StringComparison.Ordinal);
                Assert.Contains("read as " + readType, error, StringComparison.Ordinal);
            }
            else
            {
                Assert.Empty(log.Errors);
            }
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        // Runs after the first store is disposed, so the values must come from the file. The log
        // is not checked again, so a mismatch reported by this new store does not matter.
        if (kind == StoreKind.Sqlite)
        {
            using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(folder.Path, log);
            Assert.Equal(expected, Read(reopened, readType, "k", readDefault));
            Assert.Equal(written.Length > 0, reopened.HasKey("k"));
        }
    }

    private static (string Type, string Value) Op(string text)
    {
        // Splits at the first space only, so "text " gives the type "text" with an empty value,
        // and a value may itself contain spaces. An operation without a space would throw.
        int space = text.IndexOf(' ', StringComparison.Ordinal);
        return (text[..space], text[(space + 1)..]);
    }

    private static void Write(IPreferenceStore store, string type, string key, string value)
    {
        switch (type)
        {
            case "int":
                store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
                break;
            case "float":
                store.SetFloat(key, float.Parse(value, CultureInfo.InvariantCulture));
                break;
            default:
                store.SetString(key, value);
                break;
        }
    }

    /// <summary>
    /// Returns text so that one expected string serves every type. Parsing and formatting with the
    /// invariant culture keep "2.5" the same on a machine that writes decimals with a comma.
    /// </summary>
    private static string Read(IPreferenceStore store, string type, string key, string defaultValue) => type switch
    {
        "int" => store.GetInt(key, int.Parse(defaultValue, CultureInfo.InvariantCulture))
            .ToString(CultureInfo.InvariantCulture),
        "float" => store.GetFloat(key, float.Parse(defaultValue, CultureInfo.InvariantCulture))
            .ToString(CultureInfo.InvariantCulture),
        _ => store.GetString(key, defaultValue),
    };
}
