using System.Globalization;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;

namespace Twirlix.Game.SavedState.Record;

/// <summary>
/// The record's tables in the store's file, versioned in <c>record_meta</c>. A store without them gains them empty;
/// tables of a newer game are left alone and not written; tables that are not ours are renamed aside and the record
/// starts over. Every statement is prepared once per connection and takes its values as parameters.
/// </summary>
public sealed class RecordTables : IStoreSection
{
    public const int SchemaVersion = 1;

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

    private readonly RecordData _data;
    private readonly ILog _log;
    private readonly Func<DateTime> _utcNow;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private SqliteConnection? _connection;

    public RecordTables(RecordData data, ILog log, Func<DateTime> utcNow)
    {
        _data = data;
        _log = log;
        _utcNow = utcNow;
    }

    public string Name => "record";

    /// <summary>What was found at the last attach.</summary>
    public RecordState State { get; private set; } = RecordState.Unavailable;

    /// <summary>True while rows go to the file.</summary>
    public bool IsWriting => _connection is not null;

    /// <summary>Called after every attach, with the data read anew.</summary>
    public Action? Loaded { get; set; }

    public void Attach(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        Detach();
        _data.Clear();
        State = Open(connection);
        if (State is RecordState.Kept or RecordState.SetAside)
        {
            _connection = connection;
        }

        Loaded?.Invoke();
    }

    public void Detach()
    {
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }

        _commands.Clear();
        _connection = null;
    }

    public string? Export() => State == RecordState.Newer ? null : RecordJson.Write(_data);

    public void Replace(SqliteTransaction transaction, string? exported)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        var incoming = new RecordData();
        if (exported is not null)
        {
            RecordJson.Read(exported, incoming);
        }

        var connection = transaction.Connection!;
        foreach (var (table, columns) in s_tables)
        {
            Run(connection, transaction, $"CREATE TABLE IF NOT EXISTS {table} ({columns})");
            Run(connection, transaction, $"DELETE FROM {table}");
        }

        WriteMeta(connection, transaction, "version", SchemaVersion);
        WriteMeta(connection, transaction, "session", incoming.Session);
        WriteMeta(connection, transaction, "last_at", incoming.LastAtMs);
        foreach (var run in incoming.Runs)
        {
            BindRun(Prepared(connection, "run", InsertRunSql, transaction), run).ExecuteNonQuery();
        }

        foreach (var purchase in incoming.Purchases)
        {
            BindPurchase(Prepared(connection, "purchase", InsertPurchaseSql, transaction), purchase).ExecuteNonQuery();
        }

        foreach (var payout in incoming.Payouts)
        {
            BindPayout(Prepared(connection, "payout", InsertPayoutSql, transaction), payout).ExecuteNonQuery();
        }

        foreach (var day in incoming.Days.Values)
        {
            BindDay(Prepared(connection, "day", UpsertDaySql, transaction), day).ExecuteNonQuery();
        }

        // The import's commands were bound to its transaction; the next attach prepares its own.
        Detach();
    }

    public void InsertRun(RunEntry run) => Write("run", InsertRunSql, c => BindRun(c, run));

    public void UpdateRun(RunEntry run) => Write("run", InsertRunSql, c => BindRun(c, run));

    public void InsertPurchase(PurchaseEntry purchase) => Write("purchase", InsertPurchaseSql, c => BindPurchase(c, purchase));

    public void InsertPayout(PayoutEntry payout) => Write("payout", InsertPayoutSql, c => BindPayout(c, payout));

    public void WriteDay(DayTotals day) => Write("day", UpsertDaySql, c => BindDay(c, day));

    public void DeleteRun(long id) => Write("delete run", "DELETE FROM record_runs WHERE id = $id", c => c.Parameters["$id"].Value = id, "$id");

    public void DeletePurchase(long id) => Write("delete purchase", "DELETE FROM record_purchases WHERE id = $id", c => c.Parameters["$id"].Value = id, "$id");

    public void DeletePayout(long id) => Write("delete payout", "DELETE FROM record_payouts WHERE id = $id", c => c.Parameters["$id"].Value = id, "$id");

    public void WriteMeta(string key, long value)
    {
        if (_connection is { } connection)
        {
            Guarded(() => WriteMeta(connection, null, key, value));
        }
    }

    private const string InsertRunSql =
        "INSERT OR REPLACE INTO record_runs (id, ended_at, session, swipes, spins, peak_speed, length_ms, multiplier_before, " +
        "multiplier_after, paid, plain, spinner) VALUES ($id, $ended_at, $session, $swipes, $spins, $peak_speed, $length_ms, " +
        "$multiplier_before, $multiplier_after, $paid, $plain, $spinner)";

    private const string InsertPurchaseSql =
        "INSERT OR REPLACE INTO record_purchases (id, at, item, level, price) VALUES ($id, $at, $item, $level, $price)";

    private const string InsertPayoutSql =
        "INSERT OR REPLACE INTO record_payouts (id, at, away_minutes, coins) VALUES ($id, $at, $away_minutes, $coins)";

    private const string UpsertDaySql =
        "INSERT OR REPLACE INTO record_days (day, runs, spins, paid, play_ms, best_spins, best_pay, peak_speed, purchases, spent, " +
        "payouts, away_minutes, away_coins) VALUES ($day, $runs, $spins, $paid, $play_ms, $best_spins, $best_pay, $peak_speed, " +
        "$purchases, $spent, $payouts, $away_minutes, $away_coins)";

    private RecordState Open(SqliteConnection connection)
    {
        try
        {
            string? problem = Problem(connection, out long version);
            if (problem is null && version > SchemaVersion)
            {
                _log.Error($"The play record was written by a newer game (schema {version.ToString(CultureInfo.InvariantCulture)}); it is left as it is and not shown.");
                return RecordState.Newer;
            }

            if (problem is null)
            {
                Create(connection);
                Load(connection);
                if (_data.Skipped > 0)
                {
                    _log.Error($"The play record holds {_data.Skipped.ToString(CultureInfo.InvariantCulture)} entries with values play cannot make; they are not counted.");
                }

                return RecordState.Kept;
            }

            string suffix = "_aside_" + new DateTimeOffset(_utcNow(), TimeSpan.Zero).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            SetAside(connection, suffix);
            _data.Clear();
            Create(connection);
            _log.Error($"The play record could not be read ({problem}); its tables were renamed with \"{suffix}\" and the record starts over.");
            return RecordState.SetAside;
        }
        catch (SqliteException e)
        {
            _data.Clear();
            _log.Error($"The play record could not be opened ({e.Message}); this session's play is kept in memory only.");
            return RecordState.Unavailable;
        }
    }

    /// <summary>Why the tables are not ours, or null; <paramref name="version"/> is their schema, 0 when there are none yet.</summary>
    private static string? Problem(SqliteConnection connection, out long version)
    {
        version = 0;
        int present = 0;
        foreach (var (table, columns) in s_tables)
        {
            var found = new List<string>();
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT name FROM pragma_table_info($table) ORDER BY cid";
                command.Parameters.AddWithValue("$table", table);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    found.Add(reader.GetString(0));
                }
            }

            if (found.Count == 0)
            {
                continue;
            }

            present++;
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

        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT value FROM record_meta WHERE key = 'version'";
            object? value = present > 0 ? SafeScalar(command) : null;
            if (value is not long v || v < 1)
            {
                return "its version is missing";
            }

            version = v;
        }

        return null;
    }

    private static object? SafeScalar(SqliteCommand command)
    {
        try
        {
            return command.ExecuteScalar();
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static void Create(SqliteConnection connection)
    {
        foreach (var (table, columns) in s_tables)
        {
            Run(connection, null, $"CREATE TABLE IF NOT EXISTS {table} ({columns})");
        }

        using var command = connection.CreateCommand();
        command.CommandText = "INSERT OR IGNORE INTO record_meta (key, value) VALUES ('version', $version)";
        command.Parameters.AddWithValue("$version", SchemaVersion);
        command.ExecuteNonQuery();
    }

    private static void SetAside(SqliteConnection connection, string suffix)
    {
        foreach (var (table, _) in s_tables)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $table";
            command.Parameters.AddWithValue("$table", table);
            if (Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0)
            {
                // Table names cannot be parameters; both parts are our own constants.
                Run(connection, null, $"ALTER TABLE {table} RENAME TO {table}{suffix}");
            }
        }
    }

    private void Load(SqliteConnection connection)
    {
        _data.Session = (int)Math.Clamp(ReadMeta(connection, "session"), 0, int.MaxValue);
        _data.LastAtMs = Math.Max(0, ReadMeta(connection, "last_at"));
        int skipped = 0;
        Read(connection, "SELECT id, ended_at, session, swipes, spins, peak_speed, length_ms, multiplier_before, multiplier_after, paid, plain, spinner FROM record_runs ORDER BY id", r =>
        {
            var run = new RunEntry(r.GetInt64(0), r.GetInt64(1), Int(r, 2), Int(r, 3), Int(r, 4), Int(r, 5), r.GetInt64(6), Int(r, 7), Int(r, 8), Int(r, 9), r.GetInt64(10) != 0, Int(r, 11));
            return Keep(run.IsPossible, () => _data.Runs.Add(run));
        }, ref skipped);
        Read(connection, "SELECT id, at, item, level, price FROM record_purchases ORDER BY id", r =>
        {
            var purchase = new PurchaseEntry(r.GetInt64(0), r.GetInt64(1), r.GetValue(2) as string ?? "", Int(r, 3), Int(r, 4));
            return Keep(purchase.IsPossible, () => _data.Purchases.Add(purchase));
        }, ref skipped);
        Read(connection, "SELECT id, at, away_minutes, coins FROM record_payouts ORDER BY id", r =>
        {
            var payout = new PayoutEntry(r.GetInt64(0), r.GetInt64(1), Int(r, 2), Int(r, 3));
            return Keep(payout.IsPossible, () => _data.Payouts.Add(payout));
        }, ref skipped);
        Read(connection, "SELECT day, runs, spins, paid, play_ms, best_spins, best_pay, peak_speed, purchases, spent, payouts, away_minutes, away_coins FROM record_days ORDER BY day", r =>
        {
            var day = new DayTotals
            {
                Day = Int(r, 0), Runs = r.GetInt64(1), Spins = r.GetInt64(2), Paid = r.GetInt64(3), PlayMs = r.GetInt64(4),
                BestSpins = Int(r, 5), BestPay = Int(r, 6), PeakSpeed = Int(r, 7), Purchases = r.GetInt64(8), Spent = r.GetInt64(9),
                Payouts = r.GetInt64(10), AwayMinutes = r.GetInt64(11), AwayCoins = r.GetInt64(12),
            };
            return Keep(day.IsPossible, () => _data.Days[day.Day] = day);
        }, ref skipped);
        _data.Skipped = skipped;
    }

    private static bool Keep(bool possible, Action add)
    {
        if (possible)
        {
            add();
        }

        return possible;
    }

    private static void Read(SqliteConnection connection, string sql, Func<SqliteDataReader, bool> row, ref int skipped)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            bool kept;
            try
            {
                kept = row(reader);
            }
            catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
            {
                // A text where a number belongs, or a number past 32 bits: play never writes one.
                kept = false;
            }

            if (!kept)
            {
                skipped++;
            }
        }
    }

    private static int Int(SqliteDataReader reader, int column) => checked((int)reader.GetInt64(column));

    private static long ReadMeta(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM record_meta WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return SafeScalar(command) is long value ? value : 0;
    }

    private static void WriteMeta(SqliteConnection connection, SqliteTransaction? transaction, string key, long value)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT OR REPLACE INTO record_meta (key, value) VALUES ($key, $value)";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    private static void Run(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Write(string name, string sql, Action<SqliteCommand> bind, string? onlyParameter = null)
    {
        if (_connection is not { } connection)
        {
            return;
        }

        Guarded(() =>
        {
            var command = Prepared(connection, name, sql, null, onlyParameter);
            bind(command);
            command.ExecuteNonQuery();
        });
    }

    private void Guarded(Action write)
    {
        try
        {
            write();
        }
        catch (SqliteException e)
        {
            // The record follows the coins; it never stands in their way. It stays in memory for this session.
            _log.Error($"The play record could not be written ({e.Message}); it is kept in memory for this session.");
            Detach();
        }
    }

    private SqliteCommand Prepared(SqliteConnection connection, string name, string sql, SqliteTransaction? transaction, string? onlyParameter = null)
    {
        if (_commands.TryGetValue(name, out var command))
        {
            command.Transaction = transaction;
            return command;
        }

        command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (string parameter in onlyParameter is null ? ParametersOf(sql) : [onlyParameter])
        {
            command.Parameters.Add(parameter, parameter == "$item" ? SqliteType.Text : SqliteType.Integer);
        }

        command.Prepare();
        _commands[name] = command;
        return command;
    }

    private static string[] ParametersOf(string sql)
    {
        int start = sql.IndexOf("VALUES (", StringComparison.Ordinal) + 8;
        return sql[start..sql.LastIndexOf(')')].Split(", ");
    }

    private static SqliteCommand BindRun(SqliteCommand c, in RunEntry run)
    {
        var p = c.Parameters;
        p["$id"].Value = run.Id;
        p["$ended_at"].Value = run.EndedAtMs;
        p["$session"].Value = run.Session;
        p["$swipes"].Value = run.Swipes;
        p["$spins"].Value = run.Spins;
        p["$peak_speed"].Value = run.PeakSpeed;
        p["$length_ms"].Value = run.LengthMs;
        p["$multiplier_before"].Value = run.MultiplierBefore;
        p["$multiplier_after"].Value = run.MultiplierAfter;
        p["$paid"].Value = run.Paid;
        p["$plain"].Value = run.Plain ? 1 : 0;
        p["$spinner"].Value = run.Spinner;
        return c;
    }

    private static SqliteCommand BindPurchase(SqliteCommand c, in PurchaseEntry purchase)
    {
        var p = c.Parameters;
        p["$id"].Value = purchase.Id;
        p["$at"].Value = purchase.AtMs;
        p["$item"].Value = purchase.Item;
        p["$level"].Value = purchase.Level;
        p["$price"].Value = purchase.Price;
        return c;
    }

    private static SqliteCommand BindPayout(SqliteCommand c, in PayoutEntry payout)
    {
        var p = c.Parameters;
        p["$id"].Value = payout.Id;
        p["$at"].Value = payout.AtMs;
        p["$away_minutes"].Value = payout.AwayMinutes;
        p["$coins"].Value = payout.Coins;
        return c;
    }

    private static SqliteCommand BindDay(SqliteCommand c, DayTotals day)
    {
        var p = c.Parameters;
        p["$day"].Value = day.Day;
        p["$runs"].Value = day.Runs;
        p["$spins"].Value = day.Spins;
        p["$paid"].Value = day.Paid;
        p["$play_ms"].Value = day.PlayMs;
        p["$best_spins"].Value = day.BestSpins;
        p["$best_pay"].Value = day.BestPay;
        p["$peak_speed"].Value = day.PeakSpeed;
        p["$purchases"].Value = day.Purchases;
        p["$spent"].Value = day.Spent;
        p["$payouts"].Value = day.Payouts;
        p["$away_minutes"].Value = day.AwayMinutes;
        p["$away_coins"].Value = day.AwayCoins;
        return c;
    }
}
