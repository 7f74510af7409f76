namespace Twirlix.Engine.App;

/// <summary>The game's say over its window: fullscreen and placement. Hosts without a window keep the state only.</summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>Whether the window has the keyboard focus: false while the player is in another window.</summary>
    bool IsFocused => true;

    /// <summary>Switches between fullscreen and a window; false when the window system refused.</summary>
    bool ToggleFullscreen();

    /// <summary>The window's place and size out of fullscreen.</summary>
    WindowGeometry Geometry { get; }

    /// <summary>Moves and sizes the window; false when refused. The size is kept at or above the window's minimum.</summary>
    bool SetGeometry(WindowGeometry geometry);
}
