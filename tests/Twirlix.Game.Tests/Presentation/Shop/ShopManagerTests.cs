/*
 * Tests the shop panel's four states, what opening and closing do to the tabs, the sound and the
 * swiping, and the spring that moves the panel. In brings a fresh game into a wanted state through
 * ShopManager's own methods, and Do turns a Press from the test data into the matching call.
 * Checks made before a tick show what the call does at once; those after it show what the slide
 * and the timers do. The last two tests call SmoothDamp directly, without a game.
 */
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Shop;

namespace Twirlix.Game.Tests.Presentation.Shop;

public class ShopManagerTests
{
    /// <summary>
    /// The first five values must keep the order of the groups array in the tab test, which
    /// compares an index with the value as a number.
    /// </summary>
    public enum Press
    {
        Spinners,
        Speed,
        Grease,
        Restless,
        Settings,
        Close,
    }

    private static GameFixture Started()
    {
        var game = new GameFixture();
        game.TickSeconds(0.6f);
        return game;
    }

    private static void Do(GameFixture game, Press action)
    {
        var sm = game.Scene.SM;
        // Close has no arm of its own and falls to the last one, as would a new value added
        // without an arm.
        Action operation = action switch
        {
            Press.Spinners => sm.OpenSpinnersPanel,
            Press.Speed => sm.OpenSpeedPanel,
            Press.Grease => sm.OpenGreasePanel,
            Press.Restless => sm.OpenRestlessPanel,
            Press.Settings => sm.OpenSettingsPanel,
            _ => sm.CloseShopPanelMethod,
        };
        operation();
    }

    /// <summary>Brings a fresh shop into <paramref name="state"/> by the player's own steps.</summary>
    private static GameFixture In(PanelState state)
    {
        var game = Started();
        if (state != PanelState.CLOSED)
        {
            game.Scene.SM.OpenSpeedPanel();
            // One tick leaves the slide under way, sixty finish it. Closing also needs the sixty,
            // because a close request during OPENING is ignored.
            game.Tick(state == PanelState.OPENING ? 1 : 60);
        }

        if (state == PanelState.CLOSING)
        {
            game.Scene.SM.CloseShopPanelMethod();
            game.Tick(1);
        }

        // Stops the test here if the steps above no longer reach the state, before a wrong start
        // can pass for a wrong result.
        Assert.Equal(state, game.Scene.SM.panelState);
        // Forgets the sounds made on the way, so that a test counts only those of its own press.
        game.Audio.ClearEvents();
        return game;
    }

    [Theory]
    [InlineData(PanelState.CLOSED, Press.Speed, PanelState.OPENING, PanelState.OPENED, 1)]
    [InlineData(PanelState.CLOSED, Press.Close, PanelState.CLOSED, PanelState.CLOSED, 0)]
    [InlineData(PanelState.OPENING, Press.Settings, PanelState.OPENING, PanelState.OPENED, 0)]
    [InlineData(PanelState.OPENING, Press.Close, PanelState.OPENING, PanelState.OPENED, 0)]
    [InlineData(PanelState.OPENED, Press.Spinners, PanelState.OPENED, PanelState.OPENED, 0)]
    [InlineData(PanelState.OPENED, Press.Close, PanelState.CLOSING, PanelState.CLOSED, 1)]
    [InlineData(PanelState.CLOSING, Press.Grease, PanelState.CLOSING, PanelState.CLOSED, 0)]
    [InlineData(PanelState.CLOSING, Press.Close, PanelState.CLOSING, PanelState.CLOSED, 0)]
    public void Tab_presses_and_close_requests_follow_the_state_table(PanelState from, Press action, PanelState atOnce, PanelState settled, int slideSounds)
    {
        var game = In(from);

        Do(game, action);
        // Read before any tick: the state changes inside the call or not at all.
        Assert.Equal(atOnce, game.Scene.SM.panelState);
        game.TickSeconds(1.5f);

        Assert.Equal(settled, game.Scene.SM.panelState);
        // Opening and closing both play this sound once; an ignored press plays none.
        Assert.Equal(slideSounds, game.Plays("OpenShopPanel"));
        var marker = settled == PanelState.OPENED ? game.Scene.SM.PanelOpenedPos : game.Scene.SM.PanelClosedPos;
        // Compared without tolerance, so the slide has to end exactly on its marker.
        Assert.Equal(marker.Transform.Position, game.Scene.SM.Transform.Position);
        bool open = settled == PanelState.OPENED;
        Assert.Equal(open ? 0.8f : 0f, game.Scene.Shop.BackToGameImage.Color.A);
        Assert.Equal(open, game.Scene.Shop.BackToGameImage.RaycastTarget);
    }

    [Theory]
    [InlineData(Press.Spinners, 0, 160, 255)]
    [InlineData(Press.Speed, 217, 104, 172)]
    [InlineData(Press.Grease, 217, 104, 172)]
    [InlineData(Press.Restless, 217, 104, 172)]
    [InlineData(Press.Settings, 90, 90, 90)]
    public void A_tab_shows_only_its_group_and_tints_the_panel(Press tab, byte r, byte g, byte b)
    {
        // A tab press cannot reopen a closing shop, yet it must still switch the group and the
        // tint. No tick follows, so both happen within the call.
        var game = In(PanelState.CLOSING);
        Do(game, tab);

        PanelGroup[] groups = [game.Scene.SM.SPINNERS_CG, game.Scene.SM.SPEED_CG, game.Scene.SM.GREASE_CG, game.Scene.SM.RESTLESS_CG, game.Scene.SM.SETTINGS_CG];
        for (int i = 0; i < groups.Length; i++)
        {
            // Press.Spinners is 0 and Press.Settings is 4, which matches the array above.
            bool shown = i == (int)tab;
            Assert.Equal(shown ? 1f : 0f, groups[i].Alpha);
            Assert.Equal(shown, groups[i].Interactable);
            Assert.Equal(shown, groups[i].BlocksRaycasts);
        }

        Assert.Equal(new Color32(r, g, b, 255), game.Scene.SM.thisColor);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), game.Scene.SM.GameObject.RequireComponent<Image>().Color);
    }

    [Fact]
    public void Opening_stops_swiping_and_swiping_returns_0_1_s_after_the_close_begins_while_still_sliding()
    {
        var game = In(PanelState.CLOSED);
        Assert.True(game.Spinner.canSpin);

        game.Scene.SM.OpenRestlessPanel();
        Assert.False(game.Spinner.canSpin);
        Assert.Equal("等级: 1", game.Scene.TM.SpinnerLevelText.Value);
        game.TickSeconds(1f);
        Assert.False(game.Spinner.canSpin);

        game.Scene.SM.CloseShopPanelMethod();
        // Five ticks are still short of 0.1 s and seven are past it, while the slide itself is not
        // finished.
        game.Tick(5);
        Assert.False(game.Spinner.canSpin);
        game.Tick(2);
        Assert.True(game.Spinner.canSpin);
        Assert.Equal(PanelState.CLOSING, game.Scene.SM.panelState);
    }

    [Fact]
    public void Game_over_closes_an_open_shop_and_stops_swiping_again_0_3_s_later()
    {
        var game = In(PanelState.OPENED);

        game.Scene.Controller.SetGameover();
        Assert.Equal(PanelState.CLOSING, game.Scene.SM.panelState);
        // Two timers run from the game over: at 0.2 s the close has already given swiping back,
        // and at 0.35 s the later one has taken it away again.
        game.TickSeconds(0.2f);
        Assert.True(game.Spinner.canSpin);
        game.TickSeconds(0.15f);

        Assert.False(game.Spinner.canSpin);
    }

    [Fact]
    public void Game_over_while_opening_leaves_the_shop_open()
    {
        var game = In(PanelState.OPENING);

        // A close request during OPENING is ignored, so the slide runs on to OPENED and swiping is
        // not given back.
        game.Scene.Controller.SetGameover();
        game.TickSeconds(1f);

        Assert.Equal(PanelState.OPENED, game.Scene.SM.panelState);
        Assert.False(game.Spinner.canSpin);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.00001f)]
    public void A_smoothing_time_below_the_floor_lands_next_to_the_marker_then_snaps(float smoothTime)
    {
        var game = In(PanelState.CLOSED);
        game.Scene.SM.smoothTime = smoothTime;
        float target = game.Scene.SM.PanelOpenedPos.Transform.Position.Y;

        game.Scene.SM.OpenGreasePanel();
        // Read without a tick in between, so the first step of the slide is taken inside the call.
        float first = game.Scene.SM.Transform.Position.Y;
        Assert.Equal(PanelState.OPENING, game.Scene.SM.panelState);
        // A floored time still leaves a small rest: in the spring figures below, a start 600 away
        // ends one step about 0.023 short. The lower bound keeps that rest from being zero, so the
        // snap is left to the next tick.
        Assert.InRange(target - first, 1e-4f, 1f);

        game.Tick(1);
        Assert.Equal(PanelState.OPENED, game.Scene.SM.panelState);
        Assert.Equal(target, game.Scene.SM.Transform.Position.Y);
    }

    [Fact]
    public void A_slide_eases_in_steps_that_shrink_toward_the_marker()
    {
        var game = In(PanelState.CLOSED);
        var ys = new List<float>();
        game.Scene.SM.OpenSpeedPanel();
        // The limit of 200 ends the loop if the slide never finishes, and the range check below
        // then fails.
        while (game.Scene.SM.panelState == PanelState.OPENING && ys.Count < 200)
        {
            ys.Add(game.Scene.SM.Transform.Position.Y);
            game.Tick(1);
        }

        Assert.InRange(ys.Count, 10, 120);
        // Pairs each position with the one after it, which gives one step fewer than there are
        // positions.
        var steps = ys.Zip(ys.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s > 0f));
        // Measured against the largest step and not the first, because a slide from rest speeds up
        // before it slows: in the spring figures the first step is 3.36 and the second 9.27.
        Assert.True(steps[^1] < steps.Max() / 4f);
    }

    // Worked by hand from the spring step: for T 0.3 and 1/60 s, omega 6.667, x 0.1111, e 0.89497; from 600 below the
    // target at rest, t = -66.667, so v = 444.44 e = 397.763 and r = 100 - 666.67 e = -496.645.
    [Theory]
    [InlineData(0f, -500f, 0f, 100f, 0f, 0f, 0f, 0.3f, 1f / 60f, 0f, -496.6448f, 0f, 0f, 397.7632f, 0f)]
    [InlineData(0f, -500f, 0f, 100f, 0f, 2000f, 0f, 0.3f, 1f / 60f, 0f, -466.8126f, 0f, 0f, 1988.8160f, 0f)] // carried velocity
    [InlineData(0f, 99.5f, 0f, 100f, 0f, 5000f, 0f, 0.3f, 1f / 60f, 0f, 100f, 0f, 0f, 0f, 0f)] // would pass: lands and stops
    [InlineData(10f, -200f, 5f, 0f, 1f, 2f, 3f, 0.25f, 0.02f, 9.9041f, -197.7071f, 4.9947f, -10.1939f, 219.6291f, -3.3071f)]
    [InlineData(0f, -500f, 0f, 100f, 0f, 0f, 0f, 0f, 1f / 60f, 0f, 99.9771f, 0f, 0f, 456.7581f, 0f)] // T floored at 0.0001
    public void The_smoothing_step_gives_the_spring_s_exact_figures(
        float cx, float cy, float cz, float targetY, float vx, float vy, float vz, float smoothTime, float dt,
        float rx, float ry, float rz, float wx, float wy, float wz)
    {
        var target = new System.Numerics.Vector3(0f, targetY, 0f);
        var velocity = new System.Numerics.Vector3(vx, vy, vz);

        // The second row by the same formula: t = (2000 - 6.667 * 600) / 60 = -33.33, so v = (2000
        // + 222.2) e = 1988.8 and r = 100 - 633.33 e = -466.8. In the third row the result would
        // be near 174, beyond the target of 100, so it is held there and the velocity set to zero.
        var r = ShopManager.SmoothDamp(new System.Numerics.Vector3(cx, cy, cz), target, ref velocity, smoothTime, dt);

        // The third argument is a number of decimals, so figures written to four places are
        // compared at two.
        Assert.Equal(rx, r.X, 2);
        Assert.Equal(ry, r.Y, 2);
        Assert.Equal(rz, r.Z, 2);
        Assert.Equal(wx, velocity.X, 2);
        Assert.Equal(wy, velocity.Y, 2);
        Assert.Equal(wz, velocity.Z, 2);
    }

    [Fact]
    public void The_velocity_left_by_one_smoothing_step_carries_into_the_next()
    {
        var target = new System.Numerics.Vector3(0f, 100f, 0f);
        var velocity = System.Numerics.Vector3.Zero;

        var first = ShopManager.SmoothDamp(new System.Numerics.Vector3(0f, -500f, 0f), target, ref velocity, 0.3f, 1f / 60f);
        // Starts with the 397.76 left by the first step and reaches -487.38; from rest it would
        // get only to about -493.31. A caller therefore has to keep the velocity between steps.
        var second = ShopManager.SmoothDamp(first, target, ref velocity, 0.3f, 1f / 60f);

        Assert.Equal(-487.3753f, second.Y, 2);
        Assert.Equal(711.9700f, velocity.Y, 2);
    }
}
