/*
 * Checks a store whose file or folder cannot be written: it must still be read, keep changes in
 * memory and save them once writing works again. SaveCoins first makes a sound store,
 * ReadOnlyScope then makes a path unwritable until it is disposed, and the manual clock is moved
 * on between changes. LeaveJournal adds a value that exists in the write-ahead log alone, so
 * reading the main file would not be enough.
 */
using System.Runtime.Versioning;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

[UnsupportedOSPlatform("windows")]
public sealed class StoreReadOnlyTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly ManualTimeProvider _time = new(StoreFixtures.Day1);

    public void Dispose() => _folder.Dispose();

    // Each with and without a journal left by a session that was killed: its commits must show too.
    public static TheoryData<string, bool> Forms() => new()
    {
        { "file", false },
        { "file", true },
        { "folder", false },
        { "folder", true },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Unwritable_store_is_read_keeps_changes_in_memory_and_saves_them_once_it_can(string form, bool leftJournal)
    {
        string file = _folder.File(SqlitePreferenceStore.FileName);
        StoreFixtures.SaveCoins(_folder.Path, 123_500, _time, StoreFixtures.Day1);
        if (leftJournal)
        {
            LeaveJournal(file, "MULTIPLIER", 8);
        }

        // Declared outside the scope because the same store must live on after the path becomes
        // writable again.
        SqlitePreferenceStore store;
        using (new ReadOnlyScope(form == "file" ? file : _folder.Path))
        {
            store = SqlitePreferenceStore.Open(_folder.Path, _log, _time);
            Assert.Equal(StoreCondition.ReadOnly, store.Condition);
            Assert.False(store.IsPersistent);
            Assert.Equal(123_500, store.GetInt("COINS"));
            Assert.Equal(leftJournal ? 8 : 0, store.GetInt("MULTIPLIER"));
            Assert.Contains(file, Assert.Single(_log.Errors, l => l.Contains("cannot be saved", StringComparison.Ordinal)), StringComparison.Ordinal);

            store.SetInt("COINS", 124_000);
            store.SetInt("SPEEDLEVEL", 2);
            // A minute later another change is made and the writer awaited while the path is still
            // locked, so the store must stay ReadOnly and lose nothing.
            _time.Now += TimeSpan.FromMinutes(1);
            store.SetInt("GREASELEVEL", 1);
            store.WaitForWriter();
            Assert.Equal(StoreCondition.ReadOnly, store.Condition);
            Assert.Equal(124_000, store.GetInt("COINS"));
        }

        // Lifting the lock does not change the condition by itself. It turns to Saved after the
        // clock has moved on, another value is set and Flush has succeeded.
        Assert.Equal(StoreCondition.ReadOnly, store.Condition);
        _time.Now += TimeSpan.FromMinutes(1);
        store.SetInt("RESTLESSLEVEL", 4);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(StoreCondition.Saved, store.Condition);
        Assert.True(store.IsPersistent);
        store.Dispose();

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
        Assert.Equal(StoreCondition.Saved, reopened.Condition);
        Assert.Equal(
            [124_000, leftJournal ? 8 : 0, 2, 1, 4],
            new[] { "COINS", "MULTIPLIER", "SPEEDLEVEL", "GREASELEVEL", "RESTLESSLEVEL" }.Select(k => reopened.GetInt(k)));
    }

    [Fact]
    public void Changes_still_unsaved_at_quit_are_counted_in_one_line()
    {
        StoreFixtures.SaveCoins(_folder.Path, 5, _time, StoreFixtures.Day1);
        using (new ReadOnlyScope(_folder.File(SqlitePreferenceStore.FileName)))
        {
            SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log, _time);
            store.SetInt("COINS", 6);
            store.SetInt("MULTIPLIER", 1);
            // Disposed inside the scope, while the file is still unwritable. COINS and MULTIPLIER
            // are the two values counted below, and the file keeps its 5 coins.
            store.Dispose();
        }

        Assert.Contains(_log.Errors, l => l.StartsWith("2 preference values could not be saved", StringComparison.Ordinal));
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog(), _time);
        Assert.Equal(5, reopened.GetInt("COINS"));
    }

    /// <summary>Commits a value that stays in the write-ahead log, as a killed session leaves it.</summary>
    private static void LeaveJournal(string file, string key, int value)
    {
        // The open copy keeps SQLite from folding the log into the file when the writer closes.
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        using (var read = holder.CreateCommand())
        {
            // The query makes the holder really read the database; SQLite does not touch the file
            // on opening alone.
            read.CommandText = "SELECT count(*) FROM prefs";
            read.ExecuteScalar();
        }

        // With automatic checkpoints off, the inserted row stays in the log and is not moved into
        // the main file by the commit.
        StoreFixtures.Sql(file, "PRAGMA wal_autocheckpoint = 0", $"INSERT INTO prefs VALUES ('{key}', 0, {value})");
        string copy = file + ".copy";
        // Both files must be copied while the holder is open, as closing the last connection folds
        // the log in and removes it. The copies are then put back in place.
        File.Copy(file, copy);
        File.Copy(file + "-wal", copy + "-wal");
        holder.Close();
        File.Delete(file);
        File.Move(copy, file);
        File.Move(copy + "-wal", file + "-wal", overwrite: true);
        // An empty log would let the tests pass without covering a left journal.
        Assert.True(new FileInfo(file + "-wal").Length > 0);
    }
}
