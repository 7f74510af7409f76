using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

/// <summary>How a renderer's textures hold their pixels and blend.</summary>
internal enum TextureAlpha
{
    /// <summary>RGBA with premultiplied colour: filtering never pulls a transparent pixel's colour into an edge.</summary>
    Premultiplied,

    /// <summary>
    /// Straight alpha in the window surface's own byte order, for SDL's software renderer: its premultiplied
    /// blend and its conversions between pixel formats take slow generic blitters.
    /// </summary>
    Straight,
}

/// <summary>
/// Makes and frees the renderer's textures, counting those alive: a texture made every frame, or never freed,
/// shows as a count that keeps rising.
/// </summary>
internal static unsafe class SdlTextures
{
    private static int _alive;

    public static int Alive => Volatile.Read(ref _alive);

    public static SDL_BlendMode Blend(TextureAlpha alpha) =>
        alpha == TextureAlpha.Straight ? SDL_BlendMode.SDL_BLENDMODE_BLEND : SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED;

    /// <summary>
    /// A linear-filtered texture that blends as <paramref name="alpha"/> says, filled from tightly packed rows of
    /// premultiplied RGBA, or null with the reason.
    /// </summary>
    public static SDL_Texture* Create(SDL_Renderer* renderer, int width, int height, ReadOnlySpan<byte> rgba, TextureAlpha alpha, out string? error)
    {
        // SDL's software renderer run-length encodes a static texture, and again each time its colour changes.
        var access = alpha == TextureAlpha.Straight ? SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING : SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC;
        var texture = SDL_CreateTexture(renderer, Format(alpha), access, width, height);
        if (texture == null)
        {
            error = SDL_GetError();
            return null;
        }

        Interlocked.Increment(ref _alive);
        SDL_SetTextureBlendMode(texture, Blend(alpha));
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

        // Converted outside the managed heap: a glyph arriving in play then allocates nothing.
        byte* converted = (byte*)NativeMemory.Alloc((nuint)Math.Max(4, rgba.Length));
        try
        {
            ToStraightBgra(rgba, new Span<byte>(converted, rgba.Length));
            SDL_UpdateTexture(texture, rect, (nint)converted, width * 4);
        }
        finally
        {
            NativeMemory.Free(converted);
        }
    }

    /// <summary>Premultiplied RGBA as straight alpha in B, G, R, A byte order (the window surface's ARGB8888).</summary>
    internal static void ToStraightBgra(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            byte r = rgba[i];
            byte g = rgba[i + 1];
            byte b = rgba[i + 2];
            if (a is 0 or 255)
            {
                into[i] = a == 0 ? (byte)0 : b;
                into[i + 1] = a == 0 ? (byte)0 : g;
                into[i + 2] = a == 0 ? (byte)0 : r;
            }
            else
            {
                into[i] = (byte)Math.Min(255, ((b * 255) + (a / 2)) / a);
                into[i + 1] = (byte)Math.Min(255, ((g * 255) + (a / 2)) / a);
                into[i + 2] = (byte)Math.Min(255, ((r * 255) + (a / 2)) / a);
            }

            into[i + 3] = (byte)a;
        }
    }

    /// <summary>A texture to draw into, blended as <paramref name="alpha"/> says, or null if the renderer cannot make one.</summary>
    public static SDL_Texture* CreateTarget(SDL_Renderer* renderer, int width, int height, TextureAlpha alpha = TextureAlpha.Premultiplied)
    {
        var texture = SDL_CreateTexture(renderer, Format(alpha), SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (texture == null)
        {
            return null;
        }

        Interlocked.Increment(ref _alive);
        SDL_SetTextureBlendMode(texture, Blend(alpha));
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

    private static SDL_PixelFormat Format(TextureAlpha alpha) =>
        alpha == TextureAlpha.Straight ? SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 : SDL_PIXELFORMAT_RGBA32;
}
