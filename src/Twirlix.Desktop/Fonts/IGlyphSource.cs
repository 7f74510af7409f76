namespace Twirlix.Desktop.Fonts;

/// <summary>Where the layout gets its glyphs: the window's atlas, or a fixed table in tests.</summary>
internal interface IGlyphSource
{
    /// <summary>The glyph of a character at a pixel size; not found when no font has it.</summary>
    AtlasGlyph Get(int codepoint, int pixelSize);
}
