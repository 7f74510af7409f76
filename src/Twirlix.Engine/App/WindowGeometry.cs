namespace Twirlix.Engine.App;

/// <summary>Where the window sits on the desktop and how big it is, in the desktop's units (not pixels on high-DPI screens).</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height);
