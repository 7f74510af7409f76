using Twirlix.Engine.Logging;
using Twirlix.Engine.Tweening;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.Tweening;

/// <summary>A tweener stepped at a fixed 1/60 s, and a target with a few values to tween.</summary>
internal sealed class TweenFixture
{
    public const float Step = 1f / 60f;

    public MemoryLog Log { get; } = new();

    public Tweener Tweener { get; }

    public float X;

    public float Y;

    public Color Tint = Color.White.WithAlpha(0f);

    public TweenFixture() => Tweener = new Tweener(Log);

    public Tween TweenX(float end, float seconds) => Tweener.FloatTo(() => X, v => X = v, end, seconds);

    public Tween TweenY(float end, float seconds) => Tweener.FloatTo(() => Y, v => Y = v, end, seconds);

    public Tween TweenAlpha(float end, float seconds) => Tweener.ColorTo(() => Tint, c => Tint = c, Tint.WithAlpha(end), seconds);

    public void Run(int frames, float step = Step)
    {
        for (int i = 0; i < frames; i++)
        {
            Tweener.Update(step);
        }
    }

    /// <summary>Updates until the tween is no longer active and returns how many updates that took.</summary>
    public int RunUntilKilled(Tween tween, float step = Step, int limit = 10_000)
    {
        int frames = 0;
        while (tween.IsActive && frames < limit)
        {
            Tweener.Update(step);
            frames++;
        }

        return frames;
    }
}
