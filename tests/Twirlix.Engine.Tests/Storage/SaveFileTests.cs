/*
 * Checks that a save exported as JSON reads back exactly, and that a file which is no sound save
 * is refused with nothing changed. A store on a temporary folder writes the file through Export,
 * or SaveFile.Write does so directly; SaveFile.Read parses and checks it, and Import puts its
 * values into a store. The refusal tests edit the text of a good export by exact string matches,
 * so they depend on the writer's spacing, member order and line breaks. File names are stamped
 * from the manual clock, which stands still unless a test moves it.
 */
using System.Text;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// A whole second at offset zero, because file names go no finer than seconds and exportedAt is
    /// checked as exact text ending in +00:00.
    /// </summary>
    private static readonly DateTimeOffset s_now = new(2026, 3, 1, 9, 30, 15, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly ManualTimeProvider _time = new(s_now);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Exported_save_imported_on_a_fresh_folder_restores_every_value_exactly()
    {
        // Values a careless round trip loses: the sign of -0f, the smallest subnormal, and NaN and
        // the infinities, which JSON numbers cannot express. 16_777_217f is 2^24 + 1, which a
        // float cannot hold, so the constant is already 16,777,216 before it is stored.
        float[] floats = [0.1f, -0f, float.Epsilon, float.MaxValue, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16_777_217f];
        string[] texts = ["", "金币 ✿", "tab\tline\nquote\"", new string('x', 10_000)];
        string exported;
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.File("a"), new MemoryLog(), _time))
        {
            store.SetInt("COINS", int.MaxValue);
            store.SetInt("SPINNERUNLOCKED3", 1);
            for (int i = 0; i < floats.Length; i++)
            {
                store.SetFloat("float" + i, floats[i]);
            }

            for (int i = 0; i < texts.Length; i++)
            {
                store.SetString("text" + i, texts[i]);
            }

            exported = store.Export();
        }

        Assert.Equal(Path.Combine(_folder.File("a"), "twirlix-save-20260301-093015.json"), exported);
        SaveFile save = SaveFile.Read(exported);
        Assert.Equal(s_now, save.ExportedAt);

        using (SqlitePreferenceStore fresh = SqlitePreferenceStore.Open(_folder.File("b"), new MemoryLog(), _time))
        {
            // Another COINS and a key the save lacks show that import replaces the whole content:
            // 3 must become int.MaxValue, and the extra key, which a merge would keep, must go.
            fresh.SetInt("COINS", 3);
            fresh.SetInt("only here", 9);
            Assert.NotNull(fresh.Import(save));
        }

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.File("b"), new MemoryLog(), _time);
        Assert.Equal(int.MaxValue, reopened.GetInt("COINS"));
        Assert.Equal(1, reopened.GetInt("SPINNERUNLOCKED3"));
        Assert.False(reopened.HasKey("only here"));
        // Bits are compared because -0f equals 0f as a number, which would hide a lost sign. The
        // default 99f is not among the inputs, so a missing key shows as a mismatch.
        Assert.Equal(
            floats.Select(BitConverter.SingleToInt32Bits),
            floats.Select((_, i) => BitConverter.SingleToInt32Bits(reopened.GetFloat("float" + i, 99f))));
        Assert.Equal(texts, texts.Select((_, i) => reopened.GetString("text" + i, "missing")));
        // 2 ints, 8 floats and 4 texts make 14 entries; a key left over or added would break the
        // count.
        Assert.Equal(2 + floats.Length + texts.Length, reopened.Snapshot().Count);
    }

    [Fact]
    public void Import_backs_up_the_current_save_first_and_a_second_export_in_the_same_second_gets_a_counter()
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
        store.SetInt("COINS", 777);
        string first = store.Export();
        // The clock has not moved, so both exports get the same stamp; the values 777 and 5 tell
        // the two files apart later.
        store.SetInt("COINS", 5);
        string second = store.Export();
        Assert.EndsWith("twirlix-save-20260301-093015-2.json", second, StringComparison.Ordinal);

        _time.Now = s_now.AddMinutes(1);
        string backup = store.Import(SaveFile.Read(first))!;
        Assert.Equal(777, store.GetInt("COINS"));
        Assert.Equal(5, SaveFile.Read(second).Values["COINS"].IntValue);
        // The backup holds the save as it was just before the import.
        using SqlitePreferenceStore fromBackup = SqlitePreferenceStore.Open(Path.GetDirectoryName(CopyAsStore(backup))!, new MemoryLog(), _time);
        Assert.Equal(5, fromBackup.GetInt("COINS"));
    }

    /// <summary>
    /// Pairs each kind with the problem it must be reported as. A file not recognised as this
    /// format is NotASave, one that is recognised but fails a check is Damaged, and a version above
    /// the known one is NewerFormat. A new row needs a case of the same name in the switch below,
    /// which throws otherwise.
    /// </summary>
    public static TheoryData<string, SaveFileProblem> BadFiles() => new()
    {
        { "missing", SaveFileProblem.Unreadable },
        { "a folder", SaveFileProblem.NotASave },
        { "a named pipe", SaveFileProblem.NotASave },
        { "an image", SaveFileProblem.NotASave },
        { "other json", SaveFileProblem.NotASave },
        { "json array", SaveFileProblem.NotASave },
        { "too large", SaveFileProblem.NotASave },
        { "newer format", SaveFileProblem.NewerFormat },
        { "cut short", SaveFileProblem.Damaged },
        { "a value changed", SaveFileProblem.Damaged },
        { "a value removed", SaveFileProblem.Damaged },
        { "checksum removed", SaveFileProblem.Damaged },
        { "a key twice", SaveFileProblem.Damaged },
        { "int out of range", SaveFileProblem.Damaged },
        { "unknown type", SaveFileProblem.Damaged },
        { "version zero", SaveFileProblem.Damaged },
        { "a section changed", SaveFileProblem.Damaged },
        { "sections in a version 1 file", SaveFileProblem.Damaged },
        { "version as a word", SaveFileProblem.Damaged },
        { "version as an object", SaveFileProblem.Damaged },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_sound_save_is_refused_with_its_reason_and_nothing_changes(string kind, SaveFileProblem expected)
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
        store.SetInt("COINS", 40);
        store.SetInt("SPEEDLEVEL", 2);
        string good = File.ReadAllText(store.Export());
        string path = _folder.File("offered.json");
        switch (kind)
        {
            case "missing":
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a named pipe":
                // An ordinary open of a pipe that has no writer blocks, so the reader must turn it
                // down without waiting for data, or the test would hang.
                StoreFixtures.Run("mkfifo", path);
                break;
            case "an image":
                File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13]);
                break;
            case "other json":
                File.WriteAllText(path, "{\"format\": \"someone-else\", \"version\": 1}");
                break;
            case "json array":
                File.WriteAllText(path, "[1, 2, 3]");
                break;
            case "too large":
                // Spaces after the end are legal JSON, so the content stays sound and the size,
                // good.Length + MaxBytes, is the ground for refusal.
                File.WriteAllText(path, good + new string(' ', (int)SaveFile.MaxBytes));
                break;
            case "newer format":
                File.WriteAllText(path, good.Replace("\"version\": 2", "\"version\": 3", StringComparison.Ordinal));
                break;
            case "cut short":
                File.WriteAllText(path, good[..(good.Length * 2 / 3)]);
                break;
            case "a value changed":
                // 40000 is a valid int in valid JSON, so the checksum has to catch the change.
                File.WriteAllText(path, good.Replace("\"value\": 40", "\"value\": 40000", StringComparison.Ordinal));
                break;
            case "a value removed":
                int start = good.IndexOf("{\n      \"key\": \"SPEEDLEVEL\"", StringComparison.Ordinal);
                // The cut runs from the character before the opening brace through the closing
                // brace, which makes the brace's index - start + 2 characters.
                File.WriteAllText(path, good.Remove(start - 1, good.IndexOf('}', start) - start + 2));
                break;
            case "checksum removed":
                // The checksum is the last member, so cutting before its comma and closing the
                // object again leaves valid JSON without it.
                File.WriteAllText(path, good[..good.IndexOf(",\n  \"checksum\"", StringComparison.Ordinal)] + "\n}");
                break;
            case "a key twice":
                File.WriteAllText(path, good.Replace("\"SPEEDLEVEL\"", "\"COINS\"", StringComparison.Ordinal));
                break;
            case "int out of range":
                File.WriteAllText(path, good.Replace("\"value\": 40", "\"value\": 4000000000", StringComparison.Ordinal));
                break;
            case "unknown type":
                File.WriteAllText(path, good.Replace("\"type\": \"int\"", "\"type\": \"long\"", StringComparison.Ordinal));
                break;
            case "version zero":
                File.WriteAllText(path, good.Replace("\"version\": 2", "\"version\": 0", StringComparison.Ordinal));
                break;
            case "a section changed":
                string withSection = File.ReadAllText(SaveFile.Write(_folder.Path, store.Snapshot(), s_now, new Dictionary<string, string> { ["record"] = "{\"runs\":[1,2]}" }));
                // The values keep their right content, so the refusal shows that the checks cover
                // sections as well as values.
                File.WriteAllText(path, withSection.Replace("[1,2]", "[1,3]", StringComparison.Ordinal));
                break;
            case "sections in a version 1 file":
                // The export holds an empty sections object, which version 1 does not have, so a
                // new version number alone makes it unsound. The version 1 test below removes that
                // member.
                File.WriteAllText(path, good.Replace("\"version\": 2", "\"version\": 1", StringComparison.Ordinal));
                break;
            case "version as a word":
                File.WriteAllText(path, good.Replace("\"version\": 2", "\"version\": \"one\"", StringComparison.Ordinal));
                break;
            case "version as an object":
                File.WriteAllText(path, good.Replace("\"version\": 2", "\"version\": {}", StringComparison.Ordinal));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }

        SaveFileException error = Assert.Throws<SaveFileException>(() => SaveFile.Read(path));
        Assert.Equal(expected, error.Problem);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Equal(40, store.GetInt("COINS"));
        Assert.Equal(2, store.GetInt("SPEEDLEVEL"));
    }

    // Written so by hand or by another tool: the save is read as it stands.
    [Theory]
    [InlineData("version as text")]
    [InlineData("byte-order mark")]
    public void A_save_with_its_version_as_text_or_a_byte_order_mark_is_read(string kind)
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
        store.SetInt("COINS", 40);
        string good = File.ReadAllText(store.Export());
        string path = _folder.File("offered.json");
        if (kind == "version as text")
        {
            File.WriteAllText(path, good.Replace("\"version\": 2", "\"version\": \"2\"", StringComparison.Ordinal));
        }
        else
        {
            File.WriteAllText(path, good, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            // Makes sure the file really starts with the mark, EF BB BF in UTF-8; without it the
            // test would prove nothing.
            Assert.Equal(0xEF, File.ReadAllBytes(path)[0]);
        }

        Assert.Equal(40, SaveFile.Read(path).Values["COINS"].IntValue);
    }

    [Fact]
    public void Written_file_names_its_format_version_values_and_checksum()
    {
        string path = SaveFile.Write(_folder.Path, new Dictionary<string, PreferenceValue>
        {
            ["b"] = PreferenceValue.OfText("x"),
            ["a"] = PreferenceValue.OfFloat(0.5f),
            ["COINS"] = PreferenceValue.OfInt(12),
        }, s_now);

        // The checksum as the format's description defines it, worked out by hand for these three values.
        string lines = "int\t5\tCOINS\t12\nfloat\t1\ta\t3F000000\ntext\t1\tb\t1\tx\n";
        // Each line is type, key length, key and value, parted by tabs and ended by a line feed. A
        // float is its bits in hex, 3F000000 for 0.5. A text has its own length before it, so a
        // tab or line break inside it cannot pass for a separator. The lines stand in ordinal key
        // order, upper case first: COINS, a, b.
        string checksum = "sha256:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(lines)));
        string text = File.ReadAllText(path);
        Assert.Contains("\"format\": \"twirlix-save\"", text, StringComparison.Ordinal);
        Assert.Contains("\"version\": 2", text, StringComparison.Ordinal);
        Assert.Contains("\"exportedAt\": \"2026-03-01T09:30:15+00:00\"", text, StringComparison.Ordinal);
        Assert.Contains($"\"checksum\": \"{checksum}\"", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("COINS", StringComparison.Ordinal) < text.IndexOf("\"a\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_of_version_1_still_reads_and_a_section_comes_back_as_written()
    {
        var values = new Dictionary<string, PreferenceValue> { ["COINS"] = PreferenceValue.OfInt(12) };
        string current = File.ReadAllText(SaveFile.Write(_folder.Path, values, s_now));
        // Today's export less the sections it never had: the checksum of its values is unchanged.
        string older = current.Replace("\"version\": 2", "\"version\": 1", StringComparison.Ordinal)
            .Replace("  \"sections\": {},\n", "", StringComparison.Ordinal);
        // Replace does nothing when its text is not found, so this catches a change in the
        // writer's layout that would leave the sections in.
        Assert.DoesNotContain("sections", older, StringComparison.Ordinal);
        string olderPath = _folder.File("older.json");
        File.WriteAllText(olderPath, older);
        SaveFile read = SaveFile.Read(olderPath);
        Assert.Equal(12, read.Values["COINS"].IntValue);
        Assert.Empty(read.Sections);

        // The section is itself JSON, with quotes and non-ASCII text, and must come back character
        // for character.
        const string record = "{\"runs\":[{\"spins\":3,\"label\":\"统计\"}]}";
        SaveFile withSection = SaveFile.Read(SaveFile.Write(_folder.Path, values, s_now, new Dictionary<string, string> { ["record"] = record }));
        Assert.Equal(record, withSection.Sections["record"]);
    }

    [Fact]
    public void Import_into_a_store_that_cannot_be_written_throws_and_keeps_the_values()
    {
        // A regular file where a parent folder is needed stops the data folder from being made,
        // even for root, whom file modes do not stop.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(Path.Combine(blocker, "data"), new MemoryLog(), _time);
        store.SetInt("COINS", 8);
        string path = SaveFile.Write(_folder.Path, new Dictionary<string, PreferenceValue> { ["COINS"] = PreferenceValue.OfInt(1) }, s_now);

        // Import has to fail before it replaces the values in memory, or COINS would read 1 below.
        Assert.Throws<IOException>(() => store.Import(SaveFile.Read(path)));
        Assert.Equal(8, store.GetInt("COINS"));
    }

    /// <summary>
    /// Makes a backup openable as a store: Open takes a folder and looks for FileName in it, so the
    /// backup is copied under that name into a folder of its own. File.Copy throws if the target
    /// exists, so a test can call this once.
    /// </summary>
    private string CopyAsStore(string backup)
    {
        string folder = _folder.File("from-backup");
        Directory.CreateDirectory(folder);
        string target = Path.Combine(folder, SqlitePreferenceStore.FileName);
        File.Copy(backup, target);
        return target;
    }
}
