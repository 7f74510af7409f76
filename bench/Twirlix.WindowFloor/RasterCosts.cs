using System.Diagnostics;
using System.Globalization;
using SDL;
using static SDL.SDL3;

namespace Twirlix.WindowFloor;

/// <summary>
/// What one full-canvas draw costs this window's renderer, in processor time per frame: a fill, a copy of a
/// picture pixel for pixel, the same blended, and both filtered. A frame's drawing can cost no less than the
/// sum of the full-canvas draws it needs, so these figures tell what a redrawn picture must cost here.
/// </summary>
internal static unsafe class RasterCosts
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Warm = 60;
    private const int Measured = 240;

    // Each draw is repeated this many times in a frame, so the figure is its own cost and not the frame's.
    private const int Repeats = 4;

    public static int Run()
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine($"the cost table needs a display: {SDL_GetError()}");
            return 2;
        }

        var window = SDL_CreateWindow("Twirlix raster costs", Width, Height, 0);
        var renderer = window is null ? null : SDL_CreateRenderer(window, (byte*)null);
        if (renderer is null)
        {
            Console.Error.WriteLine($"the cost table could not open its window: {SDL_GetError()}");
            SDL_Quit();
            return 2;
        }

        SDL_SetRenderVSync(renderer, 1);
        var picture = Picture(renderer);
        double empty = Frames(renderer, 0, _ => { });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"renderer {SDL_GetRendererName(renderer)}, {Width}x{Height}, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(default)"}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"a frame that only clears and presents: {empty:F2} ms"));
        foreach (var (name, scale, blend) in new[]
        {
            ("fill, one colour", (SDL_ScaleMode?)null, false),
            ("copy, pixel for pixel", SDL_ScaleMode.SDL_SCALEMODE_NEAREST, false),
            ("copy, filtered", SDL_ScaleMode.SDL_SCALEMODE_LINEAR, false),
            ("blend, pixel for pixel", SDL_ScaleMode.SDL_SCALEMODE_NEAREST, true),
            ("blend, filtered", SDL_ScaleMode.SDL_SCALEMODE_LINEAR, true),
        })
        {
            if (scale is { } mode)
            {
                SDL_SetTextureScaleMode(picture, mode);
                SDL_SetTextureBlendMode(picture, blend ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED : SDL_BlendMode.SDL_BLENDMODE_NONE);
            }

            nint texture = (nint)picture;
            bool fill = scale is null;
            double ms = Frames(renderer, Repeats, r => Draw((SDL_Renderer*)r, (SDL_Texture*)texture, fill));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-24} {(ms - empty) / Repeats:F2} ms per full canvas"));
        }

        SDL_DestroyTexture(picture);
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    private static void Draw(SDL_Renderer* renderer, SDL_Texture* picture, bool fill)
    {
        if (fill)
        {
            var all = new SDL_FRect { x = 0, y = 0, w = Width, h = Height };
            SDL_SetRenderDrawColor(renderer, 30, 30, 90, 255);
            SDL_RenderFillRect(renderer, &all);
        }
        else
        {
            SDL_RenderTexture(renderer, picture, null, null);
        }
    }

    // Processor time per frame over the measured frames, each clearing, drawing the given times and presenting.
    private static double Frames(SDL_Renderer* renderer, int repeats, Action<nint> draw)
    {
        var process = Process.GetCurrentProcess();
        TimeSpan start = default;
        for (int frame = 0; frame < Warm + Measured; frame++)
        {
            if (frame == Warm)
            {
                process.Refresh();
                start = process.TotalProcessorTime;
            }

            SDL_Event e;
            while (SDL_PollEvent(&e))
            {
            }

            SDL_SetRenderDrawColor(renderer, 12, 14, 30, 255);
            SDL_RenderClear(renderer);
            for (int k = 0; k < repeats; k++)
            {
                draw((nint)renderer);
            }

            SDL_RenderPresent(renderer);
        }

        process.Refresh();
        return (process.TotalProcessorTime - start).TotalMilliseconds / Measured;
    }

    // A half-transparent gradient, premultiplied, so blending has work to do.
    private static SDL_Texture* Picture(SDL_Renderer* renderer)
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int y = i / (Width * 4);
            rgba[i] = (byte)(y * 128 / Height);
            rgba[i + 1] = 20;
            rgba[i + 2] = 45;
            rgba[i + 3] = 128;
        }

        var texture = SDL_CreateTexture(renderer, SDL_PIXELFORMAT_RGBA32, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, Width, Height);
        fixed (byte* data = rgba)
        {
            SDL_UpdateTexture(texture, null, (nint)data, Width * 4);
        }

        return texture;
    }
}
