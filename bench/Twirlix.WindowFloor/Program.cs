/*
 * Opens an SDL window, draws the same scene for a set number of frames and writes its timings to
 * stderr. Main prepares the window, the renderer and, through TextTexture, one text texture before
 * the loop, then refills a single vertex array every frame and submits it in two calls, untextured
 * shapes first and text second. Segments sets the array's size, the disc's loop and the place
 * where the text vertices begin, so these move together. With --costs Main hands over to
 * RasterCosts.Run instead. It returns 0 after a normal run and 2 when SDL, the window or the
 * renderer fails to start.
 */
using System.Diagnostics;
using System.Globalization;
using SDL;
using Twirlix.Desktop.Fonts;
using Twirlix.Desktop.Host;
using Twirlix.Desktop.Startup;
using static SDL.SDL3;

namespace Twirlix.WindowFloor;

/// <summary>
/// The least a window of the game's size can cost on this window library: a dark clear, a turning orange
/// triangle, a grey disc and one line of Chinese text in the bundled font, at vsync, for a number of frames.
/// The window benchmark runs it beside the game; it logs its first frame as the game does. `--size WxH` opens it
/// at another size, its shapes grown with it, so a large window is measured against the same picture.
/// </summary>
public static unsafe class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private const string Line = "向左滑动: 9 最好记录: 25";

    public static int Main(string[] args)
    {
        // The game's own heap settings, so the floor's memory is what the same window costs the game.
        NativeHeap.Tune();
        // This comes before SDL_Init because RasterCosts.Run starts SDL, opens its own window and
        // shuts both down itself.
        if (args.Contains("--costs"))
        {
            return RasterCosts.Run();
        }

        int frames = 60;
        int width = Width;
        int height = Height;
        // Stopping one short of the end keeps args[i + 1] in range, so a flag given as the last
        // argument is ignored. When a flag is repeated, the last one wins.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
            {
                // "1080x1920" splits into exactly two parts and gets here. A value such as "1080"
                // does not match and leaves the default size, while "axb" matches and makes
                // int.Parse throw.
                width = int.Parse(w, CultureInfo.InvariantCulture);
                height = int.Parse(h, CultureInfo.InvariantCulture);
            }
        }

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine($"the floor needs a display: {SDL_GetError()}");
            return 2;
        }

        var window = SDL_CreateWindow("Twirlix floor", width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE);
        // A null window skips the renderer's creation, so the one null test below covers both
        // failures.
        var renderer = window is null ? null : SDL_CreateRenderer(window, (byte*)null);
        if (renderer is null)
        {
            Console.Error.WriteLine($"the floor could not open its window: {SDL_GetError()}");
            SDL_Quit();
            return 2;
        }

        SDL_SetRenderVSync(renderer, 1);
        var text = TextTexture(renderer, out int textWidth, out int textHeight);
        var clock = Stopwatch.StartNew();
        var stats = new FrameStats();
        bool quit = false;
        // The layout is 3 vertices for the triangle, 3 for each disc slice and 6 for the text: 3 +
        // 144 + 6 = 153, with the text starting at index 147.
        var vertices = new SDL_Vertex[3 + (3 * Segments) + 6];
        for (int frame = 1; frame <= frames && !quit; frame++)
        {
            SDL_Event e;
            while (SDL_PollEvent(&e))
            {
                // The |= keeps an earlier quit from being cleared by a later event in the queue.
                // The current frame is still drawn, and the loop's condition then ends the run.
                quit |= e.type == (uint)SDL_EventType.SDL_EVENT_QUIT;
            }

            int w, h;
            SDL_GetCurrentRenderOutputSize(renderer, &w, &h);
            SDL_SetRenderDrawColor(renderer, 12, 14, 30, 255);
            SDL_RenderClear(renderer);
            // The output size is read every frame because the window can be resized. Shapes scale
            // with the width alone: at 1080 wide grow is 2 and the triangle's radius is 320, while
            // the height only moves things up or down.
            float grow = w / (float)Width;
            float cx = w / 2f;
            float cy = h / 2f;
            // The angle comes from elapsed time at 2 radians a second, so the speed does not
            // depend on the frame rate; a full turn takes about 3.14 seconds.
            float turn = (float)clock.Elapsed.TotalSeconds * 2f;
            for (int k = 0; k < 3; k++)
            {
                float a = turn + (k * MathF.Tau / 3f);
                vertices[k] = Vertex(cx + (160f * grow * MathF.Cos(a)), cy + (160f * grow * MathF.Sin(a)), 1f, 0.55f, 0.1f, 0f, 0f);
            }

            for (int s = 0; s < Segments; s++)
            {
                // Each slice spans 7.5 degrees. One slice's a1 is computed just as the next one's
                // a0, so their edges meet without a gap.
                float a0 = s * MathF.Tau / Segments;
                float a1 = (s + 1) * MathF.Tau / Segments;
                int v = 3 + (3 * s);
                vertices[v] = Vertex(cx, cy, 0.55f, 0.55f, 0.6f, 0f, 0f);
                vertices[v + 1] = Vertex(cx + (40f * grow * MathF.Cos(a0)), cy + (40f * grow * MathF.Sin(a0)), 0.55f, 0.55f, 0.6f, 0f, 0f);
                vertices[v + 2] = Vertex(cx + (40f * grow * MathF.Cos(a1)), cy + (40f * grow * MathF.Sin(a1)), 0.55f, 0.55f, 0.6f, 0f, 0f);
            }

            fixed (SDL_Vertex* p = vertices)
            {
                // The count leaves out the last six vertices, which need the text texture. The
                // triangle comes first in the array, so the disc is painted over it.
                SDL_RenderGeometry(renderer, null, p, 3 + (3 * Segments), null, 0);
                float x0 = cx - (textWidth * grow / 2f);
                float y0 = (h * 0.75f) - (textHeight * grow / 2f);
                float x1 = x0 + (textWidth * grow);
                float y1 = y0 + (textHeight * grow);
                var quad = p + 3 + (3 * Segments);
                quad[0] = Vertex(x0, y0, 1f, 1f, 1f, 0f, 0f);
                quad[1] = Vertex(x1, y0, 1f, 1f, 1f, 1f, 0f);
                quad[2] = Vertex(x1, y1, 1f, 1f, 1f, 1f, 1f);
                // No index list is passed, so the two triangles of the quad repeat the corners on
                // their shared diagonal.
                quad[3] = quad[0];
                quad[4] = quad[2];
                quad[5] = Vertex(x0, y1, 1f, 1f, 1f, 0f, 1f);
                SDL_RenderGeometry(renderer, text, quad, 6, null, 0);
            }

            SDL_RenderPresent(renderer);
            stats.FrameDrawn();
            if (frame == 1)
            {
                // StartTime is local time and is converted so that both sides are UTC. The figure
                // includes the runtime's own start, not just the work in Main.
                double ms = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"INFO first frame drawn {ms:F0} ms after process start ({SDL_GetRendererName(renderer)})"));
            }
        }

        if (stats.Summary() is { } summary)
        {
            Console.Error.WriteLine("INFO " + summary);
        }

        // The texture belongs to the renderer and the renderer to the window, so they are released
        // in that order, before SDL_Quit.
        SDL_DestroyTexture(text);
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    private const int Segments = 48;

    /// <summary>
    /// The colour multiplies the texture's, so white leaves the text as rasterized; the shapes are
    /// drawn without a texture and pass zeros for u and v.
    /// </summary>
    private static SDL_Vertex Vertex(float x, float y, float r, float g, float b, float u, float v) => new()
    {
        position = new SDL_FPoint { x = x, y = y },
        color = new SDL_FColor { r = r, g = g, b = b, a = 1f },
        tex_coord = new SDL_FPoint { x = u, y = v },
    };

    // The line is rasterized glyph by glyph at 32 px into one texture, white with the coverage as alpha.
    private static SDL_Texture* TextTexture(SDL_Renderer* renderer, out int width, out int height)
    {
        const int size = 32;
        using var face = FontFace.Load(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "twirlix-cjk.ttf"));
        // ToList rasterizes each glyph once; the sequence is walked twice below, for the width and
        // for the pixels.
        var glyphs = Line.EnumerateRunes().Select(r => face.RasterizeGlyph(r.Value, size)).ToList();
        // A rune without a glyph counts as 16 pixels here and must move the pen by the same amount
        // below, or the line would not fit its texture. Max keeps the width above zero.
        width = Math.Max(1, glyphs.Sum(g => g?.AdvanceX ?? size / 2));
        height = size + 8;
        var rgba = new byte[width * height * 4];
        int pen = 0;
        foreach (var g in glyphs)
        {
            if (g is not { } glyph)
            {
                pen += size / 2;
                continue;
            }

            for (int y = 0; y < glyph.Height; y++)
            {
                for (int x = 0; x < glyph.Width; x++)
                {
                    int px = pen + glyph.OffsetX + x;
                    int py = glyph.OffsetY + y;
                    // Glyph offsets can push pixels past the edges. Without this test a pixel
                    // beyond the right edge would land in the next row, or outside the array.
                    if (px < 0 || py < 0 || px >= width || py >= height)
                    {
                        continue;
                    }

                    // Four bytes per pixel, row by row: with a width of 300, pixel (5, 2) starts
                    // at (600 + 5) * 4 = 2420.
                    int o = ((py * width) + px) * 4;
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                    rgba[o + 3] = glyph.Coverage[(y * glyph.Width) + x];
                }
            }

            pen += glyph.AdvanceX;
        }

        // ABGR8888 names a packed 32-bit value, which on a little-endian machine lies in memory as
        // R, G, B, A, the order the loop above writes.
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        fixed (byte* p = rgba)
        {
            SDL_UpdateTexture(texture, null, (IntPtr)p, width * 4);
        }

        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        return texture;
    }
}
