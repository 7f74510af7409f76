using System.Numerics;
using Twirlix.Engine.Input;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.SettingsPage;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Presentation.Input;

/// <summary>
/// The keyboard as a second way to the game's own controls. A key that stands for a control clicks it only where
/// a click of the pointer would land on it at that moment, so a key pressed while the shop slides, while a card is
/// up or while a control is hidden meets the same rules as the pointer. Only the first press of a held key counts,
/// and a key with Shift, Control or Alt is a different key.
/// </summary>
/// <remarks>
/// Escape closes the top popup the way its close control does; a card that has no close control, such as the
/// game-over card, stays, since each of its choices pays out and Escape must not pick one. Enter takes the top card's
/// main choice: the multiplied coins of the game-over card, the collect control of the offline card.
/// </remarks>
public sealed class KeyboardControls : Component
{
    /// <summary>The number keys 1 to 9 switch between as many tabs, left to right.</summary>
    public const int TabKeyCount = 9;

    public ShopManager SM = null!;
    public GameController Controller = null!;
    public PlayerSettings Settings = null!;

    /// <summary>The shop's tabs, left to right, and the pages they open, in the same order.</summary>
    public Button[] Tabs = [];
    public PanelGroup[] Pages = [];

    public Button CloseShopButton = null!;
    public Button EndSpinningButton = null!;

    /// <summary>The main choice of each card, the first one a click could reach being taken.</summary>
    public Button[] CardChoices = [];

    /// <summary>The popup stack: Escape dismisses its top popup as that popup's close control would.</summary>
    public Popups Popups = null!;

    protected override void Update()
    {
        var presses = Engine.Keyboard.Presses;
        for (int i = 0; i < presses.Count; i++)
        {
            if (!presses[i].Repeat)
            {
                Handle(presses[i]);
            }
        }

        var pad = Engine.Gamepad.Presses;
        for (int i = 0; i < pad.Count; i++)
        {
            Handle(pad[i]);
        }
    }

    // The controller's buttons act as their keys do: A as Enter, B as Escape, Start as S; the shoulders step through the tabs.
    private void Handle(PadButton button)
    {
        switch (button)
        {
            case PadButton.A:
                TakeCardChoice();
                break;
            case PadButton.B:
                Popups.CloseTop();
                break;
            case PadButton.Start:
                ToggleShop();
                break;
            case PadButton.LeftShoulder or PadButton.RightShoulder when Tabs.Length > 0:
                int shown = Array.FindIndex(Pages, p => p.Alpha > 0f);
                int step = button == PadButton.RightShoulder ? 1 : -1;
                int next = SM.panelState == PanelState.CLOSED ? Math.Max(0, shown) : (Math.Max(0, shown) + step + Tabs.Length) % Tabs.Length;
                ClickIfReachable(Tabs[next]);
                break;
        }
    }

    private void TakeCardChoice()
    {
        foreach (var choice in CardChoices)
        {
            if (ClickIfReachable(choice))
            {
                break;
            }
        }
    }

    private void Handle(KeyPress press)
    {
        switch (press.Key, press.Modifiers)
        {
            case (Key.Escape, KeyModifiers.None):
                Popups.CloseTop();
                break;
            case ( >= Key.D1 and <= Key.D9, KeyModifiers.None):
                int tab = press.Key - Key.D1;
                if (tab < Tabs.Length)
                {
                    ClickIfReachable(Tabs[tab]);
                }

                break;
            case (Key.S, KeyModifiers.None):
                ToggleShop();
                break;
            case (Key.M, KeyModifiers.None):
                Controller.ChangeSoundState();
                break;
            case (Key.F11, KeyModifiers.None) or (Key.Enter, KeyModifiers.Alt):
                Settings.ToggleFullscreen();
                break;
            case (Key.Space, KeyModifiers.None):
                ClickIfReachable(EndSpinningButton);
                break;
            case (Key.Enter, KeyModifiers.None):
                TakeCardChoice();
                break;
            case (Key.Left, KeyModifiers.None):
                SwipeLeft();
                break;
        }
    }

    /// <summary>How far a swipe of the left arrow key drags across the spinner: a firm swipe of the mouse, as a controller's flick.</summary>
    public const float KeySwipeLength = StickSwipe.Reach;

    /// <summary>
    /// The left arrow swipes the spinner leftwards across its middle, as the pointer would: only on the play screen
    /// with nothing over it, while swiping is allowed and the mouse is not in a swipe of its own.
    /// </summary>
    private void SwipeLeft()
    {
        var pointer = Engine.Pointer;
        if (!Controller.Play.CanSpin || Popups.Top is not null || SM.panelState != PanelState.CLOSED || pointer.Held)
        {
            return;
        }

        var across = new Vector2(KeySwipeLength / 2f, 0f);
        pointer.Press(SpinnerCentre + across);
        pointer.Release(SpinnerCentre - across);
    }

    /// <summary>The middle of the spinner on the canvas, where the key's swipe crosses it.</summary>
    public Vector2 SpinnerCentre { get; set; }

    /// <summary>Closed, the shop opens on the page it last showed (the spinners at first); otherwise its close control is pressed.</summary>
    private void ToggleShop()
    {
        if (SM.panelState != PanelState.CLOSED)
        {
            ClickIfReachable(CloseShopButton);
            return;
        }

        int shown = Array.FindIndex(Pages, p => p.Alpha > 0f);
        if (Tabs.Length > 0)
        {
            ClickIfReachable(Tabs[Math.Max(0, shown)]);
        }
    }

    /// <summary>Clicks <paramref name="button"/> if a press at its centre would reach it now; says whether it did.</summary>
    private bool ClickIfReachable(Button button)
    {
        if (!button.IsActiveAndEnabled || button.GameObject.GetComponent<RectPlacement>() is not { } rect)
        {
            return false;
        }

        var centre = rect.Transform.TransformPoint(new Vector3((rect.Min + rect.Max) / 2f, 0f));
        if (UiDispatcher.ButtonAt(Engine.Scene, new Vector2(centre.X, centre.Y)) != button)
        {
            return false;
        }

        button.Click();
        return true;
    }
}
