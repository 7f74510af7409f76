using System.Globalization;
using Twirlix.Engine.App;

namespace Twirlix.Desktop.Windowing;

/// <summary>
/// Where the window opens: where it was last time if that still lies on a screen, else centred on the current
/// screen at the default size. A remembered place that reaches a little past a screen's edge is moved back inside.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>The place to open at, and what was wrong with the remembered one (null when nothing was).</summary>
    /// <param name="saved">The remembered place, or null when none was ever saved.</param>
    /// <param name="screens">The usable area of every screen there is now, in desktop units.</param>
    /// <param name="current">The screen to open on when the remembered place will not do.</param>
    /// <param name="defaultWidth">The window's width without a remembered place.</param>
    /// <param name="defaultHeight">The window's height without a remembered place.</param>
    public static (WindowGeometry Geometry, string? Problem) Restore(
        WindowGeometry? saved,
        IReadOnlyList<WindowGeometry> screens,
        WindowGeometry current,
        int defaultWidth,
        int defaultHeight)
    {
        ArgumentNullException.ThrowIfNull(screens);
        var centred = Centred(current, defaultWidth, defaultHeight);
        if (saved is not { } g)
        {
            return (centred, null);
        }

        string said = string.Create(CultureInfo.InvariantCulture, $"{g.Width}x{g.Height} at {g.X},{g.Y}");
        if (g.Width <= 0 || g.Height <= 0)
        {
            return (centred, $"the remembered window size {said} is empty: opening centred at the default size");
        }

        // The screen that shows the most of it is the one it was on; none at all means that screen is gone.
        WindowGeometry? home = null;
        long best = 0;
        foreach (var screen in screens)
        {
            long overlap = Overlap(g, screen);
            if (overlap > best)
            {
                best = overlap;
                home = screen;
            }
        }

        if (home is not { } s)
        {
            return (centred, $"the remembered window place {said} is on no screen there is now: opening centred at the default size");
        }

        if (g.Width > s.Width || g.Height > s.Height)
        {
            return (centred, $"the remembered window size {said} is larger than its screen ({s.Width}x{s.Height}): opening centred at the default size");
        }

        int x = Math.Clamp(g.X, s.X, s.X + s.Width - g.Width);
        int y = Math.Clamp(g.Y, s.Y, s.Y + s.Height - g.Height);
        if (x == g.X && y == g.Y)
        {
            return (g, null);
        }

        return (g with { X = x, Y = y }, string.Create(CultureInfo.InvariantCulture, $"the remembered window place {said} reached past its screen's edge: moved to {x},{y}"));
    }

    /// <summary>The default size fitted into the screen, centred on it.</summary>
    public static WindowGeometry Centred(WindowGeometry screen, int width, int height)
    {
        int w = Math.Max(1, Math.Min(width, screen.Width > 0 ? screen.Width : width));
        int h = Math.Max(1, Math.Min(height, screen.Height > 0 ? screen.Height : height));
        return new WindowGeometry(screen.X + ((screen.Width - w) / 2), screen.Y + ((screen.Height - h) / 2), w, h);
    }

    private static long Overlap(WindowGeometry a, WindowGeometry b)
    {
        long left = Math.Max((long)a.X, b.X);
        long right = Math.Min((long)a.X + a.Width, (long)b.X + b.Width);
        long bottom = Math.Max((long)a.Y, b.Y);
        long top = Math.Min((long)a.Y + a.Height, (long)b.Y + b.Height);
        return right > left && top > bottom ? (right - left) * (top - bottom) : 0;
    }
}
