/*
 * Checks how a scene finds, copies, destroys and reorders its objects. Lookups consider only what
 * is active through the whole chain of parents, and copies must share no mutable parts with their
 * source. Destroying and removing take effect at the end of a frame, so those tests look at the
 * scene both before and after a Tick. The log is cleared after setup where only later hooks
 * matter.
 */
using System.Numerics;
using Twirlix.Engine.Physics;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.Scene;

public class SceneGraphTests
{
    [Fact]
    public void Find_returns_the_first_active_object_with_the_name_in_scene_order()
    {
        var f = new EngineFixture();
        f.Scene.CreateObject("off").SetActive(false);
        var hidden = f.Scene.CreateObject("hidden");
        // Its own switch stays on; only the parent is off, and that alone must hide it from Find.
        f.Scene.CreateObject("under-hidden", hidden);
        hidden.SetActive(false);
        f.Scene.CreateObject("twin").SetActive(false);
        var twin = f.Scene.CreateObject("twin");
        f.Scene.CreateObject("twin");

        Assert.Null(f.Scene.Find("off"));
        Assert.Null(f.Scene.Find("under-hidden"));
        Assert.Null(f.Scene.Find("nobody"));
        // The first twin is inactive and skipped, so the second wins over the third by its place
        // in the scene.
        Assert.Same(twin, f.Scene.Find("twin"));
    }

    [Fact]
    public void FindObjectOfType_skips_disabled_components_and_inactive_objects()
    {
        var f = new EngineFixture();
        Assert.Null(f.Scene.FindObjectOfType<Probe>());
        f.Probe("disabled").Enabled = false;
        f.Probe("inactive").GameObject.SetActive(false);
        var enabled = f.Probe("enabled");
        // This child is enabled and its own object is switched on, so only the inactive parent can
        // rule it out.
        var parentOff = f.Scene.CreateObject("parent");
        f.Probe("child", parentOff);
        parentOff.SetActive(false);

        Assert.Same(enabled, f.Scene.FindObjectOfType<Probe>());
        enabled.Enabled = false;
        Assert.Null(f.Scene.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Instantiate_copies_components_children_and_local_values_but_not_button_listeners()
    {
        var f = new EngineFixture();
        var original = f.Button("card", new Vector2(100f, 100f));
        original.GameObject.AddComponent<Probe>().Value = 7;
        var kid = f.Scene.CreateObject("kid", original.GameObject);
        kid.Transform.LocalPosition = new Vector3(3f, 4f, 0f);
        kid.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        kid.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        kid.AddComponent<RigidBody2D>().AngularVelocity = 90f;
        f.Scene.CreateObject("asleep", kid).SetActive(false);
        var holder = f.Scene.CreateObject("holder");
        holder.Transform.LocalPosition = new Vector3(300f, 0f, 0f);

        var copy = f.Scene.Instantiate(original.GameObject, holder);

        Assert.Equal("card", copy.Name);
        Assert.Same(holder, copy.Parent);
        // The local position is copied, not the world one, so under a holder at x 300 the copy
        // stands at x 400.
        Assert.Equal(new Vector3(100f, 100f, 0f), copy.Transform.LocalPosition);
        var probe = copy.RequireComponent<Probe>();
        Assert.Equal(7, probe.Value);
        Assert.Same(copy, probe.GameObject);
        // Each image needs a Rect of its own, or resizing the copy would also resize the original.
        Assert.NotSame(original.GameObject.RequireComponent<Image>().Rect, copy.RequireComponent<Image>().Rect);
        var kidCopy = Assert.Single(copy.Children);
        Assert.NotSame(kid, kidCopy);
        Assert.Equal(kid.Transform.LocalPosition, kidCopy.Transform.LocalPosition);
        Assert.Equal(kid.Transform.LocalEulerAngles, kidCopy.Transform.LocalEulerAngles);
        Assert.Equal(kid.Transform.LocalScale, kidCopy.Transform.LocalScale);
        Assert.Equal(90f, kidCopy.RequireComponent<RigidBody2D>().AngularVelocity);
        // The copy keeps the child's own off switch instead of waking it.
        Assert.False(kidCopy.GetChild(0).ActiveSelf);
        Assert.Equal(1, original.ListenerCount);
        Assert.Equal(0, copy.RequireComponent<Button>().ListenerCount);

        f.Log.Clear();
        // Aims at the copy, at 300 + 100. The original stands at x 100, and a click entry here
        // would mean that the listener had been copied.
        f.Tap(new Vector2(400f, 100f));
        f.Tick();
        Assert.DoesNotContain("card.click", f.Events);
        Assert.Contains("card.Start", f.Events);
    }

    [Fact]
    public void Instantiating_an_inactive_object_makes_an_inactive_copy_that_is_never_enabled()
    {
        var f = new EngineFixture();
        var original = f.Probe("sleeper");
        original.GameObject.SetActive(false);
        f.Log.Clear();

        var copy = f.Scene.Instantiate(original.GameObject, null);
        f.Tick();

        Assert.False(copy.ActiveSelf);
        // Awake runs as soon as the copy is made, even while inactive; OnEnable and Start do not
        // come, even after a tick.
        Assert.Equal(["sleeper.Awake"], f.Events);
    }

    [Fact]
    public void Destroyed_object_stays_findable_until_the_end_of_the_frame()
    {
        var f = new EngineFixture();
        var parent = f.Scene.CreateObject("parent");
        var victim = f.Probe("victim", parent);
        var killer = f.Probe("killer");
        bool foundAfterDestroy = false;
        killer.WhenUpdate = _ =>
        {
            f.Scene.Destroy(victim.GameObject);
            // Checked inside the same Update, straight after Destroy: the object is only marked at
            // this point, so both the lookup and the parent's child list must still hold it.
            foundAfterDestroy = f.Scene.Find("victim") == victim.GameObject && parent.ChildCount == 1;
        };

        f.Tick();

        Assert.True(foundAfterDestroy);
        Assert.Null(f.Scene.Find("victim"));
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Removed_component_goes_at_the_frame_end_and_the_object_keeps_the_rest()
    {
        var f = new EngineFixture();
        var probe = f.Probe("obj");
        var body = probe.GameObject.AddComponent<RigidBody2D>();
        f.Tick();
        f.Log.Clear();

        probe.GameObject.RemoveComponent(probe);
        // Removal waits for the end of the next frame, so the probe can still be found and gets
        // one more Update before OnDisable and OnDestroy.
        Assert.Same(probe, probe.GameObject.GetComponent<Probe>());
        f.Tick();

        Assert.Equal(["obj.Update", "obj.OnDisable", "obj.OnDestroy"], f.Events);
        Assert.Null(probe.GameObject.GetComponent<Probe>());
        Assert.Same(body, Assert.Single(probe.GameObject.Components));
        Assert.False(probe.GameObject.IsDestroyed);
    }

    [Fact]
    public void Children_keep_their_order_and_reparenting_moves_one_to_the_end()
    {
        var f = new EngineFixture();
        var parent = f.Scene.CreateObject("parent");
        var a = f.Scene.CreateObject("a", parent);
        var b = f.Scene.CreateObject("b", parent);
        var c = f.Scene.CreateObject("c", parent);

        Assert.Equal(3, parent.ChildCount);
        Assert.Same(b, parent.GetChild(1));

        b.SetParent(null);
        // The parent is already a's parent, yet setting it again moves a behind c, so the call is
        // not a no-op.
        a.SetParent(parent);

        Assert.Equal([c, a], parent.Children);
        Assert.Null(b.Parent);
        Assert.Contains(b, f.Scene.Roots);
        // Here a is a child of parent, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }
}
