using System.Numerics;
using Twirlix.Engine.Input;

namespace Twirlix.Engine.Tests.Input;

public class PointerTests
{
    /// <summary>
    /// Frames are separated by '|'. Input: P press, R release, C cancel, M move, '.' nothing.
    /// Expected per frame: P pressed, H held, R released, '-' for a false flag.
    /// </summary>
    [Theory]
    [InlineData("PR", "P-R")]
    [InlineData("P|.|R", "PH-|-H-|--R")]
    [InlineData("P|M|R|.", "PH-|-H-|--R|---")]
    [InlineData("R", "---")]
    [InlineData("P|P|R", "PH-|-H-|--R")]
    [InlineData("PR|P", "P-R|PH-")]
    [InlineData("P|RP", "PH-|PHR")] // up and down again within one frame
    [InlineData("PRP", "PHR")]
    [InlineData("P|C", "PH-|--R")] // a cancelled press ends as a release does
    [InlineData("PC|R", "P-R|---")]
    [InlineData("C", "---")]
    public void Frame_sees_pressed_held_and_released(string input, string expected)
    {
        var f = new EngineFixture();
        var pointer = f.Engine.Pointer;
        var seen = new List<string>();
        foreach (string frame in input.Split('|'))
        {
            foreach (char e in frame)
            {
                switch (e)
                {
                    case 'P': pointer.Press(new Vector2(10f, 10f)); break;
                    case 'R': pointer.Release(new Vector2(10f, 10f)); break;
                    case 'C': pointer.Cancel(new Vector2(10f, 10f)); break;
                    case 'M': pointer.MoveTo(new Vector2(20f, 20f)); break;
                }
            }

            f.Tick();
            seen.Add($"{(pointer.Pressed ? 'P' : '-')}{(pointer.Held ? 'H' : '-')}{(pointer.Released ? 'R' : '-')}");
        }

        Assert.Equal(expected, string.Join('|', seen));
    }

    [Fact]
    public void Position_is_the_latest_reported_and_press_and_release_keep_their_own()
    {
        var f = new EngineFixture();
        var pointer = f.Engine.Pointer;

        pointer.Press(new Vector2(1f, 2f));
        pointer.MoveTo(new Vector2(3f, 4f));
        f.Tick();
        Assert.Equal(new Vector2(3f, 4f), pointer.Position);

        f.Tick();
        Assert.Equal(new Vector2(3f, 4f), pointer.Position);
        pointer.Release(new Vector2(5f, 6f));
        pointer.MoveTo(new Vector2(7f, 8f));
        f.Tick();
        Assert.Equal(new Vector2(7f, 8f), pointer.Position);
        Assert.Equal(new Vector2(1f, 2f), pointer.PressPosition);
        Assert.Equal(new Vector2(5f, 6f), pointer.ReleasePosition);
    }

    [Fact]
    public void Input_reported_between_frames_is_seen_by_the_next_frames_update()
    {
        var f = new EngineFixture();
        var probe = f.Probe("reader");
        bool pressedInUpdate = false;
        probe.WhenUpdate = _ => pressedInUpdate = f.Engine.Pointer.Pressed;

        f.Engine.Pointer.Press(Vector2.Zero);
        f.Tick();

        Assert.True(pressedInUpdate);
    }

    /// <summary>Input as in the table above; the frame's events are written as kind letters with the x position.</summary>
    [Theory]
    [InlineData("P1 M2 R3", "P1 M2 R3")]
    [InlineData("P1 R1 P2 R2", "P1 R1 P2 R2")] // two clicks inside one frame
    [InlineData("P1 P2 R3", "P1 R3")] // a second press while down is not a press
    [InlineData("R1 P2", "P2")] // nothing was down to release
    [InlineData("M1 M2", "M1 M2")]
    [InlineData("P1 M2 C2 R3", "P1 M2 C2")] // the release after a cancel finds nothing down
    [InlineData("C1 P2 C3 P4", "P2 C3 P4")]
    [InlineData("", "")]
    public void Frame_keeps_its_events_in_order(string input, string expected)
    {
        var f = new EngineFixture();
        var pointer = f.Engine.Pointer;
        foreach (string e in input.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = new Vector2(e[1] - '0', 0f);
            switch (e[0])
            {
                case 'P': pointer.Press(at); break;
                case 'R': pointer.Release(at); break;
                case 'C': pointer.Cancel(at); break;
                case 'M': pointer.MoveTo(at); break;
            }
        }

        f.Tick();

        string Letter(PointerEvent e) => e.Kind switch { PointerEventKind.Press => "P", PointerEventKind.Release => "R", PointerEventKind.Cancel => "C", _ => "M" };
        Assert.Equal(expected, string.Join(' ', pointer.Events.Select(e => $"{Letter(e)}{e.Position.X}")));
        f.Tick();
        Assert.Empty(pointer.Events);
    }

    [Fact]
    public void A_cancelled_press_keeps_where_it_ended_as_the_release_position()
    {
        var f = new EngineFixture();
        var pointer = f.Engine.Pointer;
        pointer.Press(new Vector2(1f, 2f));
        pointer.MoveTo(new Vector2(3f, 4f));
        pointer.Cancel(new Vector2(3f, 4f));
        f.Tick();

        Assert.Equal(new Vector2(1f, 2f), pointer.PressPosition);
        Assert.Equal(new Vector2(3f, 4f), pointer.ReleasePosition);
        Assert.False(pointer.Held);
    }
}
