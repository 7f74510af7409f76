using Microsoft.Data.Sqlite;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Engine.Tests.Storage;

/// <summary>Writes reach the file from the store's own thread: a held or failing file never holds the game's thread.</summary>
public sealed class StoreWriterTests : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_file_another_program_holds_shows_waiting_keeps_the_values_and_writes_them_once_let_go()
    {
        using SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log);
        store.SetInt("COINS", 1);
        Assert.True(store.Flush(s_patience));

        using (var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False"))
        {
            using SqliteTransaction held = Hold(other);

            // Set returns while the other program still holds the file; the game shows the new values meanwhile.
            for (int coins = 2; coins <= 50; coins++)
            {
                store.SetInt("COINS", coins);
            }

            Assert.Equal(50, store.GetInt("COINS"));
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(100)));
            Assert.True(SpinWait.SpinUntil(() => store.Condition == StoreCondition.Waiting, s_patience));
            Assert.Equal(1, CoinsInFile(other));
            held.Rollback();
        }

        Assert.True(store.Flush(s_patience));
        Assert.True(SpinWait.SpinUntil(() => store.Condition == StoreCondition.Saved, s_patience));
        Assert.Equal(50, CoinsInFile());
    }

    // A start reads the file many times (the play record), each after the writes before it. While another program
    // holds the file, those writes are tried once a round, not before every read: 20 reads took 20 waits of the
    // file's busy timeout, and with SQLite's default of 30 s the window stayed blank for the lock's whole length.
    [Fact]
    public async Task A_store_opened_on_a_held_file_answers_reads_without_waiting_on_each_write()
    {
        using (SqlitePreferenceStore first = SqlitePreferenceStore.Open(_folder.Path, _log))
        {
            first.SetInt("COINS", 4321);
        }

        using var other = new SqliteConnection($"Data Source={_folder.File(SqlitePreferenceStore.FileName)};Pooling=False");
        using SqliteTransaction held = Hold(other);

        using SqlitePreferenceStore store = await Task.Run(() => SqlitePreferenceStore.Open(_folder.Path, _log)).WaitAsync(s_patience);
        Assert.True(store.IsPersistent);
        Assert.Equal(4321, store.GetInt("COINS"));
        store.SetInt("COINS", 4322);

        // Each read would wait at least the busy timeout (2 s) if the held write were tried before it.
        long[] counts = await Task.Run(() => Enumerable.Range(0, 20)
            .Select(_ => (long)store.Query("SELECT count(*) FROM prefs").Single()[0]!).ToArray()).WaitAsync(s_patience);
        Assert.All(counts, c => Assert.True(c > 0));
        Assert.Equal(4321, CoinsInFile(other));
        held.Rollback();

        Assert.True(store.Flush(s_patience));
        Assert.Equal(4322, CoinsInFile());
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_with_its_rows_in_order_after_the_writes_before_it()
    {
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log))
        {
            store.Commit(new StoreBatch().Execute("CREATE TABLE runs (id INTEGER PRIMARY KEY, spins INTEGER NOT NULL)"));
            store.SetInt("COINS", 10);
            for (int run = 1; run <= 3; run++)
            {
                store.Commit(new StoreBatch()
                    .SetInt("COINS", 10 + run)
                    .Execute("INSERT INTO runs (spins) VALUES ($spins)", ("$spins", run * 7)));
            }

            Assert.Equal(13, store.GetInt("COINS"));
            Assert.Equal([7L, 14L, 21L], store.Query("SELECT spins FROM runs ORDER BY id").Select(r => (long)r[0]!));
        }

        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(13, reopened.GetInt("COINS"));
        Assert.Equal([3L], reopened.Query("SELECT count(*) FROM runs").Select(r => (long)r[0]!));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_batch_whose_statement_can_never_run_loses_its_rows_not_its_values_nor_later_writes()
    {
        using (SqlitePreferenceStore store = SqlitePreferenceStore.Open(_folder.Path, _log))
        {
            store.Commit(new StoreBatch().SetInt("COINS", 5).Execute("INSERT INTO no_such_table VALUES (1)"));
            store.SetInt("MULTIPLIER", 2);
            Assert.True(store.Flush(s_patience));
            Assert.Equal(StoreCondition.Saved, store.Condition);
        }

        Assert.Contains("no_such_table", Assert.Single(_log.Errors), StringComparison.Ordinal);
        using SqlitePreferenceStore reopened = SqlitePreferenceStore.Open(_folder.Path, new MemoryLog());
        Assert.Equal((5, 2), (reopened.GetInt("COINS"), reopened.GetInt("MULTIPLIER")));
    }

    /// <summary>Another program's write lock on the file, held until the transaction ends.</summary>
    private static SqliteTransaction Hold(SqliteConnection other)
    {
        other.Open();
        SqliteTransaction held = other.BeginTransaction(deferred: false);
        using SqliteCommand exclusive = other.CreateCommand();
        exclusive.Transaction = held;
        exclusive.CommandText = "UPDATE prefs SET value = value WHERE key = 'COINS'";
        exclusive.ExecuteNonQuery();
        return held;
    }

    private int CoinsInFile(SqliteConnection? connection = null)
    {
        using var own = connection is null ? new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqlitePreferenceStore.FileName)};Pooling=False") : null;
        SqliteConnection reader = connection ?? own!;
        if (own is not null)
        {
            own.Open();
        }

        using SqliteCommand command = reader.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'COINS'";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
