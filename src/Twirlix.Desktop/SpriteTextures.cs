using Raylib_cs;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop;

/// <summary>
/// Uploads each sprite once, the first time it is drawn, with mipmaps and trilinear filtering so it stays smooth
/// at every window size. Pixels go up with premultiplied alpha: filtering then never pulls the colour of
/// transparent pixels into an edge, and the renderer blends in premultiplied mode. The mipmaps are made on the
/// CPU: the GPU's first mipmap pass costs a one-time setup (some 70 ms in software GL) right in the first frame.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public int Count => _textures.Count;

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var texture))
        {
            return texture;
        }

        // Raylib owns the image memory, since making the mipmaps reallocates it.
        int bytes = sprite.Width * sprite.Height * 4;
        var image = new Raylib_cs.Image
        {
            Data = Raylib.MemAlloc((uint)bytes),
            Width = sprite.Width,
            Height = sprite.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var pixels = new Span<byte>(image.Data, bytes);
        sprite.CopyPixelsTo(pixels);
        Premultiply(pixels, pixels);
        // The GPU has them now; a sprite that can fetch its pixels again need not keep them on the heap.
        sprite.ReleasePixels();
        Raylib.ImageMipmaps(ref image);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        _textures[sprite] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }

    internal static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> into)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            into[i] = (byte)(((rgba[i] * a) + 127) / 255);
            into[i + 1] = (byte)(((rgba[i + 1] * a) + 127) / 255);
            into[i + 2] = (byte)(((rgba[i + 2] * a) + 127) / 255);
            into[i + 3] = (byte)a;
        }
    }
}
