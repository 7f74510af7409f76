namespace Twirlix.Desktop.Fonts;

/// <summary>
/// The working memory of rasterizing glyphs one after another: the outline read into and the rasterizer's
/// buffers. Both keep their room, so once glyphs of the sizes in use have been drawn, a new one allocates
/// nothing. What it hands out is valid until its next glyph; one user at a time.
/// </summary>
internal sealed class GlyphWorkspace
{
    public GlyphOutline Outline { get; } = new();

    public OutlineRasterizer Rasterizer { get; } = new();

    /// <summary>The first <paramref name="length"/> cells of <paramref name="buffer"/>, grown to hold them; growth doubles, so it is rare.</summary>
    public static Span<T> Room<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        }

        return buffer.AsSpan(0, length);
    }
}
