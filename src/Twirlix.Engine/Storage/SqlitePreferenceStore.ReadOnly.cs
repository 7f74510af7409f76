using Microsoft.Data.Sqlite;
using static Twirlix.Engine.Storage.StoreFile;

namespace Twirlix.Engine.Storage;

/// <summary>A store file that can be read but not written: read into memory, and opened for writing again once it can be.</summary>
public sealed partial class SqlitePreferenceStore
{
    private void OpenReadOnly(string writeProblem)
    {
        Attempt attempt = TryOpen(FilePath, _table, _log, writable: false, _views);
        if (attempt.Outcome is Outcome.Opened or Outcome.Copied)
        {
            // Reads come from memory; the file is opened again only to write.
            attempt.Connection?.Dispose();
            _condition = StoreCondition.ReadOnly;
            _log.Error(
                $"Preferences in {FilePath} were read but cannot be saved ({writeProblem}); changes are kept in " +
                "memory, and saving is tried again every 30 seconds and at quit.");
            StartWriter(null, null);
        }
        else if (File.Exists(FilePath) && (attempt.Outcome == Outcome.Unreadable || StoreBackups.List(BackupFolder, Now).Count > 0))
        {
            // Not a store, or not readable by this user at all: the backups are the save.
            Repair(attempt.Outcome == Outcome.Unreadable ? attempt.Problem : writeProblem);
        }
        else
        {
            _condition = StoreCondition.MemoryOnly;
            _log.Error(
                $"Preferences cannot be saved to {FilePath} ({writeProblem}); " +
                "they are kept in memory until the game quits.");
            StartWriter(null, null);
        }
    }

    /// <summary>
    /// Opens the file for writing again, after it could only be read or not be opened; run on the writer, which then
    /// writes every change it kept, since the values in memory are the newer. Null while it still cannot be written.
    /// </summary>
    private SqliteConnection? TryReopen()
    {
        StoreCondition condition = _condition;
        if (condition is not (StoreCondition.ReadOnly or StoreCondition.MemoryOnly) ||
            (condition == StoreCondition.MemoryOnly && RestoredFrom is not null) ||
            Files.FileGate.KindIfNotRegular(FilePath) is not null)
        {
            // A file that could not be read stays as it is: writing it would lose what recovery might still find.
            return null;
        }

        Attempt attempt = TryOpen(FilePath, new PreferenceTable(null), _log, writable: true, _views);
        if (attempt.Connection is null || attempt.Problem.Length > 0)
        {
            attempt.Connection?.Dispose();
            return null;
        }

        _condition = StoreCondition.Saved;
        _log.Info($"Preferences are saved to {FilePath} again; the values kept in memory are written now.");
        return attempt.Connection;
    }
}
