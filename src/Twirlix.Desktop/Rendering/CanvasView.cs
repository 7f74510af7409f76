using System.Numerics;

namespace Twirlix.Desktop.Rendering;

/// <summary>
/// Where the 540 x 960 canvas sits in a window: scaled uniformly to fit, centred, with bars on the long side.
/// Canvas units have y up from the bottom; window pixels have y down from the top.
/// </summary>
internal readonly record struct CanvasView(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    public static CanvasView Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth);
        int h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        var offset = new Vector2((w - (CanvasWidth * scale)) / 2f, (h - (CanvasHeight * scale)) / 2f);
        return new CanvasView(scale, offset, w, h);
    }

    public Vector2 ToWindow(Vector2 canvas) => new(Offset.X + (canvas.X * Scale), Offset.Y + ((CanvasHeight - canvas.Y) * Scale));

    public Vector2 ToCanvas(Vector2 window) => new((window.X - Offset.X) / Scale, CanvasHeight - ((window.Y - Offset.Y) / Scale));

    /// <summary>
    /// The first window: the canvas's shape at <paramref name="heightShare"/> of the screen's usable height, narrower
    /// where the screen's width allows less than <paramref name="widthShare"/> of it, and never under
    /// <paramref name="minimum"/> of the canvas. Measured in the screen's own units, so a high-DPI screen gets the
    /// same share of itself.
    /// </summary>
    public static (int Width, int Height) InitialWindowSize(int usableWidth, int usableHeight, float minimum = 0f, float heightShare = 0.8f, float widthShare = 0.9f)
    {
        if (usableWidth <= 0 || usableHeight <= 0)
        {
            return ((int)CanvasWidth, (int)CanvasHeight);
        }

        float scale = MathF.Max(minimum, MathF.Min(usableWidth * widthShare / CanvasWidth, usableHeight * heightShare / CanvasHeight));
        return ((int)MathF.Round(CanvasWidth * scale), (int)MathF.Round(CanvasHeight * scale));
    }
}
