using System.Globalization;
using Microsoft.Data.Sqlite;
using Twirlix.Engine.Files;
using static Twirlix.Engine.Storage.StoreFile;

namespace Twirlix.Engine.Storage;

/// <summary>Opening the store file, and repairing it from the backups when it cannot be read.</summary>
public sealed partial class SqlitePreferenceStore
{
    private const string RestoringSuffix = ".restoring";

    // Told the name of each step of a repair as it is done, so a test can kill the process there.
    private Action<string>? _repairStep;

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
        StoreFiles.SetAsideOddSideFiles(FilePath, _time, _log);

        // A copy a repair had not yet put in place when it was killed; the repair is made again from the start.
        StoreFiles.DeleteWithSideFiles(FilePath + RestoringSuffix);
        // The repair's line names what was there.
        string? notRegular = null;
        try
        {
            FileGate.Check(FilePath, log: null);
        }
        catch (FileRefusedException e)
        {
            notRegular = e.Kind;
        }

        // Listed once with the log, so something of a backup's name that is no file is told once.
        bool backups = StoreBackups.List(BackupFolder, Now, _log).Count > 0;
        if (notRegular is null && !Path.Exists(FilePath) && backups)
        {
            // Gone while backups remain (deleted, or a repair killed between its two renames): they are the save.
            Repair("it is missing", missing: true);
            return;
        }

        Attempt attempt = notRegular is not null
            ? new Attempt(null, Outcome.Unreadable, "it is " + notRegular)
            : IsEmptyWithBackups()
                // Empty before the first write is a new store; empty once backups exist is a store cut to nothing.
                ? new Attempt(null, Outcome.Unreadable, "it is empty")
                : TryOpen(FilePath, _table, _log, writable: true, _views);
        if (attempt.Connection is not null)
        {
            _condition = StoreCondition.Saved;
            if (_table.SkippedKeys.Count > 0)
            {
                RestoreSkippedEntries(attempt.Connection);
            }

            StartWriter(attempt.Connection, attempt.Problem);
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

    /// <summary>Hands the file to the writer, after the backup of the values found at open.</summary>
    private void StartWriter(SqliteConnection? connection, string? problem)
    {
        if (string.IsNullOrEmpty(problem))
        {
            problem = null;
            BackupOrLog(connection);
        }
        else
        {
            _log.Error($"Preferences in {FilePath} were read but cannot be saved now ({problem}); changes are kept in memory and written as soon as the file takes them.");
        }

        _writer = new StoreWriter(connection, FilePath, _log, _time, TryReopen, () => _condition = StoreCondition.Saved, problem);
    }

    /// <summary>
    /// Takes the entries that could not be read (a value of the wrong type, say) from the newest backups that
    /// hold them readable, and saves them: a bad entry should cost the player no more than the rest of the file.
    /// </summary>
    private void RestoreSkippedEntries(SqliteConnection connection)
    {
        var missing = new HashSet<string>(_table.SkippedKeys, StringComparer.Ordinal);
        var found = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        DateTime? newestUsed = null;
        foreach (StoreBackups.Backup backup in StoreBackups.List(BackupFolder, Now))
        {
            var scratch = new PreferenceTable(null);
            if (TryOpen(backup.Location, scratch, _log, writable: false, _views) is { Outcome: Outcome.Opened or Outcome.Copied } attempt)
            {
                attempt.Connection?.Dispose();
                foreach (string key in missing.ToArray())
                {
                    if (scratch.TryGetAny(key, out PreferenceValue value))
                    {
                        found[key] = value;
                        _table.Set(key, value);
                        missing.Remove(key);
                        newestUsed ??= backup.Stamp;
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
            try
            {
                StoreWriter.Commit(connection, found, []);
            }
            catch (SqliteException e)
            {
                _log.Error($"Preference file {FilePath}: the entries restored from a backup could not be written ({e.Message}).");
            }

            _condition = StoreCondition.Restored;
            RestoredFrom = newestUsed;
            _log.Error(
                $"Preference file {FilePath}: {found.Count.ToString(CultureInfo.InvariantCulture)} unreadable entries were " +
                $"restored from the backup of {Format(newestUsed.Value)}.");
        }
    }

    private bool IsEmptyWithBackups()
    {
        try
        {
            return File.Exists(FilePath) && new FileInfo(FilePath).Length == 0 && StoreBackups.List(BackupFolder, Now).Count > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Puts the newest sound backup in the store's place, in steps a kill cannot undo: the backup is copied to a file
    /// of its own, checked and synced; only then is the broken file renamed aside (kept, never deleted) and the copy
    /// renamed to the store's name. A start after a kill at any step finds either the broken file, which it repairs
    /// again, or no file, which it restores; a copy left half made is deleted first.
    /// </summary>
    private void Repair(string problem, bool missing = false)
    {
        string copy = FilePath + RestoringSuffix;
        StoreBackups.Backup? restored = StoreBackups.RestoreNewest(BackupFolder, copy, _log, Now, _repairStep, _views);
        _repairStep?.Invoke("copied");
        string aside = "";
        if (!missing)
        {
            try
            {
                aside = Path.GetFileName(StoreFiles.MoveAside(FilePath, _time));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Renaming needs a writable folder; so would every write. The newest backup is read into memory.
                StoreFiles.DeleteWithSideFiles(copy);
                KeepNewestBackupInMemory($"Preference file {FilePath} could not be read ({problem}) nor renamed aside ({e.Message})");
                return;
            }

            _repairStep?.Invoke("set aside");
        }

        string before = missing ? $"Preference file {FilePath} is missing" : $"Preference file {FilePath} could not be read ({problem}); it was renamed to {aside}";
        if (restored is not null)
        {
            try
            {
                File.Move(copy, FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StoreFiles.DeleteWithSideFiles(copy);
                KeepNewestBackupInMemory($"{before}, and the backup could not be put in its place ({e.Message})");
                return;
            }

            _repairStep?.Invoke("renamed");
        }
        else if (missing)
        {
            // Only backups that cannot be read, or a folder that takes no copy: read one into memory if any will do.
            KeepNewestBackupInMemory(before);
            return;
        }

        Attempt attempt = TryOpen(FilePath, _table, _log, writable: true, _views);
        if (attempt.Connection is null)
        {
            _condition = StoreCondition.MemoryOnly;
            _log.Error($"{before}, but no new store could be made there ({attempt.Problem}); values are kept in memory until the game quits.");
            StartWriter(null, null);
            return;
        }

        if (restored is { } backup)
        {
            _condition = StoreCondition.Restored;
            RestoredFrom = backup.Stamp;
            _log.Error($"{before} and the preferences were restored from the backup of {Format(backup.Stamp)} ({Path.GetFileName(backup.Location)}).");
            _writer = new StoreWriter(attempt.Connection, FilePath, _log, _time, TryReopen, () => _condition = StoreCondition.Saved, NullIfEmpty(attempt.Problem));
        }
        else
        {
            _condition = StoreCondition.StartedFresh;
            _log.Error($"{before} and a fresh store was started, as no backup could be read.");
            StartWriter(attempt.Connection, attempt.Problem);
        }
    }

    /// <summary>For a store that cannot be put right on the disk: the newest readable backup is read into memory, if any.</summary>
    private void KeepNewestBackupInMemory(string what)
    {
        _condition = StoreCondition.MemoryOnly;
        RestoredFrom = LoadNewestBackup();
        _log.Error(
            $"{what}; " + (RestoredFrom is null ? "no backup could be read either; " : $"the backup of {Format(RestoredFrom.Value)} was read; ") +
            "changes are kept in memory until the game quits.");
        StartWriter(null, null);
    }

    private DateTime? LoadNewestBackup()
    {
        foreach (StoreBackups.Backup backup in StoreBackups.List(BackupFolder, Now))
        {
            Attempt attempt = TryOpen(backup.Location, _table, _log, writable: false, _views);
            if (attempt.Outcome is Outcome.Opened or Outcome.Copied)
            {
                attempt.Connection?.Dispose();
                return backup.Stamp;
            }
        }

        return null;
    }

    private static string? NullIfEmpty(string text) => text.Length == 0 ? null : text;

    private DateTime Now => _time.GetLocalNow().DateTime;
}
