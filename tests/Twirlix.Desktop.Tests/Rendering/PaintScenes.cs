using System.Runtime.InteropServices;
using SDL;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

/// <summary>The kinds of work the game gives the window-surface painter.</summary>
public enum PaintKind
{
    /// <summary>An opaque picture over the whole window, pixel for pixel.</summary>
    Background,

    /// <summary>A 470-pixel picture with soft alpha, turned.</summary>
    Halo,

    /// <summary>A 320-pixel spinner with holes, turned.</summary>
    Spinner,

    /// <summary>Small upright glyph quads from an alpha atlas, at fractions of a pixel.</summary>
    Text,

    /// <summary>A quad tinted and faded by its vertex colour.</summary>
    Tinted,

    /// <summary>A kept copy of a whole-window picture, mostly opaque, blended over the window.</summary>
    Composite,
}

/// <summary>What the painters have in common, so one scene can be painted by either.</summary>
internal unsafe interface IPainting
{
    void Target(uint* pixels, int stride, int width, int height, bool store = false);

    void Triangles(SDL_Vertex* vertices, int count, in Texels texels, SDL_Rect clip);

    void Composite(uint[] copy, SDL_Rect area, SDL_Rect clip);
}

/// <summary>The game's painter as an <see cref="IPainting"/>.</summary>
internal sealed unsafe class FastPainter(SurfacePainter painter) : IPainting
{
    public void Target(uint* pixels, int stride, int width, int height, bool store = false) => painter.Target(pixels, stride, width, height, store);

    public void Triangles(SDL_Vertex* vertices, int count, in Texels texels, SDL_Rect clip) => painter.Triangles(vertices, count, texels, clip);

    public void Composite(uint[] copy, SDL_Rect area, SDL_Rect clip) => painter.Composite(copy, area, clip);
}

/// <summary>
/// Pictures and quads of the sizes the game paints into a 540 x 960 window (drawn by this code, seeded, so every run
/// paints the same), for the painter's tests and its benchmark.
/// </summary>
internal sealed unsafe class PaintScenes : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly List<nint> _memory = [];

    public PaintScenes()
    {
        var random = new Random(5);
        Background = Picture(Width, Height, random, (_, _) => 255);
        Halo = Picture(470, 470, random, (x, y) => Ring(x, y, 470, 0.55f, 0.98f));
        Spinner = Picture(320, 320, random, (x, y) => Holes(x, y, 320));
        Glyphs = Picture(256, 256, random, (x, y) => ((x / 6) + (y / 5)) % 3 == 0 ? 0 : (x * 7 + y * 3) % 256);
        Copy = new uint[Width * Height];
        for (int i = 0; i < Copy.Length; i++)
        {
            int a = (i % 997) < 750 ? 255 : (i % 997) < 900 ? random.Next(256) : 0;
            Copy[i] = Premultiplied(random, a);
        }

        Quads = new Dictionary<PaintKind, SDL_Vertex[]>
        {
            [PaintKind.Background] = Quad(Width / 2f, Height / 2f, Width, Height, 0f, White, 0f, 0f, 1f, 1f),
            [PaintKind.Halo] = Quad(270.3f, 470.6f, 470f, 470f, 0.37f, White, 0f, 0f, 1f, 1f),
            [PaintKind.Spinner] = Quad(269.8f, 480.2f, 320f, 320f, 1.1f, White, 0f, 0f, 1f, 1f),
            [PaintKind.Text] = Text(),
            [PaintKind.Tinted] = Quad(200.5f, 300.25f, 200f, 120f, 0f, new SDL_FColor { r = 0.72f, g = 0.4f, b = 0.16f, a = 0.8f }, 0.1f, 0.2f, 0.6f, 0.5f),
        };
    }

    public static SDL_FColor White => new() { r = 1f, g = 1f, b = 1f, a = 1f };

    public Texels Background { get; }

    public Texels Halo { get; }

    public Texels Spinner { get; }

    public Texels Glyphs { get; }

    /// <summary>A kept copy (premultiplied ARGB) the size of the window.</summary>
    public uint[] Copy { get; }

    /// <summary>Each kind's triangles, in window pixels; none for <see cref="PaintKind.Composite"/>.</summary>
    public IReadOnlyDictionary<PaintKind, SDL_Vertex[]> Quads { get; }

    /// <summary>The pixels each kind covers, to give its cost per pixel.</summary>
    public static int Pixels(PaintKind kind) => kind switch
    {
        PaintKind.Background or PaintKind.Composite => Width * Height,
        PaintKind.Halo => 470 * 470,
        PaintKind.Spinner => 320 * 320,
        PaintKind.Text => 48 * 18 * 22,
        _ => 200 * 120,
    };

    public Texels TexelsOf(PaintKind kind) => kind switch
    {
        PaintKind.Background => Background,
        PaintKind.Halo => Halo,
        PaintKind.Spinner => Spinner,
        PaintKind.Text => Glyphs,
        _ => Halo,
    };

    /// <summary>Paints one kind of work into <paramref name="window"/> (the scenes' size), cut to <paramref name="clip"/>.</summary>
    public void Paint(IPainting painter, uint[] window, PaintKind kind, bool store, SDL_Rect clip)
    {
        fixed (uint* pixels = window)
        {
            painter.Target(pixels, Width, Width, Height, store);
            if (kind == PaintKind.Composite)
            {
                painter.Composite(Copy, new SDL_Rect { x = 0, y = 0, w = Width, h = Height }, clip);
                return;
            }

            fixed (SDL_Vertex* v = Quads[kind])
            {
                painter.Triangles(v, Quads[kind].Length, TexelsOf(kind), clip);
            }
        }
    }

    /// <summary>A window of opaque pixels with varied values in every byte (the top one as XRGB leaves it).</summary>
    public static uint[] Window(int seed)
    {
        var random = new Random(seed);
        var pixels = new uint[Width * Height];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (uint)random.Next() ^ ((uint)random.Next(2) << 31);
        }

        return pixels;
    }

    /// <summary>
    /// A quad as the renderer writes one (bottom-left, top-left, top-right, top-right, bottom-right, bottom-left),
    /// centred at (<paramref name="cx"/>, <paramref name="cy"/>) and turned by <paramref name="turn"/> radians.
    /// </summary>
    public static SDL_Vertex[] Quad(float cx, float cy, float w, float h, float turn, SDL_FColor colour, float u0, float v0, float u1, float v1)
    {
        float c = MathF.Cos(turn);
        float s = MathF.Sin(turn);
        SDL_Vertex Corner(float dx, float dy, float u, float v) => new()
        {
            position = new SDL_FPoint { x = cx + (dx * c) - (dy * s), y = cy + (dx * s) + (dy * c) },
            color = colour,
            tex_coord = new SDL_FPoint { x = u, y = v },
        };

        var bl = Corner(-w / 2f, h / 2f, u0, v1);
        var tl = Corner(-w / 2f, -h / 2f, u0, v0);
        var tr = Corner(w / 2f, -h / 2f, u1, v0);
        var br = Corner(w / 2f, h / 2f, u1, v1);
        return [bl, tl, tr, tr, br, bl];
    }

    /// <summary>Texels of the given alpha per texel, premultiplied, with seeded colours; the pitch a little wider than the rows.</summary>
    public Texels Picture(int width, int height, Random random, Func<int, int, int> alpha)
    {
        int pitch = (width * 4) + 16;
        var pixels = (byte*)NativeMemory.AllocZeroed((nuint)(pitch * height));
        _memory.Add((nint)pixels);
        for (int y = 0; y < height; y++)
        {
            uint* row = (uint*)(pixels + ((long)y * pitch));
            for (int x = 0; x < width; x++)
            {
                row[x] = Premultiplied(random, Math.Clamp(alpha(x, y), 0, 255));
            }
        }

        return new Texels(pixels, pitch, width, height);
    }

    public void Dispose()
    {
        foreach (var pixels in _memory)
        {
            NativeMemory.Free((void*)pixels);
        }

        _memory.Clear();
    }

    private static uint Premultiplied(Random random, int a)
    {
        uint r = (uint)(random.Next(256) * a / 255);
        uint g = (uint)(random.Next(256) * a / 255);
        uint b = (uint)(random.Next(256) * a / 255);
        return ((uint)a << 24) | (r << 16) | (g << 8) | b;
    }

    private static int Ring(int x, int y, int size, float inner, float outer)
    {
        float dx = ((x + 0.5f) / size * 2f) - 1f;
        float dy = ((y + 0.5f) / size * 2f) - 1f;
        float d = MathF.Sqrt((dx * dx) + (dy * dy));
        return d < inner ? (int)(d / inner * 120f) : d < outer ? 255 - (int)((d - inner) / (outer - inner) * 255f) : 0;
    }

    private static int Holes(int x, int y, int size)
    {
        float dx = ((x + 0.5f) / size * 2f) - 1f;
        float dy = ((y + 0.5f) / size * 2f) - 1f;
        float d = MathF.Sqrt((dx * dx) + (dy * dy));
        float arm = MathF.Abs(MathF.Sin(MathF.Atan2(dy, dx) * 1.5f));
        return d > 0.98f ? 0 : d > 0.95f ? 128 : arm < 0.3f && d > 0.4f ? 0 : 255;
    }

    private static SDL_Vertex[] Text()
    {
        var vertices = new List<SDL_Vertex>();
        var ink = new SDL_FColor { r = 0.9f, g = 0.85f, b = 0.6f, a = 0.9f };
        for (int i = 0; i < 48; i++)
        {
            float x = 40.37f + ((i % 16) * 29.1f);
            float y = 200.61f + ((i / 16) * 31.7f);
            float u = (i % 12) * 20f / 256f;
            float v = (i / 12) * 24f / 256f;
            vertices.AddRange(Quad(x, y, 18f, 22f, 0f, ink, u, v, u + (18f / 256f), v + (22f / 256f)));
        }

        return [.. vertices];
    }
}
