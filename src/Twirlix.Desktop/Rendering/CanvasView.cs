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
    /// The largest window of the canvas's shape that fits in the given share of the monitor, at most one canvas unit
    /// to <paramref name="contentScale"/> desktop units (the screen's own scale, above 1 on high-DPI screens).
    /// </summary>
    public static (int Width, int Height) InitialWindowSize(int monitorWidth, int monitorHeight, float share = 0.9f, float contentScale = 1f)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return ((int)CanvasWidth, (int)CanvasHeight);
        }

        float most = float.IsFinite(contentScale) && contentScale > 0f ? contentScale : 1f;
        float scale = MathF.Min(most, MathF.Min(monitorWidth * share / CanvasWidth, monitorHeight * share / CanvasHeight));
        return ((int)MathF.Round(CanvasWidth * scale), (int)MathF.Round(CanvasHeight * scale));
    }
}
