using Raylib_cs;
using Twirlix.Engine.Capture;

namespace Twirlix.Desktop;

/// <summary>
/// Reads back the frame being drawn. The host swaps buffers only after the engine's end-of-frame step, so a
/// capture there (or right after the frame) sees what was just drawn.
/// </summary>
internal sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    public CapturedImage Capture()
    {
        // Drawing is batched: flush it so the read-back holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new CapturedImage(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Captures the frame and writes it as a PNG file.</summary>
    public static bool SavePng(CapturedImage captured, string path)
    {
        fixed (byte* data = captured.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = captured.Width,
                Height = captured.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.ExportImage(image, path);
        }
    }
}
