/*
 * Tests how pointer input becomes button clicks, with a few checks of image fill and panel alpha
 * beside them. A test builds a scene with EngineFixture, queues presses, moves and releases on the
 * engine's pointer, then lets a frame process them and compares what that frame logged. Nothing is
 * dispatched until a frame runs, so a Tick or Clicks call between two pointer calls decides
 * whether they share a frame. A fixture button logs its name followed by ".click", which is what
 * the expected strings hold.
 */
using System.Numerics;
using Twirlix.Engine.Input;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.UI;

public class UiDispatchTests
{
    private static readonly Vector2 At = new(100f, 100f);

    [Fact]
    public void Click_fires_on_release_over_the_pressed_button()
    {
        var f = new EngineFixture();
        var button = f.Button("ok", At);

        f.Engine.Pointer.Press(At);
        // Clicks runs the frame that handles the press, so PressedButton can be checked only after
        // it.
        Assert.Empty(Clicks(f));
        Assert.Same(button, f.Engine.Ui.PressedButton);
        f.Engine.Pointer.MoveTo(At + new Vector2(200f, 0f));
        Assert.Empty(Clicks(f));
        // The pointer left the button in the frame before, yet the press is still held. The
        // release lands 40 units off the press point on both axes but still over the button, so it
        // clicks.
        f.Engine.Pointer.Release(At + new Vector2(40f, 40f));
        Assert.Equal(["ok.click"], Clicks(f));
        Assert.Null(f.Engine.Ui.PressedButton);

        f.Tap(At);
        Assert.Equal(["ok.click"], Clicks(f));
    }

    [Theory]
    [InlineData(200f, 0f)] // over another button
    [InlineData(400f, 0f)] // over nothing
    public void Press_on_one_button_and_release_elsewhere_clicks_nothing(float dx, float dy)
    {
        var f = new EngineFixture();
        f.Button("a", At);
        f.Button("b", At + new Vector2(200f, 0f));

        f.Engine.Pointer.Press(At);
        // Puts the press and the release in separate frames; the pair inside one frame has its own
        // test below.
        f.Tick();
        f.Engine.Pointer.Release(At + new Vector2(dx, dy));

        Assert.Empty(Clicks(f));
    }

    // The window lost the pointer while a button was held down: the press is over, and nothing was clicked.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_press_clicks_nothing_even_over_its_button(bool sameFrame)
    {
        var f = new EngineFixture();
        f.Button("ok", At);

        f.Engine.Pointer.Press(At);
        if (!sameFrame)
        {
            f.Tick();
        }

        // Cancelled right over the button, where a release would have clicked. In the sameFrame
        // case the press is still queued, so one frame meets both events.
        f.Engine.Pointer.Cancel(At);
        Assert.Empty(Clicks(f));
        Assert.Null(f.Engine.Ui.PressedButton);

        // A full tap afterwards shows that the cancelled press left nothing behind that would
        // block the next click.
        f.Tap(At);
        Assert.Equal(["ok.click"], Clicks(f));
    }

    [Fact]
    public void Press_and_release_in_one_frame_use_their_own_positions()
    {
        var f = new EngineFixture();
        f.Button("a", At);
        f.Button("b", At + new Vector2(200f, 0f));

        // Both events wait for the same frame. If that frame used the last pointer position for
        // both, the press would seem to begin on b and b would be clicked.
        f.Engine.Pointer.Press(At);
        f.Engine.Pointer.Release(At + new Vector2(200f, 0f));

        Assert.Empty(Clicks(f));
    }

    [Fact]
    public void Release_then_press_in_one_frame_clicks_the_first_button_and_holds_the_second()
    {
        var f = new EngineFixture();
        f.Button("a", At);
        var b = f.Button("b", At + new Vector2(200f, 0f));
        f.Engine.Pointer.Press(At);
        f.Tick();

        // The release ends the press on a from the frame before, and the new press begins in the
        // same frame. Handled in the other order, the release would end the press on b and a would
        // lose its click.
        f.Engine.Pointer.Release(At);
        f.Engine.Pointer.Press(At + new Vector2(200f, 0f));
        Assert.Equal(["a.click"], Clicks(f));
        Assert.Same(b, f.Engine.Ui.PressedButton);

        f.Engine.Pointer.Release(At + new Vector2(200f, 0f));
        Assert.Equal(["b.click"], Clicks(f));
    }

    /// <summary>
    /// Presses and releases all inside one frame, each at a button ('a' or 'b') or at nothing ('-');
    /// the clicks the frame fires, in order.
    /// </summary>
    [Theory]
    [InlineData("Pa Ra", "a")]
    [InlineData("Pa Ra Pa Ra", "a a")]
    [InlineData("Pa Ra Pb Rb", "a b")]
    [InlineData("Pa Rb", "")]
    [InlineData("Pa Rb Pb Rb", "b")]
    [InlineData("Pa R- Pa Ra", "a")]
    [InlineData("P- Ra", "")]
    public void Every_click_inside_one_frame_counts(string input, string expected)
    {
        var f = new EngineFixture();
        f.Button("a", At);
        f.Button("b", At + new Vector2(200f, 0f));
        // Any character but a and b, here '-', maps to a point 300 units away that neither button
        // covers.
        Vector2 Where(char c) => c switch { 'a' => At, 'b' => At + new Vector2(200f, 0f), _ => At + new Vector2(0f, 300f) };

        foreach (string e in input.Split(' '))
        {
            if (e[0] == 'P')
            {
                f.Engine.Pointer.Press(Where(e[1]));
            }
            else
            {
                f.Engine.Pointer.Release(Where(e[1]));
            }
        }

        // Cuts "a.click" down to "a" and joins the clicks in firing order. For "Pa Rb Pb Rb" the
        // first pair begins and ends on different buttons and gives nothing, the second clicks b,
        // so the result is "b"; no clicks at all give an empty string.
        Assert.Equal(expected, string.Join(' ', Clicks(f).Select(c => c.Split('.')[0])));
    }

    [Fact]
    public void A_second_click_in_the_frame_is_hit_tested_after_the_first_acted()
    {
        var f = new EngineFixture();
        var opener = f.Button("opener", At);
        var behind = f.Button("behind", At + new Vector2(200f, 0f));
        behind.Interactable = false;
        opener.AddListener(() => behind.Interactable = true);

        // Tap only queues its press and release, so both taps wait for the one frame that Clicks
        // runs. The second can click only if its target is looked up after the opener's listener
        // has made "behind" interactable; looking up both targets first would lose it.
        f.Tap(At);
        f.Tap(At + new Vector2(200f, 0f));

        Assert.Equal(["opener.click", "behind.click"], Clicks(f));
    }

    /// <summary>A button "bottom" lies under a "top" element in a layer with a panel group; the case shapes the top.</summary>
    [Theory]
    [InlineData("button", "top")]
    [InlineData("image without button", null)]
    [InlineData("image not a raycast target", "bottom")]
    [InlineData("group not blocking raycasts", "bottom")]
    [InlineData("group not interactable", null)]
    [InlineData("group disabled and not interactable", "top")]
    [InlineData("button not interactable", null)]
    [InlineData("top inactive", "bottom")]
    [InlineData("top elsewhere", "bottom")]
    public void Top_most_graphic_takes_the_press(string top, string? clicked)
    {
        var f = new EngineFixture();
        f.Button("bottom", At);
        var layer = f.Scene.CreateObject("layer");
        var group = layer.AddComponent<PanelGroup>();
        var image = f.AddImage("top", At, parent: layer);
        // Two cases leave the top without a Button, hence the null checks below. The plain image
        // still expects no click at all, since it covers "bottom" without passing the press on;
        // only a cleared RaycastTarget lets the press through.
        var button = top == "image without button" || top == "image not a raycast target" ? null : image.GameObject.AddComponent<Button>();
        // This Button is added by hand rather than by the fixture's Button method, so it has to
        // log its own click in the same form.
        button?.AddListener(() => f.Log.Info("top.click"));
        switch (top)
        {
            case "image not a raycast target": image.RaycastTarget = false; break;
            case "group not blocking raycasts": group.BlocksRaycasts = false; break;
            // A greyed group still takes the press, so neither button clicks, unlike a group that
            // stops blocking raycasts.
            case "group not interactable": group.Interactable = false; break;
            // A disabled group has no say, so its Interactable value is ignored and the top button
            // clicks.
            case "group disabled and not interactable": group.Interactable = false; group.Enabled = false; break;
            case "button not interactable": button!.Interactable = false; break;
            case "top inactive": layer.SetActive(false); break;
            case "top elsewhere": image.Transform.Position = new Vector3(400f, 400f, 0f); break;
        }

        f.Tap(At);

        Assert.Equal(clicked is null ? [] : [$"{clicked}.click"], Clicks(f));
    }

    [Fact]
    public void Press_on_a_child_image_without_a_button_goes_to_the_parents_button()
    {
        var f = new EngineFixture();
        var panel = f.Button("panel", At, size: 200f);
        var icon = f.AddImage("icon", At, size: 50f, parent: panel.GameObject);
        // The badge sits two levels below the panel, so the press has to climb past the icon,
        // which has no button either.
        f.AddImage("badge", At, size: 20f, parent: icon.GameObject);

        f.Tap(At);
        Assert.Equal(["panel.click"], Clicks(f));
        // 80 units off on both axes is outside the icon and the badge but still on the panel of
        // size 200, so here the panel's own image is hit.
        f.Tap(At + new Vector2(80f, 80f));
        Assert.Equal(["panel.click"], Clicks(f));
    }

    [Fact]
    public void Click_happens_before_update_in_the_same_frame()
    {
        var f = new EngineFixture();
        bool clicked = false;
        f.Button("ok", At).AddListener(() => clicked = true);
        var reader = f.Probe("reader");
        bool seenInUpdate = false;
        // Records what the listener had done by the time of this update. The tap and the update
        // share the single Tick below, so a click dispatched after updates would leave this false.
        reader.WhenUpdate = _ => seenInUpdate = clicked;

        f.Tap(At);
        f.Tick();

        Assert.True(seenInUpdate);
    }

    [Fact]
    public void Throwing_listener_logs_and_the_other_listeners_still_run()
    {
        var f = new EngineFixture();
        var button = f.Button("ok", At);
        // Stands between the fixture's own logging listener and the "after" one, so the expected
        // events show that listeners on both sides of the exception ran.
        button.AddListener(Explode);
        button.AddListener(() => f.Log.Info("after"));

        f.Tap(At);
        f.Tick();

        Assert.Equal(["ok.click", "after"], f.Events);
        Assert.Equal("ok/Button.Explode: InvalidOperationException: listener broke", Assert.Single(f.Errors));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_to_0_to_1(float set, float expected)
    {
        var image = new EngineFixture().AddImage("bar", At);

        // NaN needs its own row because it compares false with both bounds: a plain clamp would
        // hand it back unchanged, while here it must become 0.
        image.FillAmount = set;

        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Effective_alpha_multiplies_the_enabled_groups_up_the_hierarchy()
    {
        var f = new EngineFixture();
        var outer = f.Scene.CreateObject("outer");
        outer.AddComponent<PanelGroup>().Alpha = 0.5f;
        var middle = f.Scene.CreateObject("middle", outer);
        var off = middle.AddComponent<PanelGroup>();
        off.Alpha = 0f;
        off.Enabled = false;
        var inner = f.Scene.CreateObject("inner", middle);
        inner.AddComponent<PanelGroup>().Alpha = 0.4f;
        var leaf = f.Scene.CreateObject("leaf", inner);

        // 0.5 from outer times 0.4 from inner gives 0.2. The alpha of 0 on middle would make the
        // product 0 if its disabled group counted. Five decimals leave room for float rounding.
        Assert.Equal(0.2f, PanelGroup.EffectiveAlpha(leaf), 5);
        Assert.Equal(0.5f, PanelGroup.EffectiveAlpha(middle), 5);
    }

    // Told to whoever watches the clicks (a test driving the window from outside) before the listeners act, and only
    // for a press and release on the same clickable button.
    [Fact]
    public void The_clicked_event_names_each_click_before_its_listeners_run()
    {
        var f = new EngineFixture();
        f.Button("ok", At);
        var greyed = f.Button("greyed", At + new Vector2(200f, 0f));
        greyed.Interactable = false;
        f.Engine.Ui.Clicked += b => f.Log.Info($"clicked {b.GameObject.Name}");

        // Three gestures share one frame: a click on "ok", a tap on the greyed button, and a press
        // on "ok" released over the greyed one. Only the first may raise the event.
        f.Tap(At);
        f.Tap(At + new Vector2(200f, 0f));
        f.Engine.Pointer.Press(At);
        f.Engine.Pointer.Release(At + new Vector2(200f, 0f));

        // Reads the whole frame instead of using Clicks, whose filter on ".click" would drop the
        // "clicked ok" line and with it the order being checked.
        Assert.Equal(["clicked ok", "ok.click"], f.Frame());
    }

    /// <summary>
    /// A named method rather than a lambda, because the expected error text contains the listener's
    /// name.
    /// </summary>
    private static void Explode() => throw new InvalidOperationException("listener broke");

    /// <summary>
    /// Not a plain query: it runs a frame, then keeps that frame's click lines in order. A second
    /// call runs another frame and does not return the earlier clicks again.
    /// </summary>
    private static string[] Clicks(EngineFixture f) =>
        [.. f.Frame().Where(e => e.EndsWith(".click", StringComparison.Ordinal))];

    // A gesture that begins on a control, clickable or greyed, is that control's from press to release, across
    // frames and wherever it goes; one that begins off every control is nobody's, even when it ends on one.
    [Theory]
    [InlineData("on a button", true)]
    [InlineData("on a greyed button", true)]
    [InlineData("on a plain image", false)]
    [InlineData("on nothing", false)]
    public void A_press_on_a_control_takes_every_event_of_its_gesture(string where, bool taken)
    {
        var f = new EngineFixture();
        var button = f.Button("ok", At);
        f.AddImage("picture", At + new Vector2(200f, 0f));
        button.Interactable = where != "on a greyed button";
        var start = where switch { "on a plain image" => At + new Vector2(200f, 0f), "on nothing" => At + new Vector2(0f, 300f), _ => At };

        var seen = new List<PointerEvent>();
        f.Engine.Pointer.Press(start);
        f.Tick();
        // Events holds the events of the frame just run, so they are gathered after every frame; a
        // single read at the end would miss the press and the move.
        seen.AddRange(f.Engine.Pointer.Events);
        f.Engine.Pointer.MoveTo(At + new Vector2(100f, 150f));
        f.Tick();
        seen.AddRange(f.Engine.Pointer.Events);
        f.Engine.Pointer.Release(At);
        f.Engine.Pointer.Press(At + new Vector2(0f, 300f));
        // Runs the third frame, which handles the release and the new press, so it must come
        // before the last read of Events.
        string[] clicks = Clicks(f);
        seen.AddRange(f.Engine.Pointer.Events);

        // Press, move, release of the gesture; then a new press off every control, which is never taken.
        Assert.Equal([taken, taken, taken, false], seen.Select(e => e.Taken));
        // Released over the button, only a press that began there clicks it.
        Assert.Equal(where == "on a button" ? ["ok.click"] : [], clicks);
    }
}
