/*
 * Checks how a combo broadcast drives texts that carry a FlyToText. The constructor puts a
 * MessageManager on a canvas, and Receiver hangs texts below that canvas, where the broadcast
 * reaches them. The tests broadcast, let time pass through TickSeconds, then read value, world
 * position, alpha and the number of live tweens. The timeline they pin lasts 2 s: up from 270 to
 * 320 in the first half second, held until 1.5 s, then on to 370 while fading out.
 */
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Feedback;

namespace Twirlix.Game.Tests.Presentation.Feedback;

public class FlyToTextTests
{
    /// <summary>
    /// The alpha of 0.6 is neither end of the fade, so a 0 or 1 read later was written by the
    /// animation.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.8f, 0.2f, 0.6f);

    private readonly BareEngine _engine = new();
    private readonly MessageManager _messages;
    private readonly GameObject _canvas;

    public FlyToTextTests()
    {
        _canvas = _engine.Scene.CreateObject("Canvas");
        _messages = _canvas.AddComponent<MessageManager>();
    }

    /// <summary>
    /// Places the text at (10, 900), away from the animation's start at (100, 270), so a test sees
    /// that the broadcast moved it. Without a parent it hangs directly on the canvas.
    /// </summary>
    private Text Receiver(string name, GameObject? parent = null)
    {
        var text = _engine.Scene.CreateObject<Text>(name, parent ?? _canvas);
        text.Color = Gold;
        text.Transform.Position = new Vector3(10f, 900f, 0f);
        text.GameObject.AddComponent<FlyToText>();
        return text;
    }

    /// <summary>
    /// Turns seconds into whole frames at 60 a second, so 0.25 s is 15 ticks; rounding keeps a
    /// float product just under a whole number from losing a frame.
    /// </summary>
    private void TickSeconds(float seconds) => _engine.Tick((int)MathF.Round(seconds * 60f));

    // The rise and fade follow a quadratic ease-out: a quarter second into a half-second step, three quarters are done.
    [Theory]
    [InlineData(0.25f, 307.5f, 0.75f)]
    [InlineData(0.5f, 320f, 1f)]
    [InlineData(1.0f, 320f, 1f)]
    [InlineData(1.5f, 320f, 1f)]
    [InlineData(1.75f, 357.5f, 0.25f)]
    [InlineData(2.0f, 370f, 0f)]
    [InlineData(3.0f, 370f, 0f)]
    public void The_combo_text_rises_and_fades_in_holds_then_rises_and_fades_out(float seconds, float y, float alpha)
    {
        var text = Receiver("Combo");

        _messages.BroadcastComboMessage();
        Assert.Equal(MessageManager.ComboText, text.Value);
        Assert.Equal(new Vector3(100f, 270f, 0f), text.Transform.Position);
        Assert.Equal(0f, text.Color.A);

        TickSeconds(seconds);

        Assert.Equal(100f, text.Transform.Position.X);
        Assert.Equal(y, text.Transform.Position.Y, 2);
        Assert.Equal(alpha, text.Color.A, 3);
        // Taking the text's own alpha leaves only red, green and blue to compare: the fade must
        // not touch them.
        Assert.Equal(Gold with { A = text.Color.A }, text.Color);
        // The whole sequence counts as one tween and is already gone at exactly 2 s.
        Assert.Equal(seconds < 2f ? 1 : 0, _engine.Engine.Tweens.Count);
    }

    [Fact]
    public void The_text_starts_at_the_same_world_place_under_a_moved_parent()
    {
        // The holder's offset would show up in the result if the start or the rise were written as
        // a local position.
        var holder = _engine.Scene.CreateObject("Holder", _canvas);
        holder.Transform.Position = new Vector3(-40f, 500f, 0f);
        var text = Receiver("Combo", holder);

        _messages.BroadcastComboMessage();
        TickSeconds(0.5f);

        Assert.Equal(new Vector3(100f, 320f, 0f), text.Transform.Position);
    }

    [Fact]
    public void A_second_combo_within_two_seconds_restarts_the_text_while_the_first_still_drives_it()
    {
        var text = Receiver("Combo");
        _messages.BroadcastComboMessage();
        TickSeconds(1.0f);

        _messages.BroadcastComboMessage();
        Assert.Equal(270f, text.Transform.Position.Y);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(2, _engine.Engine.Tweens.Count);

        // The first holds, so the second alone moves the text.
        TickSeconds(0.25f);
        Assert.Equal(307.5f, text.Transform.Position.Y, 2);
        Assert.Equal(0.75f, text.Color.A, 3);

        // From 1.5 s the first sequence's last step takes the text from where the second left it.
        TickSeconds(0.5f);
        Assert.Equal(357.5f, text.Transform.Position.Y, 1);
        Assert.Equal(0.25f, text.Color.A, 2);

        // At 2 s the first ends, gone from sight; the second, holding, no longer writes.
        TickSeconds(0.25f);
        Assert.Equal(370f, text.Transform.Position.Y, 2);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(1, _engine.Engine.Tweens.Count);

        // The second sequence runs its own last step from 2.5 s to 3 s. The text stays at 370, so
        // that step has a fixed target; a further rise of 50 would end at 420.
        TickSeconds(1.0f);
        Assert.Equal(370f, text.Transform.Position.Y, 2);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(0, _engine.Engine.Tweens.Count);
    }

    [Fact]
    public void Every_receiver_below_the_canvas_animates_its_own_text()
    {
        // One receiver sits directly on the canvas, one a level deeper, and the third text has no
        // FlyToText, so it must stay empty and add no tween.
        var near = Receiver("Near");
        var deep = Receiver("Deep", _engine.Scene.CreateObject("Layer", _canvas));
        var plain = _engine.Scene.CreateObject<Text>("Plain", _canvas);

        _messages.BroadcastComboMessage();
        TickSeconds(0.5f);

        Assert.All([near, deep], t => Assert.Equal((MessageManager.ComboText, 320f, 1f), (t.Value, t.Transform.Position.Y, t.Color.A)));
        Assert.Equal("", plain.Value);
        Assert.Equal(2, _engine.Engine.Tweens.Count);
    }

    [Fact]
    public void A_combo_that_reaches_nobody_is_no_error()
    {
        _engine.Scene.CreateObject<Text>("Plain", _canvas);

        _messages.BroadcastComboMessage();
        TickSeconds(0.5f);

        Assert.Empty(_engine.Log.Errors);
        Assert.Equal(0, _engine.Engine.Tweens.Count);
    }

    [Fact]
    public void Destroying_the_text_mid_flight_stops_its_animations()
    {
        // Two sequences, a quarter second apart, are in flight when the text is destroyed.
        var text = Receiver("Combo");
        _messages.BroadcastComboMessage();
        TickSeconds(0.25f);
        _messages.BroadcastComboMessage();
        TickSeconds(0.25f);

        _engine.Scene.Destroy(text.GameObject);
        _engine.Tick();
        // Read one tick after the destruction. The 2 s that follow outlast both sequences, which
        // had about 1.5 s and 1.75 s left, so one still writing would have carried the text to
        // 370.
        var frozen = (text.Transform.Position, text.Color);
        TickSeconds(2f);

        Assert.Equal(0, _engine.Engine.Tweens.Count);
        Assert.Equal(frozen, (text.Transform.Position, text.Color));
        Assert.Empty(_engine.Log.Errors);
    }
}
