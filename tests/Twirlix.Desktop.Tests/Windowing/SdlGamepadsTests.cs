/*
 * Drives the built game scene from a virtual SDL controller, through the same event queue a real
 * one would use. The helpers set sticks, buttons or the touchpad on the virtual device, and Run
 * then carries that state through SDL and SdlGamepads into the engine, frame by frame. Nothing set
 * on the device has an effect until Run is called. Time passes only by these frames, so waits are
 * frame counts and no test depends on the machine's speed.
 */
using System.Numerics;
using SDL;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene;
using Twirlix.Tests.Shared;
using static SDL.SDL3;

namespace Twirlix.Desktop.Tests.Windowing;

/// <summary>The real scene, headless, played with SDL's virtual game controller: no hardware needed.</summary>
[Collection("Scene")]
public sealed unsafe class SdlGamepadsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly MemoryLog _log = new();
    private readonly MemoryPreferenceStore _store = new();
    private readonly GameEngine _engine;
    private readonly GameScene _scene;
    private readonly SdlGamepads _pads;
    /// <summary>
    /// The id attaches and detaches the device; the opened pointer below sets its inputs. A null
    /// pointer means nothing is plugged in.
    /// </summary>
    private SDL_JoystickID _virtual;
    private SDL_Joystick* _joystick;

    public SdlGamepadsTests()
    {
        Assert.True(SDL_Init(SDL_InitFlags.SDL_INIT_GAMEPAD), SDL_GetError());
        // Put in the store before the scene is built on it, so the coins are there from the
        // scene's first read.
        _store.SetInt("COINS", 1000);
        _engine = new GameEngine(new EngineServices
        {
            Log = _log,
            Preferences = _store,
            Clock = new ManualClock(new DateTime(2025, 3, 14, 9, 30, 0, DateTimeKind.Utc)),
        });
        _scene = GameScene.Build(_engine, art: SharedArt.Library);
        _pads = new SdlGamepads(_engine, _log);
    }

    /// <summary>
    /// SDL_Quit comes last, since closing the joystick and disposing the pads still need SDL
    /// running.
    /// </summary>
    public void Dispose()
    {
        Unplug();
        _pads.Dispose();
        SDL_Quit();
    }

    [Fact]
    public void A_virtual_controller_plays_a_run_buys_an_upgrade_and_closes_the_shop()
    {
        Plug();
        Run(30);
        Assert.True(_engine.Gamepad.Connected);

        while (_scene.Stage.Control.swipesLeft > 0)
        {
            int before = _scene.Stage.Control.swipesLeft;
            Flick(new Vector2(1f, 0f));
            // One flick must cost exactly one swipe: a return to rest counted as a second swipe
            // would show here.
            Assert.Equal(before - 1, _scene.Stage.Control.swipesLeft);
            Run(20);
        }

        // Up to 7200 frames, two minutes of game time, but Until stops at the first frame that
        // finds the run over.
        Assert.True(Until(() => _scene.Controller.GameState == State.GAMEOVER, 60 * 120), "the run did not end");
        Run(40);
        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
        Assert.True(Until(() => _scene.Controller.GameState == State.GAME, 60), "A did not take the game-over card's choice");
        Run(40);
        int coins = _scene.PPM.LoadCoinsAmount();
        // Checked first, so that a lack of coins is not mistaken for a button that failed to buy.
        Assert.True(coins >= _scene.Play[Upgrades.Speed].Price, $"{coins} coins cannot buy the speed upgrade");

        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START);
        Assert.True(Until(() => _scene.SM.panelState == PanelState.OPENED, 120), "Start did not open the shop");
        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER);
        Run(5);
        Assert.True(_scene.Shop.Upgrade(Upgrades.Speed).Page.Alpha > 0f, "the right shoulder did not step to the speed tab");

        int level = _scene.UM.speedLevel;
        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH);
        Run(2);
        // South is held for one frame and released in the next, and must buy one level, not one
        // per frame.
        Assert.Equal(level + 1, _scene.UM.speedLevel);
        Assert.True(_scene.PPM.LoadCoinsAmount() < coins, "the purchase cost nothing");

        Press(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST);
        Assert.True(Until(() => _scene.SM.panelState == PanelState.CLOSED, 120), "B did not close the shop");
    }

    [Fact]
    public void A_controller_taken_away_mid_swipe_ends_the_swipe_where_it_was_and_one_plugged_in_again_is_used()
    {
        Plug();
        Run(40);
        int before = _scene.Stage.Control.swipesLeft;
        Stick(32767, 0);
        Run(3);
        // Makes sure a swipe is really under way; without it, the unplugging below would prove
        // nothing.
        Assert.True(_pads.Swiping);

        Unplug();
        Run(2);

        Assert.False(_engine.Gamepad.Connected);
        Assert.False(_pads.Swiping);
        // The interrupted swipe is spent, not dropped: the count is down by one although the stick
        // never came back to rest.
        Assert.Equal(before - 1, _scene.Stage.Control.swipesLeft);
        Assert.Contains(_log.Infos, l => l.Contains("taken away", StringComparison.Ordinal));

        Plug();
        Run(2);
        Assert.True(_engine.Gamepad.Connected);
        Run(20);
        Flick(new Vector2(0f, 1f));
        Assert.Equal(before - 2, _scene.Stage.Control.swipesLeft);
    }

    [Fact]
    public void A_drag_on_the_touchpad_is_a_swipe_as_long_as_the_drag()
    {
        Plug(touchpad: true);
        Run(40);
        int before = _scene.Stage.Control.swipesLeft;

        // The finger goes from 0.2 to 0.75 of the pad's width in three frames, then lifts where it
        // last was, so the lift adds no length.
        SDL_SetJoystickVirtualTouchpad(_joystick, 0, 0, true, 0.2f, 0.5f, 1f);
        Run(1);
        SDL_SetJoystickVirtualTouchpad(_joystick, 0, 0, true, 0.5f, 0.5f, 1f);
        Run(1);
        SDL_SetJoystickVirtualTouchpad(_joystick, 0, 0, true, 0.75f, 0.5f, 1f);
        Run(1);
        SDL_SetJoystickVirtualTouchpad(_joystick, 0, 0, false, 0.75f, 0.5f, 0f);
        Run(2);

        Assert.Equal(before - 1, _scene.Stage.Control.swipesLeft);
        // 0.75 - 0.2 = 0.55 of the width, scaled by TouchpadReach; the last argument allows a
        // difference of 1 for rounding.
        Assert.Equal(0.55f * SdlGamepads.TouchpadReach, _scene.Stage.Control.force, 1f);
    }

    [Fact]
    public void A_flick_swipes_farther_the_farther_and_faster_the_stick_goes()
    {
        Assert.True(Twirlix.Engine.Input.StickSwipe.Length(1f, 20f) > Twirlix.Engine.Input.StickSwipe.Length(1f, 10f));
        Assert.True(Twirlix.Engine.Input.StickSwipe.Length(1f, 10f) > Twirlix.Engine.Input.StickSwipe.Length(1f, 2f));
        Assert.True(Twirlix.Engine.Input.StickSwipe.Length(1f, 10f) > Twirlix.Engine.Input.StickSwipe.Length(0.5f, 10f));
        // A full push at 10 gives exactly Reach. That is no upper limit, as the same push at 20
        // goes farther.
        Assert.Equal(Twirlix.Engine.Input.StickSwipe.Reach, Twirlix.Engine.Input.StickSwipe.Length(1f, 10f));
    }

    private void Plug(bool touchpad = false)
    {
        // Declared outside the if because desc keeps its address, which must still be valid when
        // the device is attached.
        var pad = new SDL_VirtualJoystickTouchpadDesc { nfingers = 1 };
        var desc = default(SDL_VirtualJoystickDesc);
        if (touchpad)
        {
            desc.ntouchpads = 1;
            desc.touchpads = &pad;
        }

        // SDL tells the layout of the descriptor by its size, so this must be set before
        // attaching.
        desc.version = (uint)sizeof(SDL_VirtualJoystickDesc);
        desc.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        desc.naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
        desc.nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT;
        _virtual = SDL_AttachVirtualJoystick(&desc);
        Assert.True(_virtual != 0, SDL_GetError());
        _joystick = SDL_OpenJoystick(_virtual);
        Assert.True(_joystick != null, SDL_GetError());
    }

    private void Unplug()
    {
        // Makes a second call harmless: Dispose unplugs again after a test that already did, or
        // that never plugged anything in.
        if (_joystick != null)
        {
            SDL_CloseJoystick(_joystick);
            _joystick = null;
            SDL_DetachVirtualJoystick(_virtual);
        }
    }

    private void Stick(short x, short y)
    {
        SDL_SetJoystickVirtualAxis(_joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX, x);
        SDL_SetJoystickVirtualAxis(_joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTY, y);
    }

    // Out to the rim in two frames, a frame there, and back to rest.
    private void Flick(Vector2 direction)
    {
        // Y is negated because SDL's stick axes grow downwards while direction points up for
        // positive Y. 16000 is about half of the full 32767, so the stick is seen on its way out
        // and not only at the rim.
        Stick((short)(16000 * direction.X), (short)(-16000 * direction.Y));
        Run(1);
        Stick((short)(32767 * direction.X), (short)(-32767 * direction.Y));
        Run(2);
        Stick(0, 0);
        Run(2);
    }

    private void Press(SDL_GamepadButton button)
    {
        SDL_SetJoystickVirtualButton(_joystick, (int)button, true);
        Run(1);
        SDL_SetJoystickVirtualButton(_joystick, (int)button, false);
        Run(1);
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Values set on a virtual joystick take effect only at an update, which also queues
            // their events, so it comes before the polling.
            SDL_UpdateJoysticks();
            SDL_Event e;
            while (SDL_PollEvent(&e))
            {
                _pads.Handle(in e);
            }

            // The pads step after the frame's events and before the engine's tick, so the tick
            // already sees what they made of the input.
            _pads.Step(Frame);
            _engine.Tick(Frame);
        }
    }

    /// <summary>
    /// Looks before each frame and once more after the last, so a condition met by the final frame
    /// still counts, and one already met runs no frame.
    /// </summary>
    private bool Until(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            Run(1);
        }

        return done();
    }
}
