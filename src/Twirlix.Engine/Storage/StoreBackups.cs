using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Files;
using Twirlix.Engine.Logging;
using static Twirlix.Engine.Storage.SqliteCommands;

namespace Twirlix.Engine.Storage;

/// <summary>
/// The store's backups in <c>backups/</c> beside it: <c>prefs-NNNNNNNN-YYYYMMDD-HHMMSS.db</c>, each a whole store in
/// rollback-journal mode, so it opens on its own. NNNNNNNN is a sequence number (8 digits or more, ordered by its
/// value), one more than the highest there:
/// the newest backup is the last one made, whatever the clock said when it was made; the local time after it is for
/// people, and for keeping one a day. The newest 10 are kept, plus the newest of each of the last 7 days.
/// Backups of an older game, named by the time alone, are ordered by that time (one stamped ahead of the clock as
/// the oldest, as that time cannot have been real) and renamed into the sequence at the next backup.
/// </summary>
internal static class StoreBackups
{
    public const string FolderName = "backups";

    private const int KeepNewest = 10;
    private const int KeepDays = 7;
    private const string Prefix = "prefs-";
    private const string Suffix = ".db";
    private const string PartSuffix = ".part";

    // The number is written with 8 digits or more (D8) and read by its value, so 100000000 follows 99999999.
    private const int SequenceDigits = 8;
    private const int MaxSequenceDigits = 18;

    /// <summary>One backup file: its place in the sequence (0 for a backup named by the time alone) and the local time in its name.</summary>
    public readonly record struct Backup(string Location, long Sequence, DateTime Stamp, int Counter);

    /// <summary>
    /// The backups in <paramref name="folder"/>, newest first; files of other names are left out.
    /// <paramref name="nowLocal"/> (the system's local time when null) tells which unsequenced names are stamped ahead of the clock.
    /// Something of a backup's name that is no regular file is left out, with a line in <paramref name="log"/> when one is given.
    /// </summary>
    public static List<Backup> List(string folder, DateTime? nowLocal = null, ILog? log = null)
    {
        var backups = new List<Backup>();
        if (!Directory.Exists(folder))
        {
            return backups;
        }

        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, Prefix + "*" + Suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder the user cannot list holds no backup this game can use.
            return backups;
        }

        foreach (string path in paths)
        {
            // A pipe of a backup's name would hold the game the moment it is opened; it is no backup.
            if (TryParse(System.IO.Path.GetFileName(path), out long sequence, out DateTime stamp, out int counter) && IsRegular(path, log))
            {
                backups.Add(new Backup(path, sequence, stamp, counter));
            }
        }

        DateTime ahead = (nowLocal ?? TimeProvider.System.GetLocalNow().DateTime).AddDays(1);
        backups.Sort((a, b) => OrderKey(b, ahead).CompareTo(OrderKey(a, ahead)));
        return backups;
    }

    /// <summary>
    /// Copies the open store into a new backup with SQLite's online backup, so the copy is consistent even
    /// while the store is in use. A copy with the same values as the newest backup is dropped. Returns the
    /// backup that holds the store's values now, and whether it is a new file.
    /// </summary>
    public static (string Path, bool IsNew) Make(SqliteConnection source, string folder, DateTimeOffset now, FolderViews? views = null)
    {
        Directory.CreateDirectory(folder);
        // A backup cut short by a killed process never got its final name; it is of no use to anyone, nor is the
        // rollback journal SQLite had beside it.
        foreach (string part in Directory.EnumerateFiles(folder, "*" + PartSuffix + "*"))
        {
            TryDelete(part);
        }

        DateTime stamp = now.LocalDateTime;
        List<Backup> before = Sequenced(folder, stamp);
        string path = System.IO.Path.Combine(folder, NameFor((before.Count > 0 ? before[0].Sequence : 0) + 1, stamp));
        string part2 = path + PartSuffix;
        try
        {
            using (var destination = new SqliteConnection(ConnectionString(part2, SqliteOpenMode.ReadWriteCreate, views)))
            {
                destination.Open();
                source.BackupDatabase(destination);
                // The copy takes the store's WAL mode with its first page; a backup is read alone, so it goes back.
                Execute(destination, "PRAGMA journal_mode = DELETE");
            }

            if (before.Count > 0 && CanonicalValues(before[0].Location, views) is { } newest &&
                newest.SequenceEqual(CanonicalValues(part2, views) ?? []))
            {
                TryDelete(part2);
                return (before[0].Location, false);
            }

            File.Move(part2, path);
        }
        catch
        {
            TryDelete(part2);
            throw;
        }

        Prune(folder, stamp);
        return (path, true);
    }

    /// <summary>Deletes the backups that are neither among the newest 10 nor the newest of one of the last 7 days.</summary>
    public static void Prune(string folder, DateTime nowLocal)
    {
        List<Backup> backups = List(folder, nowLocal);
        var keep = new HashSet<string>(backups.Take(KeepNewest).Select(b => b.Location), StringComparer.Ordinal);
        for (int day = 0; day < KeepDays; day++)
        {
            DateTime date = nowLocal.Date.AddDays(-day);
            foreach (Backup backup in backups)
            {
                if (backup.Stamp.Date == date)
                {
                    keep.Add(backup.Location);
                    break;
                }
            }
        }

        foreach (Backup backup in backups)
        {
            if (!keep.Contains(backup.Location))
            {
                TryDelete(backup.Location);
            }
        }
    }

    /// <summary>
    /// Writes the newest backup that opens, passes SQLite's integrity check and holds a store to
    /// <paramref name="target"/> (which must not exist), checks the copy and syncs it to the disk. Returns that
    /// backup, or null when none would do; a copy that fails is deleted.
    /// </summary>
    public static Backup? RestoreNewest(string folder, string target, ILog log, DateTime nowLocal, Action<string>? step = null, FolderViews? views = null)
    {
        foreach (Backup backup in List(folder, nowLocal))
        {
            string? problem = null;
            try
            {
                using (var source = new SqliteConnection(ConnectionString(backup.Location, SqliteOpenMode.ReadOnly, views)))
                {
                    source.Open();
                    problem = Check(source);
                    if (problem is null)
                    {
                        using var destination = new SqliteConnection(ConnectionString(target, SqliteOpenMode.ReadWriteCreate, views));
                        destination.Open();
                        step?.Invoke("copying");
                        source.BackupDatabase(destination);
                        problem = Check(destination);
                    }
                }

                if (problem is null)
                {
                    // On the disk before it takes the store's name, so no crash can leave that name on a half copy.
                    using (var written = FileGate.Open(target, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, log: null))
                    {
                        written.Flush(flushToDisk: true);
                    }

                    return backup;
                }
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }

            log.Error($"Backup {backup.Location} cannot restore the preferences ({problem}); an older one is tried.");
            foreach (string file in new[] { target, target + "-journal", target + "-wal", target + "-shm" })
            {
                TryDelete(file);
            }
        }

        return null;
    }

    /// <summary>Every row of a store file in one length-prefixed form, so two files hold the same values exactly when
    /// their forms are equal; null when it cannot be read. The rows themselves are compared, not a hash of them: a
    /// cryptographic hash would load the system's crypto libraries, some megabytes, for a store of a few kilobytes.</summary>
    public static byte[]? CanonicalValues(string path, FolderViews? views = null)
    {
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly, views));
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "SELECT key, type, value FROM prefs ORDER BY key";
            using SqliteDataReader reader = command.ExecuteReader();
            using var form = new MemoryStream();
            while (reader.Read())
            {
                for (int column = 0; column < 3; column++)
                {
                    object value = reader.GetValue(column);
                    string text = value switch
                    {
                        byte[] bytes => "b" + Convert.ToHexString(bytes),
                        double number => "r" + BitConverter.DoubleToInt64Bits(number).ToString(CultureInfo.InvariantCulture),
                        DBNull => "n",
                        _ => value.GetType().Name[0] + Convert.ToString(value, CultureInfo.InvariantCulture),
                    };
                    form.Write(Encoding.UTF8.GetBytes(text.Length.ToString(CultureInfo.InvariantCulture) + ":" + text));
                }
            }

            return form.ToArray();
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>Null when the opened file is sound and holds our table; otherwise what is wrong.</summary>
    private static string? Check(SqliteConnection connection)
    {
        string result = Convert.ToString(Scalar(connection, "PRAGMA integrity_check(1)"), CultureInfo.InvariantCulture) ?? "";
        if (!string.Equals(result, "ok", StringComparison.Ordinal))
        {
            return "damaged: " + result;
        }

        long columns = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM pragma_table_info('prefs')"), CultureInfo.InvariantCulture);
        return columns == 3 ? null : "it holds no preferences table";
    }

    /// <summary>The backups, newest first, after the ones named by the time alone have been renamed into the sequence below the others.</summary>
    private static List<Backup> Sequenced(string folder, DateTime nowLocal)
    {
        List<Backup> backups = List(folder, nowLocal);
        List<Backup> unsequenced = backups.Where(b => b.Sequence == 0).ToList();
        if (unsequenced.Count == 0)
        {
            return backups;
        }

        // Below every sequenced one, keeping their order: they were all made before the sequence began.
        long lowest = backups.Where(b => b.Sequence > 0).Select(b => b.Sequence).DefaultIfEmpty(unsequenced.Count + 1).Min();
        long next = lowest - 1;
        foreach (Backup old in unsequenced)
        {
            if (next < 1)
            {
                break;
            }

            try
            {
                File.Move(old.Location, System.IO.Path.Combine(folder, NameFor(next, old.Stamp)));
                next--;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left under its old name; it is still ordered by its time.
            }
        }

        return List(folder, nowLocal);
    }

    // Sequenced backups above all others; among the unsequenced, by time, but one stamped ahead of the clock lowest.
    private static (long, bool, DateTime, int) OrderKey(Backup backup, DateTime ahead) =>
        (backup.Sequence, backup.Stamp <= ahead, backup.Stamp, backup.Counter);

    private static string NameFor(long sequence, DateTime stamp) =>
        Prefix + sequence.ToString("D8", CultureInfo.InvariantCulture) + "-" +
        stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + Suffix;

    private static bool TryParse(string name, out long sequence, out DateTime stamp, out int counter)
    {
        counter = 1;
        sequence = 0;
        stamp = default;
        string middle = name[Prefix.Length..^Suffix.Length];
        int dash = middle.IndexOf('-', StringComparison.Ordinal);
        if (dash >= SequenceDigits && middle.Length == dash + 16 && middle[dash + 9] == '-')
        {
            // prefs-NNNNNNNN-YYYYMMDD-HHMMSS.db, the number of 8 digits or more (a name from before the sequence has a
            // time of 6 digits after its first dash, never a date of 8).
            return dash <= MaxSequenceDigits &&
                long.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out sequence) && sequence > 0 &&
                DateTime.TryParseExact(middle[(dash + 1)..], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out stamp);
        }

        // prefs-YYYYMMDD-HHMMSS[-N].db, from before the sequence.
        if (middle.Length > 15)
        {
            if (middle[15] != '-' || !int.TryParse(middle.AsSpan(16), NumberStyles.None, CultureInfo.InvariantCulture, out counter))
            {
                return false;
            }

            middle = middle[..15];
        }

        return DateTime.TryParseExact(middle, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out stamp);
    }

    private static bool IsRegular(string path, ILog? log)
    {
        try
        {
            FileGate.Check(path, log);
            return true;
        }
        catch (FileRefusedException)
        {
            return false;
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode, FolderViews? views) => SqliteFiles.ConnectionString(path, mode, log: null, views);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next pruning.
        }
    }
}
