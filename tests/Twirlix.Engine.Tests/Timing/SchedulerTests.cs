/*
 * Checks when calls scheduled through Invoke and InvokeRepeating run, in what order, and what
 * stops them. EngineFixture advances the engine frame by frame: Tick(n) runs n frames of a
 * sixtieth of a second, and a second argument sets a different frame length in seconds. Probes own
 * the calls, and the tests record frame numbers or counts and compare them exactly, so a call that
 * runs early, late or twice fails.
 */
using Twirlix.Engine.Timing;

namespace Twirlix.Engine.Tests.Timing;

public class SchedulerTests
{
    /// <summary>
    /// One second is 60 frames. A call scheduled before the first tick with 0.5 s runs in frame 30,
    /// and one scheduled during frame 1 runs in frame 31.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1)]
    [InlineData(0, 0.1f, 6)]
    [InlineData(0, 0.5f, 30)]
    [InlineData(0, 1f, 60)]
    [InlineData(1, 0f, 1)] // scheduled in an Update, due at once: runs in that frame's call phase
    [InlineData(1, 0.5f, 31)]
    [InlineData(10, 1f, 70)]
    public void Delayed_call_fires_in_the_frame_its_time_has_passed(int scheduledInFrame, float delaySeconds, int expectedFrame)
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        var fired = new List<long>();
        void Schedule() => owner.Invoke(() => fired.Add(f.Engine.FrameCount), delaySeconds);
        if (scheduledInFrame == 0)
        {
            Schedule();
        }
        else
        {
            owner.WhenUpdate = _ =>
            {
                if (f.Engine.FrameCount == scheduledInFrame)
                {
                    Schedule();
                }
            };
        }

        // Thirty frames beyond the expected one, so that a second run would appear in the list.
        f.Tick(expectedFrame + 30);

        Assert.Equal([expectedFrame], fired);
    }

    /// <summary>
    /// The 300 frames make 5 seconds, and a call due exactly at the end counts: from 1.0 to 5.0 in
    /// steps of 0.5 there are 9.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 6)] // 0, 1, 2, 3, 4, 5
    [InlineData(1f, 0.5f, 9)] // 1.0 .. 5.0
    [InlineData(0.5f, 2f, 3)] // 0.5, 2.5, 4.5
    [InlineData(0.25f, 0.25f, 20)]
    [InlineData(0.1f, 0.1f, 50)]
    [InlineData(0f, 0.001f, 300)] // shorter than a frame: once per frame, never a burst
    public void Repeating_call_fires_first_after_its_delay_then_every_period(float firstSeconds, float everySeconds, int expectedIn5Seconds)
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        int count = 0;
        owner.InvokeRepeating(() => count++, firstSeconds, everySeconds);

        f.Tick(300);

        Assert.Equal(expectedIn5Seconds, count);
    }

    [Fact]
    public void Repeating_call_fires_once_after_a_long_frame_and_again_a_period_later()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        var fired = new List<long>();
        owner.InvokeRepeating(() => fired.Add(f.Engine.FrameCount), 0.5f, 0.5f);

        // Twenty frames reach 0.33 s, before the first call is due. The long frame then ends at
        // 2.33 s. Keeping to the original steps would put the next call at 2.5 s, in frame 31;
        // counting from the late run puts it 30 frames on.
        f.Tick(20);
        f.Tick(1, 2f);
        f.Tick(40);

        // Frame 21 jumps past three periods and runs the call once; the next is a period later, at frame 51.
        Assert.Equal([21, 51], fired);
    }

    /// <summary>
    /// With a delay of 0 the new call is due at once, so running it in the same pass would give 1,
    /// 1, 1, and an endless chain would never let the frame finish.
    /// </summary>
    [Fact]
    public void Call_scheduled_inside_a_call_runs_no_earlier_than_the_next_frame()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        var fired = new List<long>();
        void Chain()
        {
            fired.Add(f.Engine.FrameCount);
            if (fired.Count < 3)
            {
                owner.Invoke(Chain, 0f);
            }
        }

        owner.Invoke(Chain, 0f);
        f.Tick(5);

        Assert.Equal([1, 2, 3], fired);
    }

    /// <summary>
    /// Covers cancelling before the call is due, from inside the call itself, and for a whole owner
    /// at once. The call counted in kept belongs to the other owner and must survive CancelInvokes.
    /// </summary>
    [Fact]
    public void Cancelled_calls_never_run()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        var other = f.Probe("other");
        int once = 0;
        int repeats = 0;
        int all = 0;
        int kept = 0;
        owner.Invoke(() => once++, 0.5f).Cancel();
        // Declared first because the lambda refers to it. It is set by the time the lambda runs,
        // since calls run during a tick.
        ScheduledCall? repeating = null;
        repeating = owner.InvokeRepeating(
            () =>
            {
                if (++repeats == 3)
                {
                    repeating!.Cancel();
                }
            },
            0f,
            0.1f);
        other.Invoke(() => all++, 0.2f);
        other.InvokeRepeating(() => all++, 0.1f, 0.1f);
        owner.Invoke(() => kept++, 0.3f);
        // Five frames are 0.083 s, so the calls of the other probe, due from 0.1 s, are cancelled
        // before their first run.
        f.Tick(5);
        other.CancelInvokes();

        f.Tick(120);

        Assert.Equal((0, 3, 0, 1), (once, repeats, all, kept));
        // Finished and cancelled calls must both leave the scheduler, or it would grow during
        // play.
        Assert.Equal(0, f.Engine.Scheduler.Count);
    }

    /// <summary>
    /// The child's call must go as well, although only the parent object is destroyed. One frame
    /// passes first, well before either call is due at 0.5 s.
    /// </summary>
    [Fact]
    public void Calls_die_with_their_destroyed_owner()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        var child = f.Probe("child", owner.GameObject);
        int fired = 0;
        owner.Invoke(() => fired++, 0.5f);
        child.InvokeRepeating(() => fired++, 0.5f, 0.1f);
        f.Tick();
        f.Scene.Destroy(owner.GameObject);

        f.Tick(120);

        Assert.Equal(0, fired);
        Assert.Equal(0, f.Engine.Scheduler.Count);
    }

    /// <summary>
    /// The single frame of 0.1 s makes all four calls due together. The one scheduled first has the
    /// latest time and runs last, while b1 and b2 tie and keep the order in which they were
    /// scheduled.
    /// </summary>
    [Fact]
    public void Calls_due_in_one_frame_run_in_due_order_then_in_scheduling_order()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        var order = new List<string>();
        owner.Invoke(() => order.Add("c@0.05"), 0.05f);
        owner.Invoke(() => order.Add("a@0.02"), 0.02f);
        owner.Invoke(() => order.Add("b1@0.03"), 0.03f);
        owner.Invoke(() => order.Add("b2@0.03"), 0.03f);

        f.Tick(1, 0.1f);

        Assert.Equal(["a@0.02", "b1@0.03", "b2@0.03", "c@0.05"], order);
    }

    [Fact]
    public void Throwing_call_logs_its_owner_and_the_other_calls_still_run()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        int fired = 0;
        // Scheduled ahead of the counting call, so the exception comes first and would stop it if
        // it were not caught per call.
        owner.Invoke(Explode, 0f);
        owner.Invoke(() => fired++, 0f);

        f.Tick();

        Assert.Equal("owner/Probe.Explode: InvalidOperationException: exploded", Assert.Single(f.Errors));
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// A named method, because the expected log line contains its name.
    /// </summary>
    private static void Explode() => throw new InvalidOperationException("exploded");
}
