using System.Numerics;
using SDL;
using Twirlix.Engine;
using Twirlix.Engine.Input;
using Twirlix.Engine.Logging;
using Twirlix.Game.Scene;
using static SDL.SDL3;

namespace Twirlix.Desktop.Windowing;

/// <summary>
/// The game controller through SDL's gamepad API: the first one attached is used, and one attached or taken away while
/// the game runs is noticed. Its buttons reach the engine's <see cref="Gamepad"/>; its right stick and its touchpad swipe the spinner.
/// </summary>
internal sealed unsafe class SdlGamepads(GameEngine engine, ILog log) : IDisposable
{
    private readonly StickSwipe _swipe = new(engine.Pointer, GameScene.SpinnerCentre);
    private SDL_Gamepad* _pad;
    private SDL_JoystickID _id;
    private Vector2 _stick;
    private Vector2? _touchFrom;
    private Vector2 _touchAt;

    /// <summary>A drag across the whole touchpad's width moves the pointer this far, in canvas units.</summary>
    public const float TouchpadReach = 540f;

    /// <summary>Starts SDL's gamepad part beside its video; without it the game runs on, with the mouse and keys.</summary>
    public static bool Start(ILog log)
    {
        if (SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            return true;
        }

        log.Info($"no game controllers: {SDL_GetError()}");
        return false;
    }

    public bool Swiping => _swipe.Swiping;

    public void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED when _pad == null:
                _pad = SDL_OpenGamepad(e.gdevice.which);
                if (_pad != null)
                {
                    _id = e.gdevice.which;
                    string name = SDL_GetGamepadName(_pad) ?? "controller";
                    engine.Gamepad.Attach(name);
                    log.Info($"game controller attached: {name}");
                }

                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED when _pad != null && e.gdevice.which == _id:
                Close();
                log.Info("the game controller was taken away");
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN when e.gbutton.which == _id && Button((SDL_GamepadButton)e.gbutton.button) is { } button:
                engine.Gamepad.Press(button);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_TOUCHPAD_DOWN when e.gtouchpad.which == _id && e.gtouchpad.finger == 0 && _touchFrom is null:
                // A drag on the touchpad is a swipe from the spinner's centre that follows the finger.
                _touchFrom = new Vector2(e.gtouchpad.x, e.gtouchpad.y);
                _touchAt = GameScene.SpinnerCentre;
                engine.Pointer.Press(_touchAt);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_TOUCHPAD_MOTION when e.gtouchpad.which == _id && e.gtouchpad.finger == 0 && _touchFrom is { } from:
                _touchAt = GameScene.SpinnerCentre + (new Vector2(e.gtouchpad.x - from.X, from.Y - e.gtouchpad.y) * TouchpadReach);
                engine.Pointer.MoveTo(_touchAt);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_TOUCHPAD_UP when e.gtouchpad.which == _id && e.gtouchpad.finger == 0 && _touchFrom is not null:
                EndTouch();
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION when e.gaxis.which == _id:
                float value = Math.Clamp(e.gaxis.value / 32767f, -1f, 1f);
                if ((SDL_GamepadAxis)e.gaxis.axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX)
                {
                    _stick.X = value;
                }
                else if ((SDL_GamepadAxis)e.gaxis.axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTY)
                {
                    // SDL's stick points down for positive values; the canvas's y is up.
                    _stick.Y = -value;
                }

                break;
        }
    }

    /// <summary>Once a frame, before the engine's step: the stick as the events of the frame left it.</summary>
    public void Step(float deltaSeconds) => _swipe.Update(_stick, deltaSeconds);

    public void Dispose() => Close();

    private static PadButton? Button(SDL_GamepadButton button) => button switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => PadButton.A,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => PadButton.B,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => PadButton.Start,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => PadButton.LeftShoulder,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => PadButton.RightShoulder,
        _ => null,
    };

    private void EndTouch()
    {
        if (_touchFrom is not null)
        {
            _touchFrom = null;
            engine.Pointer.Release(_touchAt);
        }
    }

    private void Close()
    {
        if (_pad == null)
        {
            return;
        }

        // A swipe under way ends where it was, so nothing stays pressed.
        _swipe.End();
        EndTouch();
        _stick = Vector2.Zero;
        SDL_CloseGamepad(_pad);
        _pad = null;
        engine.Gamepad.Detach();
    }
}
