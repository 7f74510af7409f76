using System.Globalization;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file, <c>prefs.db</c> in the data folder. Reads are served from a copy
/// loaded at open; every Set updates the copy and is committed to the file before it returns, so a killed
/// process loses nothing it had set. A file that is not a readable store is renamed aside (never deleted)
/// and a fresh one started; a folder that cannot be written keeps the values in memory until the game quits.
/// Not thread-safe: the game uses it from its one loop thread.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The name of the store file inside the data folder.</summary>
    public const string FileName = "prefs.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private const string UpsertSql =
        "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    // Boxed once, so a write boxes only its value.
    private static readonly object[] s_typeCodes = [0L, 1L, 2L];

    private static readonly string[] s_sideFileSuffixes = ["-wal", "-shm", "-journal"];

    private readonly PreferenceTable _table;
    private readonly ILog _log;
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteParameter? _keyParameter;
    private readonly SqliteParameter? _typeParameter;
    private readonly SqliteParameter? _valueParameter;

    // Keys whose last write failed; they are written again after the next write that succeeds.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private bool _writeFailureLogged;
    private bool _disposed;

    private SqlitePreferenceStore(string filePath, PreferenceTable table, ILog log, SqliteConnection? connection)
    {
        FilePath = filePath;
        _table = table;
        _log = log;
        _connection = connection;
        if (connection is null)
        {
            return;
        }

        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _typeParameter = _upsert.Parameters.Add("$type", SqliteType.Integer);
        // No declared type: the value is bound as INTEGER, REAL or TEXT after its own type.
        _valueParameter = _upsert.Parameters.AddWithValue("$value", DBNull.Value);
        _upsert.Prepare();
    }

    /// <summary>The full path of the store file, whether or not it could be used.</summary>
    public string FilePath { get; }

    /// <summary>False when the data folder could not be written and values live in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>
    /// Opens or creates <c>prefs.db</c> in <paramref name="dataFolder"/>. Never throws for a broken file or an
    /// unwritable folder: those are logged and handled as described on the type.
    /// </summary>
    /// <param name="dataFolder">Created, with its parents, when missing.</param>
    /// <param name="log">Receives the lines about broken files, failed writes and keys read as the wrong type.</param>
    /// <param name="time">Gives the local time in the name of a file renamed aside; the system clock when null.</param>
    public static SqlitePreferenceStore Open(string dataFolder, ILog log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        time ??= TimeProvider.System;

        string filePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        var table = new PreferenceTable(log);
        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            connection = OpenFile(filePath, table, log, time);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            table.Clear();
            log.Error(
                $"Preferences cannot be saved to {filePath} ({e.Message}); " +
                "they are kept in memory until the game quits.");
        }

        return new SqlitePreferenceStore(filePath, table, log, connection);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _table.TryGet(key, PreferenceType.Int, out PreferenceValue value) ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _table.TryGet(key, PreferenceType.Float, out PreferenceValue value) ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _table.TryGet(key, PreferenceType.Text, out PreferenceValue value) ? value.TextValue! : defaultValue;

    public void SetInt(string key, int value) => Store(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Store(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store(key, PreferenceValue.OfText(value));
    }

    public bool HasKey(string key) => _table.ContainsKey(key);

    /// <summary>Closes the file; SQLite folds the write-ahead log back into it. Values stay readable.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_unsaved.Count > 0)
        {
            WriteUnsaved();
        }

        _disposed = true;
        _upsert?.Dispose();
        _connection?.Dispose();
    }

    /// <summary>Caps the file's size in pages, so tests can make writes fail as they do on a full disk.</summary>
    internal void LimitFileSizeToPages(int pages)
    {
        using SqliteCommand command = _connection!.CreateCommand();
        command.CommandText = "PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture);
        command.ExecuteNonQuery();
    }

    private static string ConnectionString(string filePath) => new SqliteConnectionStringBuilder
    {
        DataSource = filePath,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // A pooled handle would keep the file open after Dispose and block renaming it aside.
        Pooling = false,
    }.ToString();

    /// <summary>
    /// Opens the file as our store, or renames it aside and starts a fresh one. Throws for failures of the
    /// folder or the disk, which leave the file untouched.
    /// </summary>
    private static SqliteConnection OpenFile(string filePath, PreferenceTable table, ILog log, TimeProvider time)
    {
        string? problem = TryOpenStore(filePath, table, log, out SqliteConnection? connection);
        if (connection is not null)
        {
            return connection;
        }

        string aside = MoveAside(filePath, time);
        log.Error(
            $"Preference file {filePath} could not be read ({problem}); " +
            $"it was renamed to {Path.GetFileName(aside)} and a fresh store was started.");

        problem = TryOpenStore(filePath, table, log, out connection);
        return connection ?? throw new IOException("a fresh store file could not be read: " + problem);
    }

    /// <summary>
    /// Returns null with the connection when the file is our store (or empty, and now made ours);
    /// otherwise returns what is wrong with it, and the table is left empty.
    /// </summary>
    private static string? TryOpenStore(
        string filePath, PreferenceTable table, ILog log, out SqliteConnection? result)
    {
        result = null;
        if (!LooksLikeSqlite(filePath))
        {
            return "not a SQLite file";
        }

        var connection = new SqliteConnection(ConnectionString(filePath));
        try
        {
            connection.Open();
            string? problem = PrepareAndLoad(connection, filePath, table, log);
            if (problem is null)
            {
                result = connection;
            }

            return problem;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return e.Message;
        }
        finally
        {
            if (result is null)
            {
                table.Clear();
                connection.Dispose();
            }
        }
    }

    /// <summary>
    /// Checks the file's header before SQLite sees it: SQLite would treat side files beside a file
    /// that is no database as its own journals and might delete them.
    /// </summary>
    private static bool LooksLikeSqlite(string filePath)
    {
        if (!File.Exists(filePath))
        {
            return true;
        }

        using FileStream stream = File.OpenRead(filePath);
        Span<byte> header = stackalloc byte[16];
        int read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        return read == 0 || (read == header.Length && header.SequenceEqual("SQLite format 3\0"u8));
    }

    private static string? PrepareAndLoad(
        SqliteConnection connection, string filePath, PreferenceTable table, ILog log)
    {
        // Only reads until the file is known to be ours, so a file renamed aside is kept exactly as found.
        // The file is small, so checking its pages at open is cheap, and finds damage before a write meets it.
        string check = Convert.ToString(Scalar(connection, "PRAGMA quick_check(1)"), CultureInfo.InvariantCulture) ?? "";
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            return "damaged: " + check;
        }

        var columns = new List<(string Name, long KeyPosition)>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add((reader.GetString(0), reader.GetInt64(1)));
            }
        }

        if (columns.Count == 0)
        {
            if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) > 0)
            {
                return "it holds another program's tables";
            }

            UseWriteAheadLog(connection);
            Execute(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER NOT NULL, value)");
            return null;
        }

        bool ours = columns.Count == 3 &&
            columns[0] == ("key", 1) && columns[1] == ("type", 0) && columns[2] == ("value", 0);
        if (!ours)
        {
            return "its prefs table has another layout";
        }

        UseWriteAheadLog(connection);
        Load(connection, filePath, table, log);
        return null;
    }

    private static void UseWriteAheadLog(SqliteConnection connection)
    {
        // WAL with synchronous=NORMAL: a commit is complete once it is in the log file, so it survives the
        // process being killed (the operating system holds the written pages). Only a power loss or a crash
        // of the operating system can lose the last commits, and even then the file stays consistent.
        // FULL would add a disk flush to every write, many times the write itself, for a game's settings.
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = NORMAL");
    }

    private static void Load(SqliteConnection connection, string filePath, PreferenceTable table, ILog log)
    {
        int skipped = 0;
        string? firstSkipped = null;
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            object key = reader.GetValue(0);
            PreferenceValue? value = ReadValue(reader.GetValue(1), reader.GetValue(2));
            if (key is string text && value is not null)
            {
                table.Set(text, value.Value);
            }
            else
            {
                skipped++;
                firstSkipped ??= Convert.ToString(key, CultureInfo.InvariantCulture);
            }
        }

        // One bad entry should not cost the player everything else, so it is skipped, not the whole file.
        // It stays in the file until the key is set again.
        if (skipped > 0)
        {
            log.Error(
                $"Preference file {filePath}: {skipped.ToString(CultureInfo.InvariantCulture)} unreadable " +
                $"entries were skipped, the first under key \"{firstSkipped}\".");
        }
    }

    private static PreferenceValue? ReadValue(object type, object value) => (type, value) switch
    {
        (0L, long number) when number is >= int.MinValue and <= int.MaxValue => PreferenceValue.OfInt((int)number),
        (1L, double number) => PreferenceValue.OfFloat((float)number),
        (1L, DBNull) => PreferenceValue.OfFloat(float.NaN),
        (2L, string text) => PreferenceValue.OfText(text),
        _ => null,
    };

    private static string MoveAside(string filePath, TimeProvider time)
    {
        string stamp = time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{filePath}.broken-{stamp}";
        for (int n = 2; IsTaken(aside); n++)
        {
            aside = $"{filePath}.broken-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(filePath, aside);
        // A journal left beside a fresh file of the same name would be applied to it, so it goes too.
        foreach (string suffix in s_sideFileSuffixes)
        {
            if (File.Exists(filePath + suffix))
            {
                File.Move(filePath + suffix, aside + suffix);
            }
        }

        return aside;
    }

    private static bool IsTaken(string path) =>
        Path.Exists(path) || s_sideFileSuffixes.Any(suffix => Path.Exists(path + suffix));

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Store(string key, PreferenceValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _table.Set(key, value);
        if (_upsert is null)
        {
            return;
        }

        if (!TryWrite(key, value))
        {
            _unsaved.Add(key);
            return;
        }

        if (_unsaved.Count > 0)
        {
            _unsaved.Remove(key);
            WriteUnsaved();
        }
    }

    private void WriteUnsaved()
    {
        foreach (string key in _unsaved.ToArray())
        {
            if (!_table.TryGetAny(key, out PreferenceValue value) || !TryWrite(key, value))
            {
                return;
            }

            _unsaved.Remove(key);
        }
    }

    private bool TryWrite(string key, PreferenceValue value)
    {
        _keyParameter!.Value = key;
        _typeParameter!.Value = s_typeCodes[(int)value.Type];
        _valueParameter!.Value = value.Type switch
        {
            PreferenceType.Int => value.IntValue,
            // SQLite keeps no NaN, so NULL stands for it.
            PreferenceType.Float when float.IsNaN(value.FloatValue) => DBNull.Value,
            // A float widens to a double exactly, and narrows back to the same float when read.
            PreferenceType.Float => (double)value.FloatValue,
            _ => value.TextValue,
        };

        try
        {
            _upsert!.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            // A failing disk fails every write; one line says so, and the values live on in memory.
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                _log.Error(
                    $"Preference \"{key}\" could not be saved to {FilePath} ({e.Message}); it is kept in memory, " +
                    "and unsaved values are written again after the next write that succeeds.");
            }

            return false;
        }
    }
}
