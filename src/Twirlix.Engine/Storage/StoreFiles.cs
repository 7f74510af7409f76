using System.Globalization;
using System.IO.Compression;
using Twirlix.Engine.Files;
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
    /// Copies a write-ahead log or rollback journal found at open aside, gzip-compressed, as
    /// <c>prefs.db-wal.kept-STAMP.gz</c>: one is left only when the last session did not close, and SQLite's recovery
    /// may discard part of it (all commits after a damaged frame). A log is mostly pages of zeros and stale frames, a
    /// hundredth of its size compressed. The newest 3 copies are kept, none older than a week.
    /// </summary>
    public static void KeepJournals(string filePath, TimeProvider time, ILog log)
    {
        string stamp = Stamp(time);
        foreach (string suffix in s_journalSuffixes)
        {
            string journal = filePath + suffix;
            try
            {
                if (File.Exists(journal) && FileGate.KindIfNotRegular(journal) is null && new FileInfo(journal).Length > 0)
                {
                    KeepCompressed(journal, $"{journal}.kept-{stamp}", log);
                }
            }
            catch (FileRefusedException)
            {
                // Told by the gate; set aside before the store opens.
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

    /// <summary>
    /// Renames a side file that is no regular file (a pipe, a folder, a link to nothing) aside as
    /// <c>prefs.db-wal.broken-STAMP</c>: SQLite would wait on a pipe or fail on the rest, and the store itself is
    /// sound. Such a thing holds no commits, so no value is lost; the gate's line names what it was.
    /// </summary>
    public static void SetAsideOddSideFiles(string filePath, TimeProvider time, ILog log)
    {
        foreach (string suffix in SideFileSuffixes)
        {
            string side = filePath + suffix;
            try
            {
                FileGate.Check(side, log);
            }
            catch (FileRefusedException)
            {
                string aside = Unique($"{side}.broken-{Stamp(time)}");
                try
                {
                    Move(side, aside);
                    log.Info($"{side} was renamed to {Path.GetFileName(aside)}; the store opens without it.");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Error($"{side} could not be renamed aside ({e.Message}); the store is opened from its backups.");
                }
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

        Move(filePath, aside);

        // A journal left beside a fresh file of the same name would be applied to it, so it goes too.
        foreach (string suffix in SideFileSuffixes)
        {
            if (File.Exists(filePath + suffix) || Directory.Exists(filePath + suffix))
            {
                Move(filePath + suffix, aside + suffix);
            }
        }

        return aside;
    }

    private static void Move(string from, string to)
    {
        // A link is renamed as the link; Directory.Move would follow one that leads to a folder.
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget is null)
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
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

    private static void KeepCompressed(string journal, string name, ILog log)
    {
        string path = name + ".gz";
        for (int n = 2; Path.Exists(path); n++)
        {
            path = name + "-" + n.ToString(CultureInfo.InvariantCulture) + ".gz";
        }

        using FileStream from = FileGate.OpenRead(journal, log);
        using var copy = WholeFile.Create(path);
        using (var gzip = new GZipStream(copy.Stream, CompressionLevel.Fastest, leaveOpen: true))
        {
            from.CopyTo(gzip);
        }

        copy.Commit();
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
