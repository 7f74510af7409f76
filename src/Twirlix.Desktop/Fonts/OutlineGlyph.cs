using System.Numerics;

namespace Twirlix.Desktop.Fonts;

/// <summary>
/// A glyph's baked outline in the atlas: its texture coordinates (top-left, bottom-right) and how many pixels its
/// cell reaches past the glyph's own cell on every side.
/// </summary>
internal readonly record struct OutlineGlyph(Vector2 UvMin, Vector2 UvMax, int Grow);
