using System.Globalization;
using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Storage;

/// <summary>The files kept beside the store: broken stores renamed aside, and journals copied aside at open.</summary>
internal static class StoreFiles
{
    public static IReadOnlyList<string> SideFileSuffixes { get; } = ["-wal", "-shm", "-journal"];

    private static readonly string[] s_journalSuffixes = ["-wal", "-journal"];
    private static readonly TimeSpan s_keepCopiesFor = TimeSpan.FromDays(7);

    // Kills in a row each leave a journal; only the last few can hold anything the store lacks.
    private const int KeepCopies = 3;

    /// <summary>
    /// Copies a write-ahead log or rollback journal found at open aside, as <c>prefs.db-wal.kept-STAMP</c>:
    /// one is left only when the last session did not close, and SQLite's recovery may discard part of it
    /// (all commits after a damaged frame). The newest 3 copies are kept, none older than a week.
    /// </summary>
    public static void KeepJournals(string filePath, TimeProvider time, ILog log)
    {
        string stamp = Stamp(time);
        foreach (string suffix in s_journalSuffixes)
        {
            string journal = filePath + suffix;
            try
            {
                if (File.Exists(journal) && new FileInfo(journal).Length > 0 && FileKind.DescribeIfNotRegular(journal) is null)
                {
                    File.Copy(journal, Unique($"{journal}.kept-{stamp}"));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Preference journal {journal} could not be copied aside ({e.Message}).");
            }
        }

        string? folder = Path.GetDirectoryName(filePath);
        string[] copies;
        try
        {
            copies = folder is null || !Directory.Exists(folder) ? [] : Directory.GetFiles(folder, Path.GetFileName(filePath) + "-*.kept-*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed cannot hold the store either; the store says so when it opens.
            return;
        }

        // By the time in the name: a copy keeps the journal's own modification time.
        DateTime cutoff = time.GetLocalNow().DateTime - s_keepCopiesFor;
        var dated = new List<(string Path, DateTime Made)>();
        foreach (string copy in copies)
        {
            string name = Path.GetFileName(copy);
            string stampText = name[(name.LastIndexOf(".kept-", StringComparison.Ordinal) + ".kept-".Length)..];
            if (stampText.Length >= 15 && DateTime.TryParseExact(
                    stampText[..15], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime made))
            {
                dated.Add((copy, made));
            }
        }

        dated.Sort((a, b) => (b.Made, b.Path).CompareTo((a.Made, a.Path)));
        foreach ((string copy, DateTime made) in dated.Where((c, i) => i >= KeepCopies || c.Made < cutoff))
        {
            try
            {
                File.Delete(copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Tried again at the next start.
            }
        }
    }

    /// <summary>Renames the store (file, pipe or folder) and its side files aside; returns the new name.</summary>
    public static string MoveAside(string filePath, TimeProvider time)
    {
        string aside = $"{filePath}.broken-{Stamp(time)}";
        for (int n = 2; IsTaken(aside); n++)
        {
            aside = $"{filePath}.broken-{Stamp(time)}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        if (Directory.Exists(filePath))
        {
            Directory.Move(filePath, aside);
        }
        else
        {
            File.Move(filePath, aside);
        }

        // A journal left beside a fresh file of the same name would be applied to it, so it goes too.
        foreach (string suffix in SideFileSuffixes)
        {
            if (File.Exists(filePath + suffix))
            {
                File.Move(filePath + suffix, aside + suffix);
            }
        }

        return aside;
    }

    /// <summary>Deletes a file and its side files, where they are; what cannot be deleted is left.</summary>
    public static void DeleteWithSideFiles(string path)
    {
        foreach (string file in SideFileSuffixes.Select(suffix => path + suffix).Prepend(path))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left; the next start tries again.
            }
        }
    }

    private static string Stamp(TimeProvider time) =>
        time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string Unique(string path)
    {
        string candidate = path;
        for (int n = 2; Path.Exists(candidate); n++)
        {
            candidate = path + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    private static bool IsTaken(string path) =>
        Path.Exists(path) || SideFileSuffixes.Any(suffix => Path.Exists(path + suffix));
}
