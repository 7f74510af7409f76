using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Tweening;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>
/// On a text element below "Canvas": receives the combo text, shows it at a fixed place and lets it rise and
/// fade in, hold, then rise further and fade out over 2 s. Every call starts its own animation; one still
/// running is not stopped, so two combos in a row both drive the text until each ends.
/// </summary>
public sealed class FlyToText : Component
{
    private readonly Vector3 m_v3 = new(100f, 270f, 0f);

    /// <summary>With less motion asked for, the text fades in and out where it would hold, without rising.</summary>
    public MotionChoice Motion = new();

    /// <summary>Where the text starts, in world units.</summary>
    public Vector3 StartPosition => m_v3;

    /// <summary>The receiver of the combo message.</summary>
    public void FlyToTextFunC(string parameter)
    {
        var text = GameObject.RequireComponent<Text>();
        text.Value = parameter;
        FlyTo(text);
    }

    private void FlyTo(Graphic graphic)
    {
        var transform = graphic.Rect.Transform;
        transform.Position = m_v3;
        var color = graphic.Color;
        graphic.Color = color.WithAlpha(0f);
        float y0 = transform.Position.Y;

        var tweens = Engine.Tweens;
        var riseIn = MoveWorldY(tweens, transform, y0 + 50f, 0.5f);
        var riseOut = MoveWorldY(tweens, transform, y0 + 100f, 0.5f);
        var fadeIn = tweens.ColorTo(() => graphic.Color, c => graphic.Color = c, color.WithAlpha(1f), 0.5f);
        var fadeOut = tweens.ColorTo(() => graphic.Color, c => graphic.Color = c, color.WithAlpha(0f), 0.5f);

        var sequence = tweens.CreateSequence();
        if (Motion.Reduced)
        {
            riseIn.Kill();
            riseOut.Kill();
            transform.Position = m_v3 + new Vector3(0f, 50f, 0f);
            sequence.Append(fadeIn).AppendInterval(1.0f).Append(fadeOut);
        }
        else
        {
            sequence.Append(riseIn).Join(fadeIn).AppendInterval(1.0f).Append(riseOut).Join(fadeOut);
        }

        Own(sequence);
    }

    internal static Tween MoveWorldY(Tweener tweens, Transform transform, float endY, float durationSeconds) =>
        tweens.FloatTo(
            () => transform.Position.Y,
            y => transform.Position = transform.Position with { Y = y },
            endY,
            durationSeconds);
}
