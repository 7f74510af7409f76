/*
 * Checks the calls that steer a running tween: Kill, Pause, Play, Restart and Goto, along with
 * auto-kill and kills made from callbacks. Each test brings a tween to a known time with f.Run,
 * makes the call, then reads the target value, the tween's state and the tweener's count. Most use
 * LinearY, so each of the 60 frames in a second moves y by 100/60 and expected values follow from
 * the frame count.
 */
using Twirlix.Engine.Tweening;

namespace Twirlix.Engine.Tests.Tweening;

public class TweenControlTests
{
    private const float Step = TweenFixture.Step;

    // 0 -> 100 over 1 s, linear, so y is 100 times the elapsed seconds.
    private static Tween LinearY(TweenFixture f) => f.TweenY(100f, 1f).SetEase(Ease.Linear);

    [Theory]
    [InlineData(false, 25f)]
    [InlineData(true, 100f)]
    public void Kill_runs_only_the_latest_on_kill_callback_once(bool complete, float expectedY)
    {
        var f = new TweenFixture();
        var calls = new List<string>();
        // A tween keeps one kill callback, and setting another replaces it.
        var tween = LinearY(f).OnKill(() => calls.Add("replaced")).OnKill(() => calls.Add("latest"));
        f.Run(15);

        tween.Kill(complete);
        // The second call meets a tween that is already inactive and must neither run the callback
        // again nor change y.
        tween.Kill(complete);
        f.Run(15);

        Assert.Equal(["latest"], calls);
        // Fifteen frames are 0.25 s, so a plain kill leaves y at 25, while a completing kill
        // writes the end value first.
        Assert.Equal(expectedY, f.Y, 3);
        Assert.False(tween.IsActive);
        Assert.Equal(0, f.Tweener.Count);
    }

    [Fact]
    public void Pause_holds_time_and_values_until_play()
    {
        var f = new TweenFixture();
        var tween = LinearY(f);
        f.Run(10);

        tween.Pause();
        f.Run(20);
        Assert.False(tween.IsPlaying);
        Assert.Equal(10 * Step, tween.Elapsed, 5);
        Assert.Equal(1000f * Step, f.Y, 3);

        tween.Play();
        f.Run(5);
        Assert.Equal(15 * Step, tween.Elapsed, 5);
        Assert.Equal(1500f * Step, f.Y, 3);
    }

    /// <summary>
    /// A negative changeDelayTo keeps the tween's delay of 0.5 s. With the delay included, elapsed
    /// starts at minus the delay, so -0.25 needs 15 frames of delay and 30 of tween, 45 in all.
    /// Without it the tween starts at 0 and needs 30.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, -0.5f, 60)]
    [InlineData(false, -1f, 0f, 30)]
    [InlineData(true, 0.25f, -0.25f, 45)]
    [InlineData(false, 0.25f, 0f, 30)]
    public void Restart_returns_to_the_start_and_plays_with_the_chosen_delay(
        bool includeDelay, float changeDelayTo, float expectedElapsed, int expectedFramesToEnd)
    {
        var f = new TweenFixture();
        var tween = f.TweenY(100f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Thirty frames of delay and 15 of the 30 tween frames bring y to 50, so a return to 0 is
        // visible.
        f.Run(45);
        Assert.Equal(50f, f.Y, 3);

        tween.Restart(includeDelay, changeDelayTo);

        Assert.Equal(expectedElapsed, tween.Elapsed, 5);
        Assert.Equal(0f, f.Y); // the captured start shows at once
        Assert.True(tween.IsPlaying);
        Assert.Equal(expectedFramesToEnd, f.RunUntilKilled(tween));
    }

    [Fact]
    public void Completed_tween_without_auto_kill_stays_paused_at_its_end_and_restarts_from_its_first_start()
    {
        var f = new TweenFixture();
        var tween = LinearY(f).SetAutoKill(false);
        f.Run(60);

        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(100f, f.Y);
        Assert.Equal(1, f.Tweener.Count);

        // The start captured on the first run, 0, is used again. Reading the target anew would
        // give 100 and leave nothing to move.
        tween.Restart();
        Assert.Equal(0f, f.Y);
        f.Run(30);
        Assert.Equal(50f, f.Y, 3);
    }

    /// <summary>
    /// Times outside 0 to 1 s are clamped. Reaching the end completes the tween: it is killed with
    /// auto-kill, and otherwise stays active but stopped even when asked to play. Only the second
    /// row goes on playing, from 25 to 50 in 15 frames.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false, true, 25f, true, false, 25f)]
    [InlineData(0.25f, true, true, 25f, true, true, 50f)]
    [InlineData(1f, false, true, 100f, false, false, 100f)]
    [InlineData(3f, true, true, 100f, false, false, 100f)]
    [InlineData(1f, true, false, 100f, true, false, 100f)]
    [InlineData(-2f, false, true, 0f, true, false, 0f)] // clamped to the start
    public void Goto_shows_that_time_and_completes_or_pauses(
        float toSeconds, bool andPlay, bool autoKill, float expectedY, bool active, bool playing, float yAfter15Frames)
    {
        var f = new TweenFixture();
        int kills = 0;
        var tween = LinearY(f).SetAutoKill(autoKill).OnKill(() => kills++);
        // Puts the tween at 0.05 s, so the negative target has to move it backwards instead of
        // finding it at the start.
        f.Run(3);

        tween.Goto(toSeconds, andPlay);

        Assert.Equal(expectedY, f.Y, 3);
        Assert.Equal(active, tween.IsActive);
        Assert.Equal(active ? 0 : 1, kills); // a kill at the end happens inside Goto
        Assert.Equal(playing, tween.IsPlaying);
        Assert.Equal(active ? 1 : 0, f.Tweener.Count);

        f.Run(15);
        Assert.Equal(yAfter15Frames, f.Y, 3);
        Assert.Equal(active ? 0 : 1, kills);
    }

    [Theory]
    [InlineData(true, 15)] // advanced earlier in that update, then killed
    [InlineData(false, 14)] // killed before its turn in that update
    public void Tween_killed_by_another_tweens_callback_during_update_is_not_advanced_again(bool victimFirst, int victimFrames)
    {
        var f = new TweenFixture();
        int victimKills = 0;
        Tween? victim = null;
        // Tweens advance in the order they were created, so creating the victim before or after
        // the killer decides whose turn comes first.
        if (victimFirst)
        {
            victim = f.TweenX(100f, 1f).SetEase(Ease.Linear).OnKill(() => victimKills++);
        }

        // The lambda reads the variable when the kill happens, so the victim may be created after
        // the killer. It is set in both cases before the first update.
        var killer = f.TweenY(1f, 0.25f).OnKill(() => victim!.Kill());
        victim ??= f.TweenX(100f, 1f).SetEase(Ease.Linear).OnKill(() => victimKills++);

        // The killer ends at 0.25 s, in update 15. A victim created earlier has had 15 steps by
        // then, a later one only 14.
        Assert.Equal(15, f.RunUntilKilled(killer));
        f.Run(10);

        Assert.False(victim.IsActive);
        Assert.Equal(1, victimKills);
        Assert.Equal(victimFrames * Step, victim.Elapsed, 5);
        Assert.Equal(100f * victimFrames * Step, f.X, 3);
        Assert.Equal(0, f.Tweener.Count);
    }
}
