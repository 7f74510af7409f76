using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

/// <summary>How a renderer's textures hold their pixels. Either way RGBA with premultiplied colour: filtering never pulls a transparent pixel's colour into an edge.</summary>
internal enum TextureAlpha
{
    /// <summary>Kept by the renderer alone, which draws with them.</summary>
    Premultiplied,

    /// <summary>
    /// Kept where they can be read, for our own drawing on the window surface: streaming, on SDL's software
    /// renderer, in the surface's own byte order (B, G, R, A), which that renderer keeps as it is.
    /// </summary>
    Readable,
}

/// <summary>
/// Makes and frees the renderer's textures, counting those alive: a texture made every frame, or never freed,
/// shows as a count that keeps rising. The count is kept with each renderer, among its SDL properties, and goes
/// with it; textures are made and freed on the thread that renders, the only one SDL lets draw.
/// </summary>
internal static unsafe class SdlTextures
{
    private const string AliveProperty = "twirlix.textures.alive";

    /// <summary>How many textures made here for <paramref name="renderer"/> are not yet freed.</summary>
    public static int Alive(SDL_Renderer* renderer) =>
        renderer == null ? 0 : (int)SDL_GetNumberProperty(SDL_GetRendererProperties(renderer), AliveProperty, 0);

    public const SDL_BlendMode Blend = SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED;

    /// <summary>
    /// A linear-filtered texture, blended premultiplied and kept as <paramref name="alpha"/> says, filled from
    /// tightly packed rows of premultiplied RGBA, or null with the reason.
    /// </summary>
    public static SDL_Texture* Create(SDL_Renderer* renderer, int width, int height, ReadOnlySpan<byte> rgba, TextureAlpha alpha, out string? error)
    {
        var access = alpha == TextureAlpha.Readable ? SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING : SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC;
        var texture = SDL_CreateTexture(renderer, alpha == TextureAlpha.Readable ? SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 : SDL_PIXELFORMAT_RGBA32, access, width, height);
        if (texture == null)
        {
            error = SDL_GetError();
            return null;
        }

        Count(renderer, 1);
        SDL_SetTextureBlendMode(texture, Blend);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        if (!rgba.IsEmpty)
        {
            Update(texture, null, width, rgba, alpha);
        }

        error = null;
        return texture;
    }

    /// <summary>Writes premultiplied RGBA rows of <paramref name="width"/> pixels into the texture (all of it, or <paramref name="rect"/>).</summary>
    public static void Update(SDL_Texture* texture, SDL_Rect* rect, int width, ReadOnlySpan<byte> rgba, TextureAlpha alpha)
    {
        if (alpha == TextureAlpha.Premultiplied)
        {
            fixed (byte* data = rgba)
            {
                SDL_UpdateTexture(texture, rect, (nint)data, width * 4);
            }

            return;
        }

        // Turned outside the managed heap: a glyph arriving in play then allocates nothing.
        byte* turned = (byte*)NativeMemory.Alloc((nuint)Math.Max(4, rgba.Length));
        try
        {
            ToBgra(rgba, new Span<byte>(turned, rgba.Length));
            SDL_UpdateTexture(texture, rect, (nint)turned, width * 4);
        }
        finally
        {
            NativeMemory.Free(turned);
        }
    }

    /// <summary>RGBA as B, G, R, A (the window surface's ARGB8888).</summary>
    internal static void ToBgra(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            byte r = rgba[i];
            into[i] = rgba[i + 2];
            into[i + 1] = rgba[i + 1];
            into[i + 2] = r;
            into[i + 3] = rgba[i + 3];
        }
    }

    /// <summary>
    /// The pixels of a <see cref="TextureAlpha.Readable"/> texture, to read while nothing writes to it, or none.
    /// On SDL's software renderer a streaming texture is locked in place: its own pixels, not a copy.
    /// </summary>
    public static Texels Read(SDL_Texture* texture)
    {
        if (texture == null)
        {
            return default;
        }

        nint pixels;
        int pitch;
        if (!SDL_LockTexture(texture, null, &pixels, &pitch))
        {
            return default;
        }

        SDL_UnlockTexture(texture);
        float w;
        float h;
        SDL_GetTextureSize(texture, &w, &h);
        return new Texels((byte*)pixels, pitch, (int)w, (int)h);
    }

    /// <summary>A texture to draw into, blended premultiplied, or null if the renderer cannot make one.</summary>
    public static SDL_Texture* CreateTarget(SDL_Renderer* renderer, int width, int height)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (texture == null)
        {
            return null;
        }

        Count(renderer, 1);
        SDL_SetTextureBlendMode(texture, Blend);
        // Shown pixel for pixel, so no filtering.
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return texture;
    }

    public static void Destroy(SDL_Texture* texture)
    {
        if (texture != null)
        {
            // Asked before the texture goes, which is what names its renderer.
            var renderer = SDL_GetRendererFromTexture(texture);
            SDL_DestroyTexture(texture);
            Count(renderer, -1);
        }
    }

    private static void Count(SDL_Renderer* renderer, int change)
    {
        if (renderer != null)
        {
            var properties = SDL_GetRendererProperties(renderer);
            SDL_SetNumberProperty(properties, AliveProperty, SDL_GetNumberProperty(properties, AliveProperty, 0) + change);
        }
    }
}
