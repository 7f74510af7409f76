using System.Runtime.InteropServices;
using SDL;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using static SDL.SDL3;

namespace Twirlix.Desktop;

/// <summary>The window's icon, drawn from the spinner art at the sizes a desktop asks for.</summary>
internal static unsafe class WindowIcon
{
    // The largest first: it is the icon, the rest are offered beside it for taskbars and switchers.
    private static readonly int[] Sizes = [128, 64, 32, 16];

    /// <summary>Sets the icon; the reason when the window system would not take it.</summary>
    public static string? Set(SDL_Window* window)
    {
        var pictures = Sizes.Select(SpinnerArt.Icon).ToArray();
        var handles = new List<GCHandle>();
        var surfaces = new List<nint>();
        try
        {
            foreach (var sprite in pictures)
            {
                surfaces.Add((nint)Surface(sprite, handles));
            }

            var main = (SDL_Surface*)surfaces[0];
            if (main == null)
            {
                return SDL_GetError() ?? "no surface";
            }

            for (int i = 1; i < surfaces.Count; i++)
            {
                if (surfaces[i] != 0)
                {
                    SDL_AddSurfaceAlternateImage(main, (SDL_Surface*)surfaces[i]);
                }
            }

            return SDL_SetWindowIcon(window, main) ? null : SDL_GetError() ?? "refused";
        }
        finally
        {
            // The window keeps its own copy; the surfaces only lend it the pixels.
            foreach (nint s in surfaces)
            {
                if (s != 0)
                {
                    SDL_DestroySurface((SDL_Surface*)s);
                }
            }

            foreach (var h in handles)
            {
                h.Free();
            }
        }
    }

    private static SDL_Surface* Surface(Sprite sprite, List<GCHandle> handles)
    {
        byte[] pixels = sprite.Pixels.ToArray();
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        handles.Add(handle);
        return SDL_CreateSurfaceFrom(sprite.Width, sprite.Height, SDL_PIXELFORMAT_RGBA32, handle.AddrOfPinnedObject(), sprite.Width * 4);
    }
}
