/*
 * Checks that tweens handed to a component through Own end when that component does, while tweens
 * of other components and unowned ones go on. The tests use the whole engine and not a bare
 * tweener, because the result depends on the order of work within a frame: destroys are requested
 * first and carried out at the end of a tick. Captured local variables serve as targets and show
 * whether a tween still writes.
 */
namespace Twirlix.Engine.Tests.Tweening;

public class TweenOwnershipTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Destroying_a_component_kills_the_tweens_it_owns_and_no_others(bool destroyObject, bool removeComponentOnly)
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        var other = f.Probe("other");
        float mine = 0f, theirs = 0f, free = 0f;
        var owned = owner.Own(f.Engine.Tweens.FloatTo(() => mine, v => mine = v, 10f, 1f));
        var sequence = owner.Own(f.Engine.Tweens.CreateSequence());
        // At most 17 frames pass in this test, so the sequence is still in its 30-frame interval
        // and IsActive is what shows that it was killed.
        sequence.AppendInterval(0.5f).Append(f.Engine.Tweens.FloatTo(() => mine, v => mine = v, 20f, 1f));
        var notMine = other.Own(f.Engine.Tweens.FloatTo(() => theirs, v => theirs = v, 10f, 1f));
        var unowned = f.Engine.Tweens.FloatTo(() => free, v => free = v, 10f, 1f);
        int kills = 0;
        owned.OnKill(() => kills++);
        f.Tick(6);

        if (destroyObject)
        {
            f.Scene.Destroy(owner.GameObject);
        }

        if (removeComponentOnly)
        {
            owner.GameObject.RemoveComponent(owner);
        }

        // The removal takes effect during this tick, in which the tween may still write once, so
        // the value that has to stay still is read only afterwards.
        f.Tick();
        float frozen = mine;
        f.Tick(10);

        Assert.False(owned.IsActive);
        Assert.False(sequence.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(frozen, mine);
        Assert.True(notMine.IsActive);
        Assert.True(unowned.IsActive);
        // Both tweens were made alike and advanced by the same ticks, so equal values show that
        // neither lost a step to the destroy.
        Assert.Equal(free, theirs);
        Assert.InRange(theirs, 1f, 10f);
    }

    [Fact]
    public void A_tween_created_in_the_frame_its_owner_is_destroyed_moves_once_then_dies_with_it()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        float x = 0f;
        f.Tick();
        var tween = owner.Own(f.Engine.Tweens.FloatTo(() => x, v => x = v, 10f, 1f));
        f.Scene.Destroy(owner.GameObject);

        // Tweens advance before the frame's deferred destroys, so it shows one frame's step.
        f.Tick();
        float oneStep = x;
        f.Tick(5);

        Assert.False(tween.IsActive);
        // One step with the default out-quad ease gives 10 * (1 - (59/60)^2), about 0.33.
        Assert.InRange(oneStep, 0.01f, 1f);
        Assert.Equal(oneStep, x);
    }

    [Fact]
    public void A_tween_given_to_a_destroyed_component_is_killed_at_once()
    {
        var f = new EngineFixture();
        var owner = f.Probe("owner");
        f.Scene.Destroy(owner.GameObject);
        // The tick carries out the destroy, so Own below meets a component that is already gone.
        // It still returns the tween, but killed before it wrote anything.
        f.Tick();
        float x = 0f;

        var tween = owner.Own(f.Engine.Tweens.FloatTo(() => x, v => x = v, 10f, 1f));
        f.Tick(3);

        Assert.False(tween.IsActive);
        Assert.Equal(0f, x);
    }
}
