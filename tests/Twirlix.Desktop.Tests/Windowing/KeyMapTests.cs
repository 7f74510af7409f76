/*
 * Pins both overloads of KeyMap.From, where the argument's type decides whether an SDL key code or
 * a set of SDL modifier bits is translated into the engine's own values.
 */
using SDL;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine.Input;

namespace Twirlix.Desktop.Tests.Windowing;

public class KeyMapTests
{
    /// <summary>
    /// Keypad keys give the same result as their main counterparts. Digits 1 to 9 have keys but 0
    /// has none, and a key without a mapping, such as Tab, yields Key.None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keycode.SDLK_ESCAPE, Key.Escape)]
    [InlineData(SDL_Keycode.SDLK_SPACE, Key.Space)]
    [InlineData(SDL_Keycode.SDLK_RETURN, Key.Enter)]
    [InlineData(SDL_Keycode.SDLK_KP_ENTER, Key.Enter)]
    [InlineData(SDL_Keycode.SDLK_1, Key.D1)]
    [InlineData(SDL_Keycode.SDLK_5, Key.D5)]
    [InlineData(SDL_Keycode.SDLK_KP_3, Key.D3)]
    [InlineData(SDL_Keycode.SDLK_6, Key.D6)]
    [InlineData(SDL_Keycode.SDLK_9, Key.D9)]
    [InlineData(SDL_Keycode.SDLK_KP_9, Key.D9)]
    [InlineData(SDL_Keycode.SDLK_0, Key.None)]
    [InlineData(SDL_Keycode.SDLK_KP_0, Key.None)]
    [InlineData(SDL_Keycode.SDLK_A, Key.A)]
    [InlineData(SDL_Keycode.SDLK_M, Key.M)]
    [InlineData(SDL_Keycode.SDLK_Z, Key.Z)]
    [InlineData(SDL_Keycode.SDLK_F11, Key.F11)]
    [InlineData(SDL_Keycode.SDLK_F10, Key.None)]
    [InlineData(SDL_Keycode.SDLK_TAB, Key.None)]
    public void Window_keys_map_to_the_engines_keys(SDL_Keycode code, Key expected) => Assert.Equal(expected, KeyMap.From(code));

    /// <summary>
    /// Left and right variants fall together into one flag, while different modifiers held at once
    /// combine: left Shift with right Ctrl gives Shift | Control.
    /// </summary>
    [Theory]
    [InlineData(SDL_Keymod.SDL_KMOD_NONE, KeyModifiers.None)]
    [InlineData(SDL_Keymod.SDL_KMOD_LALT, KeyModifiers.Alt)]
    [InlineData(SDL_Keymod.SDL_KMOD_RALT, KeyModifiers.Alt)]
    [InlineData(SDL_Keymod.SDL_KMOD_LSHIFT | SDL_Keymod.SDL_KMOD_RCTRL, KeyModifiers.Shift | KeyModifiers.Control)]
    [InlineData(SDL_Keymod.SDL_KMOD_NUM | SDL_Keymod.SDL_KMOD_CAPS, KeyModifiers.None)] // lock keys are not modifiers
    public void Modifier_bits_map_to_the_engines_modifiers(SDL_Keymod mod, KeyModifiers expected) => Assert.Equal(expected, KeyMap.From(mod));
}
