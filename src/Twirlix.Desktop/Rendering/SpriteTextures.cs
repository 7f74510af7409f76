using System.Runtime.InteropServices;
using SDL;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Uploads each sprite the first time it is drawn, with a chain of halved copies made on the CPU, and hands out the
/// copy nearest above the size it is drawn at: drawn from that with linear filtering, a sprite stays smooth at every
/// window size (the renderer has no mipmaps of its own). The full-size copy, three quarters of the memory, goes up
/// only once a sprite is drawn that large: on a window smaller than the canvas's full resolution it never is. Pixels go up with premultiplied alpha, so
/// filtering and halving never pull the colour of transparent pixels into an edge.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    // Halving stops before a copy gets this small; a sprite drawn smaller than that is a speck anyway.
    private const int SmallestSide = 8;

    private const float PartsMostlyFull = 0.95f;

    private readonly SDL_Renderer* _renderer;
    private readonly TextureAlpha _alpha;
    private readonly Dictionary<Sprite, Chain> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> _problem;
    private readonly HashSet<Sprite> _opaque = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<nint, TileCover> _covers = [];
    private readonly Dictionary<nint, TileCover> _partCovers = [];
    private readonly Dictionary<nint, SDL_Rect> _opaqueAreas = [];

    public SpriteTextures(SDL_Renderer* renderer, TextureAlpha alpha, Action<string> problem)
    {
        _renderer = renderer;
        _alpha = alpha;
        _problem = problem;
    }

    /// <summary>Sprites uploaded so far.</summary>
    public int Count => _textures.Count;

    /// <summary>
    /// The texture to draw the sprite with when each of its texels covers <paramref name="texelsPerPixel"/> window
    /// pixels' width (above 1: drawn smaller than its own resolution). Null when the upload failed.
    /// </summary>
    public SDL_Texture* Get(Sprite sprite, float texelsPerPixel)
    {
        if (!_textures.TryGetValue(sprite, out var chain))
        {
            chain = new Chain(LevelCount(sprite.Width, sprite.Height));
            _textures[sprite] = chain;
        }

        int level = LevelFor(texelsPerPixel, chain.Levels.Length);
        if (level < chain.Finest)
        {
            // A first upload makes every copy but the full-size one, however small the sprite is drawn now: one
            // that grows in from nothing then needs no further upload until drawn at full size.
            bool first = chain.Finest == chain.Levels.Length;
            Upload(sprite, chain, first ? Math.Min(level, 1) : level);
        }

        return (SDL_Texture*)chain.Levels[level];
    }

    /// <summary>How many copies the chain of a picture this size has: itself and each half down to the smallest.</summary>
    internal static int LevelCount(int width, int height)
    {
        int count = 1;
        while (Math.Min(width, height) / 2 >= SmallestSide)
        {
            width = Math.Max(1, (width + 1) / 2);
            height = Math.Max(1, (height + 1) / 2);
            count++;
        }

        return count;
    }

    /// <summary>The halving level whose texels are the smallest still at least a window pixel wide.</summary>
    internal static int LevelFor(float texelsPerPixel, int levels)
    {
        if (!(texelsPerPixel > 1f))
        {
            return 0;
        }

        int level = (int)MathF.Floor(MathF.Log2(texelsPerPixel) + 1e-4f);
        return Math.Clamp(level, 0, levels - 1);
    }

    public void Dispose()
    {
        foreach (var chain in _textures.Values)
        {
            foreach (nint texture in chain.Levels)
            {
                SdlTextures.Destroy((SDL_Texture*)texture);
            }
        }

        _textures.Clear();
        _covers.Clear();
        _partCovers.Clear();
        _opaqueAreas.Clear();
    }

    // Makes the copies from `from` up to the finest one already up; the chain is halved from the full picture each
    // time, so a later, finer level costs one more read of the pixels.
    private void Upload(Sprite sprite, Chain chain, int from)
    {
        int width = sprite.Width;
        int height = sprite.Height;
        // Working memory outside the managed heap, freed as soon as the chain is up: a picture's upload then
        // leaves no megabytes of garbage for a collection to find.
        int bytes = width * height * 4;
        int halfBytes = Math.Max(1, (width + 1) / 2) * Math.Max(1, (height + 1) / 2) * 4;
        byte* work = (byte*)NativeMemory.Alloc((nuint)(bytes + halfBytes));
        try
        {
            var level = new Span<byte>(work, bytes);
            var spare = new Span<byte>(work + bytes, halfBytes);
            sprite.CopyPixelsTo(level);
            if (Premultiply(level, level))
            {
                _opaque.Add(sprite);
            }

            // The GPU has them now; a sprite that can fetch its pixels again need not keep them on the heap.
            sprite.ReleasePixels();

            int upTo = chain.Finest;
            for (int i = 0; i < upTo; i++)
            {
                if (i >= from)
                {
                    var texture = SdlTextures.Create(_renderer, width, height, level[..(width * height * 4)], _alpha, out string? error);
                    if (texture == null)
                    {
                        _problem($"sprite '{sprite.Name}' ({width}x{height}) could not be uploaded: {error}");
                    }

                    chain.Levels[i] = (nint)texture;
                    if (texture != null && TileCover.Of(level[..(width * height * 4)], width, height) is { } cover)
                    {
                        _covers[(nint)texture] = cover;
                    }

                    // Only the window surface keeps what is under a graphic from one frame to the next, and draws
                    // again only where it changed, so there a tile in twenty left out is worth knowing.
                    if (texture != null && _alpha == TextureAlpha.Readable && !_covers.ContainsKey((nint)texture)
                        && TileCover.Of(level[..(width * height * 4)], width, height, PartsMostlyFull) is { } parts)
                    {
                        _partCovers[(nint)texture] = parts;
                    }

                    if (texture != null && _alpha == TextureAlpha.Readable && OpaqueArea.Of(level[..(width * height * 4)], width, height) is { w: > 0 } opaque)
                    {
                        _opaqueAreas[(nint)texture] = opaque;
                    }
                }

                if (i + 1 == upTo)
                {
                    break;
                }

                // Each level is a quarter of the one before, so the two buffers take turns.
                Halve(level, width, height, spare, out width, out height);
                var done = level;
                level = spare;
                spare = done;
            }

            // Tried once: a copy that could not be made stays missing rather than being tried every frame.
            chain.Finest = from;
        }
        finally
        {
            NativeMemory.Free(work);
        }
    }

    /// <summary>Which tiles of the texture hold anything, or null when nearly all of them do (or it is small).</summary>
    public TileCover? CoverOf(SDL_Texture* texture) => _covers.GetValueOrDefault((nint)texture);

    /// <summary>
    /// Which tiles of the texture hold anything, to tell where it changed on the window surface: its
    /// <see cref="CoverOf"/>, or one made for this alone where up to nineteen tiles in twenty hold something.
    /// </summary>
    public TileCover? PartsOf(SDL_Texture* texture) => CoverOf(texture) ?? _partCovers.GetValueOrDefault((nint)texture);

    /// <summary>The texture's largest wholly opaque rectangle in texels, if it has one worth having.</summary>
    public SDL_Rect? OpaqueOf(SDL_Texture* texture) =>
        _opaqueAreas.TryGetValue((nint)texture, out var opaque) ? opaque : null;

    /// <summary>Whether the sprite was uploaded and has no transparent pixel.</summary>
    public bool IsOpaque(Sprite sprite) => _opaque.Contains(sprite);

    /// <returns>Whether every pixel is opaque.</returns>
    internal static bool Premultiply(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        bool opaque = true;
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            opaque &= a == 255;
            into[i] = (byte)(((rgba[i] * a) + 127) / 255);
            into[i + 1] = (byte)(((rgba[i + 1] * a) + 127) / 255);
            into[i + 2] = (byte)(((rgba[i + 2] * a) + 127) / 255);
            into[i + 3] = (byte)a;
        }

        return opaque;
    }

    /// <summary>
    /// Each pixel of the result averages a 2x2 block of the source, rounded to nearest; an odd last row or column
    /// averages with itself.
    /// </summary>
    internal static byte[] Halve(byte[] rgba, int width, int height, out int halfWidth, out int halfHeight)
    {
        byte[] half = new byte[Math.Max(1, (width + 1) / 2) * Math.Max(1, (height + 1) / 2) * 4];
        Halve(rgba, width, height, half, out halfWidth, out halfHeight);
        return half;
    }

    /// <summary>As <see cref="Halve(byte[], int, int, out int, out int)"/>, into <paramref name="half"/>, which holds at least the halved picture.</summary>
    internal static void Halve(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> half, out int halfWidth, out int halfHeight)
    {
        halfWidth = Math.Max(1, (width + 1) / 2);
        halfHeight = Math.Max(1, (height + 1) / 2);
        for (int y = 0; y < halfHeight; y++)
        {
            int y0 = 2 * y;
            int y1 = Math.Min(y0 + 1, height - 1);
            for (int x = 0; x < halfWidth; x++)
            {
                int x0 = 2 * x;
                int x1 = Math.Min(x0 + 1, width - 1);
                int a = ((y0 * width) + x0) * 4;
                int b = ((y0 * width) + x1) * 4;
                int c = ((y1 * width) + x0) * 4;
                int d = ((y1 * width) + x1) * 4;
                int to = ((y * halfWidth) + x) * 4;
                for (int ch = 0; ch < 4; ch++)
                {
                    half[to + ch] = (byte)((rgba[a + ch] + rgba[b + ch] + rgba[c + ch] + rgba[d + ch] + 2) / 4);
                }
            }
        }
    }

    /// <summary>A sprite's copies, finest first; those finer than <see cref="Finest"/> are not made yet.</summary>
    private sealed class Chain(int levels)
    {
        public nint[] Levels { get; } = new nint[levels];

        public int Finest { get; set; } = levels;
    }
}
