using System.Numerics;

namespace Twirlix.Desktop.Fonts;

/// <summary>
/// One texture that holds every glyph drawn so far, each rasterized on first use at the pixel size it is
/// shown at, so text is drawn 1:1 and stays crisp at any window size without holding every size of every
/// glyph. Rows are packed top to bottom; when the texture is full it grows once, then starts over, and either way
/// <see cref="Generation"/> changes, which tells the renderer to lay out every text again.
/// </summary>
internal sealed class GlyphAtlas : IGlyphSource, IDisposable
{
    // A window of the usual size needs a fraction of the small texture; a large one grows it once.
    public const int FirstSize = 1024;
    public const int MaxSize = 2048;

    // Transparent pixels around each glyph keep bilinear filtering from reaching into a neighbour.
    private const int Padding = 2;

    // Room for what a session draws (some hundreds of glyphs and outlines), so a new number in play does not
    // grow a table.
    private const int ExpectedGlyphs = 1024;

    private readonly FontFace[] _faces;
    private readonly Dictionary<long, AtlasGlyph> _glyphs = new(ExpectedGlyphs);
    private readonly Dictionary<Vector2, long> _byUv = new(ExpectedGlyphs);
    private readonly Dictionary<(long Glyph, int QuarterPixels, byte Opacity), OutlineGlyph?> _outlines = new(ExpectedGlyphs);
    private readonly GlyphWorkspace _workspace = new();
    private byte[] _baked = [];
    private byte[] _upload = [];
    private int _penX;
    private int _penY;
    private int _rowHeight;

    /// <param name="texture">Where the glyph pixels go, as premultiplied RGBA cells.</param>
    /// <param name="faces">The fonts in order of preference; a character comes from the first that has it.</param>
    public GlyphAtlas(IAtlasTexture texture, params FontFace[] faces)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (faces.Length == 0)
        {
            throw new ArgumentException("at least one font is needed", nameof(faces));
        }

        _faces = faces;
        Texture = texture;
    }

    public IAtlasTexture Texture { get; }

    /// <summary>
    /// A large face for characters the others lack (names in paths, toasts), read from disk the first time one
    /// is needed; it may come back null when there is none.
    /// </summary>
    public Lazy<FontFace?>? Wide { get; init; }

    /// <summary>The texture's side in pixels now.</summary>
    public int Size { get; private set; } = FirstSize;

    /// <summary>Changes whenever the atlas started over, so every glyph laid out before points at stale pixels.</summary>
    public int Generation { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Rasterizes the glyph now if it is new at this size.</summary>
    public AtlasGlyph Get(int codepoint, int pixelSize)
    {
        long key = ((long)codepoint << 16) | (uint)pixelSize;
        if (_glyphs.TryGetValue(key, out var glyph))
        {
            return glyph;
        }

        glyph = Rasterize(codepoint, pixelSize);
        _glyphs[key] = glyph;
        if (glyph.Visible)
        {
            _byUv[glyph.UvMin] = key;
        }

        return glyph;
    }

    /// <summary>
    /// The baked outline of the glyph whose cell starts at <paramref name="uvMin"/>, at a radius (in the glyph's
    /// pixels, kept to quarter pixels) and opacity; made on first use. Null for a cell that is no glyph of this
    /// generation, or when the outline does not fit.
    /// </summary>
    public OutlineGlyph? Outline(Vector2 uvMin, float radius, float opacity)
    {
        if (!_byUv.TryGetValue(uvMin, out long glyph))
        {
            return null;
        }

        int quarters = Math.Clamp((int)MathF.Round(radius * 4f), 1, 64);
        byte alpha = (byte)MathF.Round(Math.Clamp(opacity, 0f, 1f) * 255f);
        var key = (glyph, quarters, alpha);
        if (_outlines.TryGetValue(key, out var outline))
        {
            return outline;
        }

        int generation = Generation;
        outline = BakeOutline((int)(glyph >> 16), (int)(glyph & 0xFFFF), quarters / 4f, alpha / 255f);
        if (Generation != generation)
        {
            // Making room started the atlas over: the glyph this outline belongs to is gone.
            return null;
        }

        _outlines[key] = outline;
        return outline;
    }

    public void Dispose() => Texture.Dispose();

    private OutlineGlyph? BakeOutline(int codepoint, int pixelSize, float radius, float opacity)
    {
        if (FaceFor(codepoint)?.RasterizeGlyph(codepoint, pixelSize, _workspace) is not { Width: > 0, Height: > 0 } bitmap)
        {
            return null;
        }

        int extent = OutlineBaker.Extent(radius);
        int width = bitmap.Width + (2 * extent);
        int height = bitmap.Height + (2 * extent);
        var coverage = GlyphWorkspace.Room(ref _baked, width * height);
        OutlineBaker.Bake(bitmap.Coverage, bitmap.Width, bitmap.Height, radius, opacity, coverage);
        int cellWidth = width + (2 * Padding);
        int cellHeight = height + (2 * Padding);
        if (!Reserve(cellWidth, cellHeight, out int x, out int y))
        {
            return null;
        }

        Upload(coverage, width, height, x, y, cellWidth, cellHeight);
        return new OutlineGlyph(
            new Vector2((float)x / Size, (float)y / Size),
            new Vector2((float)(x + cellWidth) / Size, (float)(y + cellHeight) / Size),
            OutlineBaker.Extent(radius));
    }

    private FontFace? FaceFor(int codepoint)
    {
        foreach (var face in _faces)
        {
            if (face.Codepoints.Contains(codepoint))
            {
                return face;
            }
        }

        return Wide?.Value is { } wide && wide.Codepoints.Contains(codepoint) ? wide : null;
    }

    // A hollow box the height of a capital, its lines as thick as a regular stroke.
    private GlyphBitmap MissingBox(int pixelSize)
    {
        int width = Math.Max(3, (int)MathF.Round(pixelSize * 0.5f));
        int height = Math.Max(4, (int)MathF.Round(pixelSize * 0.68f));
        int stroke = Math.Max(1, (int)MathF.Round(pixelSize / 14f));
        int side = Math.Max(1, (int)MathF.Round(pixelSize * 0.08f));
        var coverage = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool edge = x < stroke || y < stroke || x >= width - stroke || y >= height - stroke;
                coverage[(y * width) + x] = edge ? (byte)255 : (byte)0;
            }
        }

        int top = (int)MathF.Round(_faces[0].AscentShare * pixelSize) - height;
        return new GlyphBitmap(width, height, side, top, width + (2 * side), coverage);
    }

    private AtlasGlyph Rasterize(int codepoint, int pixelSize)
    {
        var face = codepoint == IGlyphSource.MissingBox ? _faces[0] : FaceFor(codepoint);
        if (face is null)
        {
            return default;
        }

        var drawn = codepoint == IGlyphSource.MissingBox ? MissingBox(pixelSize) : face.RasterizeGlyph(codepoint, pixelSize, _workspace);
        if (drawn is not { } bitmap)
        {
            return default;
        }

        float baselineShift = (_faces[0].AscentShare - face.AscentShare) * pixelSize;
        float advance = bitmap.AdvanceX > 0 ? bitmap.AdvanceX : bitmap.Width;
        bool blank = (codepoint != IGlyphSource.MissingBox && System.Text.Rune.IsWhiteSpace(new System.Text.Rune(codepoint))) || bitmap.Width <= 0 || bitmap.Height <= 0;
        if (blank)
        {
            return new AtlasGlyph(true, false, 0f, 0f, advance, 0f, 0f, Vector2.Zero, Vector2.Zero);
        }

        int cellWidth = bitmap.Width + (2 * Padding);
        int cellHeight = bitmap.Height + (2 * Padding);
        if (!Reserve(cellWidth, cellHeight, out int x, out int y))
        {
            return default;
        }

        Upload(bitmap.Coverage, bitmap.Width, bitmap.Height, x, y, cellWidth, cellHeight);
        return new AtlasGlyph(
            true,
            true,
            bitmap.OffsetX - Padding,
            bitmap.OffsetY - Padding + baselineShift,
            advance,
            cellWidth,
            cellHeight,
            new Vector2((float)x / Size, (float)y / Size),
            new Vector2((float)(x + cellWidth) / Size, (float)(y + cellHeight) / Size));
    }

    private bool Reserve(int width, int height, out int x, out int y)
    {
        x = 0;
        y = 0;
        if (width > MaxSize || height > MaxSize)
        {
            return false;
        }

        if (_penX + width > Size)
        {
            _penX = 0;
            _penY += _rowHeight;
            _rowHeight = 0;
        }

        if (_penY + height > Size || width > Size)
        {
            if (Size < MaxSize)
            {
                Size = Math.Min(MaxSize, Size * 2);
                Texture.Resize(Size);
            }

            StartOver();
        }

        x = _penX;
        y = _penY;
        _penX += width;
        _rowHeight = Math.Max(_rowHeight, height);
        return true;
    }

    /// <summary>Drops every glyph, so each is rasterized again when next asked for; a new <see cref="Generation"/>.</summary>
    internal void StartOver()
    {
        // Glyphs written later overwrite their whole cell, padding included, so the old pixels need no clearing.
        _glyphs.Clear();
        _byUv.Clear();
        _outlines.Clear();
        _penX = 0;
        _penY = 0;
        _rowHeight = 0;
        Generation++;
    }

    private void Upload(ReadOnlySpan<byte> coverage, int width, int height, int x, int y, int cellWidth, int cellHeight)
    {
        var cell = GlyphWorkspace.Room(ref _upload, cellWidth * cellHeight * 4);
        cell.Clear();
        for (int row = 0; row < height; row++)
        {
            var to = cell.Slice(((row + Padding) * cellWidth + Padding) * 4, width * 4);
            var from = coverage.Slice(row * width, width);
            for (int col = 0; col < width; col++)
            {
                // Premultiplied white: the coverage in every channel, tinted by the vertex colour.
                byte c = from[col];
                to[col * 4] = c;
                to[(col * 4) + 1] = c;
                to[(col * 4) + 2] = c;
                to[(col * 4) + 3] = c;
            }
        }

        Texture.Write(x, y, cellWidth, cellHeight, cell);
    }
}
