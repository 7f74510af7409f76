namespace Twirlix.Engine.Storage;

/// <summary>
/// Key-value store of 32-bit integers, floats and texts. A missing key returns the default.
/// A key holds one type at a time; reading it as another type returns the default and leaves the value alone.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    /// <summary>Every key with its value as the game sees them now; empty for a store that cannot list its keys.</summary>
    IReadOnlyDictionary<string, PreferenceValue> Snapshot() => new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
}
