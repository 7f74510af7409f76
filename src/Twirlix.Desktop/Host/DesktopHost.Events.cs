using System.Numerics;
using SDL;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine;
using static SDL.SDL3;

namespace Twirlix.Desktop.Host;

// The event pump: every window event of the frame, in order, turned into the engine's input.
internal sealed unsafe partial class DesktopHost
{
    /// <summary>Takes every event the window system queued since the last frame, in order.</summary>
    private void PumpEvents(GameEngine engine)
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            Handle(engine, in e);
        }
    }

    /// <summary>Sleeps until an event arrives or the time is up, handling the event if one came.</summary>
    private void WaitForEvent(GameEngine engine, int milliseconds)
    {
        SDL_Event e;
        if (SDL_WaitEventTimeout(&e, milliseconds))
        {
            Handle(engine, in e);
        }
    }

    private void Handle(GameEngine engine, in SDL_Event e)
    {
        var type = (SDL_EventType)e.type;
        switch (type)
        {
            case SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _closeRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == SDL_BUTTON_LEFT:
                _mouse?.ButtonDown(ToCanvas(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == SDL_BUTTON_LEFT:
                _mouse?.ButtonUp(ToCanvas(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                _mouse?.Motion(ToCanvas(e.motion.x, e.motion.y), (e.motion.state & SDL_MouseButtonFlags.SDL_BUTTON_LMASK) != 0);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                _mouse?.Left((SDL_GetGlobalMouseState(null, null) & SDL_MouseButtonFlags.SDL_BUTTON_LMASK) != 0);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                _window!.Observe(type);
                _mouse?.Lost();
                engine.Keyboard.ReleaseAll();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOVED or SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                RememberWindow();
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                engine.Keyboard.Press(KeyMap.From(e.key.key), KeyMap.From(e.key.mod), e.key.repeat);
                break;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                engine.Keyboard.Release(KeyMap.From(e.key.key));
                break;
            case SDL_EventType.SDL_EVENT_DROP_FILE when e.drop.data != null:
                if (SDL3.PtrToStringUTF8(e.drop.data) is { } path)
                {
                    engine.FileDrops.Drop(path);
                }

                break;
            case >= SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION and <= SDL_EventType.SDL_EVENT_GAMEPAD_STEAM_HANDLE_UPDATED:
                _gamepads?.Handle(in e);
                break;
            default:
                if (type is SDL_EventType.SDL_EVENT_WINDOW_EXPOSED or SDL_EventType.SDL_EVENT_WINDOW_SHOWN or SDL_EventType.SDL_EVENT_WINDOW_RESTORED
                    or SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED or SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED)
                {
                    // What the window shows now is not what was drawn last: the next frame is drawn whole.
                    _renderer?.Invalidate();
                }

                bool seen = _window!.Seen;
                _window.Observe(type);
                if (seen != _window.Seen)
                {
                    _log.Info(_window.Seen ? "window seen again: drawing" : "window out of sight: drawing paused, the game runs on");
                }

                break;
        }
    }

    /// <summary>Saves where the window is and how big, unless it fills the screen: the place to come back to is the window's.</summary>
    private void RememberWindow()
    {
        if (_window is { IsFullscreen: false, Minimized: false } window)
        {
            _windowMemory?.Save(window.Geometry);
        }
    }

    /// <summary>A window coordinate as canvas units, through where the latest frame put the canvas.</summary>
    private Vector2 ToCanvas(float x, float y)
    {
        var density = _window!.PixelsPerPoint();
        return _renderer!.View.ToCanvas(new Vector2(x * density.X, y * density.Y));
    }
}
