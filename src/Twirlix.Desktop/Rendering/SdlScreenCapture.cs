using SDL;
using Twirlix.Engine.Capture;
using Twirlix.Engine.Files;
using static SDL.SDL3;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Reads back the frame being drawn. The host presents only after the engine's end-of-frame step, so a capture
/// there (or right after the frame) sees what was just drawn.
/// </summary>
internal sealed unsafe class SdlScreenCapture : IScreenCapture
{
    private SDL_Renderer* _renderer;

    /// <summary>The renderer to read from; until it is set a capture fails.</summary>
    public void Attach(SDL_Renderer* renderer) => _renderer = renderer;

    /// <summary>Called before each read, to have the frame drawn where it was skipped.</summary>
    public Action? BeforeRead { get; set; }

    public CapturedImage Capture()
    {
        if (_renderer == null)
        {
            throw new InvalidOperationException("there is no window to capture yet");
        }

        BeforeRead?.Invoke();
        var read = SDL_RenderReadPixels(_renderer, null);
        if (read == null)
        {
            throw new InvalidOperationException($"the frame could not be read back: {SDL_GetError()}");
        }

        var rgba = SDL_ConvertSurface(read, SDL_PIXELFORMAT_RGBA32);
        SDL_DestroySurface(read);
        if (rgba == null)
        {
            throw new InvalidOperationException($"the frame could not be converted: {SDL_GetError()}");
        }

        try
        {
            int width = rgba->w;
            int height = rgba->h;
            byte[] pixels = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                new ReadOnlySpan<byte>((byte*)rgba->pixels + ((long)y * rgba->pitch), width * 4).CopyTo(pixels.AsSpan(y * width * 4));
            }

            // The window has no transparency: whatever the read-back says of alpha, the picture is opaque.
            for (int i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            return new CapturedImage(width, height, pixels);
        }
        finally
        {
            SDL_DestroySurface(rgba);
        }
    }

    /// <summary>Writes the captured frame as a PNG file, whole or not at all; false, saying why, when it could not be written.</summary>
    public static bool SavePng(CapturedImage captured, string path, out string? why) =>
        WholeFile.TryWrite(path, PngEncoder.Encode(captured), out why);
}
