/*
 * Checks that an exception thrown in a component's Start or Update is logged with its source,
 * while the other components and later frames carry on.
 */
namespace Twirlix.Engine.Tests.Scene;

public class ErrorIsolationTests
{
    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    public void Throwing_hook_logs_object_component_and_operation_and_the_rest_of_the_frame_runs(string hook)
    {
        var f = new EngineFixture();
        f.Probe("before");
        var bad = f.Probe("bad");
        bad.ThrowIn = hook;
        f.Probe("after");

        string[] frame = f.Frame();

        Assert.Equal($"bad/Probe.{hook}: InvalidOperationException: {hook} failed", Assert.Single(f.Errors));
        Assert.Equal(["before.Start", "bad.Start", "after.Start", "before.Update", "bad.Update", "after.Update"], frame);
        // No Start appears again, even when bad's Start threw: a failed Start counts as done and
        // the component still gets its updates.
        Assert.Equal(["before.Update", "bad.Update", "after.Update"], f.Frame());
    }

    [Fact]
    public void Throwing_update_logs_in_every_frame_it_throws()
    {
        var f = new EngineFixture();
        f.Probe("bad").ThrowIn = "Update";

        f.Tick(3);

        Assert.Equal(3, f.Errors.Length);
    }
}
