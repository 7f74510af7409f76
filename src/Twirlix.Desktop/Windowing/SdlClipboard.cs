using Twirlix.Engine.App;
using static SDL.SDL3;

namespace Twirlix.Desktop.Windowing;

/// <summary>The window system's clipboard; it exists only while the window system runs.</summary>
internal sealed class SdlClipboard : IClipboard
{
    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return SDL_SetClipboardText(text);
    }
}
