/*
 * Checks what a player gets back when the store file, some of its entries or its backups are
 * damaged. The tests save 100 and then 250 coins, which leaves two backups two hours apart, do the
 * damage through StoreFixtures and open the store a day later. They compare the condition, the
 * coins, the time of the backup used and the log. Where a store is then opened a second time, that
 * shows whether the repair lasted.
 */
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

public sealed class StoreRepairTests : IDisposable
{
    private static readonly DateTimeOffset s_first = StoreFixtures.Day1;
    private static readonly DateTimeOffset s_second = StoreFixtures.Day1.AddHours(2);
    /// <summary>
    /// AsideName ends in this moment, 2026-03-02 09:00:00, so the two must be changed together.
    /// </summary>
    private static readonly DateTimeOffset s_broken = StoreFixtures.Day1.AddDays(1);
    private const string AsideName = SqlitePreferenceStore.FileName + ".broken-20260302-090000";

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly ManualTimeProvider _time = new(s_first);

    public void Dispose() => _folder.Dispose();

    // What the player gets back for each way the file goes bad, with and without backups beside it.
    public static TheoryData<string, bool, StoreCondition, int> Cases() => new()
    {
        { "zero length", true, StoreCondition.Restored, 250 },
        { "zero length", false, StoreCondition.Saved, 0 },
        { "random bytes", true, StoreCondition.Restored, 250 },
        { "random bytes", false, StoreCondition.StartedFresh, 0 },
        { "truncated", true, StoreCondition.Restored, 250 },
        { "truncated", false, StoreCondition.StartedFresh, 0 },
        { "damaged page", true, StoreCondition.Restored, 250 },
        { "damaged page", false, StoreCondition.StartedFresh, 0 },
        { "foreign database", true, StoreCondition.Restored, 250 },
        { "foreign database", false, StoreCondition.StartedFresh, 0 },
        { "a folder", true, StoreCondition.Restored, 250 },
        { "a folder", false, StoreCondition.StartedFresh, 0 },
        { "a named pipe", true, StoreCondition.Restored, 250 },
        { "a named pipe", false, StoreCondition.StartedFresh, 0 },
        { "a socket", true, StoreCondition.Restored, 250 },
        { "a socket", false, StoreCondition.StartedFresh, 0 },
        { "deleted", true, StoreCondition.Restored, 250 },
        { "deleted", false, StoreCondition.Saved, 0 },
        { "a symlink loop", true, StoreCondition.Restored, 250 },
        { "a symlink loop", false, StoreCondition.StartedFresh, 0 },
        { "a link to nothing", true, StoreCondition.Restored, 250 },
        { "a link to nothing", false, StoreCondition.StartedFresh, 0 },
    };

    /// <summary>
    /// Without backups, "zero length" and "deleted" end as Saved, the same as a new store, since an
    /// empty file holds nothing to lose. The other kinds end as StartedFresh. With backups beside
    /// it, each kind is restored to 250 coins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Unreadable_store_is_set_aside_and_replaced_by_the_newest_backup(
        string kind, bool withBackups, StoreCondition expected, int expectedCoins)
    {
        string file = _folder.File(SqlitePreferenceStore.FileName);
        StoreFixtures.SaveCoins(_folder.Path, 100, _time, s_first);
        StoreFixtures.SaveCoins(_folder.Path, 250, _time, s_second);
        if (!withBackups)
        {
            Directory.Delete(_folder.File("backups"), recursive: true);
        }

        StoreFixtures.Break(kind, file);
        // The clock must be moved before the open, because the name of the file set aside is taken
        // from it.
        _time.Now = s_broken;

        // A pipe opened for reading waits for a writer; the guard turns a hang into a failure.
        SqlitePreferenceStore store = await Task.Run(() => SqlitePreferenceStore.Open(_folder.Path, _log, _time))
            .WaitAsync(TimeSpan.FromSeconds(60));
        using (store)
        {
            Assert.Equal(expected, store.Condition);
            Assert.Equal(expectedCoins, store.GetInt("COINS"));
            Assert.True(store.IsPersistent);
            // RestoredFrom is the time of the backup used, 11:00 on 1 March, not the time of the
            // repair. It is null when no backup was used.
            Assert.Equal(expected == StoreCondition.Restored ? s_second.DateTime : null, store.RestoredFrom);
            // This value is new to the repaired store and is read back after reopening, which
            // shows that the replacement file really takes changes.
            store.SetInt("SPEEDLEVEL", 3);
        }

        // A deleted file leaves nothing to set aside, even when a backup is restored. An empty
        // file is set aside if there are backups, but simply used if there are none.
        bool setAside = expected != StoreCondition.Saved && kind != "deleted";
        // A link is set aside as the link it is, wherever it leads.
        Assert.Equal(setAside, Directory.GetFileSystemEntries(_folder.Path).Contains(_folder.File(AsideName)));
        if (expected != StoreCondition.Saved)
        {
            // Single demands exactly one error, so the same line must tell both what happened to
            // the file and what replaced it.
            string line = Assert.Single(_log.Errors);
            Assert.Contains(setAside ? AsideName : "is missing", line, StringComparison.Ordinal);
            Assert.Contains(expected == StoreCondition.Restored ? "restored from the backup of 2026-03-01 11:00:00" : "fresh store", line, StringComparison.Ordinal);
        }

        var reopenedLog = new MemoryLog();
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, reopenedLog, _time);
        // The second open must find a sound store: Saved, no longer Restored, and without errors
        // in a log of its own.
        Assert.Equal(StoreCondition.Saved, reopened.Condition);
        Assert.Equal(expectedCoins, reopened.GetInt("COINS"));
        Assert.Equal(3, reopened.GetInt("SPEEDLEVEL"));
        Assert.Empty(reopenedLog.Errors);
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 0)]
    public void Damaged_backups_are_passed_over_for_an_older_sound_one(int damagedBackups, int expectedCoins)
    {
        string file = _folder.File(SqlitePreferenceStore.FileName);
        StoreFixtures.SaveCoins(_folder.Path, 100, _time, s_first);
        StoreFixtures.SaveCoins(_folder.Path, 250, _time, s_second);
        // Reversed name order puts the newest first, so damaging one backup hits the 250 coins and
        // leaves the 100; damaging two leaves nothing to restore.
        string[] backups = Directory.GetFiles(_folder.File("backups")).Order(StringComparer.Ordinal).Reverse().ToArray();
        Assert.Equal(2, backups.Length);
        foreach (string backup in backups.Take(damagedBackups))
        {
            // The header of the backup survives this damage, so its start alone does not show that
            // it is bad.
            StoreFixtures.Break("damaged page", backup);
        }

        StoreFixtures.Break("random bytes", file);
        _time.Now = s_broken;
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log, _time);

        Assert.Equal(expectedCoins, store.GetInt("COINS"));
        Assert.Equal(damagedBackups == 2 ? StoreCondition.StartedFresh : StoreCondition.Restored, store.Condition);
        // With one bad backup the restore reports 09:00, the time of the older copy it really
        // used.
        Assert.Equal(damagedBackups == 2 ? null : s_first.DateTime, store.RestoredFrom);
        // Each backup passed over gets a line of its own, so one or two are expected here.
        Assert.Equal(damagedBackups, _log.Errors.Count(l => l.StartsWith("Backup ", StringComparison.Ordinal)));
        // Passed-over backups are kept as they are, for whoever wants to look.
        Assert.All(backups, b => Assert.True(File.Exists(b)));
    }

    [Theory]
    [InlineData(true, StoreCondition.Restored, 250)]
    [InlineData(false, StoreCondition.Saved, 0)]
    public void Entries_of_the_wrong_type_are_taken_from_the_newest_backup_that_holds_them(
        bool withBackups, StoreCondition expected, int expectedCoins)
    {
        string file = _folder.File(SqlitePreferenceStore.FileName);
        StoreFixtures.SaveCoins(_folder.Path, 100, _time, s_first);
        StoreFixtures.SaveCoins(_folder.Path, 250, _time, s_second);
        if (!withBackups)
        {
            Directory.Delete(_folder.File("backups"), recursive: true);
        }

        // SPEEDLEVEL is in neither backup, so restoring a whole backup would lose it. COINS
        // becomes text, which cannot be read as an integer, while the database itself stays sound.
        StoreFixtures.Sql(file, "INSERT INTO prefs VALUES ('SPEEDLEVEL', 0, 4)", "UPDATE prefs SET value = 'lots' WHERE key = 'COINS'");
        _time.Now = s_broken;
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log, _time))
        {
            Assert.Equal(expected, store.Condition);
            Assert.Equal(expectedCoins, store.GetInt("COINS"));
            // What was readable stays as it is in the file, newer than any backup.
            Assert.Equal(4, store.GetInt("SPEEDLEVEL"));
            Assert.Equal(withBackups ? s_second.DateTime : null, store.RestoredFrom);
        }

        // The file is repaired in place: nothing is set aside for a bad entry.
        Assert.False(Path.Exists(_folder.File(AsideName)));
        var reopenedLog = new MemoryLog();
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, reopenedLog, _time);
        Assert.Equal(expectedCoins, reopened.GetInt("COINS"));
        // With backups the bad entry has been replaced for good and the next open logs no errors.
        // Without them there was nothing to replace it with, and the next open logs at least one.
        Assert.Equal(withBackups, !reopenedLog.Errors.Any());
    }
}
