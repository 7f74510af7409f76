using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using SDL;

namespace Twirlix.Desktop.Rendering;

/// <summary>Premultiplied pixels of a texture in B, G, R, A byte order, to be read by <see cref="SurfacePainter"/>.</summary>
internal readonly unsafe struct Texels(byte* pixels, int pitch, int width, int height)
{
    public byte* Pixels { get; } = pixels;

    public int Pitch { get; } = pitch;

    public int Width { get; } = width;

    public int Height { get; } = height;
}

/// <summary>
/// Draws triangles into 32-bit pixels (the window surface's XRGB8888) as the accelerated renderer's OpenGL draws
/// them, so the two drawing paths show the same picture: corners snapped to 1/256 pixel, a pixel drawn when its
/// centre is inside (on an edge: the bottom and left ones), texture coordinates and colours interpolated at pixel
/// centres, bilinear sampling with the edges clamped, the texel times the vertex colour, blended premultiplied.
/// Where the processor has them, eight pixels at a time with vector instructions that repeat each pixel's
/// arithmetic exactly (the same float operations in the same order, the same integer rounding), so the picture is
/// the same to the bit either way.
/// </summary>
internal sealed unsafe class SurfacePainter
{
    private const int Subpixel = 256;

    // Texture positions beyond this many texels are painted one pixel at a time, where float-to-int stays exact.
    private const float Reach = 1 << 20;

    private uint* _pixels;
    private int _stride;
    private int _width;
    private int _height;
    private bool _store;

    /// <summary>
    /// Drawing goes to these pixels from now on: <paramref name="stride"/> pixels a row. With
    /// <paramref name="store"/>, each drawn pixel is written as it is, alpha and all, not blended: for a copy of
    /// one graphic whose triangles never overlap, to be blended later by <see cref="Composite(uint*, SDL_Rect, SDL_Rect)"/>.
    /// </summary>
    public void Target(uint* pixels, int stride, int width, int height, bool store = false)
    {
        _pixels = pixels;
        _stride = stride;
        _width = width;
        _height = height;
        _store = store;
    }

    /// <summary>
    /// Blends a copy made with the store target (premultiplied ARGB, <paramref name="area"/> in size and place) over
    /// the target within <paramref name="clip"/>: the same pixels as drawing its graphic there again.
    /// </summary>
    public void Composite(uint[] copy, SDL_Rect area, SDL_Rect clip)
    {
        fixed (uint* from = copy)
        {
            Composite(from, area, clip);
        }
    }

    /// <summary>The same, from a copy in native memory.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Composite(uint* from, SDL_Rect area, SDL_Rect clip)
    {
        var r = Cut(Cut(area, clip), new SDL_Rect { x = 0, y = 0, w = _width, h = _height });
        for (int y = r.y; y < r.y + r.h; y++)
        {
            uint* row = _pixels + ((long)y * _stride);
            uint* src = from + ((long)(y - area.y) * area.w) - area.x;
            int x = r.x;
            if (Vectors && VectorsSupported)
            {
                for (; x + 8 <= r.x + r.w; x += 8)
                {
                    var s = Avx.LoadVector256((int*)src + x);
                    var d = Avx.LoadVector256((int*)row + x);
                    var over = BlendOver(d, s);
                    Avx.Store((int*)row + x, Vector256.ConditionalSelect(Vector256.Equals(s, Vector256<int>.Zero), d, over));
                }
            }

            for (; x < r.x + r.w; x++)
            {
                uint s = src[x];
                if (s != 0)
                {
                    row[x] = Blend(row[x], (int)((s >> 16) & 0xFF), (int)((s >> 8) & 0xFF), (int)(s & 0xFF), (int)(s >> 24));
                }
            }
        }
    }

    /// <summary>Whether this processor has the vector instructions the fast spans use.</summary>
    public static bool VectorsSupported => Avx2.IsSupported;

    /// <summary>Whether to paint eight pixels at a time where the processor can; off, every pixel is painted alone.</summary>
    public bool Vectors { get; init; } = VectorsSupported;

    /// <summary>The target now, to be given back to <see cref="Target"/> after drawing elsewhere for a while.</summary>
    public (nint Pixels, int Stride, int Width, int Height) Current => ((nint)_pixels, _stride, _width, _height);

    public int Width => _width;

    public int Height => _height;

    /// <summary>Sets the pixels of <paramref name="rect"/> (within the target) to one opaque colour.</summary>
    public void Fill(SDL_Rect rect, byte red, byte green, byte blue)
    {
        var r = Cut(rect, new SDL_Rect { x = 0, y = 0, w = _width, h = _height });
        uint value = 0xFF000000u | ((uint)red << 16) | ((uint)green << 8) | blue;
        for (int y = r.y; y < r.y + r.h; y++)
        {
            new Span<uint>(_pixels + ((long)y * _stride) + r.x, r.w).Fill(value);
        }
    }

    /// <summary>
    /// Draws <paramref name="count"/> vertices as triangles, cut to <paramref name="clip"/>, textured from
    /// <paramref name="texels"/> unless its pixels are null (then in the vertex colours alone).
    /// </summary>
    public void Triangles(SDL_Vertex* vertices, int count, in Texels texels, SDL_Rect clip)
    {
        var cut = Cut(clip, new SDL_Rect { x = 0, y = 0, w = _width, h = _height });
        if (cut.w <= 0 || cut.h <= 0)
        {
            return;
        }

        for (int t = 0; t + 2 < count; t += 3)
        {
            Triangle(vertices[t], vertices[t + 1], vertices[t + 2], texels, cut);
        }
    }

    // Not precompiled (its vector code depends on the processor), so the first frame would paint with the
    // unoptimized first compilation; it is compiled optimized at once instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Triangle(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c, in Texels texels, SDL_Rect cut)
    {
        long x0 = Snap(a.position.x);
        long y0 = Snap(a.position.y);
        long x1 = Snap(b.position.x);
        long y1 = Snap(b.position.y);
        long x2 = Snap(c.position.x);
        long y2 = Snap(c.position.y);
        long area = ((x1 - x0) * (y2 - y0)) - ((y1 - y0) * (x2 - x0));
        if (area == 0)
        {
            return;
        }

        var va = a;
        var vb = b;
        var vc = c;
        if (area < 0)
        {
            (x1, x2) = (x2, x1);
            (y1, y2) = (y2, y1);
            (vb, vc) = (vc, vb);
            area = -area;
        }

        int left = Math.Max(cut.x, (int)FloorDiv(Math.Min(x0, Math.Min(x1, x2)) - (Subpixel / 2), Subpixel));
        int right = Math.Min(cut.x + cut.w - 1, (int)FloorDiv(Math.Max(x0, Math.Max(x1, x2)) - (Subpixel / 2), Subpixel) + 1);
        int top = Math.Max(cut.y, (int)FloorDiv(Math.Min(y0, Math.Min(y1, y2)) - (Subpixel / 2), Subpixel));
        int bottom = Math.Min(cut.y + cut.h - 1, (int)FloorDiv(Math.Max(y0, Math.Max(y1, y2)) - (Subpixel / 2), Subpixel) + 1);
        if (left > right || top > bottom)
        {
            return;
        }

        // Each edge's function at the first pixel centre, and its steps to the right and down.
        var e0 = new Edge(x1, y1, x2, y2, left, top);
        var e1 = new Edge(x2, y2, x0, y0, left, top);
        var e2 = new Edge(x0, y0, x1, y1, left, top);

        // Attributes as planes over the window, from the unsnapped corners.
        var plane = new Planes(va, vb, vc);
        if (!plane.Valid)
        {
            return;
        }

        bool textured = texels.Pixels != null && texels.Width > 0 && texels.Height > 0;
        bool flat = va.color.r == vb.color.r && va.color.r == vc.color.r && va.color.g == vb.color.g && va.color.g == vc.color.g
            && va.color.b == vb.color.b && va.color.b == vc.color.b && va.color.a == vb.color.a && va.color.a == vc.color.a;
        float width = texels.Width;
        float height = texels.Height;
        bool vectors = Vectors && VectorsSupported && textured && flat && texels.Pitch % 4 == 0
            && float.IsFinite(va.color.r) && float.IsFinite(va.color.g) && float.IsFinite(va.color.b) && float.IsFinite(va.color.a)
            && Within(plane.U, width, left, right, top, bottom) && Within(plane.V, height, left, right, top, bottom);
        for (int y = top; y <= bottom; y++)
        {
            if (!Span(e0, e1, e2, y - top, left, right, out int from, out int to))
            {
                continue;
            }

            uint* row = _pixels + ((long)y * _stride);
            float cy = y + 0.5f;
            float cx = from + 0.5f;
            float r = plane.R.At(cx, cy);
            float g = plane.G.At(cx, cy);
            float bl = plane.B.At(cx, cy);
            float al = plane.A.At(cx, cy);
            float fu = (plane.U.At(cx, cy) * width) - 0.5f;
            float fv = (plane.V.At(cx, cy) * height) - 0.5f;
            float du = plane.U.Dx * width;
            float dv = plane.V.Dx * height;
            int x = from;
            if (vectors)
            {
                x = SampledSpan(row, from, to, ref fu, ref fv, du, dv, texels, r, g, bl, al);
            }

            for (; x <= to; x++, cx += 1f, fu += du, fv += dv)
            {
                if (!flat)
                {
                    r = plane.R.At(cx, cy);
                    g = plane.G.At(cx, cy);
                    bl = plane.B.At(cx, cy);
                    al = plane.A.At(cx, cy);
                }

                float sr;
                float sg;
                float sb;
                float sa;
                if (textured)
                {
                    if (!Sample(texels, fu, fv, out float tr, out float tg, out float tb, out float ta))
                    {
                        continue;
                    }

                    sr = r * tr;
                    sg = g * tg;
                    sb = bl * tb;
                    sa = al * ta;
                }
                else
                {
                    sr = r * 255f;
                    sg = g * 255f;
                    sb = bl * 255f;
                    sa = al * 255f;
                }

                if (_store)
                {
                    row[x] = ((uint)ToByte(sa) << 24) | ((uint)ToByte(sr) << 16) | ((uint)ToByte(sg) << 8) | (uint)ToByte(sb);
                }
                else
                {
                    row[x] = Blend(row[x], ToByte(sr), ToByte(sg), ToByte(sb), ToByte(sa));
                }
            }
        }
    }

    /// <summary>
    /// Paints the pixels from <paramref name="x"/> to <paramref name="to"/>, eight at a time, as the one-at-a-time
    /// loop would: the same texture positions (stepped one float addition a pixel), the same sums in the same order;
    /// returns the pixel after the last.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SampledSpan(uint* row, int x, int to, ref float fu, ref float fv, float du, float dv, in Texels t, float r, float g, float b, float a)
    {
        int* texels = (int*)t.Pixels;
        var pitch = Vector256.Create(t.Pitch / 4);
        var lastX = Vector256.Create(t.Width - 1);
        var lastY = Vector256.Create(t.Height - 1);
        var one = Vector256.Create(1);
        var cr = Vector256.Create(r);
        var cg = Vector256.Create(g);
        var cb = Vector256.Create(b);
        var ca = Vector256.Create(a);
        var u = new Steps(fu, du);
        var v = new Steps(fv, dv);
        for (; x <= to; x += 8)
        {
            // The last pixels, fewer than eight, go in one masked batch.
            bool part = to - x < 7;
            var inside = part ? Vector256.LessThan(Lanes, Vector256.Create(to - x + 1)) : Vector256<int>.AllBitsSet;
            var pu = u.Next();
            var pv = v.Next();
            var flu = Avx.Floor(pu);
            var flv = Avx.Floor(pv);
            var iu = Avx.ConvertToVector256Int32WithTruncation(flu);
            var iv = Avx.ConvertToVector256Int32WithTruncation(flv);
            var xa = Vector256.Min(Vector256.Max(iu, Vector256<int>.Zero), lastX);
            var xb = Vector256.Min(Vector256.Max(iu + one, Vector256<int>.Zero), lastX);
            var ya = Vector256.Min(Vector256.Max(iv, Vector256<int>.Zero), lastY) * pitch;
            var yb = Vector256.Min(Vector256.Max(iv + one, Vector256<int>.Zero), lastY) * pitch;
            var t00 = Avx2.GatherVector256(texels, ya + xa, 4);
            var t10 = Avx2.GatherVector256(texels, ya + xb, 4);
            var t01 = Avx2.GatherVector256(texels, yb + xa, 4);
            var t11 = Avx2.GatherVector256(texels, yb + xb, 4);
            var clear = Vector256.Equals((t00 | t10 | t01 | t11) >>> 24, Vector256<int>.Zero) | ~inside;
            if (Vector256.EqualsAll(clear, Vector256<int>.AllBitsSet))
            {
                continue;
            }

            var ax = pu - flu;
            var ay = pv - flv;
            var nx = Vector256<float>.One - ax;
            var ny = Vector256<float>.One - ay;
            var w00 = nx * ny;
            var w10 = ax * ny;
            var w01 = nx * ay;
            var w11 = ax * ay;
            var sb = ToBytes(cb * Channel(t00 & Bytes, t10 & Bytes, t01 & Bytes, t11 & Bytes, w00, w10, w01, w11));
            var sg = ToBytes(cg * Channel((t00 >>> 8) & Bytes, (t10 >>> 8) & Bytes, (t01 >>> 8) & Bytes, (t11 >>> 8) & Bytes, w00, w10, w01, w11));
            var sr = ToBytes(cr * Channel((t00 >>> 16) & Bytes, (t10 >>> 16) & Bytes, (t01 >>> 16) & Bytes, (t11 >>> 16) & Bytes, w00, w10, w01, w11));
            var sa = ToBytes(ca * Channel(t00 >>> 24, t10 >>> 24, t01 >>> 24, t11 >>> 24, w00, w10, w01, w11));
            var source = (sa << 24) | (sr << 16) | (sg << 8) | sb;
            var d = part ? Avx2.MaskLoad((int*)row + x, inside) : Avx.LoadVector256((int*)row + x);
            Vector256<int> painted;
            if (_store)
            {
                painted = Vector256.ConditionalSelect(clear, d, source);
            }
            else if (!part && Vector256.EqualsAll(sa, Bytes))
            {
                // Opaque: the blend keeps nothing of what is below.
                painted = source;
            }
            else
            {
                var nothing = Vector256.Equals(source, Vector256<int>.Zero) | clear;
                painted = Vector256.ConditionalSelect(nothing, d, BlendOver(d, source));
            }

            if (part)
            {
                Avx2.MaskStore((int*)row + x, inside, painted);
            }
            else
            {
                Avx.Store((int*)row + x, painted);
            }
        }

        fu = u.Value;
        fv = v.Value;
        return to + 1;
    }

    private static readonly Vector256<int> Bytes = Vector256.Create(0xFF);

    private static readonly Vector256<int> Lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);

    /// <summary>
    /// A float stepped as <c>value += step</c> steps it, bit for bit, eight values at a time. Mostly in one go:
    /// while every value stays strictly inside one binade of normal floats, each addition rounds to the same whole
    /// number of that binade's units (the step rounded to them, unless it falls on a tie, whose rounding would
    /// depend on the value), so the values' bits step evenly; elsewhere one addition at a time.
    /// </summary>
    internal struct Steps(float value, float step)
    {
        private int _bits = BitConverter.SingleToInt32Bits(value);
        private int _binade = -1;
        private int _per;
        private Vector256<int> _eight;

        /// <summary>The value the next eight start at.</summary>
        public readonly float Value => BitConverter.Int32BitsToSingle(_bits);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256<float> Next()
        {
            int binade = (int)((uint)_bits >> 23);
            int mantissa = _bits & 0x7FFFFF;
            if (binade != _binade)
            {
                Enter(binade);
            }

            int last = mantissa + (8 * _per);
            if (_binade >= 0 && last is > 0 and < 0x7FFFFF)
            {
                var eight = (Vector256.Create(_bits) + _eight).AsSingle();
                _bits += 8 * _per;
                return eight;
            }

            float v0 = BitConverter.Int32BitsToSingle(_bits);
            float v1 = v0 + step;
            float v2 = v1 + step;
            float v3 = v2 + step;
            float v4 = v3 + step;
            float v5 = v4 + step;
            float v6 = v5 + step;
            float v7 = v6 + step;
            _bits = BitConverter.SingleToInt32Bits(v7 + step);
            return Vector256.Create(v0, v1, v2, v3, v4, v5, v6, v7);
        }

        /// <summary>Finds the steps' bits in the binade (sign and exponent) <paramref name="binade"/>; none (-1) where they are not even.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Enter(int binade)
        {
            _binade = -1;
            int exponent = binade & 0xFF;
            if (exponent is 0 or >= 254)
            {
                return;
            }

            // The step in units of the binade, 2^(exponent - 150): exact in a double.
            double units = step * BitConverter.Int64BitsToDouble((long)(1023 + 150 - exponent) << 52);
            double whole = Math.Round(units);
            if (Math.Abs(units - whole) == 0.5 || Math.Abs(whole) >= 1 << 20)
            {
                return;
            }

            _binade = binade;
            _per = binade > 0xFF ? -(int)whole : (int)whole;
            _eight = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7) * _per;
        }
    }

    /// <summary>One channel's bilinear sum (each texel's channel a 0-255 lane), added in the order <see cref="Sample"/> adds it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Channel(Vector256<int> c00, Vector256<int> c10, Vector256<int> c01, Vector256<int> c11, Vector256<float> w00, Vector256<float> w10, Vector256<float> w01, Vector256<float> w11)
    {
        var sum = (Avx.ConvertToVector256Single(c00) * w00) + (Avx.ConvertToVector256Single(c10) * w10);
        sum += Avx.ConvertToVector256Single(c01) * w01;
        return sum + (Avx.ConvertToVector256Single(c11) * w11);
    }

    /// <summary><see cref="ToByte"/> for eight finite values: rounded to nearest, ties to even, held to 0-255.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> ToBytes(Vector256<float> v) =>
        Avx.ConvertToVector256Int32WithTruncation(Vector256.Min(Vector256.Max(Avx.RoundToNearestInteger(v), Vector256<float>.Zero), Vector256.Create(255f)));

    // Per 128-bit half, the source alpha of the two pixels a 16-bit unpack holds, in each of their channels' words.
    private static readonly Vector256<byte> AlphaOfLow = Vector256.Create(3, 0x80, 3, 0x80, 3, 0x80, 3, 0x80, 7, 0x80, 7, 0x80, 7, 0x80, 7, 0x80, 3, 0x80, 3, 0x80, 3, 0x80, 3, 0x80, 7, 0x80, 7, 0x80, 7, 0x80, 7, 0x80);
    private static readonly Vector256<byte> AlphaOfHigh = Vector256.Create(11, 0x80, 11, 0x80, 11, 0x80, 11, 0x80, 15, 0x80, 15, 0x80, 15, 0x80, 15, 0x80, 11, 0x80, 11, 0x80, 11, 0x80, 11, 0x80, 15, 0x80, 15, 0x80, 15, 0x80, 15, 0x80);

    /// <summary>
    /// <see cref="Blend"/> for eight pixels, the premultiplied source packed as ARGB: each channel of what is below
    /// times what the source leaves of it, rounded as <see cref="Mul"/> rounds, in 16-bit lanes, added saturating.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> BlendOver(Vector256<int> dst, Vector256<int> source)
    {
        var s = source.AsByte();
        var d = dst.AsByte();
        var full = Vector256.Create((ushort)255);
        var low = Kept(Avx2.UnpackLow(d, Vector256<byte>.Zero).AsUInt16(), full - Avx2.Shuffle(s, AlphaOfLow).AsUInt16());
        var high = Kept(Avx2.UnpackHigh(d, Vector256<byte>.Zero).AsUInt16(), full - Avx2.Shuffle(s, AlphaOfHigh).AsUInt16());
        var kept = Avx2.PackUnsignedSaturate(low.AsInt16(), high.AsInt16());
        return Avx2.AddSaturate(kept, s).AsInt32() | Vector256.Create(unchecked((int)0xFF000000));
    }

    /// <summary><see cref="Mul"/> for sixteen words: x * y / 255 rounded to nearest (x, y at most 255, so no word overflows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Kept(Vector256<ushort> x, Vector256<ushort> y)
    {
        var p = (x * y) + Vector256.Create((ushort)128);
        return (p + (p >>> 8)) >>> 8;
    }

    /// <summary>
    /// Whether an attribute's texture position (the plane times <paramref name="size"/>, less half a texel) stays
    /// within <see cref="Reach"/> over the pixels a triangle may paint.
    /// </summary>
    private static bool Within(in Plane plane, float size, int left, int right, int top, int bottom)
    {
        return Near(plane.At(left + 0.5f, top + 0.5f)) && Near(plane.At(right + 0.5f, top + 0.5f))
            && Near(plane.At(left + 0.5f, bottom + 0.5f)) && Near(plane.At(right + 0.5f, bottom + 0.5f));

        bool Near(float at) => MathF.Abs((at * size) - 0.5f) < Reach;
    }

    /// <summary>The pixels of one row inside all three edges, from the edges' functions; false when none are.</summary>
    private static bool Span(in Edge e0, in Edge e1, in Edge e2, int rows, int left, int right, out int from, out int to)
    {
        from = left;
        to = right;
        return Narrow(e0, rows, left, ref from, ref to) && Narrow(e1, rows, left, ref from, ref to) && Narrow(e2, rows, left, ref from, ref to);
    }

    private static bool Narrow(in Edge e, int rows, int left, ref int from, ref int to)
    {
        long at = e.Row(rows);
        long step = e.StepX;
        if (step == 0)
        {
            return at >= 0 && from <= to;
        }

        if (step > 0)
        {
            // The first x at which at + step * (x - left) >= 0.
            long first = at >= 0 ? 0 : ((-at) + step - 1) / step;
            from = (int)Math.Max(from, left + first);
        }
        else
        {
            if (at < 0)
            {
                return false;
            }

            long last = at / -step;
            to = (int)Math.Min(to, left + last);
        }

        return from <= to;
    }

    /// <summary>
    /// Bilinear sample at texel position (fu, fv) (texture coordinates times the size, less half a texel), in 0-255
    /// per premultiplied channel, edges clamped; false, and nothing to draw, where all four texels are clear.
    /// </summary>
    private static bool Sample(in Texels t, float fu, float fv, out float r, out float g, out float b, out float a)
    {
        float flu = MathF.Floor(fu);
        float flv = MathF.Floor(fv);
        float ax = fu - flu;
        float ay = fv - flv;
        int xa = Math.Clamp((int)flu, 0, t.Width - 1);
        int xb = Math.Clamp((int)flu + 1, 0, t.Width - 1);
        int ya = Math.Clamp((int)flv, 0, t.Height - 1);
        int yb = Math.Clamp((int)flv + 1, 0, t.Height - 1);
        byte* p00 = t.Pixels + ((long)ya * t.Pitch) + (xa * 4);
        byte* p10 = t.Pixels + ((long)ya * t.Pitch) + (xb * 4);
        byte* p01 = t.Pixels + ((long)yb * t.Pitch) + (xa * 4);
        byte* p11 = t.Pixels + ((long)yb * t.Pitch) + (xb * 4);
        if ((p00[3] | p10[3] | p01[3] | p11[3]) == 0)
        {
            r = g = b = a = 0f;
            return false;
        }

        float w00 = (1f - ax) * (1f - ay);
        float w10 = ax * (1f - ay);
        float w01 = (1f - ax) * ay;
        float w11 = ax * ay;
        b = (p00[0] * w00) + (p10[0] * w10) + (p01[0] * w01) + (p11[0] * w11);
        g = (p00[1] * w00) + (p10[1] * w10) + (p01[1] * w01) + (p11[1] * w11);
        r = (p00[2] * w00) + (p10[2] * w10) + (p01[2] * w01) + (p11[2] * w11);
        a = (p00[3] * w00) + (p10[3] * w10) + (p01[3] * w01) + (p11[3] * w11);
        return true;
    }

    /// <summary>Premultiplied source over the XRGB destination, each product rounded to nearest.</summary>
    private static uint Blend(uint dst, int r, int g, int b, int a)
    {
        if (a == 0 && (r | g | b) == 0)
        {
            return dst;
        }

        int keep = 255 - a;
        int dr = (int)((dst >> 16) & 0xFF);
        int dg = (int)((dst >> 8) & 0xFF);
        int db = (int)(dst & 0xFF);
        int nr = Math.Min(255, r + Mul(dr, keep));
        int ng = Math.Min(255, g + Mul(dg, keep));
        int nb = Math.Min(255, b + Mul(db, keep));
        return 0xFF000000u | ((uint)nr << 16) | ((uint)ng << 8) | (uint)nb;
    }

    /// <summary>x * y / 255, rounded to nearest, for bytes.</summary>
    private static int Mul(int x, int y)
    {
        int p = (x * y) + 128;
        return (p + (p >> 8)) >> 8;
    }

    private static int ToByte(float v) => (int)Math.Clamp(MathF.Round(v), 0f, 255f);

    private static long Snap(float v) => (long)MathF.Round(v * Subpixel);

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    private static SDL_Rect Cut(SDL_Rect a, SDL_Rect b)
    {
        int x = Math.Max(a.x, b.x);
        int y = Math.Max(a.y, b.y);
        int r = Math.Min(a.x + a.w, b.x + b.w);
        int bt = Math.Min(a.y + a.h, b.y + b.h);
        return new SDL_Rect { x = x, y = y, w = Math.Max(0, r - x), h = Math.Max(0, bt - y) };
    }

    /// <summary>
    /// An edge's function from (xa, ya) to (xb, yb), in 1/256 pixel units, at pixel centres: not below zero inside.
    /// On the edge itself only bottom and left edges take the pixel, so two triangles sharing an edge never both
    /// do: OpenGL's top-left rule, its window's y running up.
    /// </summary>
    private readonly struct Edge
    {
        private readonly long _start;
        private readonly long _stepY;

        public Edge(long xa, long ya, long xb, long yb, int left, int top)
        {
            long dx = xb - xa;
            long dy = yb - ya;
            long px = ((long)left * Subpixel) + (Subpixel / 2);
            long py = ((long)top * Subpixel) + (Subpixel / 2);
            bool bottomLeft = dy < 0 || (dy == 0 && dx < 0);
            _start = (dx * (py - ya)) - (dy * (px - xa)) - (bottomLeft ? 0 : 1);
            StepX = -dy * Subpixel;
            _stepY = dx * Subpixel;
        }

        public long StepX { get; }

        public long Row(int rows) => _start + (_stepY * rows);
    }

    private readonly struct Plane(float at, float dx, float dy, float x0, float y0)
    {
        public float Dx => dx;

        public float At(float x, float y) => at + (dx * (x - x0)) + (dy * (y - y0));
    }

    private readonly struct Planes
    {
        public Planes(in SDL_Vertex a, in SDL_Vertex b, in SDL_Vertex c)
        {
            double ax = a.position.x;
            double ay = a.position.y;
            double bx = b.position.x - ax;
            double by = b.position.y - ay;
            double cx = c.position.x - ax;
            double cy = c.position.y - ay;
            double det = (bx * cy) - (cx * by);
            Valid = det != 0;
            if (!Valid)
            {
                return;
            }

            Plane Make(float va, float vb, float vc)
            {
                double db = vb - va;
                double dc = vc - va;
                double ddx = ((db * cy) - (dc * by)) / det;
                double ddy = ((dc * bx) - (db * cx)) / det;
                return new Plane(va, (float)ddx, (float)ddy, (float)ax, (float)ay);
            }

            R = Make(a.color.r, b.color.r, c.color.r);
            G = Make(a.color.g, b.color.g, c.color.g);
            B = Make(a.color.b, b.color.b, c.color.b);
            A = Make(a.color.a, b.color.a, c.color.a);
            U = Make(a.tex_coord.x, b.tex_coord.x, c.tex_coord.x);
            V = Make(a.tex_coord.y, b.tex_coord.y, c.tex_coord.y);
        }

        public bool Valid { get; }

        public Plane R { get; }

        public Plane G { get; }

        public Plane B { get; }

        public Plane A { get; }

        public Plane U { get; }

        public Plane V { get; }
    }
}
