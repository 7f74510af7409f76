/*
 * Translates SDL key codes and modifier masks into the engine's values through two stateless
 * overloads of From.
 */
using SDL;
using Twirlix.Engine.Input;

namespace Twirlix.Desktop.Windowing;

/// <summary>The window's key codes and modifier bits as the engine's keys; keys the game has no use for map to none.</summary>
internal static class KeyMap
{
    public static Key From(SDL_Keycode code)
    {
        // The offset from A carries over: SDLK_C is two past SDLK_A and gives Key.A + 2, so Key
        // must keep its letters consecutive and in order.
        if (code >= SDL_Keycode.SDLK_A && code <= SDL_Keycode.SDLK_Z)
        {
            return Key.A + (int)(code - SDL_Keycode.SDLK_A);
        }

        if (code >= SDL_Keycode.SDLK_1 && code <= SDL_Keycode.SDLK_9)
        {
            return Key.D1 + (int)(code - SDL_Keycode.SDLK_1);
        }

        // Keypad digits give the same keys as the top row; zero is in neither range and ends as
        // Key.None.
        if (code >= SDL_Keycode.SDLK_KP_1 && code <= SDL_Keycode.SDLK_KP_9)
        {
            return Key.D1 + (int)(code - SDL_Keycode.SDLK_KP_1);
        }

        return code switch
        {
            SDL_Keycode.SDLK_ESCAPE => Key.Escape,
            SDL_Keycode.SDLK_SPACE => Key.Space,
            SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
            SDL_Keycode.SDLK_F11 => Key.F11,
            SDL_Keycode.SDLK_LEFT => Key.Left,
            _ => Key.None,
        };
    }

    public static KeyModifiers From(SDL_Keymod mod)
    {
        var modifiers = KeyModifiers.None;
        // The mask joins the left and right Shift bits, so testing for non-zero accepts either
        // one, where equality would demand both.
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0)
        {
            modifiers |= KeyModifiers.Shift;
        }

        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0)
        {
            modifiers |= KeyModifiers.Control;
        }

        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0)
        {
            modifiers |= KeyModifiers.Alt;
        }

        return modifiers;
    }
}
