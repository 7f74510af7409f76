/*
 * Checks the sequence in which components update within a frame: by UpdateOrder first, then by
 * scene order among equals. Each test attaches named Probe components to an EngineFixture and runs
 * frames with Tick or Frame. Frame hands back event strings such as "a.Start" for comparison,
 * while WhenUpdate hooks and counters on the probes show what happened inside a step.
 */
namespace Twirlix.Engine.Tests.Scene;

public class UpdateOrderTests
{
    [Theory]
    // Orders of the probes a, b (child of a), c, in creation order; the expected update order.
    [InlineData(0, 0, 0, "a b c")]
    [InlineData(1, 0, 0, "b c a")]
    [InlineData(0, 0, -1, "c a b")]
    [InlineData(2, 1, 0, "c b a")]
    [InlineData(-5, 5, 0, "a c b")]
    public void Updates_run_by_order_then_scene_order_while_starts_keep_creation_order(int a, int b, int c, string expected)
    {
        var f = new EngineFixture();
        var pa = f.Probe("a");
        f.Probe("b", pa.GameObject).UpdateOrder = b;
        f.Probe("c").UpdateOrder = c;
        pa.UpdateOrder = a;

        string[] frame = f.Frame();

        Assert.Equal(["a.Start", "b.Start", "c.Start"], frame.Where(e => e.EndsWith(".Start", StringComparison.Ordinal)));
        // Orders 1, 0, 0 give "b c a": b and c tie at 0 and keep scene order, and a runs last
        // although it is the parent of b.
        Assert.Equal(expected.Split(' ').Select(n => n + ".Update"), frame.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_reader_with_a_higher_order_sees_the_value_written_in_the_same_frame()
    {
        var f = new EngineFixture();
        var reader = f.Probe("reader");
        var writer = f.Probe("writer");
        var seen = new List<int>();
        reader.UpdateOrder = 1;
        // The reader is created first, so without its order of 1 it would run before the writer
        // and see the previous frame's value.
        reader.WhenUpdate = _ => seen.Add(writer.Value);
        writer.WhenUpdate = w => w.Value = w.Updates;

        f.Tick(3);

        Assert.Equal([1, 2, 3], seen);
    }

    [Fact]
    public void An_order_changed_during_an_update_applies_from_the_next_frame_and_nothing_steps_twice()
    {
        var f = new EngineFixture();
        var a = f.Probe("a");
        var b = f.Probe("b");
        a.WhenUpdate = p =>
        {
            if (p.Updates == 1)
            {
                // At this point a is running and b is still to come, so re-sorting at once could
                // step one twice or skip it.
                p.UpdateOrder = -1;
                b.UpdateOrder = -2;
            }
        };
        f.Tick();

        string[] second = f.Frame();

        Assert.Equal(["b.Update", "a.Update"], second);
        Assert.Equal(2, a.Updates);
        Assert.Equal(2, b.Updates);
    }

    [Fact]
    public void A_copy_keeps_the_order_of_its_original()
    {
        var f = new EngineFixture();
        var late = f.Probe("late");
        late.UpdateOrder = 3;
        f.Probe("early");
        // Uses up the Start events, so that the frame compared below holds updates alone.
        f.Tick();
        var copy = f.Scene.Instantiate(late.GameObject, null).RequireComponent<Probe>();
        copy.GameObject.Name = "copy";
        f.Tick();

        string[] frame = f.Frame();

        Assert.Equal(3, copy.UpdateOrder);
        Assert.Equal(["early.Update", "late.Update", "copy.Update"], frame);
    }
}
