using System.Globalization;

namespace Twirlix.Engine.Files;

/// <summary>
/// A file that appears whole or not at all: written to a temporary file beside the target and renamed over it on
/// <see cref="Commit"/>. Disposed uncommitted (a full disk, a crash on the way), the temporary file is removed and the
/// target is as it was. Only a regular file or nothing may be at the target: a pipe would block the writer, a folder or a
/// link that leads nowhere cannot be replaced, a device would swallow the bytes.
/// </summary>
public sealed class WholeFile : IDisposable
{
    private readonly string _temp;
    private bool _committed;

    private WholeFile(string path, string temp, FileStream stream)
    {
        Location = path;
        _temp = temp;
        Stream = stream;
    }

    /// <summary>The target's full path.</summary>
    public string Location { get; }

    /// <summary>Where the bytes go until <see cref="Commit"/>.</summary>
    public FileStream Stream { get; }

    /// <summary>
    /// Starts writing <paramref name="path"/>, making its folder if needed. Throws <see cref="FileRefusedException"/> saying
    /// what is at the path when it is not a regular file, or <see cref="IOException"/> saying what stopped the temporary file being made.
    /// </summary>
    public static WholeFile Create(string path)
    {
        string full = Path.GetFullPath(path);
        FileGate.Check(full, log: null);

        if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        // The process id keeps two games' half-written files apart; a leftover of a killed run is overwritten.
        string temp = full + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".part";
        return new WholeFile(full, temp, FileGate.Open(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, log: null));
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; throws as <see cref="Create"/> and <see cref="Commit"/> do.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        using var file = Create(path);
        file.Stream.Write(bytes);
        file.Commit();
    }

    /// <summary>Like <see cref="Write"/>, but says why instead of throwing.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? why)
    {
        try
        {
            Write(path, bytes);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Flushes to the disk and puts the file in place; a disk that is full shows here at the latest.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(_committed, this);
        Stream.Flush(flushToDisk: true);
        Stream.Dispose();

        // Something may have been put at the target while the file was written; it is not replaced then either.
        FileGate.Check(Location, log: null);

        File.Move(_temp, Location, overwrite: true);
        _committed = true;
    }

    public void Dispose()
    {
        if (_committed)
        {
            return;
        }

        _committed = true;
        try
        {
            Stream.Dispose();
        }
        catch (IOException)
        {
            // Bytes still buffered met the same full disk; the file goes anyway.
        }

        try
        {
            File.Delete(_temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the target is untouched all the same.
        }
    }
}
