/*
 * Exercises ShowUI on a bare engine, counting ticks of a sixtieth of a second. Panel builds the
 * object in a hidden, non-interactive state, and the first tick runs Start, so tests that set a
 * position or parent do so before it.
 */
using System.Numerics;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Tests.Presentation.Motion;

public class ShowUITests
{
    private readonly BareEngine _engine = new();

    private (ShowUI Show, PanelGroup Group) Panel(float seconds)
    {
        var group = _engine.Add<PanelGroup>("Panel");
        group.Alpha = 0f;
        group.Interactable = false;
        group.GameObject.AddComponent<RectPlacement>();
        var show = group.GameObject.AddComponent<ShowUI>();
        show.m_times = seconds;
        return (show, group);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 31)]
    [InlineData(2f, 121)]
    public void The_panel_shows_its_set_time_after_start_and_stays_as_interactive_as_it_was(float seconds, int frameShown)
    {
        // The frame is the set time in ticks plus one: 0.5 seconds gives 30 + 1 = 31. The panel
        // must still be hidden one tick earlier.
        var (_, group) = Panel(seconds);

        _engine.Tick(frameShown - 1);
        Assert.Equal(0f, group.Alpha);

        _engine.Tick();
        Assert.Equal(1f, group.Alpha);
        Assert.False(group.Interactable);
    }

    [Fact]
    public void FlyTo_waits_a_second_then_rises_130_units_from_where_it_was_called()
    {
        var (show, group) = Panel(0f);
        group.Transform.Position = new Vector3(270f, 400f, 0f);
        _engine.Tick();

        show.FlyTo();
        _engine.Tick(59);
        Assert.Equal(400f, group.Transform.Position.Y);
        _engine.Tick();

        _engine.Tick(15);
        // Half of the 30-tick rise is over, and the eased progress is 1 - 0.5 * 0.5 = 0.75, so the
        // height is 400 + 97.5 = 497.5.
        Assert.Equal(400f + (130f * 0.75f), group.Transform.Position.Y, 2);

        _engine.Tick(15);
        Assert.Equal(530f, group.Transform.Position.Y, 2);
        Assert.Equal(0, _engine.Engine.Tweens.Count);
    }

    [Fact]
    public void FlyTo2_puts_the_panel_at_its_local_position()
    {
        var parent = _engine.Scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(50f, 60f, 0f);
        var (show, group) = Panel(0f);
        group.GameObject.SetParent(parent);
        show.m_v3 = new Vector3(5f, -20f, 0f);
        _engine.Tick();

        // No tick follows, so the call itself must place the panel. With the parent at (50, 60),
        // the local (5, -20) becomes (55, 40) in the scene.
        show.FlyTo2();

        Assert.Equal(new Vector3(5f, -20f, 0f), group.Transform.LocalPosition);
        Assert.Equal(new Vector3(55f, 40f, 0f), group.Transform.Position);
    }

    [Fact]
    public void A_panel_without_a_panel_group_is_a_scene_fault_reported_at_start()
    {
        _engine.Add<ShowUI>("Bare");

        _engine.Tick(2);

        Assert.Contains(_engine.Log.Errors, e => e.Contains("Bare/ShowUI.Start", StringComparison.Ordinal));
    }
}
