using System.Numerics;
using System.Runtime.CompilerServices;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// A small CPU canvas for the game's art. Coordinates are sprite units with the origin at the bottom left and y up,
/// as on the game canvas; each unit holds <see cref="PixelsPerUnit"/> pixels, so sprites stay sharp when the window
/// draws them larger. Shapes are anti-aliased over one pixel and composited in premultiplied colour.
/// <see cref="ToSprite"/> finishes the raster: its working memory goes back to its <see cref="RasterBuffers"/> for the next picture.
/// </summary>
/// <remarks>
/// All art is drawn in one burst while the scene is built, before the runtime has tiered its code up, so the
/// per-pixel methods ask for full optimization at once.
/// </remarks>
public sealed class Raster
{
    private readonly List<float[]> _sampledBuffers = [];
    private readonly RasterBuffers _buffers;
    private Vector4[] _pixels;
    private bool _finished;

    /// <summary>A clear raster whose working memory is rented from <paramref name="buffers"/> and given back when it is finished.</summary>
    public Raster(RasterBuffers buffers, float widthUnits, float heightUnits, float pixelsPerUnit = 2f)
    {
        ArgumentNullException.ThrowIfNull(buffers);
        if (widthUnits <= 0f || heightUnits <= 0f || pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(widthUnits), "a raster needs a positive size and density");
        }

        _buffers = buffers;
        PixelsPerUnit = pixelsPerUnit;
        Width = Math.Max(1, (int)MathF.Ceiling(widthUnits * pixelsPerUnit));
        Height = Math.Max(1, (int)MathF.Ceiling(heightUnits * pixelsPerUnit));
        // Reused, because a fresh 8 MB array costs more in first-touch page faults than the drawing itself.
        _pixels = _buffers.RentColours(Width * Height);
        Array.Clear(_pixels, 0, Width * Height);
    }

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; }

    public float WidthUnits => Width / PixelsPerUnit;

    public float HeightUnits => Height / PixelsPerUnit;

    /// <summary>
    /// The same shape, its distance worked out at most once per pixel of this raster. Layers drawn from one outline
    /// (an edge, a face, a bevel) then pay for the outline once.
    /// </summary>
    public Shape Sampled(Shape shape)
    {
        ThrowIfFinished();
        var buffer = _buffers.RentDistances(Width * Height);
        Array.Fill(buffer, float.NaN, 0, Width * Height);
        _sampledBuffers.Add(buffer);
        return new SampledShape(this, shape, buffer);
    }

    public void Fill(Shape shape, Color color, float opacity = 1f) => Fill(shape, Paint.Solid(color), opacity);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(paint);
        ThrowIfFinished();
        float ppu = PixelsPerUnit;
        var box = shape.Bounds.Grow(1f / ppu);
        int x0 = Math.Max(0, (int)MathF.Floor(box.MinX * ppu));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(box.MaxX * ppu));
        int rowTop = Math.Max(0, (int)MathF.Floor(Height - (box.MaxY * ppu)));
        int rowBottom = Math.Min(Height - 1, (int)MathF.Ceiling(Height - (box.MinY * ppu)));
        for (int row = rowTop; row <= rowBottom; row++)
        {
            float y = (Height - row - 0.5f) / ppu;
            int x = x0;
            int solidUntil = -1;
            while (x <= x1)
            {
                float coverage;
                if (x <= solidUntil)
                {
                    coverage = 1f;
                }
                else
                {
                    float d = shape.Distance((x + 0.5f) / ppu, y) * ppu;
                    if (d >= 1.5f)
                    {
                        // Nothing within d pixels can be covered: the distance changes no faster than the position.
                        x += (int)(d - 0.5f);
                        continue;
                    }

                    if (d <= -1.5f)
                    {
                        solidUntil = x + (int)(-d - 0.5f);
                    }

                    coverage = Math.Clamp(0.5f - d, 0f, 1f);
                }

                if (coverage > 0f)
                {
                    Blend(row, x, paint.At((x + 0.5f) / ppu, y), coverage * opacity);
                }

                x++;
            }
        }
    }

    /// <summary>A soft light that fades from <paramref name="color"/> at the centre to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float x, float y, float radius, Color color)
    {
        var clear = color.WithAlpha(0f);
        Fill(Shape.Circle(x, y, radius), Paint.Radial(
            x,
            y,
            radius,
            new GradientStop(0f, color),
            new GradientStop(0.35f, color.WithAlpha(color.A * 0.55f)),
            new GradientStop(0.7f, color.WithAlpha(color.A * 0.15f)),
            new GradientStop(1f, clear)));
    }

    /// <summary>The picture as straight 8-bit RGBA, top row first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Sprite ToSprite(string name)
    {
        ThrowIfFinished();
        var bytes = new byte[Width * Height * 4];
        int count = Width * Height;
        for (int i = 0; i < count; i++)
        {
            var p = _pixels[i];
            if (p.W <= 0f)
            {
                continue;
            }

            WriteStraight(bytes, i, p);
        }

        BleedIntoClear(bytes);
        _finished = true;
        _buffers.Return(_pixels);
        _pixels = [];
        foreach (var buffer in _sampledBuffers)
        {
            _buffers.Return(buffer);
        }

        _sampledBuffers.Clear();
        return new Sprite(name, Width, Height, bytes, PixelsPerUnit);
    }

    private void ThrowIfFinished()
    {
        if (_finished)
        {
            throw new InvalidOperationException("the raster has been turned into a sprite already");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int row, int x, Vector4 color, float coverage)
    {
        float a = color.W * coverage;
        if (a <= 0f)
        {
            return;
        }

        ref var dst = ref _pixels[(row * Width) + x];
        var src = new Vector4(color.X * a, color.Y * a, color.Z * a, a);
        dst = src + (dst * (1f - a));
    }

    private static void WriteStraight(byte[] bytes, int index, Vector4 premultiplied)
    {
        float a = Math.Clamp(premultiplied.W, 0f, 1f);
        int o = index * 4;
        bytes[o] = ToByte(premultiplied.X / a);
        bytes[o + 1] = ToByte(premultiplied.Y / a);
        bytes[o + 2] = ToByte(premultiplied.Z / a);
        bytes[o + 3] = ToByte(a);
    }

    // Bilinear filtering mixes a clear pixel's colour into its neighbours' edges; giving clear pixels the colour of
    // a painted pixel beside them keeps edges from turning dark when the sprite is drawn scaled.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BleedIntoClear(byte[] bytes)
    {
        int stride = Width * 4;
        for (int row = 0; row < Height; row++)
        {
            int rowStart = row * stride;
            for (int x = 0; x < Width; x++)
            {
                int o = rowStart + (x * 4);
                if (bytes[o + 3] != 0)
                {
                    continue;
                }

                int from = -1;
                if (x > 0 && bytes[o - 1] != 0)
                {
                    from = o - 4;
                }
                else if (x < Width - 1 && bytes[o + 7] != 0)
                {
                    from = o + 4;
                }
                else if (row > 0 && bytes[o - stride + 3] != 0)
                {
                    from = o - stride;
                }
                else if (row < Height - 1 && bytes[o + stride + 3] != 0)
                {
                    from = o + stride;
                }

                if (from >= 0)
                {
                    bytes[o] = bytes[from];
                    bytes[o + 1] = bytes[from + 1];
                    bytes[o + 2] = bytes[from + 2];
                }
            }
        }
    }

    private sealed class SampledShape : Shape
    {
        private readonly Raster _raster;
        private readonly Shape _inner;
        private readonly float[] _distances;

        public SampledShape(Raster raster, Shape inner, float[] distances)
        {
            _raster = raster;
            _inner = inner;
            _distances = distances;
        }

        public override ArtBounds Bounds => _inner.Bounds;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            float column = (x * _raster.PixelsPerUnit) - 0.5f;
            float row = _raster.Height - 0.5f - (y * _raster.PixelsPerUnit);
            int c = (int)MathF.Round(column);
            int r = (int)MathF.Round(row);
            if (c < 0 || r < 0 || c >= _raster.Width || r >= _raster.Height || MathF.Abs(column - c) > 1e-3f || MathF.Abs(row - r) > 1e-3f)
            {
                return _inner.Distance(x, y);
            }

            ref float d = ref _distances[(r * _raster.Width) + c];
            if (float.IsNaN(d))
            {
                d = _inner.Distance(x, y);
            }

            return d;
        }
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
