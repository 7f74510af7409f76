/*
 * Checks what the player feels, hears and sees when a swipe triggers the double skill, and how
 * gradient texts are coloured. SwipeWithDoubleSkillRoll queues a chosen random number and swipes,
 * which makes the skill hit or miss on demand. The tests then read the recorded vibrations, the
 * audio events and the vertices of the text mesh, where the gradient colours are found.
 */
using System.Numerics;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Haptics;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Scene.Panels;

namespace Twirlix.Game.Tests.Scene;

public class FeelSceneTests
{
    /// <summary>
    /// xUnit makes a new instance per test, so pulses, sounds and queued rolls start fresh each
    /// time.
    /// </summary>
    private readonly GameFixture _game = new();

    private RecordingHapticsBackend Haptics => (RecordingHapticsBackend)_game.Engine.Haptics.Backend;

    private List<UIVertex> ComboMesh() => [.. _game.Scene.Combo.Text.GetMesh(_game.Engine.TextLayout)];

    /// <summary>
    /// The roll must be queued before the swipe, since the swipe draws it. With the skill's value
    /// at 10, a roll of 3 hits and a roll of 60 misses.
    /// </summary>
    private void SwipeWithDoubleSkillRoll(int roll)
    {
        _game.Spinner.SkillDouble = true;
        _game.Spinner.SkillDoubleRandim = 10;
        _game.Random.Enqueue(roll);
        _game.FirmSwipe();
    }

    [Fact]
    public void The_combo_text_waits_empty_and_clear_below_the_canvas()
    {
        var combo = _game.Scene.Combo.Text;

        Assert.Same(_game.Scene.Canvas, combo.GameObject.Parent!.Parent);
        Assert.Equal("", combo.Value);
        Assert.Equal(0f, combo.Color.A);
        Assert.Empty(ComboMesh());
    }

    [Fact]
    public void A_double_skill_hit_gives_the_swipe_back_with_a_long_vibration_the_combo_text_and_its_sound()
    {
        SwipeWithDoubleSkillRoll(3);

        // The swipe was spent and given back, so the count stands at its full number.
        Assert.Equal(SpinnerStage.MaxSpins, _game.Spinner.swipesLeft);
        // Comparing the whole list shows that the hit's long pulse replaces the soft knock of a
        // miss and is not added to it.
        Assert.Equal([new HapticPulse(1000, 76)], Haptics.Pulses);
        Assert.Equal(1, _game.Audio.EventsFor("DoubleKill").Count(e => e.Action == AudioEvent.Play));
        Assert.Equal(MessageManager.ComboText, _game.Scene.Combo.Text.Value);
        Assert.Contains(_game.Log.Infos, l => l == "连击！");

        _game.TickSeconds(0.5f);
        var combo = _game.Scene.Combo.Text;
        // Half a second in, the text is at height 320; by the end it has risen 50 more, to 370.
        Assert.Equal(new Vector3(100f, 320f, 0f), combo.Transform.Position);
        Assert.Equal(1f, combo.Color.A);

        // Shown in its gradient, gold above orange, at full strength.
        var mesh = ComboMesh();
        Assert.NotEmpty(mesh);
        Assert.Contains(new Color32(255, 240, 120, 255), mesh.Select(v => v.Color));
        Assert.Contains(new Color32(255, 100, 16, 255), mesh.Select(v => v.Color));

        // Faded out again when the animation ends, gradient and all.
        _game.TickSeconds(1.6f);
        Assert.Equal(370f, combo.Transform.Position.Y, 2);
        // The vertices are checked as well as the position because the gradient carries its own
        // colours, which could stay opaque if the fade reached only the text's colour.
        Assert.All(ComboMesh(), v => Assert.Equal(0, v.Color.A));
        Assert.Empty(_game.Log.Errors);
    }

    [Fact]
    public void A_double_skill_miss_is_a_soft_knock_and_nothing_else()
    {
        SwipeWithDoubleSkillRoll(60);

        Assert.Equal(SpinnerStage.MaxSpins - 1, _game.Spinner.swipesLeft);
        Assert.Equal([new HapticPulse(80, 40)], Haptics.Pulses);
        Assert.Equal("", _game.Scene.Combo.Text.Value);
        Assert.DoesNotContain(_game.Audio.EventsFor("DoubleKill"), e => e.Action == AudioEvent.Play);
    }

    [Fact]
    public void The_full_bar_notice_shows_in_its_gold_gradient()
    {
        var notice = _game.Scene.TM.UpgradeFillAmountText;

        _game.Scene.TM.ShowUpgradeFillAmountText();
        // The mesh is built after the notice is shown, so these are the colours it is drawn with.
        var colors = notice.GetMesh(_game.Engine.TextLayout).Select(v => v.Color).ToList();

        Assert.NotEmpty(colors);
        Assert.Contains(new Color32(255, 244, 170, 255), colors);
        Assert.Contains(new Color32(232, 140, 0, 255), colors);
        // The gradient must replace the text's own colour; finding that colour in the mesh would
        // mean some vertices were left out.
        Assert.DoesNotContain(notice.Color32, colors);
    }
}
