using SDL;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Copies of textures scaled to the size they are drawn at, for SDL's software renderer: it scales a texture
/// afresh on every draw, which costs more than the rest of the frame, while a graphic mostly keeps its size
/// from frame to frame. Every scaled draw goes through a copy, so a graphic looks the same whether its copy is
/// new or old (a picture drawn in parts must not change where it was not drawn again). A copy drawn only in the
/// frame it was made is freed after the next; any other once it has not been drawn for a while.
/// </summary>
internal sealed unsafe class ScaledCopies : IDisposable
{
    // Two seconds at 60 frames a second.
    private const int KeptUnusedFrames = 120;

    private readonly SDL_Renderer* _renderer;
    private readonly Dictionary<Key, Copy> _copies = new(64);
    private readonly List<Key> _stale = new(64);
    private int _frame;

    public ScaledCopies(SDL_Renderer* renderer)
    {
        _renderer = renderer;
    }

    /// <summary>Copies alive now.</summary>
    public int Count => _copies.Count;

    /// <summary>
    /// The texture to draw <paramref name="from"/> of <paramref name="texture"/> from at <paramref name="width"/> x
    /// <paramref name="height"/> window pixels, pixel for pixel: a scaled copy, or null when none can be made.
    /// </summary>
    public SDL_Texture* For(SDL_Texture* texture, SDL_FRect from, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return null;
        }

        var key = new Key((nint)texture, from.x, from.y, from.w, from.h, width, height);
        if (_copies.TryGetValue(key, out var copy))
        {
            _copies[key] = copy with { Used = _frame };
            return (SDL_Texture*)copy.Texture;
        }

        var made = Make(texture, from, width, height);
        if (made != null)
        {
            _copies[key] = new Copy((nint)made, _frame, _frame);
        }

        return made;
    }

    /// <summary>Ends a frame: copies not drawn in it that were drawn only once, or not for a while, are freed.</summary>
    public void EndFrame()
    {
        _stale.Clear();
        foreach (var (key, copy) in _copies)
        {
            if (copy.Used < _frame && (copy.Made == copy.Used || _frame - copy.Used > KeptUnusedFrames))
            {
                _stale.Add(key);
            }
        }

        _frame++;

        foreach (var key in _stale)
        {
            Free(key);
        }
    }

    /// <summary>Frees every copy made from <paramref name="texture"/>, which is about to go.</summary>
    public void Forget(SDL_Texture* texture)
    {
        _stale.Clear();
        foreach (var key in _copies.Keys)
        {
            if (key.Texture == (nint)texture)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            Free(key);
        }
    }

    public void Dispose()
    {
        foreach (var copy in _copies.Values)
        {
            SdlTextures.Destroy((SDL_Texture*)copy.Texture);
        }

        _copies.Clear();
    }

    private void Free(Key key)
    {
        if (_copies.Remove(key, out var copy))
        {
            SdlTextures.Destroy((SDL_Texture*)copy.Texture);
        }
    }

    // Scaled by the renderer itself, with the texture's own filtering, so the copy is what a direct draw would show.
    private SDL_Texture* Make(SDL_Texture* texture, SDL_FRect from, int width, int height)
    {
        var copy = SdlTextures.CreateTarget(_renderer, width, height, TextureAlpha.Straight);
        if (copy == null)
        {
            return null;
        }

        var target = SDL_GetRenderTarget(_renderer);
        SDL_Rect clip;
        bool clipped = SDL_RenderClipEnabled(_renderer) && SDL_GetRenderClipRect(_renderer, &clip);
        SDL_SetRenderTarget(_renderer, copy);
        // Copied over every pixel of the copy, so it need not be cleared first.
        SDL_SetRenderClipRect(_renderer, null);
        SDL_BlendMode mode;
        SDL_GetTextureBlendMode(texture, &mode);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        var to = new SDL_FRect { x = 0, y = 0, w = width, h = height };
        SDL_RenderTexture(_renderer, texture, &from, &to);
        SDL_SetTextureBlendMode(texture, mode);
        SDL_SetRenderTarget(_renderer, target);
        SDL_SetRenderClipRect(_renderer, clipped ? &clip : null);
        return copy;
    }

    private readonly record struct Key(nint Texture, float X, float Y, float W, float H, int Width, int Height);

    private readonly record struct Copy(nint Texture, int Made, int Used);
}
