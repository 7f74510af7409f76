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
    /// False when the folder could not hold a lock file at all (it cannot be written and has none): the game
    /// runs, and its store, which cannot write there either, keeps changes in memory.
    /// </summary>
    public bool IsHeld => _stream is not null;

    /// <summary>Takes the lock of <paramref name="dataFolder"/>; null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The opening below says whether a lock can be had anyway.
        }

        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (s_heldElsewhere.Contains(e.HResult))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder or lock file: an existing file can still be locked for reading.
        }

        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException e) when (s_heldElsewhere.Contains(e.HResult))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
