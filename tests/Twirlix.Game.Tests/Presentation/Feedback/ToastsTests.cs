using System.Numerics;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Tests.Shared;

namespace Twirlix.Game.Tests.Presentation.Feedback;

public sealed class ToastsTests
{
    private readonly ComponentRig _rig = new();
    private readonly Toasts _toasts;

    public ToastsTests()
    {
        var canvas = _rig.Engine.Scene.CreateObject("Canvas");
        _toasts = Toasts.AddTo(canvas, new Vector2(270f, 770f), SharedArt.Library);
        _rig.Frames(1);
    }

    /// <summary>What is on screen, frame by frame, for <paramref name="seconds"/>, with runs of one message folded into one entry.</summary>
    private List<string?> ShownOver(float seconds)
    {
        var shown = new List<string?>();
        for (int i = 0; i < (int)(seconds / ComponentRig.Step); i++)
        {
            _rig.Frames(1);
            string? now = _toasts.Group.GameObject.ActiveInHierarchy && _toasts.Group.Alpha > 0f ? _toasts.Label.Value : null;
            if (shown.Count == 0 || shown[^1] != now)
            {
                shown.Add(now);
            }
        }

        return shown;
    }

    [Fact]
    public void Messages_show_one_after_another_in_order_and_then_the_card_goes()
    {
        _toasts.Show("一", 1f);
        _toasts.Show("二", 1f);
        _toasts.Show("三", 2f);

        Assert.Equal(["一", null, "二", null, "三", null], ShownOver(5f));
        Assert.Null(_toasts.Current);
        Assert.False(_toasts.Group.GameObject.ActiveSelf);
    }

    [Theory]
    // Shown, then offered again while showing or waiting: each message once, in first-offered order.
    [InlineData("A;A;B;A;B", "A;B")]
    [InlineData("A;B;C;D;E", "A;C;D;E")] // three wait at most: the oldest waiting one gives way
    [InlineData("A; ;B", "A;B")] // nothing to say is not a toast
    public void A_message_is_queued_once_and_the_queue_stays_short(string offered, string expected)
    {
        foreach (string message in offered.Split(';'))
        {
            _toasts.Show(message.Trim(), 1f);
        }

        Assert.Equal(expected.Split(';'), ShownOver(2f * offered.Length).Where(s => s is not null));
    }

    [Theory]
    // "A:r" is message A of kind r, offered 0.5 s after the one before it; each showing lasts 2 s from when it begins.
    [InlineData("A:r;B:r", "A;B")] // the later of a kind takes the place of the one on screen at once
    [InlineData("A;B:r;C:r", "A;C")] // or of the one waiting
    [InlineData("A:r;B;C:r", "A;C;B")] // a plain message waits; the one of the kind on screen is replaced first
    [InlineData("A:r;B:s", "A;B")] // another kind waits its turn
    public void A_message_of_a_kind_takes_the_place_of_the_one_before_it(string offered, string expected)
    {
        var shown = new List<string?>();
        void Watch(float seconds)
        {
            foreach (string? now in ShownOver(seconds))
            {
                if (shown.Count == 0 || shown[^1] != now)
                {
                    shown.Add(now);
                }
            }
        }

        foreach (string item in offered.Split(';'))
        {
            string[] parts = item.Split(':');
            _toasts.Show(parts[0], 2f, parts.Length > 1 ? parts[1] : null);
            Watch(0.5f);
        }

        Watch(8f);
        Assert.Equal(expected.Split(';'), shown.Where(s => s is not null));
    }

    [Fact]
    public void A_replaced_message_stays_on_screen_its_full_time_from_the_replacement()
    {
        _toasts.Show("还差 10 金币", 2f, "refusal");
        _rig.Seconds(1.5);
        _toasts.Show("还差 20 金币", 2f, "refusal");
        _rig.Seconds(1.0);

        // 2.5 s after the first one began, past its own 2 s: the second is on screen and fully shown.
        Assert.Equal("还差 20 金币", _toasts.Current);
        Assert.Equal(1f, _toasts.Group.Alpha);
        _rig.Seconds(1.0);
        Assert.Null(_toasts.Current);
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.25f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(2.875f, 0.5f)]
    [InlineData(3f, 0f)]
    public void It_fades_in_and_out_over_a_quarter_second(float age, float alpha)
    {
        Assert.Equal(alpha, Toasts.AlphaAt(age, 3f), 3);
    }

    [Fact]
    public void Hidden_it_is_not_drawn_but_its_time_runs_on()
    {
        _toasts.Show("截图", 1f);
        _rig.Seconds(0.5);
        _toasts.Hidden = true;
        _rig.Frames(1);
        Assert.Equal(0f, _toasts.Group.Alpha);
        _toasts.Hidden = false;
        _rig.Seconds(0.6);
        Assert.Null(_toasts.Current);
    }

    public static TheoryData<string, int> LongLines() => new()
    {
        { "/root/.local/share/twirlix/twirlix-save-20261224-011530.json", 2 },
        { new string('长', 25), 2 },
        { "截图已保存：2026-12-24-011530.png\n完整路径已复制到剪贴板", 2 },
        { "短", 1 },
    };

    [Theory]
    [MemberData(nameof(LongLines))]
    public void Long_lines_are_broken_to_fit_the_card_and_nothing_is_lost(string message, int lines)
    {
        string wrapped = Toasts.Wrap(message);
        string[] parts = wrapped.Split('\n');

        Assert.Equal(lines, parts.Length);
        Assert.Equal(message.Replace("\n", "", StringComparison.Ordinal), string.Concat(parts));
        Assert.All(parts, p => Assert.InRange(p.Sum(c => c >= 0x1100 ? 2 : 1), 1, Toasts.LineColumns));
    }

    [Fact]
    public void The_card_grows_down_with_the_lines_so_the_text_stays_inside()
    {
        _toasts.Show("一行", 1f);
        float oneLine = _toasts.Card.Rect.Size.Y;
        _rig.Seconds(1.1);
        _toasts.Show("一\n二\n三", 1f);

        Assert.True(_toasts.Card.Rect.Size.Y > 2.5f * (oneLine - 22f));
        Assert.True(_toasts.Label.Rect.Size.Y < _toasts.Card.Rect.Size.Y);

        // It grows downwards: its top edge stays where it hangs.
        float top = _toasts.Card.Transform.Position.Y + (_toasts.Card.Rect.Size.Y / 2f);
        Assert.Equal(_toasts.Transform.Position.Y, top, 3);
    }
}
