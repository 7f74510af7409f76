using System.Numerics;
using Twirlix.Engine;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Scene;

namespace Twirlix.Desktop.Host;

/// <summary>
/// Plays by script through the pointer, as a player's mouse would: a swipe across the spinner about every
/// 1.2 seconds, and a tap on the game-over card's first choice once the card shows. Fed before each frame.
/// Given the scene's shop, it also visits the shop before each new run's first swipe, as a long session would:
/// the next tab in turn, the tab's upgrade bought where the buy control takes the tap, then the shop closed.
/// </summary>
internal sealed class Autoplay
{
    public const float SwipeEverySeconds = 1.2f;

    // The card fades in and its buttons wake up a moment after the run ends; a player reads it first too.
    private const float CardReadingSeconds = 0.8f;
    private const int SwipeFrames = 6;

    private static readonly Vector2 SwipeFrom = new(110f, 470f);
    private static readonly Vector2 SwipeTo = new(430f, 520f);

    // A visit that has not seen the shop open or close by then gives up, so a missed tap never stops the play.
    private const float VisitStepSeconds = 3f;

    // How often a close tap the open shop did not take is tried again.
    private const float CloseAgainSeconds = 0.5f;

    private readonly GameEngine _engine;
    private readonly GameScene? _shop;

    // The scene's controller, found on the first frame that needs it.
    private GameController? _controller;
    private float _untilSwipe = 0.6f;
    private float _cardShownFor;
    private int _swipeFrame = -1;
    private Vector2? _tapRelease;
    private Visit _visit = Visit.None;
    private float _visitFor;
    private int _nextTab;
    private bool _refusalLogged;

    public Autoplay(GameEngine engine, GameScene? shopVisits = null)
    {
        _engine = engine;
        _shop = shopVisits;
    }

    private enum Visit
    {
        None,
        Due,
        Opening,
        Closing,
    }

    public int Swipes { get; private set; }

    /// <summary>Taps on the game-over card.</summary>
    public int Taps { get; private set; }

    /// <summary>Taps that opened the shop on a tab.</summary>
    public int ShopVisits { get; private set; }

    /// <summary>Taps on an upgrade's buy control that it took.</summary>
    public int BuyTaps { get; private set; }

    public void Step(float deltaSeconds)
    {
        var pointer = _engine.Pointer;
        if (_tapRelease is { } at)
        {
            pointer.Release(at);
            _tapRelease = null;
            return;
        }

        if (_swipeFrame >= 0)
        {
            ContinueSwipe();
            return;
        }

        _controller ??= _engine.Scene.FindObjectOfType<GameController>();
        if (_controller?.GameState == State.GAMEOVER)
        {
            _cardShownFor += deltaSeconds;
            if (_cardShownFor >= CardReadingSeconds && CardChoice() is { } choice)
            {
                pointer.Press(choice);
                _tapRelease = choice;
                _cardShownFor = 0f;
                Taps++;
                // The new run lets the spinner take swipes only after a short pause.
                _untilSwipe = 0.7f;
                _visit = _shop is null ? Visit.None : Visit.Due;
            }

            return;
        }

        _cardShownFor = 0f;
        if (_visit != Visit.None && _shop is not null)
        {
            StepVisit(_shop, deltaSeconds);
            return;
        }

        _untilSwipe -= deltaSeconds;
        if (_untilSwipe <= 0f)
        {
            _untilSwipe = SwipeEverySeconds;
            _swipeFrame = 0;
            pointer.Press(SwipeFrom);
            Swipes++;
        }
    }

    private void ContinueSwipe()
    {
        _swipeFrame++;
        var at = Vector2.Lerp(SwipeFrom, SwipeTo, (float)_swipeFrame / SwipeFrames);
        if (_swipeFrame < SwipeFrames)
        {
            _engine.Pointer.MoveTo(at);
        }
        else
        {
            _engine.Pointer.Release(at);
            _swipeFrame = -1;
        }
    }

    private void StepVisit(GameScene scene, float deltaSeconds)
    {
        var sm = scene.SM;
        _visitFor += deltaSeconds;
        switch (_visit)
        {
            case Visit.Due when sm.panelState == PanelState.CLOSED:
                var tabs = scene.Tabs.All;
                var tab = tabs[_nextTab++ % tabs.Count].Tab;
                if (!Tap(tab))
                {
                    EndVisit();
                    return;
                }

                ShopVisits++;
                _visit = Visit.Opening;
                _visitFor = 0f;
                return;
            case Visit.Opening when sm.panelState == PanelState.OPENED:
                var shown = scene.UpgradeTable.FirstOrDefault(u => PanelGroup.EffectiveAlpha(scene.Shop.Upgrade(u).Page.GameObject) > 0.99f);
                if (shown is not null && Tap(scene.Shop.Upgrade(shown).BuyButton))
                {
                    BuyTaps++;
                    _visit = Visit.Closing;
                    _visitFor = CloseAgainSeconds;
                    return;
                }

                Close(scene);
                _visit = Visit.Closing;
                _visitFor = 0f;
                return;
            case Visit.Closing when sm.panelState == PanelState.OPENED:
                // Never given up while the shop stands open: the swipes that follow would land on its panel, no
                // run would end, and no later visit would come to close it (a soak stood so from its 38th minute).
                if (_visitFor >= CloseAgainSeconds)
                {
                    Close(scene);
                    _visitFor = 0f;
                }

                return;
            case Visit.Closing when sm.panelState == PanelState.CLOSED:
                EndVisit();
                return;
        }

        if (_visitFor >= 2f * VisitStepSeconds)
        {
            EndVisit();
        }
    }

    /// <summary>Taps the shop's close control; the first time in a session it does not take the tap, logs what a tap there reaches.</summary>
    private void Close(GameScene scene)
    {
        var close = scene.Shop.CloseButton;
        if (Tap(close) || _refusalLogged)
        {
            return;
        }

        _refusalLogged = true;
        string reached = CentreOf(close.GameObject) is { } at && UiDispatcher.GraphicAt(_engine.Scene, at) is { } hit ? hit.GameObject.Name : "nothing";
        _engine.Log.Info($"autoplay: the shop's close control did not take a tap (interactable {close.Interactable}); a tap there reaches {reached}");
    }

    private void EndVisit()
    {
        _visit = Visit.None;
        _visitFor = 0f;
        // Swiping comes back a moment after the shop starts to close.
        _untilSwipe = MathF.Max(_untilSwipe, 0.3f);
    }

    /// <summary>Presses the control's centre if a tap there would reach it now; the release follows next step.</summary>
    private bool Tap(Button button)
    {
        if (CentreOf(button.GameObject) is not { } at || UiDispatcher.ButtonAt(_engine.Scene, at) != button)
        {
            return false;
        }

        _engine.Pointer.Press(at);
        _tapRelease = at;
        return true;
    }

    private static Vector2? CentreOf(Engine.Scene.GameObject obj)
    {
        var rect = obj.GetComponent<RectPlacement>();
        var local = rect is null ? Vector3.Zero : new Vector3((rect.Min + rect.Max) / 2f, 0f);
        var centre = obj.Transform.TransformPoint(local);
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>The centre of the first button on the game-over card that a tap would reach, in canvas units.</summary>
    private Vector2? CardChoice()
    {
        if (_engine.Scene.FindObjectOfType<GameController>() is not { GAMEOVER_CG: { } card } || PanelGroup.EffectiveAlpha(card.GameObject) < 0.99f)
        {
            return null;
        }

        foreach (var obj in _engine.Scene.ObjectsInOrder)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Button>() is not { Enabled: true, Interactable: true } button || !IsUnder(obj, card.GameObject))
            {
                continue;
            }

            if (CentreOf(obj) is { } point && UiDispatcher.ButtonAt(_engine.Scene, point) == button)
            {
                return point;
            }
        }

        return null;
    }

    private static bool IsUnder(Engine.Scene.GameObject obj, Engine.Scene.GameObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
