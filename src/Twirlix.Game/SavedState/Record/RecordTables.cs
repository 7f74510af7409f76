/*
 * Stores the play record in SQLite tables inside the preference store, and moves it between those
 * tables, a RecordData shared with PlayRecord, and export text made by RecordJson. Load has to run
 * before rows can be written: it empties the data, has Open inspect, create or set aside the
 * tables, and keeps the outcome in State. Every single-row change then passes through Write, which
 * sends it to the store only if State allows. PlayRecord changes the shared lists itself and calls
 * the insert, update and delete methods alongside, so memory stays complete even when a write is
 * dropped.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.SavedState.Record;

/// <summary>
/// The record's tables in the store's file, versioned in <c>record_meta</c>. A store without them gains them empty;
/// tables of a newer game are left alone and not written; tables that are not ours are renamed aside and the record
/// starts over. Rows go through the store's writer with their values as named parameters, in the store's transaction
/// of the moment, so an entry and the coins it explains reach the file together.
/// </summary>
public sealed class RecordTables : IStoreSection
{
    public const int SchemaVersion = 1;

    /// <summary>
    /// Each column list is used twice: as the body of CREATE TABLE, and by Problem, which splits it
    /// at every comma and space and takes the first word of each piece as a column name. Keep one
    /// column per piece; a constraint with a comma inside would yield a false name. Renaming or
    /// reordering columns makes existing tables fail that comparison, and they are then set aside.
    /// </summary>
    private static readonly (string Table, string Columns)[] s_tables =
    [
        ("record_meta", "key TEXT PRIMARY KEY, value INTEGER NOT NULL"),
        ("record_runs", "id INTEGER PRIMARY KEY, ended_at INTEGER NOT NULL, session INTEGER NOT NULL, swipes INTEGER NOT NULL, " +
            "spins INTEGER NOT NULL, peak_speed INTEGER NOT NULL, length_ms INTEGER NOT NULL, multiplier_before INTEGER NOT NULL, " +
            "multiplier_after INTEGER NOT NULL, paid INTEGER NOT NULL, plain INTEGER NOT NULL, spinner INTEGER NOT NULL"),
        ("record_purchases", "id INTEGER PRIMARY KEY, at INTEGER NOT NULL, item TEXT NOT NULL, level INTEGER NOT NULL, price INTEGER NOT NULL"),
        ("record_payouts", "id INTEGER PRIMARY KEY, at INTEGER NOT NULL, away_minutes INTEGER NOT NULL, coins INTEGER NOT NULL"),
        ("record_days", "day INTEGER PRIMARY KEY, runs INTEGER NOT NULL, spins INTEGER NOT NULL, paid INTEGER NOT NULL, " +
            "play_ms INTEGER NOT NULL, best_spins INTEGER NOT NULL, best_pay INTEGER NOT NULL, peak_speed INTEGER NOT NULL, " +
            "purchases INTEGER NOT NULL, spent INTEGER NOT NULL, payouts INTEGER NOT NULL, away_minutes INTEGER NOT NULL, away_coins INTEGER NOT NULL"),
    ];

    /// <summary>
    /// OR REPLACE lets the same statement serve UpdateRun: a row with the same id is replaced
    /// whole.
    /// </summary>
    private const string InsertRunSql =
        "INSERT OR REPLACE INTO record_runs (id, ended_at, session, swipes, spins, peak_speed, length_ms, multiplier_before, " +
        "multiplier_after, paid, plain, spinner) VALUES ($id, $ended_at, $session, $swipes, $spins, $peak_speed, $length_ms, " +
        "$multiplier_before, $multiplier_after, $paid, $plain, $spinner)";

    private const string InsertPurchaseSql =
        "INSERT OR REPLACE INTO record_purchases (id, at, item, level, price) VALUES ($id, $at, $item, $level, $price)";

    private const string InsertPayoutSql =
        "INSERT OR REPLACE INTO record_payouts (id, at, away_minutes, coins) VALUES ($id, $at, $away_minutes, $coins)";

    /// <summary>
    /// A day is written again each time another old entry is folded into it. The new row replaces
    /// the earlier one and nothing is summed in SQL, so the caller must pass the day's full totals.
    /// </summary>
    private const string UpsertDaySql =
        "INSERT OR REPLACE INTO record_days (day, runs, spins, paid, play_ms, best_spins, best_pay, peak_speed, purchases, spent, " +
        "payouts, away_minutes, away_coins) VALUES ($day, $runs, $spins, $paid, $play_ms, $best_spins, $best_pay, $peak_speed, " +
        "$purchases, $spent, $payouts, $away_minutes, $away_coins)";

    private const string MetaSql = "INSERT OR REPLACE INTO record_meta (key, value) VALUES ($key, $value)";

    private readonly RecordData _data;
    private readonly SqlitePreferenceStore _store;
    private readonly ILog _log;
    /// <summary>
    /// Asked only when tables are set aside, to build their suffix.
    /// </summary>
    private readonly Func<DateTime> _utcNow;

    /// <summary>
    /// Touches no table. State stays Unavailable, and writes are dropped, until Load has run. The
    /// data is the caller's own instance, cleared and filled in place.
    /// </summary>
    public RecordTables(RecordData data, SqlitePreferenceStore store, ILog log, Func<DateTime> utcNow)
    {
        _data = data;
        _store = store;
        _log = log;
        _utcNow = utcNow;
    }

    public string Name => "record";

    /// <summary>What was found at the last load.</summary>
    public RecordState State { get; private set; } = RecordState.Unavailable;

    /// <summary>True while rows go to the file.</summary>
    public bool IsWriting => State is RecordState.Kept or RecordState.SetAside;

    /// <summary>Called after every load, with the data read anew.</summary>
    public Action? Loaded { get; set; }

    /// <summary>Reads the tables into the record's data, creating or setting them aside first as they are found.</summary>
    public void Load()
    {
        _data.Clear();
        State = Open();
        // Comes after State is set because PlayRecord's handler takes a new session number and
        // writes it with WriteMeta, which depends on the State just found.
        Loaded?.Invoke();
    }

    public void Reload() => Load();

    /// <summary>
    /// With tables of a newer game the data in memory is empty although the file has rows, so null
    /// is returned instead of an empty record. In the other states the copy in memory is exported,
    /// even if it never reached the file.
    /// </summary>
    public string? Export() => State == RecordState.Newer ? null : RecordJson.Write(_data);

    /// <summary>
    /// Only builds the statements; running them is up to the caller, and the data in memory does
    /// not change until the next load. The text is read in full first, so a FormatException leaves
    /// before there is a batch. Null gives empty tables with session 0 and last_at 0.
    /// </summary>
    public StoreBatch Replace(string? exported)
    {
        var incoming = new RecordData();
        if (exported is not null)
        {
            RecordJson.Read(exported, incoming);
        }

        var batch = new StoreBatch();
        foreach (var (table, columns) in s_tables)
        {
            // Table names cannot be parameters; every name here is our own constant.
            batch.Execute($"CREATE TABLE IF NOT EXISTS {table} ({columns})");
            batch.Execute($"DELETE FROM {table}");
        }

        // The deletes above emptied record_meta as well. Without this row Problem would find the
        // version missing at the next load, and the imported tables would be set aside.
        batch.Execute(MetaSql, ("$key", "version"), ("$value", SchemaVersion));
        batch.Execute(MetaSql, ("$key", "session"), ("$value", incoming.Session));
        batch.Execute(MetaSql, ("$key", "last_at"), ("$value", incoming.LastAtMs));
        foreach (var run in incoming.Runs)
        {
            batch.Execute(InsertRunSql, RunParameters(run));
        }

        foreach (var purchase in incoming.Purchases)
        {
            batch.Execute(InsertPurchaseSql, PurchaseParameters(purchase));
        }

        foreach (var payout in incoming.Payouts)
        {
            batch.Execute(InsertPayoutSql, PayoutParameters(payout));
        }

        foreach (var day in incoming.Days.Values)
        {
            batch.Execute(UpsertDaySql, DayParameters(day));
        }

        return batch;
    }

    public void InsertRun(RunEntry run) => Write(InsertRunSql, RunParameters(run));

    public void UpdateRun(RunEntry run) => Write(InsertRunSql, RunParameters(run));

    public void InsertPurchase(PurchaseEntry purchase) => Write(InsertPurchaseSql, PurchaseParameters(purchase));

    public void InsertPayout(PayoutEntry payout) => Write(InsertPayoutSql, PayoutParameters(payout));

    public void WriteDay(DayTotals day) => Write(UpsertDaySql, DayParameters(day));

    public void DeleteRun(long id) => Write("DELETE FROM record_runs WHERE id = $id", ("$id", id));

    public void DeletePurchase(long id) => Write("DELETE FROM record_purchases WHERE id = $id", ("$id", id));

    public void DeletePayout(long id) => Write("DELETE FROM record_payouts WHERE id = $id", ("$id", id));

    public void WriteMeta(string key, long value) => Write(MetaSql, ("$key", key), ("$value", value));

    /// <summary>
    /// The one gate for single-row writes. Callers need not look at State: when the tables are
    /// newer or unavailable the statement is silently dropped.
    /// </summary>
    private void Write(string sql, params (string Name, object? Value)[] parameters)
    {
        if (IsWriting)
        {
            _store.Execute(sql, parameters);
        }
    }

    private RecordState Open()
    {
        if (!_store.IsPersistent)
        {
            // The store has said why already; this line only says what it costs the record.
            _log.Info("The play record cannot be written, as the store file cannot; this session's play is kept in memory only.");
            return RecordState.Unavailable;
        }

        try
        {
            string? problem = Problem(out long version);
            if (problem is null && version > SchemaVersion)
            {
                // Returns before Create and Read, so nothing is written to these tables and the
                // data stays empty.
                _log.Error($"The play record was written by a newer game (schema {version.ToString(CultureInfo.InvariantCulture)}); it is left as it is and not shown.");
                return RecordState.Newer;
            }

            if (problem is null)
            {
                // Has to precede Read, whose queries would fail on a file that has no record
                // tables yet. Where the tables exist already it changes nothing.
                Create();
                Read();
                if (_data.Skipped > 0)
                {
                    _log.Error($"The play record holds {_data.Skipped.ToString(CultureInfo.InvariantCulture)} entries with values play cannot make; they are not counted.");
                }

                return RecordState.Kept;
            }

            // The suffix is the time in Unix seconds, so record_runs becomes, for example,
            // record_runs_aside_1700000000, and sets put aside in different seconds do not clash.
            string suffix = "_aside_" + new DateTimeOffset(_utcNow(), TimeSpan.Zero).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            var aside = new StoreBatch();
            foreach (var (table, _) in s_tables)
            {
                // Some tables may be absent, as an incomplete set is itself a reason to come here,
                // and renaming a missing table would fail.
                if (Exists(table))
                {
                    // Table names cannot be parameters; both parts are our own.
                    aside.Execute($"ALTER TABLE {table} RENAME TO {table}{suffix}");
                }
            }

            // The renames must be committed before Create. Otherwise CREATE TABLE IF NOT EXISTS
            // would find the old tables and leave them in place.
            _store.Commit(aside);
            _data.Clear();
            Create();
            _log.Error($"The play record could not be read ({problem}); its tables were renamed with \"{suffix}\" and the record starts over.");
            return RecordState.SetAside;
        }
        catch (SqliteException e)
        {
            // A query may fail halfway through Read, with some entries already added; they are
            // dropped so that no partial record is shown or counted.
            _data.Clear();
            _log.Error($"The play record could not be opened ({e.Message}); this session's play is kept in memory only.");
            return RecordState.Unavailable;
        }
    }

    /// <summary>Why the tables are not ours, or null; <paramref name="version"/> is their schema, 0 when there are none yet.</summary>
    private string? Problem(out long version)
    {
        version = 0;
        int present = 0;
        foreach (var (table, columns) in s_tables)
        {
            var found = _store.Query("SELECT name FROM pragma_table_info($table) ORDER BY cid", ("$table", table)).Select(r => r[0] as string).ToList();
            if (found.Count == 0)
            {
                continue;
            }

            present++;
            // For example, "key TEXT PRIMARY KEY, value INTEGER NOT NULL" gives key and value.
            // Only names and their order are compared, not types.
            var expected = columns.Split(", ").Select(c => c[..c.IndexOf(' ', StringComparison.Ordinal)]);
            if (!found.SequenceEqual(expected, StringComparer.Ordinal))
            {
                return $"{table} has another layout";
            }
        }

        if (present == 0)
        {
            return null;
        }

        // Either all the tables exist or none do; anything between is a problem. The count is
        // tested first, so the version is queried only when record_meta is known to exist. A
        // version below 1 counts as missing.
        if (present < s_tables.Length || ReadMeta("version") is not long v || v < 1)
        {
            return "its version is missing";
        }

        version = v;
        return null;
    }

    /// <summary>
    /// The pattern matches exactly one row holding one integer, which is how count(*) comes back.
    /// </summary>
    private bool Exists(string table) =>
        _store.Query("SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $table", ("$table", table)) is [[long n]] && n > 0;

    private void Create()
    {
        var batch = new StoreBatch();
        foreach (var (table, columns) in s_tables)
        {
            batch.Execute($"CREATE TABLE IF NOT EXISTS {table} ({columns})");
        }

        // OR IGNORE keeps a version row that is already there; only newly made tables receive the
        // current number.
        batch.Execute("INSERT OR IGNORE INTO record_meta (key, value) VALUES ('version', $version)", ("$version", SchemaVersion));
        _store.Commit(batch);
    }

    /// <summary>
    /// Null when the key is absent or its value is not an integer.
    /// </summary>
    private long? ReadMeta(string key) =>
        _store.Query("SELECT value FROM record_meta WHERE key = $key", ("$key", key)) is [[long value]] ? value : null;

    private void Read()
    {
        // Clamped before the cast so that it cannot wrap: 3000000000 becomes 2147483647 and a
        // negative value becomes 0. A missing row also gives 0, after which PlayRecord takes
        // session 1.
        _data.Session = (int)Math.Clamp(ReadMeta("session") ?? 0, 0, int.MaxValue);
        _data.LastAtMs = Math.Max(0, ReadMeta("last_at") ?? 0);
        int skipped = 0;
        // The order by id matters: PlayRecord folds away index 0 as the oldest entry and numbers
        // the next one from the last. The column order here must match the indexes used to build
        // each entry, and the same holds for the queries below.
        foreach (var r in _store.Query("SELECT id, ended_at, session, swipes, spins, peak_speed, length_ms, multiplier_before, multiplier_after, paid, plain, spinner FROM record_runs ORDER BY id"))
        {
            Keep(r, () => new RunEntry(L(r, 0), L(r, 1), I(r, 2), I(r, 3), I(r, 4), I(r, 5), L(r, 6), I(r, 7), I(r, 8), I(r, 9), L(r, 10) != 0, I(r, 11)), e => e.IsPossible, _data.Runs.Add, ref skipped);
        }

        foreach (var r in _store.Query("SELECT id, at, item, level, price FROM record_purchases ORDER BY id"))
        {
            // An item that is not text throws here, inside Keep, so its row is skipped like one
            // with a bad number.
            Keep(r, () => new PurchaseEntry(L(r, 0), L(r, 1), r[2] as string ?? throw new InvalidCastException(), I(r, 3), I(r, 4)), e => e.IsPossible, _data.Purchases.Add, ref skipped);
        }

        foreach (var r in _store.Query("SELECT id, at, away_minutes, coins FROM record_payouts ORDER BY id"))
        {
            Keep(r, () => new PayoutEntry(L(r, 0), L(r, 1), I(r, 2), I(r, 3)), e => e.IsPossible, _data.Payouts.Add, ref skipped);
        }

        foreach (var r in _store.Query("SELECT day, runs, spins, paid, play_ms, best_spins, best_pay, peak_speed, purchases, spent, payouts, away_minutes, away_coins FROM record_days ORDER BY day"))
        {
            Keep(r, () => new DayTotals
            {
                Day = I(r, 0), Runs = L(r, 1), Spins = L(r, 2), Paid = L(r, 3), PlayMs = L(r, 4), BestSpins = I(r, 5), BestPay = I(r, 6),
                PeakSpeed = I(r, 7), Purchases = L(r, 8), Spent = L(r, 9), Payouts = L(r, 10), AwayMinutes = L(r, 11), AwayCoins = L(r, 12),
            }, d => d.IsPossible && !_data.Days.ContainsKey(d.Day), d => _data.Days[d.Day] = d, ref skipped);
        }

        // Counted in a local because a property cannot be passed by ref to Keep.
        _data.Skipped = skipped;
    }

    /// <summary>
    /// Adds one row's entry, or counts the row as skipped, so a bad row does not stop the load. The
    /// entry is built through a delegate so that conversion errors are raised inside the try. A
    /// paid column holding text, for instance, makes L throw: the row is counted, stays in its
    /// table, and reading goes on with the next.
    /// </summary>
    private static void Keep<T>(object?[] row, Func<T> make, Func<T, bool> possible, Action<T> add, ref int skipped)
    {
        try
        {
            var entry = make();
            if (possible(entry))
            {
                add(entry);
                return;
            }
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or NullReferenceException)
        {
            // A text where a number belongs, or a number past 32 bits: play never writes one.
        }

        // Reached both by rows that could not be converted and by rows whose values are not
        // possible; a kept row has returned already.
        skipped++;
    }

    /// <summary>
    /// Nothing is converted: null, text and floating-point values all throw, and Keep counts the
    /// row as skipped.
    /// </summary>
    private static long L(object?[] row, int i) => row[i] is long value ? value : throw new InvalidCastException();

    /// <summary>
    /// Without checked, 2147483648 could wrap to a negative number; with it, an OverflowException
    /// is thrown for Keep to catch.
    /// </summary>
    private static int I(object?[] row, int i) => checked((int)L(row, i));

    /// <summary>
    /// The names must match the placeholders in InsertRunSql. Replace and the single-row writes
    /// share these helpers, so imported and played rows are stored alike.
    /// </summary>
    private static (string, object?)[] RunParameters(RunEntry run) =>
    [
        ("$id", run.Id), ("$ended_at", run.EndedAtMs), ("$session", run.Session), ("$swipes", run.Swipes), ("$spins", run.Spins),
        ("$peak_speed", run.PeakSpeed), ("$length_ms", run.LengthMs), ("$multiplier_before", run.MultiplierBefore),
        ("$multiplier_after", run.MultiplierAfter), ("$paid", run.Paid), ("$plain", run.Plain ? 1 : 0), ("$spinner", run.Spinner),
    ];

    private static (string, object?)[] PurchaseParameters(PurchaseEntry purchase) =>
        [("$id", purchase.Id), ("$at", purchase.AtMs), ("$item", purchase.Item), ("$level", purchase.Level), ("$price", purchase.Price)];

    private static (string, object?)[] PayoutParameters(PayoutEntry payout) =>
        [("$id", payout.Id), ("$at", payout.AtMs), ("$away_minutes", payout.AwayMinutes), ("$coins", payout.Coins)];

    /// <summary>
    /// Carries every column of the day, since UpsertDaySql replaces the whole row.
    /// </summary>
    private static (string, object?)[] DayParameters(DayTotals day) =>
    [
        ("$day", day.Day), ("$runs", day.Runs), ("$spins", day.Spins), ("$paid", day.Paid), ("$play_ms", day.PlayMs),
        ("$best_spins", day.BestSpins), ("$best_pay", day.BestPay), ("$peak_speed", day.PeakSpeed), ("$purchases", day.Purchases),
        ("$spent", day.Spent), ("$payouts", day.Payouts), ("$away_minutes", day.AwayMinutes), ("$away_coins", day.AwayCoins),
    ];
}
