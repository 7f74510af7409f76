using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Twirlix.Engine.Logging;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// Keeps every sprite drawn so far by its key (kind, size, colours). Sprites are immutable, so one picture serves
/// every scene built with the library; a rebuilt scene draws nothing again. Whoever builds the scenes owns it: the
/// desktop host has one for the process, and hands it to each scene it builds.
/// With <see cref="UseFolder"/> the pictures also outlive the process: they are read from a file made by the same
/// version of the art code instead of being drawn, and such sprites hold no pixels until the window asks for them.
/// </summary>
public sealed class ArtLibrary
{
    private readonly ConcurrentDictionary<string, Lazy<Sprite>> _sprites = new(StringComparer.Ordinal);
    private readonly Lock _diskGate = new();
    private Disk? _disk;
    private int _drawCount;

    /// <summary>A library whose cache file belongs to this build's art code (<see cref="CodeVersion"/>).</summary>
    public ArtLibrary()
        : this(CodeVersion)
    {
    }

    /// <param name="version">The art code's version that names and checks the cache file.</param>
    public ArtLibrary(string version)
    {
        ArgumentException.ThrowIfNullOrEmpty(version);
        Version = version;
    }

    /// <summary>Changes with every change to the code that draws the art (a hash of its sources, made at build time).</summary>
    public static string CodeVersion { get; } = typeof(ArtLibrary).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "ArtVersion")?.Value ?? "unversioned";

    public string Version { get; }

    /// <summary>The rasters' working memory while this library's pictures are drawn.</summary>
    public RasterBuffers Buffers { get; } = new();

    public int Count => _sprites.Count;

    /// <summary>How many pictures were drawn rather than taken from memory or the file.</summary>
    public int DrawCount => Volatile.Read(ref _drawCount);

    /// <summary>
    /// Takes pictures from the art file in <paramref name="folder"/> from now on, and keeps pictures drawn afresh
    /// for <see cref="SaveIfChanged"/>. Call before the scene is built.
    /// </summary>
    public void UseFolder(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(folder, ArtFile.FileName(Version));
        var file = ArtFile.TryOpen(path, Version, out string problem);
        lock (_diskGate)
        {
            _disk?.Cache?.Dispose();
            _disk = new Disk(folder, path, log, file, problem);
        }
    }

    /// <summary>
    /// Writes the art file if anything was drawn afresh since <see cref="UseFolder"/>, and logs one line saying
    /// why the art was drawn and whether it could be kept. Nothing happens without a folder or a new picture.
    /// The pictures are taken now, so sprites may let go of their pixels while the file is written on a worker
    /// thread; the returned task ends when the file is written or the failure logged.
    /// </summary>
    public Task SaveIfChanged()
    {
        Disk? disk;
        lock (_diskGate)
        {
            disk = _disk;
            if (disk is null || disk.DrawnCount == 0)
            {
                return Task.CompletedTask;
            }

            // Counted as handled at once, so a second call while this one writes does not write again.
            disk.Saving = disk.DrawnCount;
            disk.DrawnCount = 0;
        }

        var pictures = _sprites.Where(p => p.Value.IsValueCreated).Select(p => (p.Key, Sprite: p.Value.Value)).OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new Picture(new ArtFileEntry(p.Key, p.Sprite.Name, p.Sprite.Width, p.Sprite.Height, p.Sprite.PixelsPerUnit, 0), p.Sprite, p.Sprite.TryGetHeldPixels(out var held) ? (ReadOnlyMemory<byte>?)held : null))
            .ToList();
        string why = string.Create(CultureInfo.InvariantCulture, $"art cache: {disk.Problem}; drew {disk.Saving} pictures in {disk.DrawMilliseconds:F0} ms");
        return Task.Run(() => Write(disk, pictures, why));
    }

    private void Write(Disk disk, List<Picture> pictures, string why)
    {
        var entries = pictures.Select(p => p.Entry).ToList();
        var byKey = pictures.ToDictionary(p => p.Entry.Key, StringComparer.Ordinal);
        try
        {
            ArtFile.Write(disk.Location, Version, entries, (entry, into) => byKey[entry.Key].CopyTo(into), _diskGate, written =>
            {
                // Under the gate, so no reader is inside the old file.
                disk.Cache?.Dispose();
                disk.Cache = written;
                disk.DrawMilliseconds = 0;
                disk.Problem = "some pictures were missing from the cache file";
                foreach (var entry in entries)
                {
                    disk.Unsaved.Remove(entry.Key);
                }
            });

            // The file holds them now, so a sprite drawn this launch can fetch its pixels from there when asked.
            foreach (var p in pictures)
            {
                p.Sprite.ReleasePixels();
            }

            long bytes = entries.Sum(e => (long)e.ByteCount);
            long stored = new FileInfo(disk.Location).Length;
            disk.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{why}, kept {entries.Count} in {disk.Location} ({bytes / 1048576.0:F1} MiB of pixels in {stored / 1048576.0:F1} MiB)"));
            DeleteOtherVersions(disk.Folder, disk.Location);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Logged once: the pictures drawn so far are not offered again in this session.
            disk.Log.Error($"{why}, could not keep them in {disk.Location}: {ex.Message}");
        }
    }

    /// <summary>A picture's key: its kind and every number and colour it is drawn from.</summary>
    internal static string Key(string kind, params object[] parts) =>
        kind + "|" + string.Join("|", parts.Select(p => p is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : p.ToString()));

    public Sprite GetOrDraw(string key, Func<Sprite> draw) =>
        _sprites.GetOrAdd(key, k => new Lazy<Sprite>(() => Make(k, draw), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private Sprite Make(string key, Func<Sprite> draw)
    {
        Disk? disk;
        lock (_diskGate)
        {
            disk = _disk;
        }

        if (disk is null)
        {
            Interlocked.Increment(ref _drawCount);
            return draw();
        }

        if (disk.Cache?.Entries.TryGetValue(key, out var entry) == true)
        {
            return new Sprite(entry.Name, entry.Width, entry.Height, entry.PixelsPerUnit, into => Load(disk, key, draw, into));
        }

        long started = Stopwatch.GetTimestamp();
        var drawn = draw();
        Interlocked.Increment(ref _drawCount);
        byte[]? pixels = MemoryMarshal.TryGetArray(drawn.Pixels, out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length
            ? segment.Array
            : drawn.Pixels.ToArray();
        lock (_diskGate)
        {
            disk.DrawnCount++;
            disk.DrawMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            disk.Unsaved[key] = pixels;
        }

        return new Sprite(drawn.Name, drawn.Width, drawn.Height, drawn.PixelsPerUnit, into => Load(disk, key, draw, into), pixels);
    }

    // From the file when it holds the picture, else drawn again: a cache file removed or cut short while the game
    // runs costs time, never a picture.
    // A picture drawn in this session is kept until a file holds it, so a sprite that lets go of its pixels before
    // the save has ended still gets them back. The file is read under the gate that its replacement takes, so the
    // places read are those of the file on disk.
    private void Load(Disk disk, string key, Func<Sprite> draw, Span<byte> into)
    {
        lock (_diskGate)
        {
            if (disk.Unsaved.TryGetValue(key, out byte[]? unsaved) && unsaved.Length == into.Length)
            {
                unsaved.CopyTo(into);
                return;
            }

            if (disk.Cache is { } file && file.Entries.TryGetValue(key, out var entry) && file.TryRead(entry, into))
            {
                return;
            }
        }

        if (!disk.ReportedUnreadable)
        {
            disk.ReportedUnreadable = true;
            disk.Log.Error($"art cache: cannot read '{key}' from {disk.Location}; drawing it again");
        }

        Interlocked.Increment(ref _drawCount);
        draw().CopyPixelsTo(into);
    }

    private static void DeleteOtherVersions(string folder, string keep)
    {
        try
        {
            foreach (string other in Directory.EnumerateFiles(folder, "art-*.bin"))
            {
                if (!string.Equals(Path.GetFullPath(other), Path.GetFullPath(keep), StringComparison.Ordinal))
                {
                    File.Delete(other);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An old file left behind only takes disk space; the next save tries again.
        }
    }

    // Pixels held when the save began are kept by reference for the writer; the others are read from the file
    // they came from, which stays in place until the new one is renamed over it.
    private sealed record Picture(ArtFileEntry Entry, Sprite Sprite, ReadOnlyMemory<byte>? Held)
    {
        public void CopyTo(Span<byte> into)
        {
            if (Held is { } held)
            {
                held.Span.CopyTo(into);
            }
            else
            {
                Sprite.CopyPixelsTo(into);
            }
        }
    }

    private sealed class Disk(string folder, string path, ILog log, ArtFile? file, string problem)
    {
        public string Folder { get; } = folder;

        public string Location { get; } = path;

        public ILog Log { get; } = log;

        public ArtFile? Cache { get; set; } = file;

        public string Problem { get; set; } = file is null ? problem : "some pictures were missing from the cache file";

        public int DrawnCount { get; set; }

        public int Saving { get; set; }

        public double DrawMilliseconds { get; set; }

        public bool ReportedUnreadable { get; set; }

        /// <summary>Pixels of the pictures drawn in this session that no file holds yet.</summary>
        public Dictionary<string, byte[]> Unsaved { get; } = new(StringComparer.Ordinal);
    }
}
