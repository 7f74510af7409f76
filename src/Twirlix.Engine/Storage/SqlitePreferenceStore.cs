using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Twirlix.Engine.Logging;
using static Twirlix.Engine.Storage.SqliteCommands;

namespace Twirlix.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file, <c>prefs.db</c> in the data folder. Reads are served from a copy
/// loaded at open; every Set updates the copy and is committed to the file before it returns, so a killed
/// process loses nothing it had set.
/// <para>
/// At open, a journal left by a session that did not close is copied aside first. A file that cannot be
/// read as a store (damaged, foreign, a pipe or a folder) is renamed aside, never deleted, and the newest
/// sound backup takes its place; only without one does a fresh store start. A file that can be read but
/// not written is read, and changes stay in memory and are written once it can be written again.
/// <see cref="Condition"/> tells which of these happened, for the game to tell the player.
/// </para>
/// <para>Backups go to <c>backups/</c> beside the file: at open, on <see cref="Backup"/>, before an import and at Dispose.</para>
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

    private static readonly TimeSpan s_resumeEvery = TimeSpan.FromSeconds(30);

    // Boxed once, so an import's write through the command layer boxes only its value.
    private static readonly object[] s_typeCodes = [0L, 1L, 2L];

    private readonly PreferenceTable _table;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private SqliteConnection? _connection;

    // The one write of play, prepared once and bound and stepped directly: the command layer's reader, boxing
    // and UTF-8 copies cost some 460 bytes a write, and the best run is saved as it grows, frame after frame.
    private sqlite3_stmt? _upsert;

    // Keys whose last write did not reach the file; they are written again after the next write that succeeds.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private DateTimeOffset _lastResumeAttempt;
    private bool _writeFailureLogged;
    private bool _disposed;

    private readonly List<IStoreSection> _sections = [];

    // Writes between Together() and its end share one transaction; the keys are kept to be written again if it fails.
    private int _togetherDepth;
    private bool _togetherOpen;
    private readonly List<string> _togetherKeys = [];

    private SqlitePreferenceStore(string filePath, PreferenceTable table, ILog log, TimeProvider time)
    {
        FilePath = filePath;
        DataFolder = Path.GetDirectoryName(filePath)!;
        _table = table;
        _log = log;
        _time = time;
        _lastResumeAttempt = time.GetUtcNow();
    }

    /// <summary>The full path of the store file, whether or not it could be used.</summary>
    public string FilePath { get; }

    /// <summary>The full path of the data folder; exported saves go here.</summary>
    public string DataFolder { get; }

    /// <summary>The folder of the rotating backups.</summary>
    public string BackupFolder => Path.Combine(DataFolder, StoreBackups.FolderName);

    /// <summary>True while changes are committed to the file.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>What became of the file at open; it turns to <see cref="StoreCondition.Saved"/> once saving works again.</summary>
    public StoreCondition Condition { get; private set; }

    /// <summary>The local time at which the backup the values came from was made, when they came from one.</summary>
    public DateTime? RestoredFrom { get; private set; }

    /// <summary>
    /// Opens or creates <c>prefs.db</c> in <paramref name="dataFolder"/>. Never throws for a broken file or an
    /// unwritable folder: those are logged and handled as described on the type.
    /// </summary>
    /// <param name="dataFolder">Created, with its parents, when missing.</param>
    /// <param name="log">Receives the lines about broken files, failed writes and keys read as the wrong type.</param>
    /// <param name="time">Gives the local time in the names of backups and files set aside; the system clock when null.</param>
    public static SqlitePreferenceStore Open(string dataFolder, ILog log, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        string filePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        var store = new SqlitePreferenceStore(filePath, new PreferenceTable(log), log, time ?? TimeProvider.System);
        store.OpenAtStart();
        return store;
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

    /// <summary>
    /// Adds tables of their own to the file (replacing a section of the same name); the section is attached at
    /// once when the file is open.
    /// </summary>
    public void AddSection(IStoreSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        ObjectDisposedException.ThrowIf(_disposed, this);
        int at = _sections.FindIndex(s => string.Equals(s.Name, section.Name, StringComparison.Ordinal));
        if (at >= 0)
        {
            _sections[at].Detach();
            _sections.RemoveAt(at);
        }

        _sections.Add(section);
        if (_connection is not null)
        {
            AttachSection(section, _connection);
        }
    }

    public void RemoveSection(IStoreSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        if (_sections.Remove(section))
        {
            section.Detach();
        }
    }

    /// <summary>
    /// Commits every write until the scope ends as one transaction: preference values and the sections' rows.
    /// Scopes nest; the outermost one commits. Without a file, writes stay in memory as always.
    /// </summary>
    public Together Together()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_togetherDepth++ == 0 && _connection is not null)
        {
            try
            {
                Execute(_connection, "BEGIN IMMEDIATE");
                _togetherOpen = true;
            }
            catch (SqliteException e)
            {
                // Each write then commits on its own, as it would outside a scope.
                _log.Error($"Preferences: writes could not be grouped in {FilePath} ({e.Message}).");
            }
        }

        return new Together(this);
    }

    internal void EndTogether()
    {
        if (_togetherDepth == 0 || --_togetherDepth > 0)
        {
            return;
        }

        if (!_togetherOpen)
        {
            return;
        }

        _togetherOpen = false;
        try
        {
            Execute(_connection!, "COMMIT");
        }
        catch (SqliteException e)
        {
            try
            {
                Execute(_connection!, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // A failed commit may have rolled back already.
            }

            foreach (string key in _togetherKeys)
            {
                _unsaved.Add(key);
            }

            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                _log.Error($"Preferences: a group of writes could not be committed to {FilePath} ({e.Message}); the values are kept in memory.");
            }
        }

        _togetherKeys.Clear();
    }

    /// <summary>Every key with its value, as the game sees them now.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() =>
        new Dictionary<string, PreferenceValue>(_table.Values, StringComparer.Ordinal);

    /// <summary>
    /// Makes a backup now, unless the newest one already holds the same values. Returns the backup that
    /// holds them, or null when none could be made (the failure is logged). Also tries again to save, when
    /// saving had failed.
    /// </summary>
    public string? Backup()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection is null)
        {
            TryResumeSaving();
        }

        return BackupOrLog();
    }

    /// <summary>
    /// Writes the whole save to one file in the data folder (see <see cref="SaveFile"/>) and returns its path.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be written.
    /// </summary>
    public string Export()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var sections = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (IStoreSection section in _sections)
        {
            if (section.Export() is { } text)
            {
                sections[section.Name] = text;
            }
        }

        return SaveFile.Write(DataFolder, _table.Values, _time.GetLocalNow(), sections);
    }

    /// <summary>
    /// Replaces every value with those of <paramref name="save"/>, in one transaction, after a backup of the
    /// current values. Returns the path of that backup (null when the store was empty: there was nothing to keep). Throws <see cref="IOException"/> when the store cannot
    /// be written or the backup cannot be made; nothing is changed then.
    /// </summary>
    public string? Import(SaveFile save)
    {
        ArgumentNullException.ThrowIfNull(save);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection is null)
        {
            TryResumeSaving();
        }

        if (_connection is null)
        {
            throw new IOException($"the save cannot be written to {FilePath}");
        }

        if (_unsaved.Count > 0)
        {
            WriteUnsaved();
        }

        string? backup = null;
        try
        {
            if (_table.Count > 0)
            {
                backup = StoreBackups.Make(_connection, BackupFolder, _time.GetLocalNow()).Path;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the current save could not be backed up first ({e.Message})", e);
        }

        try
        {
            using SqliteTransaction transaction = _connection.BeginTransaction();
            using (SqliteCommand clear = _connection.CreateCommand())
            {
                clear.Transaction = transaction;
                clear.CommandText = "DELETE FROM prefs";
                clear.ExecuteNonQuery();
            }

            using (SqliteCommand insert = _connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText = UpsertSql;
                SqliteParameter key = insert.Parameters.Add("$key", SqliteType.Text);
                SqliteParameter type = insert.Parameters.Add("$type", SqliteType.Integer);
                SqliteParameter value = insert.Parameters.AddWithValue("$value", DBNull.Value);
                foreach ((string name, PreferenceValue entry) in save.Values)
                {
                    key.Value = name;
                    type.Value = s_typeCodes[(int)entry.Type];
                    value.Value = ColumnValue(entry);
                    insert.ExecuteNonQuery();
                }
            }

            foreach (IStoreSection section in _sections)
            {
                section.Replace(transaction, save.Sections.GetValueOrDefault(section.Name));
            }

            transaction.Commit();
        }
        catch (Exception e) when (e is SqliteException or FormatException or InvalidDataException)
        {
            throw new IOException($"the save could not be written to {FilePath} ({e.Message}); nothing was changed", e);
        }

        foreach (IStoreSection section in _sections)
        {
            AttachSection(section, _connection);
        }

        _table.Clear();
        foreach ((string name, PreferenceValue entry) in save.Values)
        {
            _table.Set(name, entry);
        }

        _unsaved.Clear();
        _log.Info($"Preferences were replaced by a save exported at {save.ExportedAt:yyyy-MM-dd HH:mm:ss}; the values before are in {backup ?? "no backup, as there were none"}.");
        return backup;
    }

    /// <summary>Writes what is unsaved, makes a last backup and closes the file. Values stay readable.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_connection is null)
        {
            TryResumeSaving();
        }

        if (_unsaved.Count > 0)
        {
            WriteUnsaved();
        }

        if (_unsaved.Count > 0)
        {
            _log.Error(
                $"{_unsaved.Count.ToString(CultureInfo.InvariantCulture)} preference values could not be saved to " +
                $"{FilePath} and are lost with this session.");
        }

        BackupOrLog();
        _disposed = true;
        foreach (IStoreSection section in _sections)
        {
            section.Detach();
        }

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

    /// <summary>Lets a test stand for the time that passes between two attempts to save again.</summary>
    internal void ForgetLastResumeAttempt() => _lastResumeAttempt = DateTimeOffset.MinValue;

    private void OpenAtStart()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store below then cannot be opened, and says so.
        }

        StoreFiles.KeepJournals(FilePath, _time, _log);
        string? notRegular = FileKind.DescribeIfNotRegular(FilePath);
        Attempt attempt = notRegular is not null
            ? new Attempt(null, Outcome.Unreadable, "it is " + notRegular)
            : IsEmptyWithBackups()
                // Empty before the first write is a new store; empty once backups exist is a store cut to nothing.
                ? new Attempt(null, Outcome.Unreadable, "it is empty")
                : TryOpen(FilePath, _table, _log, writable: true);
        if (attempt.Connection is not null)
        {
            Attach(attempt.Connection);
            Condition = StoreCondition.Saved;
            if (_table.SkippedKeys.Count > 0)
            {
                RestoreSkippedEntries();
            }

            BackupOrLog();
        }
        else if (attempt.Outcome == Outcome.CannotWrite)
        {
            OpenReadOnly(attempt.Problem);
        }
        else
        {
            Repair(attempt.Problem);
        }
    }

    /// <summary>
    /// Takes the entries that could not be read (a value of the wrong type, say) from the newest backups that
    /// hold them readable, and saves them: a bad entry should cost the player no more than the rest of the file.
    /// </summary>
    private void RestoreSkippedEntries()
    {
        var missing = new HashSet<string>(_table.SkippedKeys, StringComparer.Ordinal);
        DateTime? newestUsed = null;
        int restored = 0;
        foreach (StoreBackups.Backup backup in StoreBackups.List(BackupFolder))
        {
            var scratch = new PreferenceTable(null);
            if (TryOpen(backup.Path, scratch, _log, writable: false) is { Outcome: Outcome.Opened or Outcome.Copied } attempt)
            {
                attempt.Connection?.Dispose();
                foreach (string key in missing.ToArray())
                {
                    if (scratch.TryGetAny(key, out PreferenceValue value))
                    {
                        Store(key, value);
                        missing.Remove(key);
                        newestUsed ??= backup.Stamp;
                        restored++;
                    }
                }
            }

            if (missing.Count == 0)
            {
                break;
            }
        }

        if (newestUsed is not null)
        {
            Condition = StoreCondition.Restored;
            RestoredFrom = newestUsed;
            _log.Error(
                $"Preference file {FilePath}: {restored.ToString(CultureInfo.InvariantCulture)} unreadable entries were " +
                $"restored from the backup of {Format(newestUsed.Value)}.");
        }
    }

    private bool IsEmptyWithBackups()
    {
        try
        {
            return File.Exists(FilePath) && new FileInfo(FilePath).Length == 0 && StoreBackups.List(BackupFolder).Count > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void OpenReadOnly(string writeProblem)
    {
        Attempt attempt = TryOpen(FilePath, _table, _log, writable: false);
        if (attempt.Outcome is Outcome.Opened or Outcome.Copied)
        {
            // Reads come from memory; the file is opened again only to write.
            attempt.Connection?.Dispose();
            Condition = StoreCondition.ReadOnly;
            _log.Error(
                $"Preferences in {FilePath} were read but cannot be saved ({writeProblem}); changes are kept in " +
                "memory, and saving is tried again every 30 seconds and at quit.");
        }
        else if (attempt.Outcome == Outcome.Unreadable && File.Exists(FilePath))
        {
            Repair(attempt.Problem);
        }
        else
        {
            Condition = StoreCondition.MemoryOnly;
            _log.Error(
                $"Preferences cannot be saved to {FilePath} ({writeProblem}); " +
                "they are kept in memory until the game quits.");
        }
    }

    private void Repair(string problem)
    {
        string aside;
        try
        {
            aside = StoreFiles.MoveAside(FilePath, _time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Renaming needs a writable folder; so would every write. The newest backup is read into memory.
            Condition = StoreCondition.MemoryOnly;
            RestoredFrom = LoadNewestBackup();
            _log.Error(
                $"Preference file {FilePath} could not be read ({problem}) nor renamed aside ({e.Message}); " +
                (RestoredFrom is null ? "no backup could be read either; " : $"the backup of {Format(RestoredFrom.Value)} was read; ") +
                "changes are kept in memory until the game quits.");
            return;
        }

        StoreBackups.Backup? restored = StoreBackups.RestoreNewest(BackupFolder, FilePath, _log);
        Attempt attempt = TryOpen(FilePath, _table, _log, writable: true);
        if (attempt.Connection is null)
        {
            Condition = StoreCondition.MemoryOnly;
            _log.Error(
                $"Preference file {FilePath} could not be read ({problem}); it was renamed to {Path.GetFileName(aside)}, " +
                $"but no new store could be made there ({attempt.Problem}); values are kept in memory until the game quits.");
            return;
        }

        Attach(attempt.Connection);
        if (restored is { } backup)
        {
            Condition = StoreCondition.Restored;
            RestoredFrom = backup.Stamp;
            _log.Error(
                $"Preference file {FilePath} could not be read ({problem}); it was renamed to {Path.GetFileName(aside)} " +
                $"and the preferences were restored from the backup of {Format(backup.Stamp)} ({Path.GetFileName(backup.Path)}).");
        }
        else
        {
            Condition = StoreCondition.StartedFresh;
            _log.Error(
                $"Preference file {FilePath} could not be read ({problem}); it was renamed to {Path.GetFileName(aside)} " +
                "and a fresh store was started, as no backup could be read.");
            BackupOrLog();
        }
    }

    private DateTime? LoadNewestBackup()
    {
        foreach (StoreBackups.Backup backup in StoreBackups.List(BackupFolder))
        {
            Attempt attempt = TryOpen(backup.Path, _table, _log, writable: false);
            if (attempt.Outcome is Outcome.Opened or Outcome.Copied)
            {
                attempt.Connection?.Dispose();
                return backup.Stamp;
            }
        }

        return null;
    }

    private void Attach(SqliteConnection connection)
    {
        int rc = raw.sqlite3_prepare_v2(connection.Handle, UpsertSql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            statement.Dispose();
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }

        _connection = connection;
        _upsert = statement;
        foreach (IStoreSection section in _sections)
        {
            AttachSection(section, connection);
        }
    }

    private void AttachSection(IStoreSection section, SqliteConnection connection)
    {
        try
        {
            section.Attach(connection);
        }
        catch (SqliteException e)
        {
            // The preference values stand on their own: a section that cannot be read costs only its own rows.
            section.Detach();
            _log.Error($"Preference file {FilePath}: the {section.Name} tables could not be opened ({e.Message}).");
        }
    }

    /// <summary>Opens the file for writing again, after it could only be read; the values in memory are the newer.</summary>
    private void TryResumeSaving()
    {
        _lastResumeAttempt = _time.GetUtcNow();
        if (Condition is not (StoreCondition.ReadOnly or StoreCondition.MemoryOnly) ||
            (Condition == StoreCondition.MemoryOnly && RestoredFrom is not null) ||
            FileKind.DescribeIfNotRegular(FilePath) is not null)
        {
            // A file that could not be read stays as it is: writing it would lose what recovery might still find.
            return;
        }

        Attempt attempt = TryOpen(FilePath, new PreferenceTable(null), _log, writable: true);
        if (attempt.Connection is null)
        {
            return;
        }

        if (Condition == StoreCondition.MemoryOnly)
        {
            // Nothing was read, so every value there is has to be written.
            foreach (string key in _table.Values.Keys)
            {
                _unsaved.Add(key);
            }
        }

        Attach(attempt.Connection);
        Condition = StoreCondition.Saved;
        int waiting = _unsaved.Count;
        WriteUnsaved();
        _log.Info(
            $"Preferences are saved to {FilePath} again; {(waiting - _unsaved.Count).ToString(CultureInfo.InvariantCulture)} " +
            "values kept in memory were written.");
    }

    private string? BackupOrLog()
    {
        // An empty store has nothing to keep, and its copy would only push out copies that have.
        if (_connection is null || _table.Count == 0)
        {
            return null;
        }

        try
        {
            return StoreBackups.Make(_connection, BackupFolder, _time.GetLocalNow()).Path;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be backed up to {BackupFolder} ({e.Message}).");
            return null;
        }
    }

    private static string Format(DateTime stamp) => stamp.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private enum Outcome
    {
        Opened,

        // Read from a copy elsewhere: the values are loaded, but there is no connection to the file.
        Copied,
        Unreadable,
        CannotWrite,
    }

    private readonly record struct Attempt(SqliteConnection? Connection, Outcome Outcome, string Problem);

    /// <summary>
    /// Opens the file as our store and loads it into <paramref name="table"/>. Unreadable: the file is not a
    /// store (the table is left empty). CannotWrite: the file or folder failed, not the content; the file is untouched.
    /// </summary>
    private static Attempt TryOpen(string filePath, PreferenceTable table, ILog log, bool writable)
    {
        try
        {
            if (!LooksLikeSqlite(filePath))
            {
                return new Attempt(null, Outcome.Unreadable, "not a SQLite file");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Attempt(null, Outcome.CannotWrite, e.Message);
        }

        Attempt attempt = TryOpenWith(ConnectionString(filePath, writable), filePath, table, log, writable);
        if (!writable && attempt.Outcome == Outcome.CannotWrite)
        {
            // Reading a WAL file needs its shared-memory file, which a read-only folder may lack and cannot get.
            // A copy elsewhere reads the log's commits too; the file as it is on disk is the last resort.
            attempt = TryOpenCopy(filePath, table, log);
            if (attempt.Outcome == Outcome.CannotWrite)
            {
                attempt = TryOpenWith(ImmutableConnectionString(filePath), filePath, table, log, writable);
            }
        }

        return attempt;
    }

    private static Attempt TryOpenCopy(string filePath, PreferenceTable table, ILog log)
    {
        string folder = Path.Combine(Path.GetTempPath(), "twirlix-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            string copy = Path.Combine(folder, FileName);
            File.Copy(filePath, copy);
            if (File.Exists(filePath + "-wal"))
            {
                File.Copy(filePath + "-wal", copy + "-wal");
            }

            Attempt attempt = TryOpenWith(ConnectionString(copy, writable: false), filePath, table, log, writable: false);
            attempt.Connection?.Dispose();
            return attempt with { Connection = null, Outcome = attempt.Outcome == Outcome.Opened ? Outcome.Copied : attempt.Outcome };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Attempt(null, Outcome.CannotWrite, e.Message);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stray copy in the temp folder harms nothing.
            }
        }
    }

    private static Attempt TryOpenWith(string connectionString, string filePath, PreferenceTable table, ILog log, bool writable)
    {
        var connection = new SqliteConnection(connectionString);
        bool opened = false;
        try
        {
            connection.Open();
            string? problem = PrepareAndLoad(connection, filePath, table, log, writable);
            if (problem is not null)
            {
                return new Attempt(null, Outcome.Unreadable, problem);
            }

            if (writable)
            {
                // Opening succeeds on a read-only file too; a write of nothing new finds out.
                long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
                Execute(connection, "PRAGMA user_version = " + version.ToString(CultureInfo.InvariantCulture));
            }

            opened = true;
            return new Attempt(connection, Outcome.Opened, "");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return new Attempt(null, Outcome.Unreadable, e.Message);
        }
        catch (SqliteException e)
        {
            return new Attempt(null, Outcome.CannotWrite, e.Message);
        }
        finally
        {
            if (!opened)
            {
                table.Clear();
                connection.Dispose();
            }
        }
    }

    private static string ConnectionString(string filePath, bool writable) =>
        StoreBackups.ConnectionString(filePath, writable ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly);

    private static string ImmutableConnectionString(string filePath) => new SqliteConnectionStringBuilder
    {
        DataSource = new Uri(filePath).AbsoluteUri + "?immutable=1",
        Mode = SqliteOpenMode.ReadOnly,
        Pooling = false,
    }.ToString();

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
        SqliteConnection connection, string filePath, PreferenceTable table, ILog log, bool writable)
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

            if (writable)
            {
                UseWriteAheadLog(connection);
                Execute(connection, "CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER NOT NULL, value)");
            }

            return null;
        }

        bool ours = columns.Count == 3 &&
            columns[0] == ("key", 1) && columns[1] == ("type", 0) && columns[2] == ("value", 0);
        if (!ours)
        {
            return "its prefs table has another layout";
        }

        if (writable)
        {
            UseWriteAheadLog(connection);
        }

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
                if (key is string name)
                {
                    table.SkippedKeys.Add(name);
                }
            }
        }

        // One bad entry should not cost the player everything else, so it is skipped, not the whole file.
        // It stays in the file until the key is set again.
        if (skipped > 0 && table.ReportsMismatches)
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

    private static object? ColumnValue(PreferenceValue value) => value.Type switch
    {
        PreferenceType.Int => value.IntValue,
        // SQLite keeps no NaN, so NULL stands for it.
        PreferenceType.Float when float.IsNaN(value.FloatValue) => DBNull.Value,
        // A float widens to a double exactly, and narrows back to the same float when read.
        PreferenceType.Float => (double)value.FloatValue,
        _ => value.TextValue,
    };

    private void Store(string key, PreferenceValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _table.Set(key, value);
        if (_upsert is null)
        {
            _unsaved.Add(key);
            if (_time.GetUtcNow() - _lastResumeAttempt >= s_resumeEvery)
            {
                TryResumeSaving();
            }

            return;
        }

        if (!TryWrite(key, value))
        {
            _unsaved.Add(key);
            return;
        }

        if (_togetherOpen)
        {
            _togetherKeys.Add(key);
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

    /// <summary>
    /// Binds and runs the upsert as the command layer would: a busy or locked file is tried again until the
    /// connection's timeout. Returns the step's result code; the statement is left reset for the next write.
    /// </summary>
    private int Step(sqlite3_stmt statement, string key, PreferenceValue value)
    {
        raw.sqlite3_bind_text16(statement, 1, key.AsSpan());
        raw.sqlite3_bind_int64(statement, 2, (int)value.Type);
        // No declared type: the value is bound as INTEGER, REAL or TEXT after its own type.
        switch (value.Type)
        {
            case PreferenceType.Int:
                raw.sqlite3_bind_int64(statement, 3, value.IntValue);
                break;
            case PreferenceType.Float when float.IsNaN(value.FloatValue):
                // SQLite keeps no NaN, so NULL stands for it.
                raw.sqlite3_bind_null(statement, 3);
                break;
            case PreferenceType.Float:
                // A float widens to a double exactly, and narrows back to the same float when read.
                raw.sqlite3_bind_double(statement, 3, value.FloatValue);
                break;
            default:
                raw.sqlite3_bind_text16(statement, 3, value.TextValue.AsSpan());
                break;
        }

        long started = Stopwatch.GetTimestamp();
        int rc;
        while ((rc = raw.sqlite3_step(statement)) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED
            && Stopwatch.GetElapsedTime(started).TotalSeconds < _connection!.DefaultTimeout)
        {
            raw.sqlite3_reset(statement);
            Thread.Sleep(150);
        }

        raw.sqlite3_reset(statement);
        return rc;
    }

    private bool TryWrite(string key, PreferenceValue value)
    {
        if (_upsert is null)
        {
            return false;
        }

        int rc = Step(_upsert, key, value);
        if (rc == raw.SQLITE_DONE)
        {
            return true;
        }

        try
        {
            SqliteException.ThrowExceptionForRC(rc, _connection!.Handle);
            return false;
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
