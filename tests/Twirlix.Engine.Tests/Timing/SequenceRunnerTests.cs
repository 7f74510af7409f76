/*
 * Runs iterator sequences on a Probe component and checks in which frame, and where within that
 * frame, each one resumes, ends or fails. Tests build an iterator from a local function or from
 * Notes, hand it to StartSequence, then step the engine with f.Tick or f.Frame and compare logged
 * events, frame numbers or step counts. A sequence runs up to its first wait inside the
 * StartSequence call, so the expected counts include that first step. The waits shown here count
 * frames of 1/60 s, so 0.5 s is 30 frames.
 */
using System.Collections;
using Twirlix.Engine.Timing;

namespace Twirlix.Engine.Tests.Timing;

public class SequenceRunnerTests
{
    [Fact]
    public void First_step_runs_inside_StartSequence()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        // Drops whatever setting up the probe logged, so the assertion sees only what
        // StartSequence itself causes.
        f.Log.Clear();

        // Notes logs "first" and then yields the wait. No frame is ticked afterwards, so "second"
        // must stay pending and the sequence must not be done.
        var sequence = owner.StartSequence(Notes(owner, "first", Wait.NextFrame, "second"));

        Assert.Equal(["owner.first"], f.Events);
        Assert.False(sequence.IsDone);
    }

    /// <summary>
    /// The time counts from the frame after an Update start: begun in frame 5, 0.25 s takes 15
    /// frames and ends in frame 20. Begun before the first frame, 0.5 s ends in frame 30, but begun
    /// in frame 1 it ends in frame 31.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1)]
    [InlineData(0, 0.5f, 30)]
    [InlineData(0, 1f, 60)]
    [InlineData(1, 0f, 1)] // started in an Update: resumes after that frame's updates
    [InlineData(1, 0.5f, 31)]
    [InlineData(5, 0.25f, 20)]
    public void WaitForSeconds_resumes_in_the_frame_its_time_has_passed(int startedInFrame, float seconds, int expectedFrame)
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        // A list rather than a single number, so that resuming twice shows up as an extra entry.
        var resumed = new List<long>();
        IEnumerator Waits()
        {
            yield return Wait.ForSeconds(seconds);
            resumed.Add(f.Engine.FrameCount);
        }

        StartIn(f, owner, startedInFrame, Waits);
        // Runs 30 frames past the expected one, which leaves room for a wrong late or repeated
        // resume to be recorded.
        f.Tick(expectedFrame + 30);

        Assert.Equal([expectedFrame], resumed);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void Null_and_NextFrame_resume_in_the_next_frame(int startedInFrame, bool yieldNull)
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        var resumed = new List<long>();
        IEnumerator Frames()
        {
            // Three waits in a row show that each costs exactly one frame. Started in the Update
            // of frame 3, the loop must record 4, 5 and 6, unlike a zero-second wait, which
            // resumes within the starting frame.
            for (int i = 0; i < 3; i++)
            {
                yield return yieldNull ? null : Wait.NextFrame;
                resumed.Add(f.Engine.FrameCount);
            }
        }

        StartIn(f, owner, startedInFrame, Frames);
        f.Tick(10);

        Assert.Equal([startedInFrame + 1, startedInFrame + 2, startedInFrame + 3], resumed);
    }

    [Fact]
    public void EndOfFrame_resumes_after_render_in_the_same_frame()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        f.Engine.Render = () => f.Log.Info($"render@{f.Engine.FrameCount}");
        owner.WhenUpdate = p =>
        {
            // Starts the sequence in one update only; without the condition each frame would start
            // another and the later frames would log extra lines.
            if (p.Updates == 2)
            {
                p.StartSequence(EndOfFrames(p, f.Engine));
            }
        };
        // Frame 1 passes without a sequence. The next one starts it in Update, so its first wait
        // ends after render@2. The second wait begins at the end of frame 2 and must last until
        // the end of frame 3, which leaves frame 4 without an eof line.
        f.Tick();

        Assert.Equal(["owner.Update", "render@2", "owner.eof@2"], f.Frame());
        Assert.Equal(["owner.Update", "render@3", "owner.eof@3"], f.Frame());
        Assert.Equal(["owner.Update", "render@4"], f.Frame());
    }

    [Fact]
    public void Yielded_iterator_runs_at_once_and_the_outer_goes_on_when_it_ends()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        // A disabled probe logs no Update lines, so the frames below hold only notes. The sequence
        // has to run all the same, since disabling the component does not deactivate its object.
        owner.Enabled = false;
        IEnumerator Outer()
        {
            owner.Note("outer.a");
            // The inner iterator is yielded directly, not started as a sequence of its own. Its
            // first step runs in the same call, and when it ends after "inner.b" the outer one
            // continues without losing a frame.
            yield return Notes(owner, "inner.a", Wait.NextFrame, "inner.b");
            owner.Note("outer.b");
            yield return Wait.NextFrame;
            owner.Note("outer.c");
        }

        f.Log.Clear();
        var sequence = owner.StartSequence(Outer());

        Assert.Equal(["owner.outer.a", "owner.inner.a"], f.Events);
        Assert.Equal(["owner.inner.b", "owner.outer.b"], f.Frame());
        Assert.Equal(["owner.outer.c"], f.Frame());
        Assert.True(sequence.IsDone);
        Assert.Equal(0, f.Engine.Sequences.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sequence_waiting_for_another_resumes_in_the_frame_the_other_ends(bool awaitedStartedFirst)
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        long innerEnded = 0;
        long outerResumed = 0;
        IEnumerator Inner()
        {
            yield return Wait.ForSeconds(0.5f);
            innerEnded = f.Engine.FrameCount;
        }

        // With true, the awaited sequence is already running when the outer one starts. With false
        // it is started from inside the outer one's first step. The order in which the two were
        // started must not delay the outer one by a frame.
        Sequence? early = awaitedStartedFirst ? owner.StartSequence(Inner()) : null;
        IEnumerator Outer()
        {
            yield return early ?? owner.StartSequence(Inner());
            outerResumed = f.Engine.FrameCount;
        }

        owner.StartSequence(Outer());
        f.Tick(60);

        // Half a second is 30 frames, and the outer sequence has to see the end in that same
        // frame, not in frame 31.
        Assert.Equal((30L, 30L), (innerEnded, outerResumed));
    }

    [Fact]
    public void Waiting_for_a_finished_sequence_goes_straight_on()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        // Notes gets no step to yield here, so the sequence runs to its end inside StartSequence
        // and is finished before anyone waits for it.
        var done = owner.StartSequence(Notes(owner, "done"));
        f.Log.Clear();

        // No tick follows, so "b" can only be logged if waiting for the finished sequence costs no
        // frame.
        owner.StartSequence(Notes(owner, "a", done, "b"));

        Assert.Equal(["owner.a", "owner.b"], f.Events);
    }

    [Fact]
    public void WaitUntil_resumes_after_the_update_that_makes_the_condition_true()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        // Value follows the update count and reaches 3 in the third update. Checking the condition
        // before updates would see it only in frame 4.
        owner.WhenUpdate = p => p.Value = p.Updates;
        long resumed = 0;
        IEnumerator Waits()
        {
            yield return Wait.ForCondition(() => owner.Value >= 3);
            resumed = f.Engine.FrameCount;
        }

        owner.StartSequence(Waits());
        f.Tick(5);

        Assert.Equal(3, resumed);
    }

    [Fact]
    public void Throwing_condition_ends_its_sequence_with_one_error_line()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");

        var sequence = owner.StartSequence(Notes(owner, Wait.ForCondition(() => throw new InvalidOperationException("no")), "after"), "Asks");
        // Several frames are run so that a condition asked again after it threw would log more
        // than the single error line expected below.
        f.Tick(3);

        Assert.True(sequence.Failed);
        // The line is made up of the object's name, the component's type, the name given to
        // StartSequence, and the exception's type and message.
        Assert.Equal("owner/Probe.Asks: InvalidOperationException: no", Assert.Single(f.Errors));
        Assert.DoesNotContain("owner.after", f.Events);
    }

    [Fact]
    public void Throwing_sequence_ends_with_one_error_line_and_the_game_goes_on()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        int steps = 0;
        IEnumerator Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broke");
        }

        IEnumerator Outer()
        {
            // The exception leaves the nested iterator and ends the outer sequence with it, so the
            // increment after this yield must not run.
            yield return Throws();
            steps++;
        }

        IEnumerator Counts()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var failing = owner.StartSequence(Outer(), "Broken");
        owner.StartSequence(Counts());
        f.Tick(5);

        Assert.Equal("owner/Probe.Broken: InvalidOperationException: broke", Assert.Single(f.Errors));
        Assert.True(failing.IsDone && failing.Failed);
        // Counts adds one step when it starts and one in each of the five frames, 1 + 5 = 6. A
        // seventh would mean that Outer went on after the failure.
        Assert.Equal(6, steps);
        Assert.Equal(5, owner.Updates);
    }

    [Fact]
    public void Yielding_something_that_is_not_a_wait_fails_the_sequence()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");

        // The bare float is boxed and yielded as it is. The error has to name its runtime type,
        // Single, and 60 frames are enough to show that it is not taken for a wait of half a
        // second.
        var sequence = owner.StartSequence(Notes(owner, "a", 0.5f, "b"), "Numbers");
        f.Tick(60);

        Assert.True(sequence.Failed);
        Assert.Contains("Single", Assert.Single(f.Errors), StringComparison.Ordinal);
        Assert.DoesNotContain("owner.b", f.Events);
    }

    /// <summary>
    /// Starting gives step 1 and the two frames before the switch give steps 2 and 3. Cases that
    /// take effect at once stay at 3; the deferred ones get one more resume and reach 4.
    /// </summary>
    [Theory]
    [InlineData("destroy owner", 4)] // a destroy waits for the frame's end, so that frame still resumes it
    [InlineData("remove component", 4)]
    [InlineData("deactivate object", 3)]
    [InlineData("deactivate parent", 3)]
    [InlineData("stop all", 3)]
    [InlineData("stop", 3)]
    public void Sequence_stops_with_its_owner(string how, int expectedSteps)
    {
        var f = new EngineFixture();
        var parent = f.Scene.CreateObject("parent");
        var owner = f.Probe("owner", parent);
        int steps = 0;
        IEnumerator Counts()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var sequence = owner.StartSequence(Counts());
        f.Tick(2);
        switch (how)
        {
            case "destroy owner": f.Scene.Destroy(owner.GameObject); break;
            case "remove component": owner.GameObject.RemoveComponent(owner); break;
            case "deactivate object": owner.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "stop all": owner.StopAllSequences(); break;
            default: sequence.Stop(); break;
        }

        f.Tick(3);
        // Activating the objects again must not revive a sequence that was stopped by
        // deactivation, so the step count has to stay the same over the next frames. The destroy
        // case makes this call too, on an object that is already gone.
        owner.GameObject.SetActive(true);
        parent.SetActive(true);
        f.Tick(3);

        Assert.True(sequence.IsDone);
        Assert.Equal(0, f.Engine.Sequences.Count);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void Sequence_cannot_start_on_an_inactive_object()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        owner.GameObject.SetActive(false);
        f.Log.Clear();

        // A refused start throws nothing and still returns a sequence, already done and failed,
        // and the iterator's body never runs.
        var sequence = owner.StartSequence(Notes(owner, "ran"), "Hidden");

        Assert.Empty(f.Events);
        Assert.True(sequence.IsDone && sequence.Failed);
        Assert.Equal(
            "owner/Probe.Hidden: a sequence cannot start on an inactive or destroyed object",
            Assert.Single(f.Errors));
    }

    /// <summary>Notes each string and yields everything else.</summary>
    private static IEnumerator Notes(Probe p, params object?[] steps)
    {
        // Strings are logged without yielding, so neighbouring strings belong to the same step.
        // Anything else, null included, goes to the runner as the wait, which also lets tests pass
        // values that are no wait at all.
        foreach (var step in steps)
        {
            if (step is string note)
            {
                p.Note(note);
            }
            else
            {
                yield return step;
            }
        }
    }

    private static IEnumerator EndOfFrames(Probe p, GameEngine engine)
    {
        for (int i = 0; i < 2; i++)
        {
            yield return Wait.EndOfFrame;
            // Reads the frame count after resuming, so the note carries the frame in which the
            // wait ended, not the one in which it began.
            p.Note($"eof@{engine.FrameCount}");
        }
    }

    /// <summary>Starts the sequence before the first frame (0) or in the Update of the given frame.</summary>
    private static void StartIn(EngineFixture f, Probe owner, int frame, Func<IEnumerator> routine)
    {
        if (frame == 0)
        {
            owner.StartSequence(routine());
            return;
        }

        // Takes over the probe's WhenUpdate, so a caller must not need that hook for itself. It
        // stays set, but the frame number matches only once, so just one sequence starts, and the
        // iterator is not created before then.
        owner.WhenUpdate = p =>
        {
            if (f.Engine.FrameCount == frame)
            {
                p.StartSequence(routine());
            }
        };
    }
}
