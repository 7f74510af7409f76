using System.Globalization;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Files;
using Twirlix.Engine.Logging;
using static Twirlix.Engine.Storage.SqliteCommands;

namespace Twirlix.Engine.Storage;

/// <summary>
/// Reading a file as the store: its header, its pages and its table checked before anything is written, then its
/// values loaded. The store opens its own file, its backups and copies of both through this.
/// </summary>
internal static class StoreFile
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteFull = 13;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    // The write probe at open waits this long for another program's lock, not SQLite's 30 s: the window waits on the
    // open. A busy file is kept open and written once the lock is gone.
    private const int ProbeSeconds = 1;

    /// <summary>The bytes a write-ahead log is cut back to after a checkpoint.</summary>
    public const long JournalSizeLimit = 128 * 1024;

    public enum Outcome
    {
        Opened,

        // Read from a copy elsewhere: the values are loaded, but there is no connection to the file.
        Copied,
        Unreadable,
        CannotWrite,
    }

    public readonly record struct Attempt(SqliteConnection? Connection, Outcome Outcome, string Problem);

    /// <summary>
    /// Opens the file as our store and loads it into <paramref name="table"/>. Unreadable: the file is not a
    /// store (the table is left empty). CannotWrite: the file or folder failed, not the content; the file is untouched.
    /// Opened with a problem: the file is open but the disk is full.
    /// </summary>
    public static Attempt TryOpen(string filePath, PreferenceTable table, ILog log, bool writable, FolderViews? views = null)
    {
        string connectionString;
        try
        {
            if (!LooksLikeSqlite(filePath))
            {
                return new Attempt(null, Outcome.Unreadable, "not a SQLite file");
            }

            connectionString = ConnectionString(filePath, writable, views);
        }
        catch (FileRefusedException e)
        {
            // The file or one of its side files is no regular file: nothing there is a store SQLite could open.
            return new Attempt(null, Outcome.Unreadable, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Attempt(null, Outcome.CannotWrite, e.Message);
        }

        Attempt attempt = TryOpenWith(connectionString, filePath, table, log, writable);
        if (!writable && attempt.Outcome == Outcome.CannotWrite)
        {
            // Reading a WAL file needs its shared-memory file, which a read-only folder may lack and cannot get.
            // A copy elsewhere reads the log's commits too; the file as it is on disk is the last resort.
            attempt = TryOpenCopy(filePath, table, log);
            if (attempt.Outcome == Outcome.CannotWrite)
            {
                try
                {
                    attempt = TryOpenWith(ImmutableConnectionString(filePath, views), filePath, table, log, writable);
                }
                catch (FileRefusedException e)
                {
                    attempt = new Attempt(null, Outcome.Unreadable, e.Message);
                }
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
            string copy = Path.Combine(folder, SqlitePreferenceStore.FileName);
            FileGate.Copy(filePath, copy, log: null);
            if (File.Exists(filePath + "-wal"))
            {
                FileGate.Copy(filePath + "-wal", copy + "-wal", log: null);
            }

            Attempt attempt = TryOpenWith(ConnectionString(copy, writable: false, views: null), filePath, table, log, writable: false);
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

            string full = "";
            if (writable)
            {
                // Opening succeeds on a read-only file too; a write of nothing new finds out. A full disk or a file
                // another program holds is no read-only file: it takes writes again later, so it is kept open.
                long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
                try
                {
                    using SqliteCommand probe = connection.CreateCommand();
                    probe.CommandText = "PRAGMA user_version = " + version.ToString(CultureInfo.InvariantCulture);
                    probe.CommandTimeout = ProbeSeconds;
                    probe.ExecuteNonQuery();
                }
                catch (SqliteException e) when (e.SqliteErrorCode is SqliteFull or SqliteBusy or SqliteLocked)
                {
                    full = e.Message;
                }
            }

            opened = true;
            return new Attempt(connection, Outcome.Opened, full);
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

    private static string ConnectionString(string filePath, bool writable, FolderViews? views) =>
        SqliteFiles.ConnectionString(filePath, writable ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly, log: null, views);

    private static string ImmutableConnectionString(string filePath, FolderViews? views) =>
        SqliteFiles.ConnectionString(filePath, SqliteOpenMode.ReadOnly, log: null, views, immutable: true);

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

        using FileStream stream = FileGate.OpenRead(filePath, log: null);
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

    public static void UseWriteAheadLog(SqliteConnection connection)
    {
        // WAL with synchronous=NORMAL: a commit is complete once it is in the log file, so it survives the
        // process being killed (the operating system holds the written pages). Only a power loss or a crash
        // of the operating system can lose the last commits, and even then the file stays consistent.
        // FULL would add a disk flush to every write, many times the write itself, for a game's settings.
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = NORMAL");

        // The log is folded back into the file every 100 pages (some 400 KB; SQLite's default is ten times that) and
        // cut back to the limit after each fold, so neither a long session nor a killed one leaves a large log.
        Execute(connection, "PRAGMA wal_autocheckpoint = 100");
        Execute(connection, "PRAGMA journal_size_limit = " + JournalSizeLimit.ToString(CultureInfo.InvariantCulture));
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

    public static object? ColumnValue(PreferenceValue value) => value.Type switch
    {
        PreferenceType.Int => value.IntValue,
        // SQLite keeps no NaN, so NULL stands for it.
        PreferenceType.Float when float.IsNaN(value.FloatValue) => DBNull.Value,
        // A float widens to a double exactly, and narrows back to the same float when read.
        PreferenceType.Float => (double)value.FloatValue,
        _ => value.TextValue,
    };
}
