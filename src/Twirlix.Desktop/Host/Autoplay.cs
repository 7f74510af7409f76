using System.Numerics;
using Twirlix.Engine;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;

namespace Twirlix.Desktop.Host;

/// <summary>
/// Plays by script through the pointer, as a player's mouse would: a swipe across the spinner about every
/// 1.2 seconds, and a tap on the game-over card's first choice once the card shows. Fed before each frame.
/// </summary>
internal sealed class Autoplay
{
    public const float SwipeEverySeconds = 1.2f;

    // The card fades in and its buttons wake up a moment after the run ends; a player reads it first too.
    private const float CardReadingSeconds = 0.8f;
    private const int SwipeFrames = 6;

    private static readonly Vector2 SwipeFrom = new(110f, 470f);
    private static readonly Vector2 SwipeTo = new(430f, 520f);

    private readonly GameEngine _engine;

    // The scene's controller, found on the first frame that needs it.
    private GameController? _controller;
    private float _untilSwipe = 0.6f;
    private float _cardShownFor;
    private int _swipeFrame = -1;
    private Vector2? _tapRelease;

    public Autoplay(GameEngine engine)
    {
        _engine = engine;
    }

    public int Swipes { get; private set; }

    public int Taps { get; private set; }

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
            }

            return;
        }

        _cardShownFor = 0f;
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

            var rect = obj.GetComponent<RectPlacement>();
            var local = rect is null ? Vector3.Zero : new Vector3((rect.Min + rect.Max) / 2f, 0f);
            var centre = obj.Transform.TransformPoint(local);
            var point = new Vector2(centre.X, centre.Y);
            if (UiDispatcher.ButtonAt(_engine.Scene, point) == button)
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
