using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// The drawn art on disk: an index (key, name, size, density, where the pixels lie) followed by the straight RGBA
/// pixels of each picture. The index is read at start-up; pixels are read one picture at a time when the window
/// first shows it, so the heap never holds the whole set. A file whose header, version or length does not match
/// what the index promises is not used.
/// </summary>
public sealed class ArtFile
{
    private const string Magic = "twirlix-art";
    private const int Format = 1;

    private ArtFile(string path, Dictionary<string, ArtFileEntry> entries)
    {
        Path = path;
        Entries = entries;
    }

    public string Path { get; }

    public IReadOnlyDictionary<string, ArtFileEntry> Entries { get; }

    /// <summary>The file's name for one version of the art code.</summary>
    public static string FileName(string version) => "art-" + version + ".bin";

    /// <summary>Reads the index; null with the reason when the file is missing, from another version or damaged.</summary>
    public static ArtFile? TryOpen(string path, string version, out string problem)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 16 * 1024);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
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
            if (promisedLength != stream.Length)
            {
                problem = $"{stream.Length} bytes where {promisedLength} were written";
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
                var entry = new ArtFileEntry(reader.ReadString(), reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadSingle(), reader.ReadInt64());
                if (entry.Width <= 0 || entry.Height <= 0 || entry.Width > 16384 || entry.Height > 16384 || !(entry.PixelsPerUnit > 0f)
                    || entry.Offset < 0 || entry.Offset + entry.ByteCount > stream.Length)
                {
                    problem = $"a broken index entry for '{entry.Key}'";
                    return null;
                }

                entries[entry.Key] = entry;
            }

            problem = "";
            return new ArtFile(path, entries);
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

        return null;
    }

    /// <summary>Reads one picture's pixels into <paramref name="into"/>; false if the file no longer holds them.</summary>
    public bool TryRead(ArtFileEntry entry, Span<byte> into)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (into.Length != entry.ByteCount)
        {
            return false;
        }

        try
        {
            using SafeFileHandle handle = File.OpenHandle(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            int done = 0;
            while (done < into.Length)
            {
                int n = RandomAccess.Read(handle, into[done..], entry.Offset + done);
                if (n <= 0)
                {
                    return false;
                }

                done += n;
            }

            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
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
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        var placed = new List<ArtFileEntry>(pictures.Count);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16))
            using (var writer = new BinaryWriter(stream, Encoding.UTF8))
            {
                // The index's size is known before the pixels are placed: write it twice, first to measure.
                long indexEnd = IndexLength(version, pictures);
                long offset = indexEnd;
                foreach (var p in pictures)
                {
                    placed.Add(p with { Offset = offset });
                    offset += p.ByteCount;
                }

                writer.Write(Magic);
                writer.Write(Format);
                writer.Write(version);
                writer.Write(offset);
                WriteIndex(writer, placed);
                writer.Flush();
                byte[] buffer = new byte[pictures.Count == 0 ? 0 : pictures.Max(p => p.ByteCount)];
                foreach (var p in placed)
                {
                    var span = buffer.AsSpan(0, p.ByteCount);
                    pixels(p, span);
                    stream.Write(span);
                }

                stream.Flush(flushToDisk: true);
            }

            var written = new ArtFile(path, placed.ToDictionary(e => e.Key, StringComparer.Ordinal));
            lock (gate)
            {
                File.Move(temp, path, overwrite: true);
                replacing(written);
            }

            return written;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static long IndexLength(string version, IReadOnlyList<ArtFileEntry> pictures)
    {
        using var measure = new MemoryStream();
        using var writer = new BinaryWriter(measure, Encoding.UTF8);
        writer.Write(Magic);
        writer.Write(Format);
        writer.Write(version);
        writer.Write(0L);
        WriteIndex(writer, pictures);
        writer.Flush();
        return measure.Length;
    }

    private static void WriteIndex(BinaryWriter writer, IReadOnlyList<ArtFileEntry> entries)
    {
        writer.Write(entries.Count);
        foreach (var e in entries)
        {
            writer.Write(e.Key);
            writer.Write(e.Name);
            writer.Write(e.Width);
            writer.Write(e.Height);
            writer.Write(e.PixelsPerUnit);
            // A fixed eight bytes, so the measured index and the written one have the same length.
            writer.Write(e.Offset);
        }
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
}
