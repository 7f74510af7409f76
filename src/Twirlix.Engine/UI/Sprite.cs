namespace Twirlix.Engine.UI;

/// <summary>
/// A picture drawn by code: straight RGBA pixels, top row first. Immutable once made.
/// A sprite made with a loader need not hold its pixels: they are fetched when asked for, and a host that has
/// copied them to the GPU can let them go with <see cref="ReleasePixels"/>, so the heap does not keep a second
/// copy of every picture on screen.
/// </summary>
public sealed class Sprite
{
    private readonly Action<Span<byte>>? _load;
    private readonly Lock _gate = new();
    private byte[]? _pixels;

    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 1f)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>
    /// A sprite whose pixels <paramref name="load"/> fills (a span of exactly <c>width * height * 4</c> bytes)
    /// whenever they are needed and not held; <paramref name="rgba"/> gives pixels already at hand, held until
    /// released, or null to load them on first use.
    /// </summary>
    public Sprite(string name, int width, int height, float pixelsPerUnit, Action<Span<byte>> load, byte[]? rgba = null)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"sprite '{name}' needs a positive size");
        }

        if (rgba is not null && rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        }

        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        _load = load;
        _pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public int ByteCount => Width * Height * 4;

    /// <summary>The pixels, loaded and then held if the sprite did not hold them.</summary>
    public ReadOnlyMemory<byte> Pixels
    {
        get
        {
            lock (_gate)
            {
                if (_pixels is null)
                {
                    var loaded = new byte[ByteCount];
                    _load!(loaded);
                    _pixels = loaded;
                }

                return _pixels;
            }
        }
    }

    /// <summary>Whether the pixels are on the heap now.</summary>
    public bool HoldsPixels
    {
        get
        {
            lock (_gate)
            {
                return _pixels is not null;
            }
        }
    }

    /// <summary>The pixels if they are on the heap now, without loading them.</summary>
    public bool TryGetHeldPixels(out ReadOnlyMemory<byte> pixels)
    {
        lock (_gate)
        {
            pixels = _pixels;
            return _pixels is not null;
        }
    }

    /// <summary>Whether <see cref="ReleasePixels"/> can drop the pixels (they can be loaded again).</summary>
    public bool CanRelease => _load is not null;

    /// <summary>Pixels per canvas unit: a sprite drawn at twice the resolution stays sharp on large windows.</summary>
    public float PixelsPerUnit { get; }

    public System.Numerics.Vector2 NativeSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Writes the pixels into <paramref name="into"/> (exactly <see cref="ByteCount"/> bytes) without keeping a copy on the heap.</summary>
    public void CopyPixelsTo(Span<byte> into)
    {
        if (into.Length != ByteCount)
        {
            throw new ArgumentException($"sprite '{Name}' has {ByteCount} bytes, the span {into.Length}", nameof(into));
        }

        lock (_gate)
        {
            if (_pixels is not null)
            {
                _pixels.CopyTo(into);
                return;
            }
        }

        _load!(into);
    }

    /// <summary>Drops the held pixels if they can be loaded again; a sprite made from pixels alone keeps them.</summary>
    public void ReleasePixels()
    {
        if (_load is null)
        {
            return;
        }

        lock (_gate)
        {
            _pixels = null;
        }
    }

    public override string ToString() => Name;
}
