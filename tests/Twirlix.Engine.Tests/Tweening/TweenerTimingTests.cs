/*
 * Checks when tweens advance, start and end, and what they write on the way. Most tests call
 * Update on a Tweener with a chosen time step, directly or through f.Run, and read the captured
 * target. The tweener has no clock of its own here, so time is the sum of the steps passed in.
 * Others cover the ease curves, tweens of several channels and a setter that throws.
 */
using System.Numerics;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Tweening;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.Tweening;

public class TweenerTimingTests
{
    /// <summary>
    /// The number of updates is delay plus duration divided by the step: (1 + 0.5) * 30 = 45. Where
    /// float steps add up to slightly less than the duration, the tween still has to end on that
    /// update, so a strict comparison in the tweener would fail by one frame. A duration of zero
    /// still takes one update.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5f, 0f, 30)]
    [InlineData(0.02f, 0.5f, 0f, 25)] // 25 float steps of 0.02 add up to just under 0.5
    [InlineData(0.1f, 0.3f, 0f, 3)] // three steps of 0.1f fall just short of 0.3f
    [InlineData(1f / 60f, 0.5f, 0.25f, 45)]
    [InlineData(1f / 30f, 1f, 0.5f, 45)]
    [InlineData(0.25f, 0f, 0f, 1)]
    [InlineData(0.25f, 0f, 0.5f, 2)]
    [InlineData(1f, 0.5f, 0f, 1)] // a frame longer than the tween lands on its end
    public void Tween_shows_its_end_and_is_killed_on_the_update_where_elapsed_reaches_duration(
        float step, float duration, float delay, int expectedFrames)
    {
        var f = new TweenFixture();
        // Zero means not killed yet. That works because frames is raised before each update, so
        // the earliest kill records 1.
        int killedAt = 0;
        int frames = 0;
        float yBeforeLastUpdate = float.NaN;
        f.TweenY(100f, duration).SetDelay(delay).OnKill(() => killedAt = frames);

        // The limit stops a tween that never ends from hanging the test.
        while (killedAt == 0 && frames < 1000)
        {
            yBeforeLastUpdate = f.Y;
            frames++;
            f.Tweener.Update(step);
        }

        Assert.Equal(expectedFrames, killedAt);
        // Compared without tolerance: the last update must write the exact end value, not a
        // rounded one.
        Assert.Equal(100f, f.Y);
        Assert.True(yBeforeLastUpdate < 100f, $"The end showed before update {expectedFrames}.");
        Assert.Equal(0, f.Tweener.Count);
    }

    [Fact]
    public void First_update_after_creation_moves_by_that_frames_delta()
    {
        var f = new TweenFixture();
        var tween = f.TweenY(100f, 0.5f);

        f.Tweener.Update(TweenFixture.Step);

        // Out-quad at 1/30 of the way: 100 * (1 - (29/30)^2).
        Assert.Equal(TweenFixture.Step, tween.Elapsed, 6);
        Assert.Equal(6.5556f, f.Y, 3);
    }

    [Fact]
    public void Tween_created_during_an_update_is_first_advanced_by_the_next_update()
    {
        var f = new TweenFixture();
        Tween? created = null;
        // A tween of zero length is killed in its first update, so its callback creates the other
        // tween while the tweener is still going through its list.
        f.TweenX(1f, 0f).OnKill(() => created = f.TweenY(100f, 0.5f).SetEase(Ease.Linear));

        f.Tweener.Update(TweenFixture.Step);

        Assert.NotNull(created);
        Assert.Equal(0f, created.Elapsed);
        Assert.Equal(0f, f.Y);
        // The finished tween is gone and only the new one is counted, not yet advanced.
        Assert.Equal(1, f.Tweener.Count);

        f.Tweener.Update(TweenFixture.Step);

        Assert.Equal(TweenFixture.Step, created.Elapsed, 6);
        Assert.Equal(100f * TweenFixture.Step / 0.5f, f.Y, 3);
    }

    [Fact]
    public void Delayed_tween_starts_from_the_value_the_target_has_when_its_delay_ends()
    {
        var f = new TweenFixture();
        f.TweenY(100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        f.Run(15);
        Assert.Equal(0f, f.Y); // nothing is written during the delay
        // Changed halfway through the 30 delay frames. The tween must start from this 40, so a
        // start read at creation or on the first update would give a different result.
        f.Y = 40f;
        f.Run(30); // 0.25 s past the delay

        // After 45 frames the tween is 0.25 s in: 40 + 60 * 0.25 = 55.
        Assert.Equal(40f + (60f * 0.25f), f.Y, 3);
    }

    /// <summary>
    /// InOutQuad joins two halves: 2 * 0.25^2 = 0.125 at a quarter, and 1 - 2 * 0.25^2 = 0.875 at
    /// three quarters. OutCubic at one half is 1 - 0.5^3 = 0.875.
    /// </summary>
    [Theory]
    [InlineData("Linear", 0.25f, 0.25f)]
    [InlineData("InQuad", 0.5f, 0.25f)]
    [InlineData("OutQuad", 0.25f, 0.4375f)]
    [InlineData("OutQuad", 0.5f, 0.75f)]
    [InlineData("InOutQuad", 0.25f, 0.125f)]
    [InlineData("InOutQuad", 0.75f, 0.875f)]
    [InlineData("OutCubic", 0.5f, 0.875f)]
    public void Ease_runs_from_0_to_1_through_its_curve(string name, float t, float expected)
    {
        // Attribute arguments must be constants, so the rows carry names instead of delegates. Any
        // name not listed ends up as OutCubic, so a new ease needs its own arm.
        var ease = name switch
        {
            "Linear" => Ease.Linear,
            "InQuad" => Ease.InQuad,
            "OutQuad" => Ease.OutQuad,
            "InOutQuad" => Ease.InOutQuad,
            _ => Ease.OutCubic,
        };

        Assert.Equal(0f, ease(0f), 6);
        Assert.Equal(expected, ease(t), 6);
        Assert.Equal(1f, ease(1f), 6);
    }

    [Fact]
    public void Colour_and_vector_tweens_move_every_channel()
    {
        var tweener = new Tweener(new MemoryLog());
        var color = new Color(0f, 1f, 0.5f, 0f);
        var v2 = Vector2.Zero;
        var v3 = new Vector3(10f, 0f, -10f);
        // Channels rise, fall or stay put, so a mixed-up or skipped channel changes the result.
        // Quarter steps of these numbers are exact in binary, which allows equality without
        // tolerance.
        tweener.ColorTo(() => color, c => color = c, new Color(1f, 0f, 0.5f, 1f), 1f).SetEase(Ease.Linear);
        tweener.Vector2To(() => v2, v => v2 = v, new Vector2(4f, -8f), 1f).SetEase(Ease.Linear);
        tweener.Vector3To(() => v3, v => v3 = v, new Vector3(20f, 2f, 10f), 1f).SetEase(Ease.Linear);

        tweener.Update(0.25f);

        Assert.Equal(new Color(0.25f, 0.75f, 0.5f, 0.25f), color);
        Assert.Equal(new Vector2(1f, -2f), v2);
        Assert.Equal(new Vector3(12.5f, 0.5f, -5f), v3);
    }

    [Fact]
    public void Failing_setter_logs_an_error_and_kills_only_its_own_tween()
    {
        var f = new TweenFixture();
        int kills = 0;
        // Created first, so it fails before the healthy tween has its turn in the same update. The
        // error must not cost that tween a step.
        var broken = f.Tweener.FloatTo(() => 0f, _ => throw new InvalidOperationException("target gone"), 1f, 1f)
            .OnKill(() => kills++);
        var healthy = f.TweenY(100f, 1f);

        // The second update shows that the broken tween is gone, as a further attempt would log a
        // second error.
        f.Run(2);

        Assert.False(broken.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal("Tweener, update: InvalidOperationException: target gone", Assert.Single(f.Log.Errors));
        Assert.True(healthy.IsActive);
        Assert.Equal(2 * TweenFixture.Step, healthy.Elapsed, 6);
    }
}
