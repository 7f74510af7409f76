using Twirlix.Engine.Files;

namespace Twirlix.Desktop.Fonts;

/// <summary>
/// One TrueType font file, read once, with the characters it can draw and a rasterizer for its glyphs.
/// Glyphs are scaled so that ascent minus descent fills the pixel size, the cell is the glyph's box rounded out
/// to whole pixels, and offsets and advances are truncated to whole pixels, so text lays out as it always has.
/// </summary>
internal sealed class FontFace : IDisposable
{
    // Any real glyph fits in a few ems; a box beyond this comes from a broken header and is not worth the memory.
    private const int MaxCellEms = 8;

    private readonly Dictionary<int, int> _glyphs;
    private readonly FontBytes _glyf;
    private readonly FontBytes _loca;
    private readonly FontBytes _hmtx;
    private readonly bool _longOffsets;
    private readonly int _glyphCount;
    private readonly int _horizontalMetrics;
    private readonly int _ascent;
    private readonly int _descent;

    // Made once: the method passed as a fresh delegate for every glyph read would be garbage in play.
    private readonly Func<int, FontBytes> _glyphData;
    private bool _disposed;

    private FontFace(string path, byte[] bytes)
    {
        Location = path;
        _glyphData = GlyphData;
        var file = new FontBytes(bytes);
        var tables = ReadTableDirectory(file);
        var head = Table(file, tables, "head");
        if (head.U32(12) != 0x5F0F3CF5u)
        {
            throw new InvalidDataException("The font's head table has the wrong magic number.");
        }

        int locaFormat = head.S16(50);
        if (locaFormat is not (0 or 1))
        {
            throw new InvalidDataException($"The font's glyph location format {locaFormat} is unknown.");
        }

        _longOffsets = locaFormat == 1;
        var hhea = Table(file, tables, "hhea");
        _ascent = hhea.S16(4);
        _descent = hhea.S16(6);
        if (_ascent - _descent <= 0)
        {
            throw new InvalidDataException($"The font's ascent {_ascent} and descent {_descent} leave no line height.");
        }

        _glyphCount = Table(file, tables, "maxp").U16(4);
        _horizontalMetrics = hhea.U16(34);
        if (_horizontalMetrics < 1 || _horizontalMetrics > _glyphCount)
        {
            throw new InvalidDataException($"The font has {_horizontalMetrics} advance widths for {_glyphCount} glyphs.");
        }

        _hmtx = Table(file, tables, "hmtx");
        _loca = Table(file, tables, "loca");
        _glyf = Table(file, tables, "glyf");
        if (_loca.Length < (_glyphCount + 1) * (_longOffsets ? 4 : 2))
        {
            throw new InvalidDataException($"The font's glyph locations stop short of its {_glyphCount} glyphs.");
        }

        _glyphs = CharacterMap.Read(Table(file, tables, "cmap"), _glyphCount);
        Codepoints = new HashSet<int>(_glyphs.Keys);
        AscentShare = (float)_ascent / (_ascent - _descent);
    }

    /// <summary>Where the font was read from.</summary>
    public string Location { get; }

    public IReadOnlySet<int> Codepoints { get; }

    /// <summary>
    /// The baseline's depth below the line top as a share of the pixel size: glyphs are scaled so that ascent
    /// minus descent fills the size, which puts baselines of different fonts at different depths.
    /// </summary>
    public float AscentShare { get; }

    /// <exception cref="InvalidDataException">The file is not a TrueType font with glyph outlines, or is damaged.</exception>
    public static FontFace Load(string path)
    {
        return new FontFace(path, FileGate.ReadAllBytes(path, log: null));
    }

    /// <summary>The glyph of a character at a pixel size, or null when the font lacks it or its outline is damaged.</summary>
    public GlyphBitmap? RasterizeGlyph(int codepoint, int pixelSize) => RasterizeGlyph(codepoint, pixelSize, new GlyphWorkspace());

    /// <summary>
    /// As <see cref="RasterizeGlyph(int, int)"/>, working in <paramref name="workspace"/>, whose buffer the coverage
    /// lies in until the workspace's next glyph: a glyph no bigger than those before allocates nothing.
    /// </summary>
    public GlyphBitmap? RasterizeGlyph(int codepoint, int pixelSize, GlyphWorkspace workspace)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelSize);
        ArgumentNullException.ThrowIfNull(workspace);
        if (!_glyphs.TryGetValue(codepoint, out int glyph))
        {
            return null;
        }

        try
        {
            return Rasterize(glyph, pixelSize, workspace);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    public void Dispose() => _disposed = true;

    private GlyphBitmap? Rasterize(int glyph, int pixelSize, GlyphWorkspace workspace)
    {
        float scale = pixelSize / (float)(_ascent - _descent);
        int advance = (int)(AdvanceWidth(glyph) * scale);
        var outline = workspace.Outline;
        outline.ReadGlyph(glyph, _glyphData);
        int left = (int)MathF.Floor(outline.XMin * scale);
        int top = (int)MathF.Floor(-outline.YMax * scale);
        int right = (int)MathF.Ceiling(outline.XMax * scale);
        int bottom = (int)MathF.Ceiling(-outline.YMin * scale);
        int width = right - left;
        int height = bottom - top;
        if (outline.IsEmpty || width <= 0 || height <= 0)
        {
            return new GlyphBitmap(0, 0, 0, 0, advance, ArraySegment<byte>.Empty);
        }

        if (width > MaxCellEms * pixelSize || height > MaxCellEms * pixelSize)
        {
            return null;
        }

        var coverage = workspace.Rasterizer.Rasterize(outline, scale, left, top, width, height);
        return new GlyphBitmap(width, height, left, top + (int)(_ascent * scale), advance, coverage);
    }

    private int AdvanceWidth(int glyph)
    {
        // Glyphs past the last full metric share its advance.
        return _hmtx.U16(4 * Math.Min(glyph, _horizontalMetrics - 1));
    }

    private FontBytes GlyphData(int glyph)
    {
        if (glyph >= _glyphCount)
        {
            throw new InvalidDataException($"A composite glyph names glyph {glyph} of {_glyphCount}.");
        }

        long start = _longOffsets ? _loca.U32(glyph * 4) : _loca.U16(glyph * 2) * 2L;
        long end = _longOffsets ? _loca.U32((glyph + 1) * 4) : _loca.U16((glyph + 1) * 2) * 2L;
        if (end < start)
        {
            throw new InvalidDataException($"Glyph {glyph} ends before it starts.");
        }

        // The part is named only when it is broken: a name made for every glyph read would be garbage in play.
        if (!_glyf.TrySlice(start, end - start, out var data))
        {
            throw FontBytes.OutsideFile($"glyph {glyph}", start, end - start);
        }

        return data;
    }

    private static Dictionary<string, (uint Offset, uint Length)> ReadTableDirectory(FontBytes file)
    {
        if (file.Length < 12)
        {
            throw new InvalidDataException($"The file is too short ({file.Length} bytes) to be a font.");
        }

        uint version = file.U32(0);
        switch (version)
        {
            case 0x00010000u or 0x74727565u:
                break;
            case 0x4F54544Fu:
                throw new InvalidDataException("The font has PostScript (CFF) outlines; only TrueType (glyf) outlines are drawn.");
            case 0x74746366u:
                throw new InvalidDataException("The file is a font collection; only a single font is read.");
            default:
                throw new InvalidDataException($"The file is not a TrueType font (tag 0x{version:X8}).");
        }

        var tables = new Dictionary<string, (uint, uint)>(StringComparer.Ordinal);
        int count = file.U16(4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + (i * 16);
            uint tag = file.U32(record);
            string name = string.Create(4, tag, static (chars, t) =>
            {
                for (int k = 0; k < 4; k++)
                {
                    chars[k] = (char)((t >> (24 - (8 * k))) & 0xFF);
                }
            });
            tables.TryAdd(name, (file.U32(record + 8), file.U32(record + 12)));
        }

        if (!tables.ContainsKey("glyf") && (tables.ContainsKey("CFF ") || tables.ContainsKey("CFF2")))
        {
            throw new InvalidDataException("The font has PostScript (CFF) outlines; only TrueType (glyf) outlines are drawn.");
        }

        return tables;
    }

    private static FontBytes Table(FontBytes file, Dictionary<string, (uint Offset, uint Length)> tables, string name)
    {
        if (!tables.TryGetValue(name, out var table))
        {
            throw new InvalidDataException($"The font has no {name} table.");
        }

        return file.Slice(table.Offset, table.Length, $"{name} table");
    }
}
