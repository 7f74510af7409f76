using System.Runtime.InteropServices;
using SDL;
using Twirlix.Game.Presentation.Art;
using static SDL.SDL3;

namespace Twirlix.Desktop.Windowing;

/// <summary>The window's icon: the picture of the desktop entry, at the sizes a desktop asks for.</summary>
internal static unsafe class WindowIcon
{
    // The largest first: it is the icon, the rest are offered beside it for task bars and switchers that take them.
    private static readonly int[] Sizes = [128, 64, 32, 16];

    /// <summary>Sets the icon, its figure taken from <paramref name="art"/>; the reason when the window system would not take it.</summary>
    public static string? Set(SDL_Window* window, ArtLibrary art)
    {
        var pictures = Sizes.Select(size => AppIcon.Draw(art, size)).ToArray();
        var pinned = new List<GCHandle>();
        var surfaces = new List<nint>();
        try
        {
            foreach (var picture in pictures)
            {
                var handle = GCHandle.Alloc(picture.Rgba, GCHandleType.Pinned);
                pinned.Add(handle);
                surfaces.Add((nint)SDL_CreateSurfaceFrom(picture.Width, picture.Height, SDL_PIXELFORMAT_RGBA32, handle.AddrOfPinnedObject(), picture.Width * 4));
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
            // The window system keeps its own copy; the surfaces only lend it the pixels.
            foreach (nint s in surfaces)
            {
                if (s != 0)
                {
                    SDL_DestroySurface((SDL_Surface*)s);
                }
            }

            foreach (var h in pinned)
            {
                h.Free();
            }
        }
    }
}
