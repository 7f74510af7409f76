namespace Twirlix.Engine.Storage;

/// <summary>One stored value. A struct, so reading a preference every frame allocates nothing.</summary>
public readonly record struct PreferenceValue(PreferenceType Type, int IntValue, float FloatValue, string? TextValue)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceType.Int, value, 0f, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceType.Float, 0, value, null);

    public static PreferenceValue OfText(string value) => new(PreferenceType.Text, 0, 0f, value);
}
