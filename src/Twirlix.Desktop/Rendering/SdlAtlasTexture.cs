using SDL;
using Twirlix.Desktop.Fonts;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// The glyph atlas's texture on the renderer: cleared when made, then written cell by cell as glyphs arrive.
/// Made anew when the atlas grows, so its handle is read each frame.
/// </summary>
internal sealed unsafe class SdlAtlasTexture : IAtlasTexture
{
    private readonly SDL_Renderer* _renderer;
    private readonly TextureAlpha _alpha;
    private SDL_Texture* _texture;

    public SdlAtlasTexture(SDL_Renderer* renderer, TextureAlpha alpha, int size = GlyphAtlas.FirstSize)
    {
        _renderer = renderer;
        _alpha = alpha;
        Resize(size);
    }

    public void Resize(int size)
    {
        var texture = SdlTextures.Create(_renderer, size, size, [], _alpha, out string? error);
        if (texture == null)
        {
            throw new InvalidOperationException($"the glyph atlas texture could not be made: {error}");
        }

        SdlTextures.Destroy(_texture);
        _texture = texture;

        // Cleared a band at a time from one small buffer, not from a zeroed copy of the whole atlas.
        const int band = 32;
        var clear = new byte[size * band * 4];
        for (int y = 0; y < size; y += band)
        {
            Write(0, y, size, band, clear);
        }
    }

    public SDL_Texture* Handle => _texture;

    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var rect = new SDL_Rect { x = x, y = y, w = width, h = height };
        SdlTextures.Update(_texture, &rect, width, rgba, _alpha);
    }

    public void Dispose()
    {
        SdlTextures.Destroy(_texture);
        _texture = null;
    }
}

/// <summary>
/// The glyph atlas's texture, which can be swapped for one on another renderer: the atlas then starts over and
/// writes its glyphs to the new one.
/// </summary>
internal sealed class AtlasTextureSlot(IAtlasTexture first) : IAtlasTexture
{
    public IAtlasTexture Current { get; private set; } = first;

    /// <summary>Writes go to <paramref name="texture"/> from now on; the old one is its owner's to free.</summary>
    public void Use(IAtlasTexture texture) => Current = texture;

    public void Resize(int size) => Current.Resize(size);

    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba) => Current.Write(x, y, width, height, rgba);

    public void Dispose() => Current.Dispose();
}
