namespace Twirlix.Engine.Android;

/// <summary>What a bridge operation did.</summary>
public enum AndroidCallKind
{
    CreateObject,
    GetStatic,
    Call,
    CallStatic,
    CurrentActivity,
}

/// <summary>One operation seen by a <see cref="RecordingAndroidBridge"/>: on what (a class name or an object), which member, with which arguments.</summary>
public sealed record AndroidCall(AndroidCallKind Kind, object Target, string Member, IReadOnlyList<object?> Arguments)
{
    public override string ToString() => $"{Kind} {Target}.{Member}({string.Join(", ", Arguments)})";
}
