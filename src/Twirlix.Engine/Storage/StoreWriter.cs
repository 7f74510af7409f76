using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Storage;

/// <summary>
/// The store's one thread on the file: every write, backup and import runs here, in the order it was asked for,
/// so the game's loop never waits on the disk. Values waiting to be written are folded by key (the last one
/// counts) and written together in one transaction with the batches' statements, in order; a write the file does
/// not take (busy, full, gone) is kept and tried again, and is never lost while the game runs.
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    private const string UpsertSql =
        "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    // A write that has not come back in this time counts as waiting, so the player hears of a held file at once.
    private static readonly TimeSpan s_slowWrite = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan s_retryEvery = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan s_reopenEvery = TimeSpan.FromSeconds(30);

    private readonly Lock _gate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly ILog _log;
    private readonly string _filePath;
    private readonly Func<SqliteConnection?> _reopen;
    private readonly TimeProvider _time;
    private readonly Action _savedAgain;
    private readonly Thread _thread;

    // Guarded by _gate: what the game has asked for and the writer has not yet taken.
    private Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private List<StoreStatement> _statements = [];
    private readonly Queue<Action<SqliteConnection?>> _jobs = new();
    private bool _stopping;

    // The writer's own.
    private SqliteConnection? _connection;
    private DateTimeOffset _lastReopen;
    private bool _failureLogged;

    // Read by the game's thread.
    private long _writeStarted;
    private long _failedAt = Stopwatch.GetTimestamp();
    private volatile string? _problem;

    /// <param name="filePath">The store file, for the log lines.</param>
    /// <param name="log">Receives one line when writes stop reaching the file and one when they do again.</param>
    /// <param name="connection">The open file; null when it cannot be written, until <paramref name="reopen"/> opens it.</param>
    /// <param name="reopen">Tries to open the file for writing again; run on the writer, at most every 30 seconds.</param>
    /// <param name="savedAgain">Told, on the writer, when writes reach the file again after they had not.</param>
    /// <param name="problem">Why the file does not take writes now, when it was found so at open.</param>
    /// <param name="time">Times the attempts to open the file again.</param>
    public StoreWriter(
        SqliteConnection? connection, string filePath, ILog log, TimeProvider time, Func<SqliteConnection?> reopen, Action savedAgain, string? problem)
    {
        _time = time;
        _connection = connection;
        _filePath = filePath;
        _log = log;
        _reopen = reopen;
        _savedAgain = savedAgain;
        _problem = problem;
        _lastReopen = time.GetUtcNow();
        _thread = new Thread(Run) { IsBackground = true, Name = "Store writer" };
        _thread.Start();
    }

    /// <summary>True while writes do not reach the file: one failed and none has succeeded since, or one is slow.</summary>
    public bool IsWaiting
    {
        get
        {
            long started = Interlocked.Read(ref _writeStarted);
            return _problem is not null || (started != 0 && Stopwatch.GetElapsedTime(started) > s_slowWrite);
        }
    }

    /// <summary>Why writes do not reach the file now; null while they do.</summary>
    public string? Problem => _problem;

    /// <summary>True while there is a file to write to.</summary>
    public bool HasFile => Volatile.Read(ref _connection) is not null;

    /// <summary>Values and statements asked for and not yet in the file.</summary>
    public int Unwritten
    {
        get
        {
            lock (_gate)
            {
                return _values.Count + _statements.Count;
            }
        }
    }

    public void Write(string key, PreferenceValue value)
    {
        lock (_gate)
        {
            _values[key] = value;
        }

        _wake.Set();
    }

    public void Write(StoreBatch batch)
    {
        lock (_gate)
        {
            foreach ((string key, PreferenceValue value) in batch.Values)
            {
                _values[key] = value;
            }

            _statements.AddRange(batch.Statements);
        }

        _wake.Set();
    }

    /// <summary>Runs <paramref name="job"/> on the writer after every write asked for before it was tried; its connection may be null.</summary>
    public Task<T> Run<T>(Func<SqliteConnection?, T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);

            _jobs.Enqueue(connection =>
            {
                try
                {
                    done.SetResult(job(connection));
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            });
        }

        _wake.Set();
        return done.Task;
    }

    /// <summary>
    /// Waits until every write and job asked for so far has been tried and every write is in the file, or
    /// <paramref name="timeout"/> passes; true when they are.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        // A file that takes nothing now is tried again each round; asked again until then.
        long started = Stopwatch.GetTimestamp();
        while (true)
        {
            TimeSpan left = timeout - Stopwatch.GetElapsedTime(started);
            Task<bool> settled = Run(_ => Unwritten == 0);
            if (left <= TimeSpan.Zero || !settled.Wait(left))
            {
                return false;
            }

            if (settled.Result)
            {
                return true;
            }

            if (timeout - Stopwatch.GetElapsedTime(started) <= TimeSpan.Zero)
            {
                return false;
            }

            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Min(100, left.TotalMilliseconds)));
        }
    }

    /// <summary>
    /// Writes what is left, runs <paramref name="last"/> (a last backup) and closes the file, giving up after
    /// <paramref name="timeout"/> when the file does not take the writes. Returns the values and statements left unwritten.
    /// </summary>
    public int Stop(TimeSpan timeout, Action<SqliteConnection> last)
    {
        lock (_gate)
        {
            if (!_stopping)
            {
                _stopping = true;
                _jobs.Enqueue(connection =>
                {
                    if (connection is not null && _problem is null)
                    {
                        last(connection);
                    }
                });
            }
        }

        _wake.Set();
        if (!_thread.Join(timeout))
        {
            // The file is held: the thread is left to the end of the process, which the log in the file survives.
            return Unwritten;
        }

        return Unwritten;
    }

    public void Dispose()
    {
        // A writer still waiting on a held file keeps its signal until the process ends.
        if (!_thread.IsAlive)
        {
            _wake.Dispose();
        }
    }

    private void Run()
    {
        while (true)
        {
            bool retry = _problem is not null || (_connection is null && HasWork());
            _wake.WaitOne(retry ? (_connection is null ? s_reopenEvery : s_retryEvery) : Timeout.InfiniteTimeSpan);
            bool stopping;
            lock (_gate)
            {
                stopping = _stopping;
            }

            if (_connection is null && (stopping || _time.GetUtcNow() - _lastReopen >= s_reopenEvery) && HasWork())
            {
                _lastReopen = _time.GetUtcNow();
                Volatile.Write(ref _connection, _reopen());
            }

            // Woken early (a job, a new value) while the file takes nothing: the try waits for its round.
            if (_problem is null || stopping || Stopwatch.GetElapsedTime(_failedAt) >= s_retryEvery)
            {
                WritePending();
            }

            while (TakeJob() is { } job)
            {
                // A job sees every write asked for before it, as far as the file takes them. While it takes none
                // (held by another program, full) the next round tries again: a try before each job would hold each
                // one, and a start that reads several, for the file's wait every time.
                if (_problem is null)
                {
                    WritePending();
                }

                job(_connection);
            }

            lock (_gate)
            {
                bool settled = _connection is null || (_values.Count == 0 && _statements.Count == 0);
                if (_stopping && _jobs.Count == 0 && settled)
                {
                    break;
                }
            }
        }

        _connection?.Dispose();
    }

    private bool HasWork()
    {
        lock (_gate)
        {
            return _values.Count > 0 || _statements.Count > 0;
        }
    }

    private Action<SqliteConnection?>? TakeJob()
    {
        lock (_gate)
        {
            return _jobs.Count > 0 ? _jobs.Dequeue() : null;
        }
    }

    /// <summary>Writes what waits in one transaction; true when nothing is left waiting.</summary>
    private bool WritePending()
    {
        Dictionary<string, PreferenceValue> values;
        List<StoreStatement> statements;
        lock (_gate)
        {
            if (_values.Count == 0 && _statements.Count == 0)
            {
                return true;
            }

            if (_connection is null)
            {
                return false;
            }

            (values, _values) = (_values, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));
            (statements, _statements) = (_statements, []);
        }

        Interlocked.Exchange(ref _writeStarted, Stopwatch.GetTimestamp());
        try
        {
            Commit(_connection, values, statements);
        }
        catch (SqliteException e) when (statements.Count > 0 && IsFaultOfTheStatement(e.SqliteErrorCode))
        {
            // A statement that can never run (a mistake in it, a broken constraint) would hold every later write
            // back for good: the batches' statements go, and their values are written on the next round.
            PutBack(values, []);
            _log.Error(
                $"Preferences in {_filePath}: {statements.Count.ToString(CultureInfo.InvariantCulture)} statements of " +
                $"committed batches failed ({e.Message}) and were dropped, the first being: {statements[0].Sql}");
            _wake.Set();
            return false;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            PutBack(values, statements);
            string problem = e is SqliteException sqlite ? Describe(sqlite) : e.Message;
            if (!_failureLogged)
            {
                // A failing disk fails every write; one line says so, and the values live on in memory.
                _failureLogged = true;
                _log.Error(
                    $"Preferences could not be saved to {_filePath} ({problem}); they are kept in memory and written " +
                    "as soon as the file takes them.");
            }

            _problem = problem;
            _failedAt = Stopwatch.GetTimestamp();
            return false;
        }
        finally
        {
            Interlocked.Exchange(ref _writeStarted, 0);
        }

        if (_problem is not null || _failureLogged)
        {
            _problem = null;
            _failureLogged = false;
            _log.Info($"Preferences are saved to {_filePath} again; the values kept in memory were written.");
            _savedAgain();
        }

        return true;
    }

    /// <summary>Writes <paramref name="values"/>, then runs <paramref name="statements"/>, as one transaction; with
    /// <paramref name="replace"/>, every value not among them goes.</summary>
    public static void Commit(
        SqliteConnection connection, IReadOnlyCollection<KeyValuePair<string, PreferenceValue>> values, List<StoreStatement> statements, bool replace = false)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        if (replace)
        {
            using SqliteCommand clear = connection.CreateCommand();
            clear.Transaction = transaction;
            clear.CommandText = "DELETE FROM prefs";
            clear.ExecuteNonQuery();
        }

        if (values.Count > 0)
        {
            using SqliteCommand upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = UpsertSql;
            SqliteParameter key = upsert.Parameters.Add("$key", SqliteType.Text);
            SqliteParameter type = upsert.Parameters.Add("$type", SqliteType.Integer);
            SqliteParameter value = upsert.Parameters.AddWithValue("$value", DBNull.Value);
            foreach ((string name, PreferenceValue entry) in values)
            {
                key.Value = name;
                type.Value = (long)entry.Type;
                value.Value = StoreFile.ColumnValue(entry) ?? DBNull.Value;
                upsert.ExecuteNonQuery();
            }
        }

        foreach (StoreStatement statement in statements)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = statement.Sql;
            foreach ((string name, object? parameter) in statement.Parameters)
            {
                command.Parameters.AddWithValue(name, parameter ?? DBNull.Value);
            }

            command.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    private void PutBack(Dictionary<string, PreferenceValue> values, List<StoreStatement> statements)
    {
        lock (_gate)
        {
            // What the game set meanwhile is newer than what failed.
            foreach ((string key, PreferenceValue value) in values)
            {
                _values.TryAdd(key, value);
            }

            statements.AddRange(_statements);
            _statements = statements;
        }
    }

    // SQLITE_ERROR, SQLITE_CONSTRAINT, SQLITE_MISMATCH, SQLITE_RANGE: what the statement asks cannot be done, whatever the disk.
    private static bool IsFaultOfTheStatement(int code) => code is 1 or 19 or 20 or 25;

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        5 or 6 => "another program holds the file",
        13 => "the disk is full",
        _ => e.Message,
    } + " (SQLite error " + e.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) + ")";
}
