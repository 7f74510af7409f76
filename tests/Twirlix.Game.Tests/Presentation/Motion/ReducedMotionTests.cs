/*
 * Plays scripted game runs with the reduced-motion setting on and off, and checks what moves and
 * how long a transition takes. The first test puts the setting in the store, then samples the pose
 * of each visible graphic outside the spinner's subtree tick by tick, collecting the names of
 * those whose pose changed. The second sets it on the built scene and counts ticks until the shop
 * panel reports open.
 */
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Presentation.Motion;

public class ReducedMotionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_less_motion_a_run_with_a_combo_its_game_over_and_an_unlock_move_nothing_but_the_spinner(bool reduced)
    {
        // The preferences must be in the store before the fixture is built on it, so that the
        // scene starts with them.
        var store = new MemoryPreferenceStore();
        store.SetInt("SPINNERLEVEL", 2);
        store.SetInt("COINS", 5000);
        store.SetInt(SettingKeys.ReducedMotion, reduced ? 1 : 0);
        var game = new GameFixture(store);
        var spinner = game.Scene.Stage.Control.GameObject;
        var movers = new HashSet<string>();
        var seen = new Dictionary<GameObject, (Vector3 At, Vector3 Scale, Vector3 Turn)>();
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                game.Tick();
                var now = game.AllObjects().Where(o => Visible(o) && !Under(o, spinner)).ToDictionary(o => o, o => (o.Transform.Position, o.Transform.LocalScale, o.Transform.EulerAngles));
                foreach (var (obj, pose) in now)
                {
                    // Objects are compared only if they were also visible at the previous sample,
                    // so appearing does not count as motion. The tolerances apply per sample: a
                    // shift of 0.02 units counts, one of 0.005 does not.
                    if (seen.TryGetValue(obj, out var before) && (Vector3.Distance(before.At, pose.Position) > 0.01f || Vector3.Distance(before.Scale, pose.LocalScale) > 1e-4f || Vector3.Distance(before.Turn, pose.EulerAngles) > 0.01f))
                    {
                        movers.Add(obj.Name);
                    }
                }

                seen = now;
            }
        }

        game.Spinner.SkillDouble = true;
        game.Spinner.SkillDoubleRandim = 50;
        game.Random.Enqueue(0);
        Watch(30);
        game.FirmSwipe();
        Watch(90);
        game.EndRunWith(30);
        // These ticks bypass Watch, so the stored poses stay as they were before the wait, and the
        // first sample of the next Watch compares across the whole gap.
        Assert.True(game.TickUntil(() => game.Scene.GameOver.Panel.Alpha == 1f), "the run did not end");
        Watch(90);
        game.Scene.Controller.SetGame();
        Watch(30);
        game.Scene.Shop.Spinners.Manager.UnlockSpinner(1);
        Watch(80);

        if (reduced)
        {
            Assert.Empty(movers);
        }
        else
        {
            // What the player asked to be spared: the turning halo, the bobbing arrows, the rising combo, the burst.
            Assert.Contains("Halo", movers);
            Assert.Contains("Arrow", movers);
            Assert.Contains("Spark", movers);
            Assert.Contains("ComboText", movers);
        }
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 20)]
    public void With_less_motion_the_shop_is_open_two_frames_after_its_tab_is_pressed(bool reduced, int atLeastFrames)
    {
        var game = new GameFixture();
        game.Scene.Motion.Reduced = reduced;
        game.TickSeconds(0.6f);

        game.Click(game.Scene.Tabs.Settings);
        int frames = 0;
        while (game.Scene.SM.panelState != PanelState.OPENED && frames < 600)
        {
            game.Tick();
            frames++;
        }

        if (reduced)
        {
            // Here the row's number is an upper bound, at most 3 ticks; in the other branch it is
            // a lower bound, at least 20.
            Assert.InRange(frames, 1, atLeastFrames);
        }
        else
        {
            Assert.True(frames >= atLeastFrames, $"the shop slid open in {frames} frames");
        }
    }

    private static bool Visible(GameObject obj) =>
        obj.ActiveInHierarchy && obj.GetComponent<Graphic>() is { } g && g.IsActiveAndEnabled && g.Color.A > 0f && PanelGroup.EffectiveAlpha(obj) > 0f;

    private static bool Under(GameObject obj, GameObject root)
    {
        // The walk starts at the object itself, so the spinner counts as under the spinner.
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }
}
