using System.Numerics;

namespace Twirlix.Desktop.Fonts;

/// <summary>
/// A glyph in the atlas, in pixels at the size it was rasterized at: its cell's offset from the pen position
/// and the line top (y down), its advance, its cell size and its texture coordinates (top-left, bottom-right).
/// </summary>
internal readonly record struct AtlasGlyph(
    bool Found,
    bool Visible,
    float OffsetX,
    float OffsetY,
    float Advance,
    float Width,
    float Height,
    Vector2 UvMin,
    Vector2 UvMax);
