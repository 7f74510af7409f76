/*
 * Pins down how TweenController keeps tweens under aliases, runs one action when a tween is
 * killed, and passes pause, play, restart, goto and kill on to one entry or to all. Each test
 * registers linear tweens that write into numbered value slots, ticks the engine, and then reads
 * the slots, the recorded action names and the entry count. Since a tween covers 100 units a
 * second by default, the expected values are mostly tick counts turned into hundredths of a
 * second.
 */
using Twirlix.Engine.Tweening;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Tests.Presentation.Motion;

public class TweenControllerTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists when the
    /// constructor adds the registry to it.
    /// </summary>
    private readonly BareEngine _engine = new();
    private readonly TweenController _registry;
    private readonly List<string> _actions = [];
    /// <summary>
    /// One slot for each tween a test uses, so that tweens running side by side never write over
    /// each other's value.
    /// </summary>
    private readonly float[] _values = new float[4];

    public TweenControllerTests() => _registry = _engine.Add<TweenController>("Registry");

    // Value slot i from 0 to 100 over one second, linear, so the value is 100 times the elapsed seconds.
    private Tween Linear(int slot, float seconds = 1f) =>
        _engine.Engine.Tweens.FloatTo(() => _values[slot], v => _values[slot] = v, 100f, seconds).SetEase(Ease.Linear);

    private Action Note(string name) => () => _actions.Add(name);

    [Fact]
    public void Adding_a_tween_twice_keeps_the_first_alias_and_action()
    {
        var tween = Linear(0);

        _registry.Add(tween, "first", Note("first"));
        _registry.Add(tween, "second", Note("second"));
        // The kill both runs the action and drops the entry, so a second entry or action left by
        // the repeated Add would show in the checks below.
        tween.Kill();

        Assert.Equal(["first"], _actions);
        Assert.Equal(0, _registry.Count);
        Assert.Null(_registry.GetTweenByAlias("second"));
    }

    [Fact]
    public void A_tween_that_is_killed_or_missing_is_not_registered()
    {
        var killed = Linear(0);
        // Killed before it is added: the registry has to test the tween's state itself, and must
        // neither keep it nor run the action late.
        killed.Kill();

        _registry.Add(killed, "killed", Note("killed"));
        _registry.Add(null, "none", Note("none"));

        Assert.Equal(0, _registry.Count);
        Assert.Empty(_actions);
    }

    [Fact]
    public void Registering_replaces_the_tweens_own_on_kill_callback()
    {
        var tween = Linear(0).OnKill(Note("own"));

        // The registry takes over the tween's kill callback, so a callback set beforehand is lost
        // rather than chained.
        _registry.Add(tween, "a", Note("registered"));
        tween.Kill();

        Assert.Equal(["registered"], _actions);
    }

    [Fact]
    public void A_tween_that_completes_leaves_the_registry_by_itself_and_runs_its_action_once()
    {
        var tween = Linear(0, 0.5f);
        _registry.Add(tween, "short", Note("done"));
        _registry.Add(Linear(1), "long", null);

        // 30 ticks are exactly the short tween's half second; the long one is halfway and stays
        // registered.
        _engine.Tick(30);
        Assert.Equal(["done"], _actions);
        Assert.Equal(1, _registry.Count);
        Assert.Null(_registry.GetTweenByAlias("short"));

        _engine.Tick(60);
        Assert.Equal(["done"], _actions);
        Assert.Equal(0, _registry.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_removed_tween_killed_elsewhere_still_runs_its_action(bool removeAll)
    {
        var tween = Linear(0);
        _registry.Add(tween, "a", Note("a"));
        _registry.Add(Linear(1), "b", Note("b"));

        if (removeAll)
        {
            _registry.RemoveAll();
        }
        else
        {
            _registry.Remove(tween);
        }

        Assert.Equal(removeAll ? 0 : 1, _registry.Count);
        // Removal takes out the entry but leaves the kill callback on the tween, so the action
        // still runs, while the entry count does not change a second time.
        tween.Kill();
        Assert.Equal(["a"], _actions);
        Assert.Equal(removeAll ? 0 : 1, _registry.Count);
    }

    [Fact]
    public void Operations_by_alias_act_on_the_earliest_entry_with_that_alias()
    {
        var earlier = Linear(0);
        var later = Linear(1);
        _registry.Add(earlier, "twin", null);
        _registry.Add(later, "twin", null);

        _registry.Pause("twin");
        _engine.Tick(30);

        Assert.False(earlier.IsPlaying);
        Assert.True(later.IsPlaying);
        Assert.Equal(0f, _values[0]);
        Assert.Equal(50f, _values[1], 3);
        Assert.Same(earlier, _registry.GetTweenByAlias("twin"));

        _registry.Play("twin");
        // The earlier tween was held at 0 for the first 30 ticks, so 6 ticks, a tenth of a second,
        // bring it to 10.
        _engine.Tick(6);
        Assert.Equal(10f, _values[0], 3);
    }

    [Fact]
    public void A_null_alias_finds_an_entry_added_without_one_but_not_one_renamed_to_null()
    {
        var unnamed = Linear(0);
        var renamed = Linear(1);
        _registry.Add(renamed, "old", null);
        _registry.SetAlias(renamed, null);

        // Renaming to null does not store a null alias, so a null lookup misses this entry. Adding
        // with null, as below, does keep it.
        Assert.Null(_registry.GetTweenByAlias(null));
        Assert.Same(renamed, _registry.GetTweenByAlias(""));
        Assert.Null(_registry.GetTweenByAlias("old"));

        _registry.Add(unnamed, null, null);
        Assert.Same(unnamed, _registry.GetTweenByAlias(null));
    }

    [Fact]
    public void Aliases_are_compared_character_by_character()
    {
        _registry.Add(Linear(0), "Spin", null);

        Assert.Null(_registry.GetTweenByAlias("spin"));
        Assert.NotNull(_registry.GetTweenByAlias("Spin"));
    }

    [Fact]
    public void Operations_that_find_no_entry_do_nothing()
    {
        var stranger = Linear(0);
        _registry.Add(Linear(1), "known", Note("known"));

        _registry.Kill("unknown", true);
        _registry.Pause("unknown");
        _registry.Goto("unknown", 0.5f, false);
        _registry.Restart("unknown", true, -1f);
        // This tween is alive but was never added, so the calls that take a tween instead of an
        // alias must also pass over it silently.
        _registry.Remove(stranger);
        _registry.SetAlias(stranger, "stranger");

        Assert.Equal(1, _registry.Count);
        Assert.Null(_registry.GetTweenByAlias("stranger"));
        Assert.Empty(_actions);
        Assert.Empty(_engine.Log.Errors);
    }

    [Theory]
    [InlineData(false, 25f)]
    [InlineData(true, 100f)]
    public void Kill_by_alias_kills_the_tween_drops_its_entry_and_runs_its_action_once(bool complete, float expected)
    {
        var tween = Linear(0);
        _registry.Add(tween, "a", Note("a"));
        _registry.Add(Linear(1), "b", Note("b"));
        _engine.Tick(15);

        // 15 ticks have brought the value to 25. A plain kill leaves it there; completing first
        // moves it to 100.
        _registry.Kill("a", complete);

        Assert.False(tween.IsActive);
        Assert.Equal(expected, _values[0], 3);
        Assert.Equal(["a"], _actions);
        Assert.Equal(1, _registry.Count);
    }

    [Fact]
    public void KillAll_with_complete_finishes_every_active_tween_and_runs_every_action_once()
    {
        var first = Linear(0);
        var second = Linear(1, 2f);
        var gone = Linear(2);
        _registry.Add(first, "a", Note("a"));
        _registry.Add(second, "b", Note("b"));
        _registry.Add(gone, "c", Note("c"));
        _engine.Tick(6);
        // Taken out before the walk, so KillAll must neither finish this tween nor run its action;
        // it ends as the one tween left in the engine.
        _registry.Remove(gone);
        _registry.Add(Linear(3), "d", null);

        _registry.KillAll(true);

        Assert.Equal(0, _registry.Count);
        Assert.Equal(["a", "b"], _actions);
        Assert.Equal(100f, _values[0]);
        Assert.Equal(100f, _values[1]);
        Assert.True(gone.IsActive);
        Assert.Equal(1, _engine.Engine.Tweens.Count);
    }

    [Fact]
    public void The_walks_pause_play_restart_and_go_to_every_entry_in_order()
    {
        var a = Linear(0);
        var b = Linear(1);
        _registry.Add(a, "a", null);
        _registry.Add(b, "b", null);
        _engine.Tick(30);

        _registry.PauseAll();
        _engine.Tick(10);
        // Adding up sixtieths in floating point leaves tiny errors, so the values are rounded
        // before the exact comparison.
        Assert.Equal([50f, 50f], _values[..2].Select(v => MathF.Round(v, 3)));

        _registry.PlayAll();
        _engine.Tick(6);
        Assert.Equal([60f, 60f], _values[..2].Select(v => MathF.Round(v, 3)));

        _registry.RestartAll(true, -1f);
        Assert.Equal([0f, 0f], _values[..2]);
        _engine.Tick(12);
        Assert.Equal([20f, 20f], _values[..2].Select(v => MathF.Round(v, 3)));

        // With false as the last argument the tweens stop at the new place: the 6 ticks below
        // leave both at 75. With true, as further down, b plays on from 25 and reaches 35.
        _registry.GotoAll(0.75f, false);
        _engine.Tick(6);
        Assert.Equal([75f, 75f], _values[..2].Select(v => MathF.Round(v, 3)));
        Assert.False(a.IsPlaying);

        _registry.Goto("b", 0.25f, true);
        _engine.Tick(6);
        Assert.Equal(35f, _values[1], 3);
        Assert.Empty(_engine.Log.Errors);
    }

    [Fact]
    public void Restart_by_alias_passes_the_delay_choice_to_the_tween()
    {
        var tween = Linear(0).SetDelay(0.5f);
        _registry.Add(tween, "a", null);
        _engine.Tick(60);

        _registry.Restart("a", true, 0.25f);

        // Elapsed runs from minus the delay up to 0 before the tween starts to move, so -0.25
        // shows that the new delay has replaced the 0.5 set above.
        Assert.Equal(-0.25f, tween.Elapsed, 4);
    }

    [Fact]
    public void A_walk_that_kills_an_entry_stops_there_with_one_error_and_leaves_the_rest()
    {
        var first = Linear(0, 0.5f);
        var second = Linear(1);
        var third = Linear(2);
        _registry.Add(first, "a", Note("a"));
        _registry.Add(second, "b", Note("b"));
        _registry.Add(third, "c", Note("c"));

        // Past the end of the short tween only: it completes and is killed during the walk.
        _registry.GotoAll(0.6f, false);

        Assert.Equal(["a"], _actions);
        Assert.Single(_engine.Log.Errors);
        Assert.Contains("GotoAll", _engine.Log.Errors.First(), StringComparison.Ordinal);
        Assert.Equal(2, _registry.Count);
        // Slots 1 and 2 are untouched: the walk ended at the first entry, whose removal changed
        // the list under it, and the error went to the log instead of the caller.
        Assert.Equal([0f, 0f], _values[1..3]);
        Assert.True(second.IsPlaying);
        Assert.True(third.IsPlaying);

        // KillAll walks a copy, so killing from inside it is no fault.
        _registry.KillAll(false);
        Assert.Equal(["a", "b", "c"], _actions);
        Assert.Single(_engine.Log.Errors);
    }

    [Fact]
    public void Destroying_the_registry_kills_its_tweens_without_completing_them()
    {
        var tween = Linear(0);
        _registry.Add(tween, "a", Note("a"));
        _engine.Tick(15);

        _engine.Scene.Destroy(_registry.GameObject);
        _engine.Tick();

        Assert.False(tween.IsActive);
        Assert.Equal(["a"], _actions);
        // 15 ticks give 25, and the range leaves room for one more, at about 26.7. A completed
        // tween would read 100.
        Assert.InRange(_values[0], 25f, 27f);
        Assert.Equal(0, _registry.Count);
    }

    [Fact]
    public void Disabling_kills_the_tweens_only_when_asked_to()
    {
        var kept = Linear(0);
        _registry.Add(kept, "kept", null);
        _registry.Enabled = false;
        _registry.Enabled = true;
        Assert.True(kept.IsActive);

        _registry.KillOnDisable = true;
        _registry.Enabled = false;

        Assert.False(kept.IsActive);
        Assert.Equal(0, _registry.Count);
        // No tick has run, so 0 shows that disabling kills without completing.
        Assert.Equal(0f, _values[0]);
    }

    [Fact]
    public void With_pause_when_disable_enabling_pauses_and_disabling_plays_every_tween()
    {
        var tween = Linear(0);
        _registry.Add(tween, "a", null);
        _registry.PauseWhenDisable = true;

        // The flag acts only when the enabled state changes: turning off leaves or sets the tween
        // playing, turning on pauses it. The object's active state and the component's own Enabled
        // both trigger this.
        _registry.GameObject.SetActive(false);
        Assert.True(tween.IsPlaying);

        _registry.GameObject.SetActive(true);
        Assert.False(tween.IsPlaying);
        _engine.Tick(6);
        Assert.Equal(0f, _values[0]);

        _registry.Enabled = false;
        Assert.True(tween.IsPlaying);
        _engine.Tick(6);
        Assert.Equal(10f, _values[0], 3);
    }
}
