using System.IO.Compression;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Twirlix.Engine.Files;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// The drawn art on disk: an index (key, name, size, density, where the pixels lie) followed by the straight RGBA
/// pixels of each picture, each compressed on its own with zlib. The index is read at start-up; pixels are read one
/// picture at a time when the window first shows it, so the heap never holds the whole set. A file whose header,
/// version or length does not match what the index promises is not used, and a picture whose bytes do not
/// decompress to its size (or fail zlib's checksum) is not taken.
/// The file stays open from its index's reading on: another game replacing it (the cache folder is shared by every
/// data folder) or removing it never moves the pixels this one reads.
/// </summary>
public sealed class ArtFile : IDisposable
{
    private const string Magic = "twirlix-art";
    private const int Format = 2;

    // The drawn art is mostly flat colour and clear corners: a fiftieth of its size at the default level, which
    // decompresses at some 1.5 GB/s of pixels, where the smallest size costs more to write and no less to read.
    private const CompressionLevel Level = CompressionLevel.Optimal;

    private readonly SafeFileHandle? _handle;

    private ArtFile(string path, Dictionary<string, ArtFileEntry> entries, SafeFileHandle? handle)
    {
        Location = path;
        Entries = entries;
        _handle = handle;
    }

    /// <summary>Where the file is on disk.</summary>
    public string Location { get; }

    public IReadOnlyDictionary<string, ArtFileEntry> Entries { get; }

    /// <summary>The file's name for one version of the art code.</summary>
    public static string FileName(string version) => "art-" + version + ".bin";

    /// <summary>Reads the index; null with the reason when the file is missing, from another version or damaged.</summary>
    public static ArtFile? TryOpen(string path, string version, out string problem)
    {
        SafeFileHandle? handle = null;
        try
        {
            handle = OpenForReading(path);
            long length = RandomAccess.GetLength(handle);
            using var stream = new BufferedStream(new FileRange(handle, 0, length), 16 * 1024);
            var entries = ReadIndex(stream, length, version, out problem);
            if (entries is null)
            {
                handle.Dispose();
                return null;
            }

            return new ArtFile(path, entries, handle);
        }
        catch (FileNotFoundException)
        {
            problem = "no cache file";
        }
        catch (DirectoryNotFoundException)
        {
            problem = "no cache folder";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            // A truncated index ends in EndOfStreamException, an IOException.
            problem = ex.Message;
        }

        handle?.Dispose();
        return null;
    }

    public void Dispose() => _handle?.Dispose();

    // Delete sharing lets a writer on Windows rename its new file over this one while it is open.
    private static SafeFileHandle OpenForReading(string path) =>
        FileGate.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, log: null);

    private static Dictionary<string, ArtFileEntry>? ReadIndex(Stream stream, long length, string version, out string problem)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (reader.ReadString() != Magic || reader.ReadInt32() != Format)
        {
            problem = "not an art cache file";
            return null;
        }

        string fileVersion = reader.ReadString();
        if (fileVersion != version)
        {
            problem = $"made by art version {fileVersion}";
            return null;
        }

        long promisedLength = reader.ReadInt64();
        if (promisedLength != length)
        {
            problem = $"{length} bytes where {promisedLength} were written";
            return null;
        }

        int count = reader.ReadInt32();
        if (count < 0)
        {
            problem = "a negative picture count";
            return null;
        }

        var entries = new Dictionary<string, ArtFileEntry>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var entry = new ArtFileEntry(reader.ReadString(), reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadSingle(), reader.ReadInt64())
            {
                StoredBytes = reader.ReadInt32(),
            };
            if (entry.Width <= 0 || entry.Height <= 0 || entry.Width > 16384 || entry.Height > 16384 || !(entry.PixelsPerUnit > 0f)
                || entry.Offset < 0 || entry.StoredBytes <= 0 || entry.Offset + entry.StoredBytes > length)
            {
                problem = $"a broken index entry for '{entry.Key}'";
                return null;
            }

            entries[entry.Key] = entry;
        }

        problem = "";
        return entries;
    }

    /// <summary>Reads one picture's pixels into <paramref name="into"/>; false if the file no longer holds them.</summary>
    public bool TryRead(ArtFileEntry entry, Span<byte> into)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (into.Length != entry.ByteCount || _handle is null || _handle.IsClosed)
        {
            return false;
        }

        try
        {
            using var zlib = new ZLibStream(new FileRange(_handle, entry.Offset, entry.StoredBytes), CompressionMode.Decompress);
            zlib.ReadExactly(into);

            // Reading on to the end checks zlib's checksum and that the picture is no longer than its size.
            Span<byte> more = stackalloc byte[1];
            return zlib.Read(more) == 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ObjectDisposedException)
        {
            // A file cut short ends in EndOfStreamException, an IOException.
            return false;
        }
    }

    /// <summary>
    /// Writes the pictures to <paramref name="path"/> through a file beside it that is renamed over it when
    /// complete, so a reader never sees half a file. <paramref name="pixels"/> fills each picture's bytes.
    /// The rename and <paramref name="replacing"/>, called with the new file, happen inside
    /// <paramref name="gate"/>: a reader holding the gate never reads the new file at the old file's places.
    /// </summary>
    public static ArtFile Write(string path, string version, IReadOnlyList<ArtFileEntry> pictures, Action<ArtFileEntry, Span<byte>> pixels, Lock gate, Action<ArtFile> replacing)
    {
        ArgumentNullException.ThrowIfNull(replacing);
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(pixels);
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        var placed = new List<ArtFileEntry>(pictures.Count);
        SafeFileHandle? handle = null;
        try
        {
            // Shared, not exclusive: the gate's lock outlives the handle in a child process forked meanwhile (until
            // its exec), and an exclusive one would then refuse the reading handle opened next.
            using (var stream = FileGate.Open(temp, FileMode.Create, FileAccess.Write, FileShare.Read, log: null, bufferSize: 1 << 16))
            {
                // The index has fixed-size places and sizes, so it is written first with zeros and again once the
                // pictures are in.
                WriteHead(stream, version, 0, pictures);
                byte[] buffer = new byte[pictures.Count == 0 ? 0 : pictures.Max(p => p.ByteCount)];
                foreach (var p in pictures)
                {
                    var span = buffer.AsSpan(0, p.ByteCount);
                    pixels(p, span);
                    long offset = stream.Position;
                    using (var zlib = new ZLibStream(stream, Level, leaveOpen: true))
                    {
                        zlib.Write(span);
                    }

                    placed.Add(p with { Offset = offset, StoredBytes = checked((int)(stream.Position - offset)) });
                }

                long length = stream.Position;
                stream.Position = 0;
                WriteHead(stream, version, length, placed);
                stream.Flush(flushToDisk: true);
            }

            // Opened before the rename, so this file is read whatever comes to lie at the path later.
            handle = OpenForReading(temp);
            var written = new ArtFile(path, placed.ToDictionary(e => e.Key, StringComparer.Ordinal), handle);
            lock (gate)
            {
                File.Move(temp, path, overwrite: true);
                replacing(written);
            }

            return written;
        }
        catch
        {
            handle?.Dispose();
            TryDelete(temp);
            throw;
        }
    }

    private static void WriteHead(Stream stream, string version, long length, IReadOnlyList<ArtFileEntry> entries)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(Format);
        writer.Write(version);
        writer.Write(length);
        writer.Write(entries.Count);
        foreach (var e in entries)
        {
            writer.Write(e.Key);
            writer.Write(e.Name);
            writer.Write(e.Width);
            writer.Write(e.Height);
            writer.Write(e.PixelsPerUnit);
            writer.Write(e.Offset);
            writer.Write(e.StoredBytes);
        }
    }

    /// <summary>
    /// Removes every art file (and every half-written one) from <paramref name="folder"/>, then the folder if that
    /// left it empty; the number of files removed. A folder that is missing, or a file that cannot go, is left be.
    /// </summary>
    public static int DeleteAll(string folder)
    {
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, "art-*"))
            {
                string name = Path.GetFileName(file);
                if (name.EndsWith(".bin", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    File.Delete(file);
                    removed++;
                }
            }

            if (!Directory.EnumerateFileSystemEntries(folder).Any())
            {
                Directory.Delete(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No such folder, or one the game may not change: nothing in it is ever read.
        }

        return removed;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}

/// <summary>One picture in an <see cref="ArtFile"/>.</summary>
public sealed record ArtFileEntry(string Key, string Name, int Width, int Height, float PixelsPerUnit, long Offset)
{
    public int ByteCount => Width * Height * 4;

    /// <summary>The compressed pixels' length in the file.</summary>
    public int StoredBytes { get; init; }
}

/// <summary>
/// Part of a file read at its own places, so several readers share one handle and closing the range leaves the
/// handle open.
/// </summary>
internal sealed class FileRange(SafeFileHandle handle, long start, long length) : Stream
{
    private long _position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var into = buffer[..(int)Math.Min(buffer.Length, length - _position)];
        if (into.IsEmpty)
        {
            return 0;
        }

        int n = RandomAccess.Read(handle, into, start + _position);
        if (n == 0)
        {
            // The file was cut short under the range.
            throw new EndOfStreamException($"the art file ends {length - _position} bytes early");
        }

        _position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
