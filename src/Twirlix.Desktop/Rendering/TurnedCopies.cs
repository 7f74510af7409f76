using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SDL;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Draws a turned or mirrored sprite straight into the window surface, for SDL's software renderer: that turns the
/// whole texture into a new picture on every draw and then blends the picture, which cost more than all the
/// rest of a spinning frame. Here only the pixels inside both the clip and the turned quad are worked out, each
/// read once from the texture with linear filtering and blended where it lands. Texels are filtered with
/// premultiplied alpha, clamped at the texture's edge, as a GPU samples them; a pixel is drawn when its centre
/// lies inside the quad.
/// </summary>
internal sealed unsafe class TurnedCopies : IDisposable
{
    // Rows of the quad are shared out among threads once it has this many pixels to fill (a large window's
    // spinner), a band for each so many.
    private const int PixelsForThreads = 400_000;
    private const int PixelsPerBand = 250_000;

    private readonly SDL_Renderer* _renderer;
    private readonly SDL_Window* _window;
    // Read once per texture: the sprites' textures live as long as the renderer.
    private readonly Dictionary<nint, Source> _sources = new(16);
    private readonly Lazy<RowBands> _bands = new(() => new RowBands(Math.Min(Environment.ProcessorCount, 16) - 1));

    public TurnedCopies(SDL_Renderer* renderer, SDL_Window* window)
    {
        _renderer = renderer;
        _window = window;
    }

    /// <summary>
    /// Draws <paramref name="from"/> of the texture into the window rectangle <paramref name="to"/> turned by
    /// <paramref name="degrees"/> about its centre (clockwise on screen, as SDL turns), mirrored top to bottom
    /// first if <paramref name="flip"/>, tinted and faded by <paramref name="color"/>, within the renderer's clip.
    /// False, and nothing drawn, when the window surface or the texture's pixels cannot be had in this layout.
    /// </summary>
    public bool Draw(SDL_Texture* texture, SDL_FRect from, SDL_FRect to, double degrees, bool flip, Color32Mod color)
    {
        var surface = SDL_GetWindowSurface(_window);
        if (surface == null || SDL_GetRenderTarget(_renderer) != null || !Layout(surface->format) || Get(texture) is not { } source)
        {
            return false;
        }

        // What the renderer queued before must land first.
        SDL_FlushRenderer(_renderer);
        var clip = new SDL_Rect { x = 0, y = 0, w = surface->w, h = surface->h };
        SDL_Rect set;
        if (SDL_RenderClipEnabled(_renderer) && SDL_GetRenderClipRect(_renderer, &set))
        {
            clip = DrawPlan.Intersection(clip, set);
        }

        Fill((uint*)surface->pixels, surface->pitch, clip, source, from, to, degrees, flip, color, _bands);
        return true;
    }

    /// <summary>
    /// Draws as <see cref="Draw"/> does into rows of 32-bit pixels (blue first) <paramref name="pitch"/> bytes
    /// apart, within <paramref name="clip"/>.
    /// </summary>
    internal static void Fill(uint* target, int pitch, SDL_Rect clip, Source source, SDL_FRect from, SDL_FRect to, double degrees, bool flip, Color32Mod color, Lazy<RowBands>? bands = null, bool wide = true)
    {
        // Only the rows and columns the turned quad can reach.
        double radians = degrees * (Math.PI / 180d);
        double reachX = (Math.Abs(Math.Cos(radians)) * to.w / 2d) + (Math.Abs(Math.Sin(radians)) * to.h / 2d);
        double reachY = (Math.Abs(Math.Sin(radians)) * to.w / 2d) + (Math.Abs(Math.Cos(radians)) * to.h / 2d);
        double cx = to.x + (to.w / 2d);
        double cy = to.y + (to.h / 2d);
        int left = (int)Math.Floor(cx - reachX);
        int top = (int)Math.Floor(cy - reachY);
        clip = DrawPlan.Intersection(clip, new SDL_Rect { x = left, y = top, w = (int)Math.Ceiling(cx + reachX) - left, h = (int)Math.Ceiling(cy + reachY) - top });
        if (clip.w <= 0 || clip.h <= 0)
        {
            return;
        }

        var job = new Job(source, (byte*)target, pitch, from, to, degrees, flip, color, clip, left, wide && Avx2.IsSupported);
        long pixels = (long)clip.w * clip.h;
        if (bands is not null && pixels >= PixelsForThreads)
        {
            // The job is copied into the delegate's target, made only for a picture this large.
            var pool = bands.Value;
            pool.Run(clip.y, clip.y + clip.h, (int)Math.Min(pool.Threads, pixels / PixelsPerBand), job.Rows);
        }
        else
        {
            job.Rows(clip.y, clip.y + clip.h);
        }
    }

    public void Dispose()
    {
        if (_bands.IsValueCreated)
        {
            _bands.Value.Dispose();
        }

        foreach (var source in _sources.Values)
        {
            source.Free();
        }

        _sources.Clear();
    }

    // Four bytes a pixel, blue first: the layout the sprites are uploaded in and the surface holds.
    private static bool Layout(SDL_PixelFormat format) =>
        format is SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888;

    /// <summary>
    /// The texture's pixels with premultiplied alpha, read once: the software renderer's streaming texture hands
    /// out its own pixels when locked.
    /// </summary>
    private Source? Get(SDL_Texture* texture)
    {
        if (_sources.TryGetValue((nint)texture, out var known))
        {
            return known;
        }

        if (texture->format != SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888)
        {
            return null;
        }

        nint pixels;
        int pitch;
        if (!SDL_LockTexture(texture, null, &pixels, &pitch))
        {
            return null;
        }

        var source = Read((uint*)pixels, pitch, texture->w, texture->h);
        SDL_UnlockTexture(texture);
        _sources[(nint)texture] = source;
        return source;
    }

    /// <summary>Straight-alpha pixels (blue first), rows <paramref name="pitch"/> bytes apart, as a source to draw from; free it with <see cref="Source.Free"/>.</summary>
    internal static Source Read(uint* pixels, int pitch, int w, int h)
    {
        // A texel of border all round, copied from the edge: filtering then reads the edge for what lies past it,
        // as clamping does, without a test at every pixel.
        int stride = w + 2;
        uint* copy = (uint*)NativeMemory.Alloc((nuint)((long)stride * (h + 2) * 4));
        for (int y = -1; y <= h; y++)
        {
            uint* row = (uint*)((byte*)pixels + ((long)Math.Clamp(y, 0, h - 1) * pitch));
            uint* into = copy + ((long)(y + 1) * stride) + 1;
            for (int x = -1; x <= w; x++)
            {
                into[x] = Premultiply(row[Math.Clamp(x, 0, w - 1)]);
            }
        }

        return new Source(copy, w, h);
    }

    internal static uint Premultiply(uint argb)
    {
        uint a = argb >> 24;
        if (a == 255)
        {
            return argb;
        }

        uint rb = (argb & 0xFF00FF) * a;
        uint g = ((argb >> 8) & 0xFF) * a;
        rb = ((rb + 0x800080 + ((rb >> 8) & 0xFF00FF)) >> 8) & 0xFF00FF;
        g = ((g + 0x80 + (g >> 8)) >> 8) & 0xFF;
        return (a << 24) | rb | (g << 8);
    }

    /// <summary>Premultiplied texels with a border a texel wide; <see cref="Pixels"/> is the first inside it.</summary>
    internal readonly struct Source(uint* pixels, int width, int height)
    {
        public void Free() => NativeMemory.Free(Start);

        public uint* Start { get; } = pixels;

        public uint* Pixels => Start + Width + 3;

        public int Stride => Width + 2;

        public int Width { get; } = width;

        public int Height { get; } = height;
    }

    /// <summary>One draw: the quad's placement worked out once, its rows filled by one thread or several.</summary>
    private readonly struct Job
    {
        private readonly Source _source;
        private readonly byte* _target;
        private readonly int _pitch;
        private readonly SDL_Rect _clip;
        private readonly Color32Mod _color;
        private readonly bool _wide;
        private readonly int _left;
        // Centre and half sides of the quad in window pixels, its turn, and texels per pixel along its sides.
        private readonly double _cx;
        private readonly double _cy;
        private readonly double _halfW;
        private readonly double _halfH;
        private readonly double _cos;
        private readonly double _sin;
        private readonly double _u0;
        private readonly double _v0;
        private readonly double _du;
        private readonly double _dv;

        public Job(Source source, byte* target, int pitch, SDL_FRect from, SDL_FRect to, double degrees, bool flip, Color32Mod color, SDL_Rect clip, int left, bool wide)
        {
            _left = left;
            _source = source;
            _target = target;
            _pitch = pitch;
            _wide = wide;
            _clip = clip;
            _color = color;
            _cx = to.x + (to.w / 2d);
            _cy = to.y + (to.h / 2d);
            _halfW = to.w / 2d;
            _halfH = to.h / 2d;
            double radians = degrees * (Math.PI / 180d);
            _cos = Math.Cos(radians);
            _sin = Math.Sin(radians);
            _du = from.w / to.w;
            _dv = (flip ? -from.h : from.h) / to.h;
            _u0 = from.x + (from.w / 2d);
            _v0 = from.y + (from.h / 2d);
        }

        public void Rows(int fromY, int toY)
        {
            for (int y = fromY; y < toY; y++)
            {
                Row(y);
            }
        }

        private void Row(int y)
        {
            // A pixel centre p lies in the quad when its offset from the centre, turned back, lies within the
            // half sides: q.x = cos * dx + sin * dy, q.y = -sin * dx + cos * dy, each linear along the row.
            double dy = y + 0.5 - _cy;
            double lo = _clip.x + 0.5 - _cx;
            double hi = _clip.x + _clip.w - 0.5 - _cx;
            if (!Within(_cos, _sin * dy, _halfW, ref lo, ref hi) || !Within(-_sin, _cos * dy, _halfH, ref lo, ref hi))
            {
                return;
            }

            int x0 = (int)Math.Ceiling(lo + _cx - 0.5);
            int x1 = (int)Math.Floor(hi + _cx - 0.5);
            if (x1 < x0)
            {
                return;
            }

            // Texel coordinates (less half a texel, for filtering) and their steps along the row, in 16.16 fixed
            // point, stepped from the quad's own first column: the same pixel gets the same numbers whichever
            // clip it is drawn in.
            double dx = _left + 0.5 - _cx;
            double qx = (_cos * dx) + (_sin * dy);
            double qy = (-_sin * dx) + (_cos * dy);
            long ds = (long)Math.Round(_cos * _du * 65536d);
            long dt = (long)Math.Round(-_sin * _dv * 65536d);
            long s = (long)Math.Round((_u0 + (qx * _du) - 0.5) * 65536d) + (ds * (x0 - _left));
            long t = (long)Math.Round((_v0 + (qy * _dv) - 0.5) * 65536d) + (dt * (x0 - _left));
            uint* pixels = _source.Pixels;
            int stride = _source.Stride;
            int lastX = _source.Width - 1;
            int lastY = _source.Height - 1;
            uint* line = (uint*)(_target + ((long)y * _pitch));
            var color = _color;
            int x = x0;
            if (_wide)
            {
                x = Eight(line, x0, x1, (int)s, (int)t, (int)ds, (int)dt, pixels, stride, lastX, lastY, color);
                s += ds * (x - x0);
                t += dt * (x - x0);
            }

            for (; x <= x1; x++, s += ds, t += dt)
            {
                // Within the border, whatever rounding did at the quad's edge.
                int sx = Math.Clamp((int)(s >> 16), -1, lastX);
                int sy = Math.Clamp((int)(t >> 16), -1, lastY);
                uint fx = (uint)((s >> 8) & 0xFF);
                uint fy = (uint)((t >> 8) & 0xFF);
                uint* at = pixels + (sy * stride) + sx;
                uint top = Lerp(at[0], at[1], fx);
                uint bottom = Lerp(at[stride], at[stride + 1], fx);
                uint src = Lerp(top, bottom, fy);
                if (!color.White)
                {
                    src = color.Apply(src);
                }

                line[x] = Over(src, line[x], 255 - (src >> 24));
            }
        }

        /// <summary>
        /// The row's pixels from <paramref name="x0"/> eight at a time, as the pixel-by-pixel loop draws them (same
        /// sums, same rounding); returns the first pixel left over.
        /// </summary>
        private static int Eight(uint* line, int x0, int x1, int s, int t, int ds, int dt, uint* pixels, int stride, int lastX, int lastY, Color32Mod color)
        {
            bool white = color.White;
            var step = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            var vs = Vector256.Create(s) + (step * ds);
            var vt = Vector256.Create(t) + (step * dt);
            var ds8 = Vector256.Create(ds * 8);
            var dt8 = Vector256.Create(dt * 8);
            var minus1 = Vector256.Create(-1);
            var maxX = Vector256.Create(lastX);
            var maxY = Vector256.Create(lastY);
            var vstride = Vector256.Create(stride);
            var bytes = Vector256.Create(0xFF);
            var pairOrder = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
            // Rows that fall on texel rows need no filtering across them (a sprite squeezed only sideways).
            bool flat = dt == 0 && ((t >> 8) & 0xFF) == 0;
            int x = x0;
            for (; x + 7 <= x1; x += 8, vs += ds8, vt += dt8)
            {
                var sx = Vector256.Min(Vector256.Max(Vector256.ShiftRightArithmetic(vs, 16), minus1), maxX);
                var sy = Vector256.Min(Vector256.Max(Vector256.ShiftRightArithmetic(vt, 16), minus1), maxY);
                var fx = (Vector256.ShiftRightArithmetic(vs, 8) & bytes).AsUInt32();
                var fy = (Vector256.ShiftRightArithmetic(vt, 8) & bytes).AsUInt32();
                // Each texel with its right-hand neighbour in one 64-bit read, four pixels to a gather; the reads
                // go in the order that leaves each texel of the four in pixel order once split apart.
                var index = Avx2.PermuteVar8x32((sy * vstride) + sx, pairOrder);
                var left = index.GetLower();
                var right = index.GetUpper();
                var topLeft = Avx2.GatherVector256((ulong*)pixels, left, 4).AsSingle();
                var topRight = Avx2.GatherVector256((ulong*)pixels, right, 4).AsSingle();
                var top = Lerp(Avx.Shuffle(topLeft, topRight, 0b10_00_10_00).AsUInt32(), Avx.Shuffle(topLeft, topRight, 0b11_01_11_01).AsUInt32(), fx);
                Vector256<uint> src;
                if (flat)
                {
                    src = top;
                }
                else
                {
                    var bottomLeft = Avx2.GatherVector256((ulong*)(pixels + stride), left, 4).AsSingle();
                    var bottomRight = Avx2.GatherVector256((ulong*)(pixels + stride), right, 4).AsSingle();
                    src = Lerp(top, Lerp(Avx.Shuffle(bottomLeft, bottomRight, 0b10_00_10_00).AsUInt32(), Avx.Shuffle(bottomLeft, bottomRight, 0b11_01_11_01).AsUInt32(), fx), fy);
                }

                if (!white)
                {
                    src = Color32Mod.Apply(Color32Mod.Apply(src, color.TintBlueRed, color.TintGreenAlpha), color.FadeBlueRed, color.FadeGreenAlpha);
                }

                var dst = Vector256.Load(line + x);
                Vector256.Store(Over(src, dst), line + x);
            }

            return x;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector256<uint> Lerp(Vector256<uint> a, Vector256<uint> b, Vector256<uint> f)
        {
            var m = Vector256.Create(0xFF00FFu);
            var g = Vector256.Create(256u) - f;
            var rb = Vector256.ShiftRightLogical(((a & m) * g) + ((b & m) * f), 8) & m;
            var ag = ((Vector256.ShiftRightLogical(a, 8) & m) * g) + ((Vector256.ShiftRightLogical(b, 8) & m) * f);
            return rb | (ag & Vector256.Create(0xFF00FF00u));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector256<uint> Over(Vector256<uint> src, Vector256<uint> dst)
        {
            var m = Vector256.Create(0xFF00FFu);
            var inverse = Vector256.Create(255u) - Vector256.ShiftRightLogical(src, 24);
            var rb = ((dst & m) * inverse) + Vector256.Create(0x800080u);
            rb = Vector256.ShiftRightLogical(rb + (Vector256.ShiftRightLogical(rb, 8) & m), 8) & m;
            var g = ((Vector256.ShiftRightLogical(dst, 8) & Vector256.Create(0xFFu)) * inverse) + Vector256.Create(0x80u);
            g = Vector256.ShiftRightLogical(g + Vector256.ShiftRightLogical(g, 8), 8) & Vector256.Create(0xFFu);
            return (src + (rb | Vector256.ShiftLeft(g, 8))) | Vector256.Create(0xFF000000u);
        }

        /// <summary>Narrows [lo, hi] to the offsets d where |a d + b| is at most <paramref name="half"/>; false when none are left.</summary>
        private static bool Within(double a, double b, double half, ref double lo, ref double hi)
        {
            if (Math.Abs(a) < 1e-12)
            {
                return Math.Abs(b) <= half;
            }

            double p = (-half - b) / a;
            double q = (half - b) / a;
            lo = Math.Max(lo, Math.Min(p, q));
            hi = Math.Min(hi, Math.Max(p, q));
            return hi >= lo;
        }

        // Between two premultiplied pixels, f/256 of the way; two channels at a time.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint Lerp(uint a, uint b, uint f)
        {
            uint g = 256 - f;
            uint rb = ((((a & 0xFF00FF) * g) + ((b & 0xFF00FF) * f)) >> 8) & 0xFF00FF;
            uint ag = ((((a >> 8) & 0xFF00FF) * g) + (((b >> 8) & 0xFF00FF) * f)) & 0xFF00FF00;
            return rb | ag;
        }

        // A premultiplied pixel over the surface's, whose share left is inverse/255.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint Over(uint src, uint dst, uint inverse)
        {
            uint rb = ((dst & 0xFF00FF) * inverse) + 0x800080;
            rb = ((rb + ((rb >> 8) & 0xFF00FF)) >> 8) & 0xFF00FF;
            uint g = (((dst >> 8) & 0xFF) * inverse) + 0x80;
            g = ((g + (g >> 8)) >> 8) & 0xFF;
            return (src + (rb | (g << 8))) | 0xFF000000;
        }
    }
}

/// <summary>A tint and fade as SDL's colour and alpha modulation give them, applied to a premultiplied pixel.</summary>
internal readonly struct Color32Mod
{
    private readonly uint _r;
    private readonly uint _g;
    private readonly uint _b;
    private readonly uint _a;

    public Color32Mod(byte r, byte g, byte b, byte a)
    {
        _r = r;
        _g = g;
        _b = b;
        _a = a;
        White = (r & g & b & a) == 255;
    }

    public bool White { get; }

    // The same two steps for eight pixels at a time, as factors for blue and red, and for green and alpha, in
    // each pixel's two halves: the tint (alpha faded once), then the fade of the colours.
    public uint TintBlueRed => _b | (_r << 16);

    public uint TintGreenAlpha => _g | (_a << 16);

    public uint FadeBlueRed => _a | (_a << 16);

    public uint FadeGreenAlpha => _a | (255u << 16);

    /// <summary>
    /// Each channel of eight pixels times its factor over 255, rounded as <see cref="Mul"/> rounds: blue and red
    /// by the first two factors, green and alpha by the last two.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<uint> Apply(Vector256<uint> pixels, uint blueRed, uint greenAlpha)
    {
        var m = Vector256.Create(0xFF00FFu);
        var rb = Scale((pixels & m).AsUInt16(), Vector256.Create(blueRed).AsUInt16());
        var ga = Scale((Vector256.ShiftRightLogical(pixels, 8) & m).AsUInt16(), Vector256.Create(greenAlpha).AsUInt16());
        return rb.AsUInt32() | Vector256.ShiftLeft(ga.AsUInt32(), 8);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Scale(Vector256<ushort> c, Vector256<ushort> m)
    {
        var t = (c * m) + Vector256.Create((ushort)128);
        return Vector256.ShiftRightLogical(t + Vector256.ShiftRightLogical(t, 8), 8);
    }

    public uint Apply(uint pm)
    {
        uint a = Mul(pm >> 24, _a);
        uint r = Mul(Mul((pm >> 16) & 0xFF, _r), _a);
        uint g = Mul(Mul((pm >> 8) & 0xFF, _g), _a);
        uint b = Mul(Mul(pm & 0xFF, _b), _a);
        return (a << 24) | (r << 16) | (g << 8) | b;
    }

    private static uint Mul(uint c, uint m)
    {
        uint t = (c * m) + 128;
        return (t + (t >> 8)) >> 8;
    }
}
