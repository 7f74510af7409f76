namespace Twirlix.Desktop.Fonts;

/// <summary>Where the layout gets its glyphs: the window's atlas, or a fixed table in tests.</summary>
internal interface IGlyphSource
{
    /// <summary>What stands for a character no font has: a hollow box, so the character is seen to be missing.</summary>
    const int MissingBox = -1;

    /// <summary>The glyph of a character (or <see cref="MissingBox"/>) at a pixel size; not found when no font has it.</summary>
    AtlasGlyph Get(int codepoint, int pixelSize);
}
