using System.Globalization;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file, <c>prefs.db</c> in the data folder. Reads are served from a copy
/// loaded at open, which is the truth the game shows; every Set updates the copy at once and is written to the file
/// by the store's writer thread, in order, within moments (see <see cref="StoreWriter"/>), so the game's loop never
/// waits on the disk. <see cref="Commit"/> writes several values, and rows of other tables, as one transaction.
/// <para>
/// At open (<c>SqlitePreferenceStore.Opening.cs</c>), a journal left by a session that did not close is copied
/// aside first. A file that cannot be read as a store (damaged, foreign, a pipe or a folder) is renamed aside, never
/// deleted, and the newest sound backup takes its place; only without one does a fresh store start. A file that can
/// be read but not written is read (<c>SqlitePreferenceStore.ReadOnly.cs</c>), and changes stay in memory and are
/// written once it can be written again. <see cref="Condition"/> tells which of these happened, for the game to tell the player.
/// </para>
/// <para>Backups go to <c>backups/</c> beside the file: at open, on <see cref="Backup"/>, before an import and at Dispose.</para>
/// The game's thread alone calls it; the writer thread is its own.
/// </summary>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The name of the store file inside the data folder.</summary>
    public const string FileName = "prefs.db";

    // How long quitting waits for writes a held or full file does not take.
    private static readonly TimeSpan s_closeTimeout = TimeSpan.FromSeconds(5);

    private readonly PreferenceTable _table;
    private readonly ILog _log;
    private readonly TimeProvider _time;
    private readonly FolderViews _views = new();
    private StoreWriter _writer = null!;
    private volatile StoreCondition _condition;
    private bool _disposed;

    private readonly List<IStoreSection> _sections = [];

    // While a Together scope is open, values and rows gather here and are committed as one batch at its end.
    private StoreBatch? _gathering;
    private int _togetherDepth;

    private SqlitePreferenceStore(string filePath, PreferenceTable table, ILog log, TimeProvider time)
    {
        FilePath = filePath;
        DataFolder = Path.GetDirectoryName(filePath)!;
        _table = table;
        _log = log;
        _time = time;
    }

    /// <summary>The full path of the store file, whether or not it could be used.</summary>
    public string FilePath { get; }

    /// <summary>The full path of the data folder; exported saves go here.</summary>
    public string DataFolder { get; }

    /// <summary>The folder of the rotating backups.</summary>
    public string BackupFolder => Path.Combine(DataFolder, StoreBackups.FolderName);

    /// <summary>True while there is a file that changes are written to.</summary>
    public bool IsPersistent => _writer.HasFile;

    /// <summary>
    /// What became of the file at open, or <see cref="StoreCondition.Waiting"/> while writes do not reach it now; it
    /// turns to <see cref="StoreCondition.Saved"/> once saving works again.
    /// </summary>
    public StoreCondition Condition => _writer.IsWaiting && _condition is not (StoreCondition.ReadOnly or StoreCondition.MemoryOnly)
        ? StoreCondition.Waiting
        : _condition;

    /// <summary>The local time at which the backup the values came from was made, when they came from one.</summary>
    public DateTime? RestoredFrom { get; private set; }

    /// <summary>
    /// Opens or creates <c>prefs.db</c> in <paramref name="dataFolder"/>. Never throws for a broken file or an
    /// unwritable folder: those are logged and handled as described on the type.
    /// </summary>
    /// <param name="dataFolder">Created, with its parents, when missing.</param>
    /// <param name="log">Receives the lines about broken files, failed writes and keys read as the wrong type.</param>
    /// <param name="time">Gives the local time in the names of backups and files set aside; the system clock when null.</param>
    public static SqlitePreferenceStore Open(string dataFolder, ILog log, TimeProvider? time = null) => Open(dataFolder, log, time, null);

    /// <summary>Opens as <see cref="Open(string, ILog, TimeProvider?)"/> does, telling <paramref name="repairStep"/> the name of each step of a repair as it is done.</summary>
    internal static SqlitePreferenceStore Open(string dataFolder, ILog log, Action<string> repairStep) => Open(dataFolder, log, null, repairStep);

    private static SqlitePreferenceStore Open(string dataFolder, ILog log, TimeProvider? time, Action<string>? repairStep)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        string filePath = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        var store = new SqlitePreferenceStore(filePath, new PreferenceTable(log), log, time ?? TimeProvider.System) { _repairStep = repairStep };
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

    /// <summary>Every key with its value, as the game sees them now.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() =>
        new Dictionary<string, PreferenceValue>(_table.Values, StringComparer.Ordinal);

    /// <summary>
    /// Shows the values of <paramref name="batch"/> at once and writes the whole batch, values and statements, to the
    /// file as one transaction, after every write asked for before it.
    /// </summary>
    public void Commit(StoreBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach ((string key, PreferenceValue value) in batch.Values)
        {
            _table.Set(key, value);
        }

        if (!batch.IsEmpty)
        {
            _writer.Write(batch);
        }
    }

    /// <summary>Adds tables of their own to the file, replacing a section of the same name.</summary>
    public void AddSection(IStoreSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        _sections.RemoveAll(s => string.Equals(s.Name, section.Name, StringComparison.Ordinal));
        _sections.Add(section);
    }

    public void RemoveSection(IStoreSection section) => _sections.Remove(section);

    /// <summary>
    /// Gathers every value set and every row executed until the scope ends into one batch, committed as one
    /// transaction (see <see cref="Commit"/>). Scopes nest; the outermost one commits. Values show at once, as always.
    /// </summary>
    public Together Together()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_togetherDepth++ == 0)
        {
            _gathering = new StoreBatch();
        }

        return new Together(this);
    }

    /// <summary>A statement on a section's table, with named parameters; within a scope it joins its batch.</summary>
    public void Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        if (_gathering is { } batch)
        {
            batch.Execute(sql, parameters);
        }
        else
        {
            Commit(new StoreBatch().Execute(sql, parameters));
        }
    }

    internal void EndTogether()
    {
        if (_togetherDepth == 0 || --_togetherDepth > 0 || _gathering is not { } batch)
        {
            return;
        }

        _gathering = null;
        if (!_disposed && !batch.IsEmpty)
        {
            _writer.Write(batch);
        }
    }

    /// <summary>
    /// Runs a query on the file after every write asked for before it and returns its rows, each as its column values.
    /// It waits on the disk: for start-up and for what the player asked for, not for every frame.
    /// </summary>
    public IReadOnlyList<object?[]> Query(string sql, params (string Name, object? Value)[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(sql);
        ArgumentNullException.ThrowIfNull(parameters);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _writer.Run(connection =>
        {
            var rows = new List<object?[]>();
            if (connection is null)
            {
                return rows;
            }

            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            foreach ((string name, object? value) in parameters)
            {
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            }

            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                var row = new object?[reader.FieldCount];
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                }

                rows.Add(row);
            }

            return (IReadOnlyList<object?[]>)rows;
        }).GetAwaiter().GetResult();
    }

    /// <summary>Waits until every change so far is in the file, at most <paramref name="timeout"/>; true when it is.</summary>
    public bool Flush(TimeSpan timeout)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _writer.Flush(timeout);
    }

    /// <summary>
    /// Makes a backup now, on the writer, unless the newest one already holds the same values, and waits for it.
    /// Returns the backup that holds them, or null when none could be made (the failure is logged).
    /// </summary>
    public string? Backup() => BackupLater().GetAwaiter().GetResult();

    /// <summary>Asks for a backup after the writes asked for so far, without waiting for it; the task gives its path.</summary>
    public Task<string?> BackupLater()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _writer.Run(BackupOrLog);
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
    /// current values. Returns the path of that backup (null when the store was empty: there was nothing to keep).
    /// Throws <see cref="IOException"/> when the store cannot be written or the backup cannot be made; nothing is
    /// changed then. Waits for the writer: the player asked for it and sees the outcome.
    /// </summary>
    public string? Import(SaveFile save)
    {
        ArgumentNullException.ThrowIfNull(save);
        string? backup = Replace(save.Values, name => save.Sections.GetValueOrDefault(name));
        _log.Info($"Preferences were replaced by a save exported at {save.ExportedAt:yyyy-MM-dd HH:mm:ss}; the values before are in {backup ?? "no backup, as there were none"}.");
        return backup;
    }

    /// <summary>
    /// Starts over, as the player chose: every value and every section's records go, after a backup of them all.
    /// Returns that backup (null when the store was empty). Throws <see cref="IOException"/> when the store cannot be
    /// written or the backup cannot be made; nothing is changed then.
    /// </summary>
    public string? StartOver()
    {
        string? backup = Replace(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), _ => null);
        _log.Info($"Preferences were cleared to start over; the values before are in {backup ?? "no backup, as there were none"}.");
        return backup;
    }

    private string? Replace(IReadOnlyDictionary<string, PreferenceValue> values, Func<string, string?> sectionText)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool hadValues = _table.Count > 0;
        var rows = new List<StoreStatement>();
        try
        {
            foreach (IStoreSection section in _sections)
            {
                rows.AddRange(section.Replace(sectionText(section.Name)).Statements);
            }
        }
        catch (FormatException e)
        {
            throw new IOException($"the save could not be taken ({e.Message}); nothing was changed", e);
        }

        string? backup;
        try
        {
            backup = _writer.Run(connection => ReplaceOnWriter(connection, values, hadValues, rows)).GetAwaiter().GetResult();
        }
        catch (SqliteException e)
        {
            throw new IOException($"the save could not be written to {FilePath} ({e.Message}); nothing was changed", e);
        }

        _table.Clear();
        foreach ((string name, PreferenceValue entry) in values)
        {
            _table.Set(name, entry);
        }

        foreach (IStoreSection section in _sections)
        {
            section.Reload();
        }

        return backup;
    }

    /// <summary>Writes what is unsaved, makes a last backup and closes the file. Values stay readable.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_gathering is { IsEmpty: false } gathered)
        {
            // A scope left open at quit still writes what it gathered.
            _writer.Write(gathered);
        }

        _gathering = null;
        _disposed = true;
        int left = _writer.Stop(s_closeTimeout, connection => BackupOrLog(connection));
        if (left > 0)
        {
            _log.Error(
                $"{left.ToString(CultureInfo.InvariantCulture)} preference values could not be saved to " +
                $"{FilePath} and are lost with this session ({_writer.Problem ?? "the file could not be written"}).");
        }

        _writer.Dispose();
        _views.Dispose();
    }

    /// <summary>Caps the file's size in pages, so tests can make writes fail as they do on a full disk.</summary>
    internal void LimitFileSizeToPages(int pages) =>
        _writer.Run(connection =>
        {
            SqliteCommands.Execute(connection!, "PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture));
            return 0;
        }).GetAwaiter().GetResult();

    /// <summary>Returns once the writer has taken every write asked for so far and tried them, whether or not they reached the file.</summary>
    internal void WaitForWriter() => _writer.Run(_ => 0).GetAwaiter().GetResult();

    private void Store(string key, PreferenceValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _table.Set(key, value);
        if (_gathering is { } batch)
        {
            batch.Set(key, value);
        }
        else
        {
            _writer.Write(key, value);
        }
    }

    private string? ReplaceOnWriter(SqliteConnection? connection, IReadOnlyDictionary<string, PreferenceValue> values, bool hadValues, List<StoreStatement> rows)
    {
        if (connection is null || _writer.Unwritten > 0)
        {
            throw new IOException($"the save cannot be written to {FilePath} ({_writer.Problem ?? "it cannot be written"})");
        }

        string? backup = null;
        try
        {
            if (hadValues)
            {
                backup = StoreBackups.Make(connection, BackupFolder, _time.GetLocalNow(), _views).Path;
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the current save could not be backed up first ({e.Message})", e);
        }

        StoreWriter.Commit(connection, values, rows, replace: true);
        return backup;
    }

    private string? BackupOrLog(SqliteConnection? connection)
    {
        // An empty store has nothing to keep, and its copy would only push out copies that have.
        if (connection is null || _table.Count == 0)
        {
            return null;
        }

        try
        {
            return StoreBackups.Make(connection, BackupFolder, _time.GetLocalNow(), _views).Path;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be backed up to {BackupFolder} ({e.Message}).");
            return null;
        }
    }

    private static string Format(DateTime stamp) => stamp.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
