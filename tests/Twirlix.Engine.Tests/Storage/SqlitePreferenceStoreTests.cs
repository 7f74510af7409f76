/*
 * Checks the SQLite preference store against real files: set values survive a reopen, a broken
 * file is moved aside and replaced, bad rows are skipped one by one, and a place that cannot be
 * written costs persistence but not the values in memory. To judge what is stored, a test disposes
 * the store and opens a second one on the same folder, so values come from disk. xUnit builds a
 * new instance for each test, so folder and log are not shared between tests; the log is cleared
 * before a second opening that must be judged alone.
 */
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    private static readonly DateTimeOffset s_brokenAt = new(2024, 1, 2, 3, 4, 5, TimeSpan.Zero);
    /// <summary>
    /// The name a broken file gets when the clock stands at s_brokenAt; the stamp here and the time
    /// there must change together.
    /// </summary>
    private const string AsideName = SqlitePreferenceStore.FileName + ".broken-20240102-030405";

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each name needs a case in MakeBrokenFile, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> BrokenFileKinds() => ["garbage", "garbage with side files", "foreign tables", "prefs table of another layout", "damaged page"];

    [Fact]
    public void Reopened_store_returns_every_value_exactly()
    {
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue,
            float.PositiveInfinity, float.NegativeInfinity, float.NaN, 16_777_217f];
        int[] ints = [0, -1, int.MinValue, int.MaxValue];
        string[] texts = ["", "金币 ✿ コンボ", "it's \"quoted\"; DROP TABLE prefs; --", new string('x', 100_000)];
        // The empty key is allowed, SQL text must be stored as plain data, and Key and key must
        // stay apart. Each key gets its index as value, so if case were ignored, Key would read 5
        // instead of 4.
        string[] keys = ["", "a key with spaces", "'; DROP TABLE prefs; --", "ключ", "Key", "key"];

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log))
        {
            Assert.True(store.IsPersistent);
            for (int i = 0; i < floats.Length; i++)
            {
                store.SetFloat("float" + i, floats[i]);
            }

            for (int i = 0; i < ints.Length; i++)
            {
                store.SetInt("int" + i, ints[i]);
            }

            for (int i = 0; i < texts.Length; i++)
            {
                store.SetString("text" + i, texts[i]);
            }

            for (int i = 0; i < keys.Length; i++)
            {
                store.SetInt(keys[i], i);
            }
        }

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, _log);
        // Compared as bits because -0f equals 0f as a number. The default 99f is not among the
        // inputs, so a missing key cannot pass.
        Assert.Equal(
            floats.Select(BitConverter.SingleToInt32Bits),
            floats.Select((_, i) => BitConverter.SingleToInt32Bits(reopened.GetFloat("float" + i, 99f))));
        Assert.Equal(ints, ints.Select((_, i) => reopened.GetInt("int" + i, 99)));
        Assert.Equal(texts, texts.Select((_, i) => reopened.GetString("text" + i, "missing")));
        Assert.Equal(Enumerable.Range(0, keys.Length), keys.Select(k => reopened.GetInt(k, -1)));
        Assert.Empty(_log.Lines);
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.Contains(".broken", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BrokenFileKinds))]
    public void Broken_file_is_renamed_aside_and_a_fresh_store_works(string kind)
    {
        string file = _folder.File(SqlitePreferenceStore.FileName);
        MakeBrokenFile(kind, file);
        Dictionary<string, byte[]> original = Directory.GetFiles(_folder.Path)
            .ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log, new FixedTimeProvider(s_brokenAt)))
        {
            Assert.True(store.IsPersistent);
            // Two of the kinds hold a coins row, one in another layout and one on the overwritten
            // page; neither may show up in the fresh store.
            Assert.False(store.HasKey("coins"));
            store.SetInt("coins", 42);
        }

        string error = Assert.Single(_log.Errors);
        Assert.Contains(AsideName, error, StringComparison.Ordinal);
        foreach ((string name, byte[] bytes) in original)
        {
            // Only the main name is replaced, so a suffix stays at the end: FileName-wal becomes
            // AsideName-wal, which keeps a side file matched to its database.
            string aside = _folder.File(name.Replace(SqlitePreferenceStore.FileName, AsideName, StringComparison.Ordinal));
            Assert.Equal(bytes, File.ReadAllBytes(aside));
        }

        _log.Clear();
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(42, reopened.GetInt("coins"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_second_broken_file_at_the_same_second_gets_a_counter()
    {
        var time = new FixedTimeProvider(s_brokenAt);
        string file = _folder.File(SqlitePreferenceStore.FileName);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(file, "not a database " + i);
            // Open moves the text aside and makes a fresh database; Dispose closes it so that the
            // next round can overwrite it. The stamp stays the same, so the names are AsideName,
            // then -2, then -3.
            SqlitePreferenceStore.Open(_folder.Path, _log, time).Dispose();
        }

        Assert.Equal("not a database 0", File.ReadAllText(_folder.File(AsideName)));
        Assert.Equal("not a database 1", File.ReadAllText(_folder.File(AsideName + "-2")));
        Assert.Equal("not a database 2", File.ReadAllText(_folder.File(AsideName + "-3")));
        Assert.Equal(3, _log.Errors.Count());
    }

    [Fact]
    public void Empty_file_is_taken_as_a_new_store()
    {
        // SQLite takes a file of zero bytes as an empty database, so there is nothing to move
        // aside or report.
        File.WriteAllBytes(_folder.File(SqlitePreferenceStore.FileName), []);

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log))
        {
            store.SetString("name", "spinner");
        }

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, _log);
        Assert.Equal("spinner", reopened.GetString("name"));
        Assert.Empty(_log.Lines);
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => f.Contains(".broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Unreadable_entries_are_skipped_with_one_line_and_the_rest_is_kept()
    {
        string file = _folder.File(SqlitePreferenceStore.FileName);
        SqlitePreferenceStore.Open(_folder.Path, _log).Dispose();
        // The store has just made its own table, and these rows go in past its setters. Only the
        // first is readable; the others hold text under type 0, a number above int.MaxValue, the
        // type number 7 and a blob, hence the count of 4 below.
        StoreFixtures.Sql(file,
            "INSERT INTO prefs VALUES ('coins', 0, 120)",
            "INSERT INTO prefs VALUES ('text in int', 0, 'abc')",
            "INSERT INTO prefs VALUES ('too big', 0, 10000000000)",
            "INSERT INTO prefs VALUES ('unknown type', 7, 1)",
            "INSERT INTO prefs VALUES ('blob', 2, x'00ff')");

        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log))
        {
            Assert.Equal(120, store.GetInt("coins"));
            Assert.False(store.HasKey("text in int") || store.HasKey("too big") || store.HasKey("unknown type") || store.HasKey("blob"));
            string error = Assert.Single(_log.Errors);
            Assert.Contains("4 unreadable", error, StringComparison.Ordinal);
            // Setting a key whose row was unreadable must replace that row, not clash with it: the
            // next opening reads 5 and counts 4 - 1 = 3 unreadable rows.
            store.SetInt("too big", 5);
        }

        _log.Clear();
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(5, reopened.GetInt("too big"));
        Assert.Single(_log.Errors);
        Assert.Contains("3 unreadable", _log.Errors.Single(), StringComparison.Ordinal);
        Assert.False(File.Exists(_folder.File(AsideName)));
    }

    [Theory]
    [InlineData("blocker/data")]
    [InlineData("blocker")]
    public void Unwritable_data_folder_keeps_values_in_memory_and_logs_once(string dataFolder)
    {
        // A regular file stands in the way, once as the data folder itself and once as its parent.
        // This stops root too, which file modes would not.
        string blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "a regular file");

        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(Path.Combine(_folder.Path, dataFolder), _log);
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("coins", i);
            store.SetFloat("speed", i / 2f);
            store.SetString("name", "n" + i);
        }

        Assert.False(store.IsPersistent);
        Assert.Equal(50, store.GetInt("coins"));
        Assert.Equal(25f, store.GetFloat("speed"));
        Assert.Equal("n50", store.GetString("name"));
        Assert.Contains(store.FilePath, Assert.Single(_log.Errors), StringComparison.Ordinal);
        Assert.Equal("a regular file", File.ReadAllText(blocker));
        Assert.Equal([blocker], Directory.GetFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Failed_writes_keep_values_log_once_and_are_saved_after_the_disk_recovers()
    {
        string big = new('x', 50_000);
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log))
        {
            store.SetInt("coins", 1);
            // As on a full disk: the file may not grow past its present size.
            store.LimitFileSizeToPages(1);
            store.SetString("big", big);
            // False means the values did not reach the disk in the given time. They stay readable
            // and waiting, and the second failed flush adds no log line.
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(300)));
            store.SetString("big2", big + "2");
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(300)));
            Assert.Equal(big, store.GetString("big"));
            Assert.Equal(StoreCondition.Waiting, store.Condition);
            // One line, with the file and the reason.
            string error = Assert.Single(_log.Errors);
            Assert.Contains(store.FilePath, error, StringComparison.Ordinal);
            Assert.Contains("the disk is full (SQLite error 13)", error, StringComparison.Ordinal);

            store.LimitFileSizeToPages(1_000_000);
            store.SetInt("coins", 2);
            // The two texts are not set again, so this flush must also write what failed before,
            // as the reopened store confirms.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(StoreCondition.Saved, store.Condition);
        }

        _log.Clear();
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.Equal(big, reopened.GetString("big"));
        Assert.Equal(big + "2", reopened.GetString("big2"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Set_after_dispose_throws_and_reads_still_work()
    {
        SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log);
        store.SetInt("coins", 3);
        store.Dispose();

        // The refused value must not reach memory either: the read below gives 3, not 4.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("coins", 4));
        Assert.Equal(3, store.GetInt("coins"));
    }

    private static void MakeBrokenFile(string kind, string file)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllText(file, string.Concat(Enumerable.Repeat("this is no database. ", 500)));
                break;
            case "garbage with side files":
                // These 19 bytes are shorter than SQLite's 100-byte header. The side files carry
                // the names SQLite uses for its own logs, so if they stayed behind they would lie
                // beside the fresh database as if they belonged to it.
                File.WriteAllText(file, "this is no database");
                File.WriteAllText(file + "-wal", "stale log");
                File.WriteAllText(file + "-journal", "stale journal");
                break;
            case "foreign tables":
                StoreFixtures.Sql(file, "CREATE TABLE scores (id INTEGER PRIMARY KEY, name TEXT)", "INSERT INTO scores VALUES (1, 'a')");
                break;
            case "prefs table of another layout":
                // The table name is right but the columns are not, so a check for the name alone
                // would let this file through.
                StoreFixtures.Sql(file, "CREATE TABLE prefs (name TEXT, score INTEGER)", "INSERT INTO prefs VALUES ('coins', 5)");
                break;
            case "damaged page":
                // A real store whose table page is overwritten, as a failing disk might leave it.
                StoreFixtures.Sql(file,
                    "PRAGMA journal_mode = DELETE",
                    "CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER NOT NULL, value)",
                    "INSERT INTO prefs VALUES ('coins', 0, 5)");
                using (FileStream stream = File.OpenWrite(file))
                {
                    // With 4096-byte pages, SQLite's default, this is the start of page 2, the
                    // table's root. Page 1, with the header and schema, stays whole, so the damage
                    // shows only when rows are read. Journal mode DELETE above keeps the rows in
                    // this file and not in a write-ahead log.
                    stream.Seek(4096, SeekOrigin.Begin);
                    stream.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
