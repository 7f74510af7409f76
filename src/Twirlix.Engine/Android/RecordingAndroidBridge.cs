namespace Twirlix.Engine.Android;

/// <summary>
/// A bridge for tests that runs nothing and records every operation in order. A static field reads as the text
/// "Class.FIELD", a created object or a static method's result is a fresh <see cref="AndroidObject"/> named after it,
/// and an object's method returns null.
/// </summary>
public sealed class RecordingAndroidBridge : IAndroidBridge
{
    private readonly List<AndroidCall> _calls = [];
    private readonly AndroidObject _activity = new("currentActivity");

    public IReadOnlyList<AndroidCall> Calls => _calls;

    public AndroidObject CurrentActivity
    {
        get
        {
            _calls.Add(new AndroidCall(AndroidCallKind.CurrentActivity, "host", "currentActivity", []));
            return _activity;
        }
    }

    public AndroidObject CreateObject(string className, params object?[] arguments)
    {
        _calls.Add(new AndroidCall(AndroidCallKind.CreateObject, className, "<init>", arguments));
        return new AndroidObject("new " + className);
    }

    public object? GetStatic(string className, string fieldName)
    {
        _calls.Add(new AndroidCall(AndroidCallKind.GetStatic, className, fieldName, []));
        return StaticValue(className, fieldName);
    }

    public object? Call(AndroidObject target, string methodName, params object?[] arguments)
    {
        _calls.Add(new AndroidCall(AndroidCallKind.Call, target, methodName, arguments));
        return null;
    }

    public object? CallStatic(string className, string methodName, params object?[] arguments)
    {
        _calls.Add(new AndroidCall(AndroidCallKind.CallStatic, className, methodName, arguments));
        return new AndroidObject($"{className}.{methodName}({string.Join(", ", arguments)})");
    }

    /// <summary>The value <see cref="GetStatic"/> gives for a field, so tests can expect it.</summary>
    public static string StaticValue(string className, string fieldName) => className + "." + fieldName;
}
