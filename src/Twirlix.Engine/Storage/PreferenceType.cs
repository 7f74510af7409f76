namespace Twirlix.Engine.Storage;

/// <summary>The kind of value a key holds; the numbers are the ones kept in the store file.</summary>
public enum PreferenceType
{
    Int = 0,
    Float = 1,
    Text = 2,
}
