/*
 * Exercises the copies a preference store makes of itself in a backups folder: when one is made,
 * how it is named and ordered, which are pruned and which one repairs a damaged store. The usual
 * path sets a manual clock, opens a store, changes COINS so there is something new to copy, and
 * closes it, since closing also makes a backup. Names and CoinsIn then inspect the folder and the
 * copied databases without going through the store. Two tests cover the compressed copies of
 * leftover journals instead.
 */
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

public sealed class StoreBackupTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The stores are handed this clock, so setting Now decides the times stamped in file names and
    /// the ages used for pruning; no real time has to pass.
    /// </summary>
    private readonly ManualTimeProvider _time = new(StoreFixtures.Day1);

    public void Dispose() => _folder.Dispose();

    private string Backups => _folder.File("backups");

    [Fact]
    public void Start_backup_and_quit_make_one_copy_each_only_when_values_changed()
    {
        using (SqlitePreferenceStore store = Open("09:00:00"))
        {
            store.SetInt("COINS", 10);
            _time.Now = At(1, "09:10:00");
            Assert.EndsWith("prefs-00000001-20260301-091000.db", store.Backup(), StringComparison.Ordinal);
            _time.Now = At(1, "09:20:00");
            // Nothing changed: the copy of 09:10 already holds these values.
            Assert.EndsWith("prefs-00000001-20260301-091000.db", store.Backup(), StringComparison.Ordinal);
            // The changed value is what makes the close at 09:30 write copy 2. The session at
            // 10:00 changes nothing, and its close adds no file.
            store.SetInt("COINS", 11);
            _time.Now = At(1, "09:30:00");
        }

        using (Open("10:00:00"))
        {
        }

        Assert.Equal(["prefs-00000001-20260301-091000.db", "prefs-00000002-20260301-093000.db"], Names());
        Assert.Equal([10, 11], Names().Select(n => CoinsIn(Path.Combine(Backups, n))));
    }

    [Fact]
    public void Backups_keep_the_newest_ten_and_the_newest_of_each_of_the_last_seven_days()
    {
        // Three backups a day for nine days, each of changed values.
        int coins = 0;
        using (SqlitePreferenceStore store = Open("08:00:00"))
        {
            for (int day = 1; day <= 9; day++)
            {
                foreach (string time in new[] { "08:00:00", "12:00:00", "20:00:00" })
                {
                    _time.Now = At(day, time);
                    // Copy n holds COINS = n, and day d makes copies 3d-2 to 3d, so day 3 ends
                    // with 9 and day 9 with 27. The value must rise each time, because an
                    // unchanged store gets no new copy.
                    store.SetInt("COINS", ++coins);
                    Assert.NotNull(store.Backup());
                }
            }

            _time.Now = At(9, "20:00:00");
        }

        // The two rules overlap. The newest ten are 18 to 27; the day rule picks 9, 12, 15, 18,
        // 21, 24 and 27 for 3 to 9 March. Together they keep 13 files. The close adds no copy 28,
        // as nothing changed after 27.
        Assert.Equal(
            [
                "prefs-00000009-20260303-200000.db", "prefs-00000012-20260304-200000.db", "prefs-00000015-20260305-200000.db",
                "prefs-00000018-20260306-200000.db",
                "prefs-00000019-20260307-080000.db", "prefs-00000020-20260307-120000.db", "prefs-00000021-20260307-200000.db",
                "prefs-00000022-20260308-080000.db", "prefs-00000023-20260308-120000.db", "prefs-00000024-20260308-200000.db",
                "prefs-00000025-20260309-080000.db", "prefs-00000026-20260309-120000.db", "prefs-00000027-20260309-200000.db",
            ],
            Names());
    }

    [Fact]
    public void Backups_within_one_second_follow_the_sequence_and_the_newest_is_restored()
    {
        using (SqlitePreferenceStore store = Open("09:00:00"))
        {
            // The clock stands at 09:00:00 throughout, so the three names differ in the sequence
            // number alone, and getting 3 back shows that the restore goes by that number.
            for (int coins = 1; coins <= 3; coins++)
            {
                store.SetInt("COINS", coins);
                store.Backup();
            }
        }

        Assert.Equal(["prefs-00000001-20260301-090000.db", "prefs-00000002-20260301-090000.db", "prefs-00000003-20260301-090000.db"], Names());
        StoreFixtures.Break("random bytes", _folder.File(SqlitePreferenceStore.FileName));
        using SqlitePreferenceStore repaired = Open("09:05:00");
        Assert.Equal(3, repaired.GetInt("COINS"));
    }

    [Fact]
    public void A_backup_opens_on_its_own_in_rollback_mode_and_a_backup_cut_short_is_cleared()
    {
        Directory.CreateDirectory(Backups);
        // One session must clear both leftovers. The 35 in the second name must not count either:
        // the next backup is still number 1.
        File.WriteAllText(Path.Combine(Backups, "prefs-20260301-085959.db.part"), "cut short");
        File.WriteAllText(Path.Combine(Backups, "prefs-00000035-20260301-085959.db.part-journal"), "the journal of one cut short");
        using (SqlitePreferenceStore store = Open("09:00:00"))
        {
            store.SetString("EXITDATETIME", "x");
            store.SetFloat("SPINNERFILLAMOUNT", 0.25f);
        }

        string backup = Path.Combine(Backups, Assert.Single(Names()));
        // Unlike Names, this listing has no filter, so a leftover .part file would show up here.
        Assert.Equal(["prefs-00000001-20260301-090000.db"], Directory.GetFiles(Backups).Select(Path.GetFileName));
        using var connection = new SqliteConnection($"Data Source={backup};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("delete", command.ExecuteScalar());
        command.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", command.ExecuteScalar());
        command.CommandText = "SELECT count(*) FROM prefs";
        Assert.Equal(2L, command.ExecuteScalar());
    }

    // The clock of the middle session is wrong; the restore still takes the last backup made.
    [Theory]
    [InlineData(400 * 24.0)]
    [InlineData(-26.0)] // UTC+14, then UTC-12
    [InlineData(4_300_000.0)] // the year 2516
    public void A_restore_after_a_skewed_clock_takes_the_backup_made_last(double skewHours)
    {
        // Session 2 runs at the skewed time, session 3 at 10:00. With 400 days of skew the copy
        // holding 2 carries the latest time although it was made second, so choosing by time would
        // bring back 2 where the sequence brings back 3.
        foreach ((int coins, TimeSpan skew) in new[] { (1, TimeSpan.Zero), (2, TimeSpan.FromHours(skewHours)), (3, TimeSpan.FromHours(1)) })
        {
            _time.Now = At(1, "09:00:00") + skew;
            using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
            store.SetInt("COINS", coins);
        }

        for (int restore = 0; restore < 3; restore++)
        {
            StoreFixtures.Break("random bytes", _folder.File(SqlitePreferenceStore.FileName));
            _time.Now = At(1, "11:00:00").AddMinutes(restore);
            using SqlitePreferenceStore repaired = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
            Assert.Equal(StoreCondition.Restored, repaired.Condition);
            Assert.Equal(3, repaired.GetInt("COINS"));
        }
    }

    // Eight digits run out at 99,999,999: the next number is one digit longer and still the newest, the restore takes
    // it and the pruning keeps it, though by name it sorts before the eight-digit ones.
    [Fact]
    public void Sequence_numbers_past_eight_digits_stay_in_order()
    {
        Directory.CreateDirectory(Backups);
        // Each value is saved by a real store in a folder of its own, and its backup is copied
        // here under a chosen name. That sets a high sequence number without making millions of
        // backups.
        foreach ((string name, int coins) in new[] { ("prefs-99999998-20260301-080000.db", 1), ("prefs-99999999-20260301-081000.db", 2) })
        {
            using SqlitePreferenceStore maker = SqlitePreferenceStore.Open(_folder.File("made-" + name), new MemoryLog(), _time);
            maker.SetInt("COINS", coins);
            File.Copy(maker.Backup()!, Path.Combine(Backups, name));
        }

        // No store was saved here before, so this creates the bad file that makes the next open
        // restore from the planted copies.
        StoreFixtures.Break("random bytes", _folder.File(SqlitePreferenceStore.FileName));
        using (SqlitePreferenceStore store = Open("09:00:00"))
        {
            Assert.Equal(StoreCondition.Restored, store.Condition);
            Assert.Equal(2, store.GetInt("COINS"));
            for (int coins = 3; coins <= 12; coins++)
            {
                store.SetInt("COINS", coins);
                // The copy of c coins is stamped 09:c and numbered 100,000,000 + c - 3: 3 coins
                // give 100000000 at 09:03, 12 coins give 100000009 at 09:12.
                _time.Now = At(1, "09:00:00").AddMinutes(coins);
                Assert.NotNull(store.Backup());
            }
        }

        // The ten newest are kept: the two of eight digits, older, are pruned.
        Assert.Equal(
            Enumerable.Range(3, 10).Select(c => $"prefs-{100_000_000 + c - 3}-20260301-09{c:D2}00.db"),
            Names());
        // The day rule does not save the eight-digit copies, because they share 1 March with newer
        // ones. The survivors all have nine digits, so sorting by name matches the sequence again.
        Assert.Equal(Enumerable.Range(3, 10), Names().Select(n => CoinsIn(Path.Combine(Backups, n))));
        StoreFixtures.Break("random bytes", _folder.File(SqlitePreferenceStore.FileName));
        using SqlitePreferenceStore repaired = Open("10:00:00");
        Assert.Equal(12, repaired.GetInt("COINS"));
    }

    [Fact]
    public void Backups_named_by_the_time_alone_are_ordered_by_it_one_ahead_of_the_clock_lowest_and_renamed_into_the_sequence()
    {
        Directory.CreateDirectory(Backups);
        // At 11:00 on 1 March 2026 the 2027 copy lies in the future and ranks lowest. Of the other
        // two, the one of 10:00 is newer, so 3 coins come back.
        foreach ((string name, int coins) in new[] { ("prefs-20260301-080000.db", 1), ("prefs-20270405-090000.db", 2), ("prefs-20260301-100000.db", 3) })
        {
            string elsewhere = _folder.File("made-" + coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (SqlitePreferenceStore maker = SqlitePreferenceStore.Open(elsewhere, new MemoryLog(), _time))
            {
                maker.SetInt("COINS", coins);
                File.Copy(maker.Backup()!, Path.Combine(Backups, name));
            }
        }

        StoreFixtures.Break("random bytes", _folder.File(SqlitePreferenceStore.FileName));
        using (SqlitePreferenceStore repaired = Open("11:00:00"))
        {
            Assert.Equal(3, repaired.GetInt("COINS"));
            repaired.SetInt("COINS", 4);
            Assert.NotNull(repaired.Backup());
        }

        // The numbers follow that ranking: the 2027 copy becomes 1, 08:00 becomes 2, 10:00 becomes
        // 3, and the backup made after the repair is 4. Renaming keeps the time in each name.
        Assert.Equal(
            ["prefs-00000001-20270405-090000.db", "prefs-00000002-20260301-080000.db", "prefs-00000003-20260301-100000.db", "prefs-00000004-20260301-110000.db"],
            Names());
        Assert.Equal([2, 1, 3, 4], Names().Select(n => CoinsIn(Path.Combine(Backups, n))));
    }

    [Fact]
    public void A_journal_found_at_open_is_copied_aside_and_copies_older_than_a_week_are_pruned()
    {
        string file = _folder.File(SqlitePreferenceStore.FileName);
        using (SqlitePreferenceStore store = Open("09:00:00"))
        {
            store.SetInt("COINS", 1);
        }

        // These files are written moments apart, so their age can come only from the time in the
        // name: 20 February is more than seven days before 1 March, 23 February is less.
        File.WriteAllText(file + "-wal.kept-20260220-090000", "eight days old");
        File.WriteAllText(file + "-journal.kept-20260223-090001", "six days old");
        File.WriteAllText(file + ".broken-20260101-000000", "broken files are never pruned");
        byte[] journal = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(file + "-journal", journal);
        File.WriteAllBytes(file + "-wal", [.. journal, 1]);

        var log = new MemoryLog();
        _time.Now = At(1, "09:00:00");
        using (SqlitePreferenceStore.Open(_folder.Path, log, _time))
        {
        }

        Assert.Equal(journal, Gunzip(file + "-journal.kept-20260301-090000.gz"));
        Assert.Equal([.. journal, 1], Gunzip(file + "-wal.kept-20260301-090000.gz"));
        Assert.False(File.Exists(file + "-wal.kept-20260220-090000"));
        Assert.True(File.Exists(file + "-journal.kept-20260223-090001"));
        Assert.True(File.Exists(file + ".broken-20260101-000000"));
    }

    [Fact]
    public void Journals_of_many_killed_sessions_leave_no_more_than_three_copies()
    {
        string file = _folder.File(SqlitePreferenceStore.FileName);
        for (int session = 0; session < 12; session++)
        {
            _time.Now = At(1, "09:00:00").AddMinutes(session);
            // Session n leaves 1000 bytes of value n at n minutes past nine, so the content tells
            // which session a copy came from. Of the twelve, those of minutes 9, 10 and 11 remain.
            File.WriteAllBytes(file + "-wal", Enumerable.Repeat((byte)session, 1000).ToArray());
            using (SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time))
            {
            }
        }

        string[] kept = Directory.GetFiles(_folder.Path, "*.kept-*").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["prefs.db-wal.kept-20260301-090900.gz", "prefs.db-wal.kept-20260301-091000.gz", "prefs.db-wal.kept-20260301-091100.gz"], kept);
        Assert.Equal(Enumerable.Repeat((byte)11, 1000), Gunzip(Path.Combine(_folder.Path, kept[^1])));
        Assert.True(new FileInfo(Path.Combine(_folder.Path, kept[^1])).Length < 100, "a log of one repeated byte is kept in a few bytes");
    }

    private static byte[] Gunzip(string path)
    {
        using var gzip = new System.IO.Compression.GZipStream(File.OpenRead(path), System.IO.Compression.CompressionMode.Decompress);
        using var bytes = new MemoryStream();
        gzip.CopyTo(bytes);
        return bytes.ToArray();
    }

    [Fact]
    public async Task A_named_pipe_among_the_backups_is_passed_over_at_open_at_quit_and_in_a_restore()
    {
        using (SqlitePreferenceStore store = Open("09:00:00"))
        {
            store.SetInt("COINS", 7);
        }

        // The pipe's number is higher than that of the real backup, so a restore going by name
        // alone would try the pipe first.
        StoreFixtures.Run("mkfifo", Path.Combine(Backups, "prefs-99999999-20260301-093000.db"));
        StoreFixtures.Break("random bytes", _folder.File(SqlitePreferenceStore.FileName));

        // Opened, a pipe waits for a writer; the guard turns a hang into a failure.
        await Task.Run(() =>
        {
            using SqlitePreferenceStore repaired = Open("10:00:00");
            Assert.Equal(7, repaired.GetInt("COINS"));
            // This change gives the close something to back up, so a backup is also made while the
            // pipe is in the folder.
            repaired.SetInt("COINS", 8);
        }).WaitAsync(TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// Sets the clock before opening, because the open itself stamps and prunes files by it. Tests
    /// that need another day or the log open the store themselves.
    /// </summary>
    private SqlitePreferenceStore Open(string time)
    {
        _time.Now = At(1, time);
        return SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
    }

    /// <summary>
    /// Gives a UTC time in March 2026: At(9, "20:00:00") is 2026-03-09 20:00:00.
    /// </summary>
    private static DateTimeOffset At(int day, string time) =>
        new DateTimeOffset(2026, 3, day, 0, 0, 0, TimeSpan.Zero) + TimeSpan.Parse(time, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Ordinal order equals sequence order only while the numbers have equally many digits.
    /// Unfinished .part files do not match the pattern, and a missing folder throws.
    /// </summary>
    private string[] Names() =>
        Directory.GetFiles(Backups, "*.db").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Reads the copy with plain SQLite, unpooled so that the file is released on return. A copy
    /// without a COINS row gives 0, because Convert.ToInt32 turns null into 0.
    /// </summary>
    private static int CoinsIn(string backup)
    {
        using var connection = new SqliteConnection($"Data Source={backup};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'COINS'";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
