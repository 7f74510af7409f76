namespace Twirlix.Engine.Android;

/// <summary>
/// Calls into the Android platform by class and member name. Only an Android host provides one;
/// arguments and results are texts, numbers, booleans or <see cref="AndroidObject"/> references.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The activity that hosts the game.</summary>
    AndroidObject CurrentActivity { get; }

    /// <summary>Creates an object of <paramref name="className"/> (such as "android.content.Intent") with a constructor taking the arguments.</summary>
    AndroidObject CreateObject(string className, params object?[] arguments);

    /// <summary>Reads a static field, such as Intent.ACTION_SEND.</summary>
    object? GetStatic(string className, string fieldName);

    /// <summary>Calls a method of an object; returns its result, or null for a void method.</summary>
    object? Call(AndroidObject target, string methodName, params object?[] arguments);

    /// <summary>Calls a static method of a class; returns its result, or null for a void method.</summary>
    object? CallStatic(string className, string methodName, params object?[] arguments);
}
