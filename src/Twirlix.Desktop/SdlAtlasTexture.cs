using SDL;
using Twirlix.Desktop.Fonts;
using static SDL.SDL3;

namespace Twirlix.Desktop;

/// <summary>The glyph atlas's texture on the renderer: cleared once, then written cell by cell as glyphs arrive.</summary>
internal sealed unsafe class SdlAtlasTexture : IAtlasTexture
{
    private SDL_Texture* _texture;

    public SdlAtlasTexture(SDL_Renderer* renderer)
    {
        _texture = SdlTextures.Create(renderer, GlyphAtlas.Size, GlyphAtlas.Size, [], out string? error);
        if (_texture == null)
        {
            throw new InvalidOperationException($"the glyph atlas texture could not be made: {error}");
        }

        // Cleared a band at a time from one small buffer, not from a zeroed copy of the whole atlas.
        const int band = 32;
        var clear = new byte[GlyphAtlas.Size * band * 4];
        for (int y = 0; y < GlyphAtlas.Size; y += band)
        {
            Write(0, y, GlyphAtlas.Size, band, clear);
        }
    }

    public SDL_Texture* Handle => _texture;

    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        var rect = new SDL_Rect { x = x, y = y, w = width, h = height };
        fixed (byte* data = rgba)
        {
            SDL_UpdateTexture(_texture, &rect, (nint)data, width * 4);
        }
    }

    public void Dispose()
    {
        SdlTextures.Destroy(_texture);
        _texture = null;
    }
}
