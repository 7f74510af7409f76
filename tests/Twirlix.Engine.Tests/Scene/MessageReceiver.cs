/*
 * Gives the message tests methods with different parameters that log what they receive, and one
 * that throws. Tests name them in strings, so a rename here compiles but breaks those tests.
 */
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Tests.Scene;

/// <summary>Operations found by name through SendMessage and BroadcastMessage.</summary>
internal sealed class MessageReceiver : Component
{
    public void Hear(string text) => Log.Info($"{GameObject.Name} heard {text}");

    public void Ping() => Log.Info($"{GameObject.Name} pinged");

    public void Count(int n) => Log.Info($"{GameObject.Name} counted {n}");

    public void Fail(string text) => throw new InvalidOperationException($"cannot take {text}");
}
