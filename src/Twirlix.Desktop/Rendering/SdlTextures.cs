using SDL;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Makes and frees the renderer's textures, counting those alive: a texture made every frame, or never freed,
/// shows as a count that keeps rising.
/// </summary>
internal static unsafe class SdlTextures
{
    private static int _alive;

    public static int Alive => Volatile.Read(ref _alive);

    /// <summary>A linear-filtered RGBA texture with premultiplied blending, filled from tightly packed rows, or null with the reason.</summary>
    public static SDL_Texture* Create(SDL_Renderer* renderer, int width, int height, ReadOnlySpan<byte> rgba, out string? error)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture == null)
        {
            error = SDL_GetError();
            return null;
        }

        Interlocked.Increment(ref _alive);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        if (!rgba.IsEmpty)
        {
            fixed (byte* data = rgba)
            {
                SDL_UpdateTexture(texture, null, (nint)data, width * 4);
            }
        }

        error = null;
        return texture;
    }

    /// <summary>A texture to draw into, cleared to transparent and blended premultiplied, or null if the renderer cannot make one.</summary>
    public static SDL_Texture* CreateTarget(SDL_Renderer* renderer, int width, int height)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (texture == null)
        {
            return null;
        }

        Interlocked.Increment(ref _alive);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        // Shown pixel for pixel, so no filtering.
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return texture;
    }

    public static void Destroy(SDL_Texture* texture)
    {
        if (texture != null)
        {
            SDL_DestroyTexture(texture);
            Interlocked.Decrement(ref _alive);
        }
    }
}
