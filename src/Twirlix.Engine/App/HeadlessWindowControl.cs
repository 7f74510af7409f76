namespace Twirlix.Engine.App;

/// <summary>A window that exists only as state, for headless runs and tests; counts what it was asked.</summary>
public sealed class HeadlessWindowControl : IWindowControl
{
    public bool IsFullscreen { get; private set; }

    public bool IsFocused { get; set; } = true;

    public WindowGeometry Geometry { get; private set; } = new(0, 0, 540, 960);

    public int Toggles { get; private set; }

    public bool ToggleFullscreen()
    {
        Toggles++;
        IsFullscreen = !IsFullscreen;
        return true;
    }

    public bool SetGeometry(WindowGeometry geometry)
    {
        if (geometry.Width <= 0 || geometry.Height <= 0)
        {
            return false;
        }

        Geometry = geometry;
        return true;
    }
}
