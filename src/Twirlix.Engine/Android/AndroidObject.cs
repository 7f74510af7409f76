namespace Twirlix.Engine.Android;

/// <summary>A reference to an object on the Android side, as the bridge hands it out; <see cref="Description"/> names it for logs and tests.</summary>
public sealed class AndroidObject(string description)
{
    public string Description { get; } = description;

    public override string ToString() => Description;
}
