/*
 * Checks that runs, purchases and their totals are recorded during play, written to the store's
 * SQLite file and read back by a later launch. Tests drive a GameFixture over a real
 * SqlitePreferenceStore, then compare the record in memory with row counts taken through a
 * separate connection. Because that connection sees just what has reached the file, a count comes
 * after Flush or after the store is closed. Direct edits by Execute are made between closing one
 * store and opening the next. The bad-record and import cases also check that coins are kept when
 * the record is not.
 */
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.Play;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Tests.SavedState;

/// <summary>The record of play in the store's own file, through the real scene.</summary>
public sealed class PlayRecordTests : IDisposable
{
    /// <summary>
    /// The random name gives each test case its own files, so cases that reuse a folder name such
    /// as "bad" do not meet.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "twirlix-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, which can stop
        // the folder from being deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private string Folder(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Plays one whole run and leaves the game past the game-over page, ready for another call. The
    /// plain button takes the spin count as it is; the other takes it with the multiplier applied.
    /// The waits let the run start, the page appear and the payout finish.
    /// </summary>
    private static void PlayRun(GameFixture game, int spins, bool plain)
    {
        game.FirmSwipe();
        game.TickSeconds(0.5f);
        // The swipe's spins are set aside for the run's exact count: the spinner stops where the count says.
        game.Scene.Stage.Body.AngularVelocity = 0.5f;
        game.EndRunWith(spins);
        Assert.Equal(State.GAMEOVER, game.Controller.GameState);
        game.TickSeconds(1f);
        game.Click(plain ? game.Scene.GameOver.PlainButton : game.Scene.GameOver.CollectButton);
        game.TickSeconds(0.6f);
    }

    private static long Count(string folder, string table)
    {
        // Read-only mode makes a missing file an error instead of creating an empty one, and
        // without pooling the file is released as soon as the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePreferenceStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT count(*) FROM {table}";
        // SQLite returns count(*) as a boxed long, which can be unboxed only as long.
        return (long)command.ExecuteScalar()!;
    }

    private static void Execute(string folder, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, SqlitePreferenceStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Runs_are_kept_with_what_they_paid_and_come_back_after_a_restart()
    {
        string folder = Folder("play");
        using (var store = SqlitePreferenceStore.Open(folder, new MemoryLog()))
        {
            var game = new GameFixture(store);
            game.TickSeconds(0.6f);
            PlayRun(game, 30, plain: false);
            PlayRun(game, 40, plain: true);
            // Without a completed flush the count below could miss rows the store has not written
            // yet.
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(2, Count(folder, "record_runs"));
        }

        // A new store and a new fixture share no memory with the first pair, so what they show
        // must have come from the file.
        using var reopened = SqlitePreferenceStore.Open(folder, new MemoryLog());
        var again = new GameFixture(reopened);
        var runs = again.Scene.Record.Data.Runs;
        Assert.Equal(2, runs.Count);
        // 30 spins fill the bar at x1: the multiplier rises to 1 and the run pays 60; the next pays its plain 40.
        Assert.Equal((30, 0, 1, 60, false), (runs[0].Spins, runs[0].MultiplierBefore, runs[0].MultiplierAfter, runs[0].Paid, runs[0].Plain));
        // The multiplier stands at 1 here, which would double 40 to 80; the plain button pays 40.
        Assert.Equal((40, 1, 1, 40, true), (runs[1].Spins, runs[1].MultiplierBefore, runs[1].MultiplierAfter, runs[1].Paid, runs[1].Plain));
        Assert.All(runs, r => Assert.True(r.Swipes >= 1 && r.LengthMs > 0 && r.PeakSpeed > 0, r.ToString()));
        // The store began without coins and nothing was bought, so the balance must equal what the
        // record says was earned.
        Assert.Equal(reopened.GetInt("COINS"), again.Scene.Record.Data.Totals().Earned);
        Assert.Equal(2, again.Scene.Record.Session);
    }

    [Fact]
    public void A_purchase_and_an_offline_payout_are_recorded_with_their_coins()
    {
        string folder = Folder("spend");
        using var store = SqlitePreferenceStore.Open(folder, new MemoryLog());
        // Coins go in before the fixture is built, so the game starts with enough for the
        // purchase.
        store.SetInt("COINS", 5000);
        var game = new GameFixture(store);
        game.TickSeconds(0.6f);
        var speed = Twirlix.Game.Progression.Upgrades.Speed;
        // The price is read before buying, because afterwards the upgrade stands at its next
        // level. The recorded entry pairs this price with the level reached.
        int price = game.Play[speed].Price;
        game.Scene.UM.TryUpgradeSpeed();

        var purchase = Assert.Single(game.Scene.Record.Data.Purchases);
        Assert.Equal((speed.Tab.Key, game.Play[speed].Level, price), (purchase.Item, purchase.Level, purchase.Price));
        Assert.Equal(5000 - price, store.GetInt("COINS"));
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, Count(folder, "record_purchases"));
        Assert.Equal(price, game.Scene.Record.Data.Totals().Spent);
    }

    [Fact]
    public void Past_a_thousand_entries_the_oldest_are_folded_into_their_day_and_the_totals_stay()
    {
        string folder = Folder("long");
        RecordTotals before;
        using (var store = SqlitePreferenceStore.Open(folder, new MemoryLog()))
        {
            var game = new GameFixture(store);
            var record = game.Scene.Record;
            for (int i = 1; i <= 1100; i++)
            {
                // 1100 steps of 3 minutes make 55 hours, so the runs spread over more than one
                // day.
                game.Clock.Advance(TimeSpan.FromMinutes(3));
                record.Swiped();
                record.RunEnded(i, 0, 0, i * 2, 0);
            }

            before = record.Data.Totals();
            Assert.Equal(1000, record.Data.Runs.Count);
            // Ids run from 1 to 1100 and 1000 runs are kept, so the oldest 100 are folded away and
            // the first one left is 101.
            Assert.Equal(101, record.Data.Runs[0].Id);
        }

        // No flush is called here: closing the store at the end of the block has to bring the rows
        // to the file.
        Assert.Equal(1000, Count(folder, "record_runs"));
        using var reopened = SqlitePreferenceStore.Open(folder, new MemoryLog());
        var again = new GameFixture(reopened);
        // The totals must include the folded runs after a reload too. Summing just the 1000 kept
        // rows would give 600,500 spins in place of 605,550, since runs 1 to 100 hold 5,050.
        Assert.Equal(before, again.Scene.Record.Data.Totals());
        Assert.Equal(1100, before.Runs);
        Assert.Equal(1100L * 1101 / 2, before.Spins);
        Assert.Equal(1100, before.BestSpins);
    }

    [Fact]
    public void A_clock_set_back_gives_no_negative_length_and_no_run_twice()
    {
        using var store = SqlitePreferenceStore.Open(Folder("clock"), new MemoryLog());
        var game = new GameFixture(store);
        game.TickSeconds(0.6f);
        PlayRun(game, 12, plain: false);
        // The clock goes back two days between runs, and five more hours before the third, so raw
        // clock times would put the later runs first.
        game.Clock.Advance(TimeSpan.FromDays(-2));
        PlayRun(game, 14, plain: false);
        game.Clock.Advance(TimeSpan.FromHours(-5));
        PlayRun(game, 16, plain: false);

        var runs = game.Scene.Record.Data.Runs;
        Assert.Equal([12, 14, 16], runs.Select(r => r.Spins));
        Assert.Equal([1L, 2L, 3L], runs.Select(r => r.Id));
        Assert.All(runs, r => Assert.True(r.LengthMs >= 0));
        // End times may be equal but must not go down, which keeps the runs in order of play
        // whatever the clock says.
        Assert.True(runs[1].EndedAtMs >= runs[0].EndedAtMs && runs[2].EndedAtMs >= runs[1].EndedAtMs);
    }

    /// <summary>
    /// A null text means that no error is expected. Impossible values still give Kept, as the table
    /// remains in use and just the bad row is skipped, but they are logged.
    /// </summary>
    public static TheoryData<string, RecordState, string?> BadTables() => new()
    {
        { "none yet", RecordState.Kept, null },
        { "newer", RecordState.Newer, "newer game" },
        { "another layout", RecordState.SetAside, "could not be read" },
        { "impossible values", RecordState.Kept, "play cannot make" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_record_costs_no_coins_or_levels_and_says_so_once(string kind, RecordState expected, string? logged)
    {
        string folder = Folder("bad");
        using (var store = SqlitePreferenceStore.Open(folder, new MemoryLog()))
        {
            store.SetInt("COINS", 777);
            store.SetInt("SPEEDLEVEL", 3);
            // Without a game the store holds coins and a level but no recorded run.
            if (kind != "none yet")
            {
                var game = new GameFixture(store);
                game.Scene.Record.Swiped();
                game.Scene.Record.RunEnded(9, 0, 0, 9, 0);
            }
        }

        switch (kind)
        {
            case "none yet":
                break;
            case "newer":
                Execute(folder, "UPDATE record_meta SET value = 7 WHERE key = 'version'");
                break;
            case "another layout":
                Execute(folder, "DROP TABLE record_runs; CREATE TABLE record_runs (id INTEGER PRIMARY KEY, what TEXT)");
                break;
            case "impossible values":
                // An INSERT with no column list must give a value for every column, so this row
                // has to change whenever the table's layout does.
                Execute(folder, "INSERT INTO record_runs VALUES (5, 0, 1, 3, -40, 0, 10, 0, 0, 0, 0, 0)");
                break;
        }

        using var reopened = SqlitePreferenceStore.Open(folder, new MemoryLog());
        var again = logged is null ? new GameFixture(reopened) : new GameFixture(reopened, logged);
        again.TickSeconds(1f);
        Assert.Equal(expected, again.Scene.Record.State);
        // A second of play has passed since loading, so a message repeated on later frames would
        // raise this count above 1.
        Assert.Equal(logged is null ? 0 : 1, again.Log.Errors.Count(l => l.Contains("play record", StringComparison.Ordinal)));
        Assert.Equal(777, reopened.GetInt("COINS"));
        Assert.Equal(3, reopened.GetInt("SPEEDLEVEL"));
        Assert.Equal(777, again.Controller.COINS);

        // The game plays on and its runs are kept, except over a newer game's tables.
        again.Scene.Record.Swiped();
        again.Scene.Record.RunEnded(5, 0, 0, 5, 0);
        Assert.True(reopened.Flush(TimeSpan.FromSeconds(10)));
        long runs = Count(folder, "record_runs");
        // One new run is added to an empty or a replaced table, giving 1. A newer game's table
        // keeps its old run and takes no new one, also 1. With impossible values the sound run,
        // the bad row and the new run make 3.
        Assert.Equal(kind switch { "none yet" => 1, "newer" => 1, "another layout" => 1, _ => 3 }, runs);
        if (kind == "impossible values")
        {
            Assert.Equal(1, again.Scene.Record.Data.Skipped);
            // The bad row stays in the file but is left out here, hence 2 runs in memory against 3
            // rows.
            Assert.Equal(2, again.Scene.Record.Data.Runs.Count);
        }
    }

    [Fact]
    public void An_export_carries_the_record_to_a_fresh_folder_and_an_older_export_clears_it()
    {
        string file;
        RecordTotals totals;
        using (var home = SqlitePreferenceStore.Open(Folder("home"), new MemoryLog()))
        {
            var game = new GameFixture(home);
            game.TickSeconds(0.6f);
            PlayRun(game, 30, plain: false);
            PlayRun(game, 20, plain: true);
            totals = game.Scene.Record.Data.Totals();
            file = home.Export();
        }

        using var fresh = SqlitePreferenceStore.Open(Folder("fresh"), new MemoryLog());
        // This game is running, with an empty record, before the import, which shows that the
        // import makes a live record reload.
        var playing = new GameFixture(fresh);
        fresh.Import(SaveFile.Read(file));
        // The record is read again at once, as the game starts over on an imported save.
        Assert.Equal(totals, playing.Scene.Record.Data.Totals());
        var there = playing.Relaunch();
        Assert.Equal(totals, there.Scene.Record.Data.Totals());
        Assert.Equal([30, 20], there.Scene.Record.Data.Runs.Select(r => r.Spins));
        Assert.Equal(fresh.GetInt("COINS"), totals.Earned);

        // A save from before the record: its coins come in, and no run of the old save claims to explain them.
        string older = File.ReadAllText(file);
        int start = older.IndexOf("  \"sections\": {", StringComparison.Ordinal);
        int end = older.IndexOf("  \"checksum\"", StringComparison.Ordinal);
        string olderPath = Path.Combine(_root, "older.json");
        Directory.CreateDirectory(_root);
        var values = SaveFile.Read(file).Values;
        // The file is written from the values alone, then its empty sections line is removed and
        // its version lowered to 1. Replace leaves text without a match unchanged, so both
        // patterns must follow the writer's exact spacing and line ends.
        File.WriteAllText(olderPath, File.ReadAllText(SaveFile.Write(_root, values, DateTimeOffset.UnixEpoch)).Replace("  \"sections\": {},\n", "", StringComparison.Ordinal).Replace("\"version\": 2", "\"version\": 1", StringComparison.Ordinal));
        // Confirms that the real export did carry sections ahead of its checksum, so the older
        // file differs from it in just that respect.
        Assert.True(start > 0 && end > start);
        fresh.Import(SaveFile.Read(olderPath));
        var after = new GameFixture(fresh);
        Assert.Empty(after.Scene.Record.Data.Runs);
        Assert.Equal(totals.Earned, fresh.GetInt("COINS"));
        Assert.True(fresh.Flush(TimeSpan.FromSeconds(10)));
        // The old rows must be gone from the file as well as from memory, or the next launch would
        // bring them back.
        Assert.Equal(0, Count(Folder("fresh"), "record_runs"));
    }
}
