/*
 * Step adds up the time it is given: the first call to reach half a second presses at the target's
 * position, the next releases there, and later calls do nothing.
 */
using System.Numerics;
using Twirlix.Engine;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Host;

/// <summary>Taps one control once, a moment after start, through the pointer as a player would: for `--shop TAB`.</summary>
internal sealed class TabTap
{
    private const float TapAfterSeconds = 0.5f;

    private readonly GameEngine _engine;
    private readonly Button _target;
    private float _elapsed;
    /// <summary>
    /// 0 until the press, 1 while held, 2 once released; it moves one stage a call, so even a long
    /// delta cannot press and release together.
    /// </summary>
    private int _stage;

    public TabTap(GameEngine engine, Button target)
    {
        _engine = engine;
        _target = target;
    }

    public void Step(float deltaSeconds)
    {
        _elapsed += deltaSeconds;
        if (_stage == 2 || _elapsed < TapAfterSeconds)
        {
            return;
        }

        // Read again for the release, so it lands on a target that moved after the press.
        var p = _target.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        if (_stage == 0)
        {
            _engine.Pointer.Press(at);
        }
        else
        {
            _engine.Pointer.Release(at);
        }

        _stage++;
    }
}
