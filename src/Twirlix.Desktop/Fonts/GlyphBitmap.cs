namespace Twirlix.Desktop.Fonts;

/// <summary>
/// One glyph rasterized at a pixel size. The cell's top-left sits <see cref="OffsetX"/> right of the pen and
/// <see cref="OffsetY"/> below the line top; <see cref="Coverage"/> holds Width x Height bytes, top row first,
/// 0 (empty) to 255 (covered), in the buffer of the workspace that rasterized it. A glyph without ink (a space)
/// has no cell but still advances the pen.
/// </summary>
internal readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, int AdvanceX, ArraySegment<byte> Coverage);
