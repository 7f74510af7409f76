/*
 * Checks how a TweenSequence places its steps on a timeline, which values the target shows at a
 * given time, and who controls the nested tweens. Tests step a TweenFixture at 1/60 s with Run or
 * jump with Goto, then read Y and the alpha of Tint. Most of them share the two-second timeline
 * from RiseHoldFade. A step takes its start value when it begins, so results depend on steps being
 * passed in time order.
 */
using Twirlix.Engine.Tweening;

namespace Twirlix.Engine.Tests.Tweening;

public class SequenceTests
{
    // Rise and fade in over 0.5 s, hold 1 s, rise further and fade out over 0.5 s; all out-quad.
    private static TweenSequence RiseHoldFade(TweenFixture f, List<string>? kills = null)
    {
        // Adds the name to the list when the tween is killed and returns the tween, so it can wrap
        // an argument of Append or Join. Without a list the callback does nothing.
        Tween Named(Tween tween, string name) => tween.OnKill(() => kills?.Add(name));

        var sequence = f.Tweener.CreateSequence()
            .Append(Named(f.TweenY(50f, 0.5f), "A"))
            .Join(Named(f.TweenAlpha(1f, 0.5f), "C"))
            .AppendInterval(1f)
            .Append(Named(f.TweenY(100f, 0.5f), "B"))
            .Join(Named(f.TweenAlpha(0f, 0.5f), "D"));
        sequence.OnKill(() => kills?.Add("sequence"));
        return sequence;
    }

    /// <summary>
    /// At frame 105 the second pair is 0.25 s in, which is 0.75 of its way: y is 50 + 50 * 0.75 =
    /// 87.5 and alpha is 1 - 0.75 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(15, 37.5f, 0.75f, true)] // 0.25 s: out-quad is 0.75 of the way
    [InlineData(30, 50f, 1f, true)]
    [InlineData(60, 50f, 1f, true)]
    [InlineData(90, 50f, 1f, true)] // 1.5 s: the second pair begins
    [InlineData(105, 87.5f, 0.25f, true)]
    [InlineData(120, 100f, 0f, false)] // 2 s: ends and is killed in that update
    public void Sequence_shows_each_step_at_its_time(int frames, float y, float alpha, bool active)
    {
        var f = new TweenFixture();
        var sequence = RiseHoldFade(f);

        f.Run(frames);

        Assert.Equal(2f, sequence.Duration, 6);
        Assert.Equal(y, f.Y, 3);
        Assert.Equal(alpha, f.Tint.A, 4);
        Assert.Equal(active, sequence.IsActive);
        Assert.Equal(active ? 1 : 0, f.Tweener.Count);
    }

    [Fact]
    public void Step_after_the_hold_starts_from_the_value_the_target_has_then()
    {
        var f = new TweenFixture();
        RiseHoldFade(f);

        f.Run(60);
        f.Y = 70f; // moved by someone else during the hold
        f.Run(30);
        Assert.Equal(70f, f.Y, 3); // the finished first step does not write it back

        // The second rise began at 1.5 s and read 70 as its start, so 0.25 s later y is 70 + 30 *
        // 0.75 = 92.5.
        f.Run(15);
        Assert.Equal(70f + (30f * 0.75f), f.Y, 3);
        f.Run(15);
        Assert.Equal(100f, f.Y, 3);
    }

    [Fact]
    public void Goto_passes_through_the_steps_in_time_order_both_ways()
    {
        var f = new TweenFixture();
        var sequence = RiseHoldFade(f);

        // One jump crosses the first pair and the hold. Had the second rise read its start before
        // the first was brought to its end, it would run from 0 and show 75.
        sequence.Goto(1.75f);
        Assert.Equal(87.5f, f.Y, 3); // the second rise began from the first one's end
        Assert.Equal(0.25f, f.Tint.A, 4);

        // Both rises write y, so going back has to rewind the second one to its start of 50 before
        // the first one writes 37.5. The other order would leave 50.
        sequence.Goto(0.25f);
        Assert.Equal(37.5f, f.Y, 3); // the first rise is written last on the way back
        Assert.Equal(0.75f, f.Tint.A, 4);

        // Goto without its play argument leaves the sequence paused, so 30 more updates change
        // nothing.
        f.Run(30);
        Assert.Equal(37.5f, f.Y, 3);
        Assert.False(sequence.IsPlaying);
    }

    [Fact]
    public void Completing_kill_shows_the_end_and_kills_the_steps_before_the_sequence()
    {
        var f = new TweenFixture();
        var kills = new List<string>();
        var sequence = RiseHoldFade(f, kills);
        f.Run(15);

        // At 0.25 s only the first pair has begun, so completing has to run through the rest of
        // the timeline to reach y 100 and alpha 0.
        sequence.Kill(complete: true);

        Assert.Equal(100f, f.Y, 3);
        Assert.Equal(0f, f.Tint.A, 4);
        Assert.Equal(["A", "C", "B", "D", "sequence"], kills);
        Assert.Equal(0, f.Tweener.Count);
    }

    [Fact]
    public void Join_Insert_and_delays_place_steps_on_the_timeline()
    {
        var f = new TweenFixture();
        var joinedToInterval = f.TweenX(1f, 0.5f);
        var delayed = f.TweenY(1f, 0.5f).SetDelay(0.25f);
        // The first append takes 0 to 0.5 and the interval 0.5 to 1.5. A join starts together with
        // the last appended item, and an insert at its given time, here 2 to 2.5. The last append
        // begins at the timeline's end, 2.5, not at 1.5 where the interval ended.
        var sequence = f.Tweener.CreateSequence()
            .Append(f.TweenX(1f, 0.5f))
            .Join(f.TweenY(1f, 0.25f))
            .AppendInterval(1f)
            .Join(joinedToInterval) // runs during the interval, 0.5 .. 1.0
            .Insert(2f, f.TweenX(2f, 0.5f))
            .Append(delayed); // 2.5 + 0.25 delay .. 3.25

        Assert.Equal(3.25f, sequence.Duration, 6);

        sequence.Goto(0.75f);
        Assert.Equal(0.25f, joinedToInterval.Elapsed, 5);
        sequence.Goto(2.6f);
        // Elapsed is negative while a delay runs: 2.6 - 2.5 - 0.25 = -0.15.
        Assert.Equal(-0.15f, delayed.Elapsed, 5);
        sequence.Goto(3f);
        Assert.Equal(0.25f, delayed.Elapsed, 5);
    }

    [Fact]
    public void Nested_tweens_are_owned_and_advanced_by_their_sequence_only()
    {
        var f = new TweenFixture();
        var step = f.TweenY(100f, 1f);
        var sequence = f.Tweener.CreateSequence().Append(step);

        // Append takes the step over from the tweener, so only the sequence is counted. From then
        // on the step refuses direct control and cannot join a second sequence.
        Assert.Equal(1, f.Tweener.Count);
        Assert.Throws<InvalidOperationException>(step.Pause);
        Assert.Throws<ArgumentException>(() => f.Tweener.CreateSequence().Append(step));

        f.Run(6);
        Assert.Equal(6 * TweenFixture.Step, step.Elapsed, 5); // once per update, not twice
        sequence.Pause();
        f.Run(6);
        Assert.Equal(6 * TweenFixture.Step, step.Elapsed, 5);
        // Pausing does not open the timeline again: once the sequence has run, adding a step
        // throws.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(f.TweenX(1f, 1f)));
    }
}
