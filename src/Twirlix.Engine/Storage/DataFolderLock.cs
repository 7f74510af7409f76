using Twirlix.Engine.Files;

namespace Twirlix.Engine.Storage;

/// <summary>
/// Keeps a second game off a data folder while one runs, so two games never write one save over each other.
/// The lock is the operating system's lock on an open file, which goes with the process: a killed game
/// leaves the file behind but not the lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The name of the lock file inside the data folder.</summary>
    public const string FileName = "twirlix.lock";

    // A lock held elsewhere: ERROR_SHARING_VIOLATION on Windows; on Unix .NET gives flock's errno, EWOULDBLOCK
    // (11 on Linux, 35 on macOS and the BSDs).
    private static readonly int[] s_heldElsewhere = [unchecked((int)0x80070020), 11, 35];

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream)
    {
        _stream = stream;
    }

    /// <summary>
    /// False when the folder could not hold a lock file at all (no file can be made there and there is none): the
    /// game runs, and its store, which cannot write there either, keeps changes in memory; neither can a second game.
    /// </summary>
    public bool IsHeld => _stream is not null;

    /// <summary>Takes the lock of <paramref name="dataFolder"/>; null when another process holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder) => TryAcquire(dataFolder, out _, out _);

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>. Null, with <paramref name="why"/> saying so, when another process
    /// holds it (<paramref name="heldElsewhere"/>) or when it cannot be taken for any other reason: something that is
    /// no regular file in its place, a lock file that cannot be opened in a folder that can be written. A game without
    /// the lock must not start, or two could write one save.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out string why, out bool heldElsewhere)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string folder = Path.GetFullPath(dataFolder);
        string path = Path.Combine(folder, FileName);
        heldElsewhere = false;
        why = "";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The opening below says whether a lock can be had anyway.
        }

        string? failure;
        try
        {
            return new DataFolderLock(FileGate.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, log: null));
        }
        catch (FileRefusedException e)
        {
            // A pipe would wait for a writer, and a folder or a loop never locks.
            why = $"the lock file {path} is {e.Kind}, so the data folder cannot be locked; remove it and start again";
            return null;
        }
        catch (IOException e) when (s_heldElsewhere.Contains(e.HResult))
        {
            heldElsewhere = true;
            why = $"Twirlix is already running with the data folder {folder}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder or lock file: an existing file can still be locked for reading.
            failure = e.Message;
        }

        try
        {
            return new DataFolderLock(FileGate.Open(path, FileMode.Open, FileAccess.Read, FileShare.None, log: null));
        }
        catch (IOException e) when (s_heldElsewhere.Contains(e.HResult))
        {
            heldElsewhere = true;
            why = $"Twirlix is already running with the data folder {folder}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (CanCreateFileIn(folder))
            {
                why = $"the lock file {path} cannot be opened ({failure}), so the data folder cannot be locked";
                return null;
            }

            return new DataFolderLock(null);
        }
    }

    private static bool CanCreateFileIn(string folder)
    {
        string probe = Path.Combine(folder, FileName + ".probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            FileGate.Open(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, log: null).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        try
        {
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file could be made there, which is what was asked.
        }

        return true;
    }

    public void Dispose() => _stream?.Dispose();
}
