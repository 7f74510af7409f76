/*
 * Checks how SendMessage and BroadcastMessage pick a method by name and argument type, and what
 * they log when none fits or the method throws. MessageReceiver supplies the methods and logs each
 * call, so tests compare Events with the calls expected and Errors with the failures.
 */
namespace Twirlix.Engine.Tests.Scene;

public class MessageTests
{
    /// <summary>
    /// A null argument selects the method without parameters, as with Ping.
    /// </summary>
    [Theory]
    [InlineData("Hear", "hi", "obj heard hi")]
    [InlineData("Ping", null, "obj pinged")]
    [InlineData("Count", 5, "obj counted 5")]
    public void SendMessage_calls_the_operation_taking_the_argument(string method, object? argument, string expected)
    {
        var f = new EngineFixture();
        var obj = f.Scene.CreateObject<MessageReceiver>("obj").GameObject;
        // A component with no matching method must be passed over without an error.
        obj.AddComponent<Probe>();
        f.Log.Clear();

        obj.SendMessage(method, argument);

        Assert.Equal([expected], f.Events);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The argument must already have the parameter's type: 5 is not turned into text for Hear, nor
    /// "5" into a number for Count.
    /// </summary>
    [Theory]
    [InlineData("Missing", "x", true, true)]
    [InlineData("Missing", "x", false, false)]
    [InlineData("Hear", 5, true, true)] // no Hear takes an int
    [InlineData("Count", "5", true, true)]
    public void SendMessage_without_a_receiver_logs_only_when_one_is_required(string method, object argument, bool require, bool expectError)
    {
        var f = new EngineFixture();
        var obj = f.Scene.CreateObject<MessageReceiver>("obj").GameObject;
        f.Log.Clear();

        obj.SendMessage(method, argument, require);

        Assert.Empty(f.Events);
        Assert.Equal(expectError ? [$"SendMessage {method} has no receiver on 'obj'"] : [], f.Errors);
    }

    [Fact]
    public void Receiver_that_throws_logs_the_inner_error_against_its_component()
    {
        var f = new EngineFixture();
        var obj = f.Scene.CreateObject<MessageReceiver>("obj").GameObject;

        obj.SendMessage("Fail", "it");

        // The entry names the receiver's own exception, not a wrapper added by calling it by name.
        Assert.Equal("obj/MessageReceiver.Fail: InvalidOperationException: cannot take it", Assert.Single(f.Errors));
    }

    [Fact]
    public void BroadcastMessage_reaches_active_receivers_down_the_hierarchy_and_skips_the_rest()
    {
        var f = new EngineFixture();
        var root = f.Scene.CreateObject<MessageReceiver>("root").GameObject;
        var plain = f.Probe("plain", root).GameObject;
        f.Scene.CreateObject<MessageReceiver>("grandchild", plain);
        f.Scene.CreateObject<MessageReceiver>("hidden", root).GameObject.SetActive(false);
        f.Scene.CreateObject<MessageReceiver>("last", root);
        f.Log.Clear();

        root.BroadcastMessage("Hear", "go");
        // A broadcast that finds no receiver logs no error, unlike a SendMessage that requires
        // one.
        plain.BroadcastMessage("Nobody", "go");

        // The object plain has no receiver, yet the walk goes on through it to grandchild.
        Assert.Equal(["root heard go", "grandchild heard go", "last heard go"], f.Events);
        Assert.Empty(f.Errors);
    }
}
