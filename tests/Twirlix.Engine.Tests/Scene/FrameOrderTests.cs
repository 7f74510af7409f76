/*
 * Pins down the order in which one engine tick calls component hooks and the other work of a
 * frame, and how switching off, destroying, moving and quitting change it. Tests build a small
 * scene of Probe components, which log each hook as "object.Hook", then compare the log with an
 * exact list. Frame runs a tick and returns the entries of that frame, while Events shows what was
 * logged since the last Clear, so hooks that fire outside a tick can be checked as well.
 */
using System.Collections;
using System.Numerics;
using Twirlix.Engine.Timing;

namespace Twirlix.Engine.Tests.Scene;

public class FrameOrderTests
{
    [Fact]
    public void One_tick_runs_click_start_update_calls_sequences_steps_render_end_of_frame_then_destroys()
    {
        var f = new EngineFixture();
        f.Button("ok", new Vector2(50f, 50f));
        var a = f.Probe("a");
        // The object destroys itself in the middle of the frame, which shows that its pending
        // call, its sequence and its end-of-frame part still run before the teardown.
        a.WhenUpdate = p => p.Scene.Destroy(p.GameObject);
        a.Invoke(() => a.Note("invoke"), 0f);
        a.StartSequence(Resumes(a));
        f.Engine.AddTimedStep(_ => f.Log.Info("timed"));
        f.Engine.Render = () => f.Log.Info("render");
        f.Tap(new Vector2(50f, 50f));

        string[] frame = f.Frame();

        Assert.Equal(
            ["ok.click", "a.Start", "a.Update", "a.invoke", "a.resumed", "timed", "render", "a.end-of-frame", "a.OnDisable", "a.OnDestroy"],
            frame);
        // The destroyed object leaves nothing behind, and the tap is not delivered twice.
        Assert.Equal(["timed", "render"], f.Frame());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Starts_run_in_creation_order_before_any_update_which_runs_in_scene_order()
    {
        var f = new EngineFixture();
        var first = f.Probe("first");
        f.Probe("second");
        // Created last but placed under first, so the two orders differ: child is third to start,
        // yet updates before second because the update walk goes down into children first.
        f.Probe("child", first.GameObject);

        string[] frame = f.Frame();

        Assert.Equal(
            ["first.Start", "second.Start", "child.Start", "first.Update", "child.Update", "second.Update"],
            frame);
        Assert.Equal(["first.Update", "child.Update", "second.Update"], f.Frame());
    }

    [Fact]
    public void Component_added_during_update_gets_awake_at_once_and_starts_next_frame()
    {
        var f = new EngineFixture();
        var a = f.Probe("a");
        a.WhenUpdate = p =>
        {
            // Updates is raised before WhenUpdate runs, so 2 means the second frame. Without the
            // check, another "late" object would be added in each frame.
            if (p.Updates == 2)
            {
                f.Probe("late");
            }
        };
        f.Tick();

        Assert.Equal(["a.Update", "late.Awake", "late.OnEnable"], f.Frame());
        Assert.Equal(["late.Start", "a.Update", "late.Update"], f.Frame());
    }

    [Fact]
    public void Component_added_during_start_starts_in_the_same_start_phase()
    {
        var f = new EngineFixture();
        f.Probe("a").WhenStart = _ => f.Probe("b");

        // Unlike a component added in Update, b is still picked up by the running start phase, so
        // it also updates in this frame.
        Assert.Equal(["a.Start", "b.Awake", "b.OnEnable", "b.Start", "a.Update", "b.Update"], f.Frame());
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("parent")]
    public void Switching_off_and_on_calls_OnDisable_and_OnEnable_and_pauses_updates(string what)
    {
        var f = new EngineFixture();
        var parent = f.Scene.CreateObject("parent");
        var p = f.Probe("p", parent);
        f.Tick();
        // The parent case leaves the object's own switch on and turns off its ancestor, which must
        // have the same effect on the component.
        Action<bool> set = what switch
        {
            "object" => on => p.GameObject.SetActive(on),
            "component" => on => p.Enabled = on,
            _ => on => parent.SetActive(on),
        };

        f.Log.Clear();
        set(false);
        set(false);
        // The second set(false) changes nothing, so it must not log another OnDisable.
        Assert.Equal(["p.OnDisable"], f.Events);
        Assert.Empty(f.Frame());

        f.Log.Clear();
        set(true);
        Assert.Equal(["p.OnEnable"], f.Events);
        // Only Update follows, since Start ran in the first tick and is not repeated on
        // re-enabling.
        Assert.Equal(["p.Update"], f.Frame());
    }

    [Fact]
    public void Component_on_an_inactive_object_starts_in_the_first_frame_after_activation()
    {
        var f = new EngineFixture();
        var obj = f.Scene.CreateObject("obj");
        obj.SetActive(false);
        obj.AddComponent<Probe>();

        Assert.Empty(f.Frame());
        obj.SetActive(true);
        Assert.Equal(["obj.Start", "obj.Update"], f.Frame());
    }

    [Fact]
    public void Destroyed_object_finishes_its_frame_then_gets_OnDisable_and_OnDestroy_children_included()
    {
        var f = new EngineFixture();
        var killer = f.Probe("killer");
        var target = f.Probe("target");
        f.Probe("child", target.GameObject);
        f.Tick();
        killer.WhenUpdate = _ => f.Scene.Destroy(target.GameObject);

        string[] frame = f.Frame();

        // The target comes after its killer in scene order and still updates in this frame.
        // Teardown runs from the child up, with OnDisable and OnDestroy finished for one object
        // before the next.
        Assert.Equal(
            ["killer.Update", "target.Update", "child.Update", "child.OnDisable", "child.OnDestroy", "target.OnDisable", "target.OnDestroy"],
            frame);
        Assert.True(target.GameObject.IsDestroyed);
        Assert.False(target.IsAlive);
        Assert.Single(f.Scene.Roots);
    }

    [Fact]
    public void Disabled_component_is_destroyed_without_a_second_OnDisable()
    {
        var f = new EngineFixture();
        var p = f.Probe("p");
        p.Enabled = false;
        f.Scene.Destroy(p.GameObject);

        Assert.Equal(["p.OnDestroy"], f.Frame());
    }

    [Fact]
    public void Object_switched_off_by_its_own_component_skips_its_later_components_update()
    {
        var f = new EngineFixture();
        var first = f.Probe("obj");
        var second = first.GameObject.AddComponent<Probe>();
        f.Tick();
        first.WhenUpdate = p => p.GameObject.SetActive(false);

        // Both probes share one object and so log the same name: the single Update is the first
        // probe's, and the two OnDisable entries are one for each probe.
        Assert.Equal(["obj.Update", "obj.OnDisable", "obj.OnDisable"], f.Frame());
        Assert.Equal(1, second.Updates);
    }

    [Fact]
    public void Object_moved_during_update_updates_at_most_once_in_that_frame()
    {
        var f = new EngineFixture();
        var moved = f.Probe("moved");
        var mover = f.Probe("mover");
        var target = f.Scene.CreateObject("target");
        f.Tick();
        // The object moves from before mover to under target, which comes after it. An update walk
        // that followed the changed hierarchy would meet it a second time.
        mover.WhenUpdate = _ => moved.GameObject.SetParent(target);

        f.Tick();

        Assert.Equal(2, moved.Updates);
        Assert.Equal(2, mover.Updates);
    }

    [Fact]
    public void Quit_tells_every_live_component_once_and_destroys_nothing()
    {
        var f = new EngineFixture();
        var a = f.Probe("a");
        f.Probe("b", a.GameObject);
        f.Tick();
        f.Log.Clear();

        f.Engine.Quit();
        // A second call must add no further OnApplicationQuit entries.
        f.Engine.Quit();

        Assert.True(f.Engine.HasQuit);
        Assert.Equal(["a.OnApplicationQuit", "b.OnApplicationQuit"], f.Events);
        Assert.True(a.IsAlive);
    }

    /// <summary>
    /// The first yield resumes after the updates and due invokes, the second only once Render has
    /// run, so the two notes mark both places in the frame.
    /// </summary>
    private static IEnumerator Resumes(Probe p)
    {
        yield return null;
        p.Note("resumed");
        yield return Wait.EndOfFrame;
        p.Note("end-of-frame");
    }
}
