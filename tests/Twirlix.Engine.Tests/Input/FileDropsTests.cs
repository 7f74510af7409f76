/*
 * Checks that dropped paths wait for the next tick and then go to the listeners one path at a
 * time, even when one listener throws.
 */
namespace Twirlix.Engine.Tests.Input;

public class FileDropsTests
{
    [Fact]
    public void Drops_reach_the_listeners_in_order_in_the_next_frame_and_a_failing_listener_is_logged()
    {
        var f = new EngineFixture();
        var seen = new List<string>();
        f.Engine.FileDrops.Dropped += path => seen.Add($"first {path}");
        f.Engine.FileDrops.Dropped += path => throw new InvalidOperationException($"cannot read {path}");
        f.Engine.FileDrops.Dropped += path => seen.Add($"third {path}");

        f.Engine.FileDrops.Drop("/tmp/a.json");
        // An empty path is ignored: it reaches neither the listeners nor ThisFrame.
        f.Engine.FileDrops.Drop("");
        f.Engine.FileDrops.Drop("/tmp/b.json");
        Assert.Empty(seen);
        f.Tick();

        Assert.Equal(["first /tmp/a.json", "third /tmp/a.json", "first /tmp/b.json", "third /tmp/b.json"], seen);
        Assert.Equal(["/tmp/a.json", "/tmp/b.json"], f.Engine.FileDrops.ThisFrame);
        // The second listener throws once for each of the two paths.
        Assert.Equal(2, f.Errors.Length);
        Assert.All(f.Errors, e => Assert.Contains("InvalidOperationException: cannot read /tmp/", e, StringComparison.Ordinal));

        f.Tick();
        // ThisFrame lasts one tick, and nothing is delivered twice.
        Assert.Empty(f.Engine.FileDrops.ThisFrame);
        Assert.Equal(4, seen.Count);
    }
}
