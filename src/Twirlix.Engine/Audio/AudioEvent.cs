namespace Twirlix.Engine.Audio;

/// <summary>
/// One call the game made on a recorded voice. <see cref="Value"/> carries the pitch, volume or master gain
/// that was set, 1 or 0 for whether a created voice loops, and 0 for Play and Stop.
/// </summary>
public readonly record struct AudioEvent(string ClipName, string Action, float Value)
{
    public const string Create = "Create";
    public const string Play = "Play";
    public const string Stop = "Stop";
    public const string Pitch = "Pitch";
    public const string Volume = "Volume";
    public const string Gain = "Gain";
}
