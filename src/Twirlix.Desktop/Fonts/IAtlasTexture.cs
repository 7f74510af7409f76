namespace Twirlix.Desktop.Fonts;

/// <summary>The square texture the glyph atlas packs into: <see cref="GlyphAtlas.Size"/> pixels a side, RGBA bytes.</summary>
internal interface IAtlasTexture : IDisposable
{
    /// <summary>Makes the texture anew at <paramref name="size"/> pixels a side; what it held is gone.</summary>
    void Resize(int size);

    /// <summary>Replaces a rectangle of the texture with tightly packed RGBA rows, top row first.</summary>
    void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba);
}
