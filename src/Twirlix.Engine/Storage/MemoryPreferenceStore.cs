using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Storage;

/// <summary>Keeps preferences in memory only, for tests. Follows the same type rules as the file store.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table;

    /// <param name="log">Receives the line about a key read as the wrong type; nothing is logged when null.</param>
    public MemoryPreferenceStore(ILog? log = null)
    {
        _table = new PreferenceTable(log);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _table.TryGet(key, PreferenceType.Int, out PreferenceValue value) ? value.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _table.TryGet(key, PreferenceType.Float, out PreferenceValue value) ? value.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _table.TryGet(key, PreferenceType.Text, out PreferenceValue value) ? value.TextValue! : defaultValue;

    public void SetInt(string key, int value) => _table.Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => _table.Set(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _table.Set(key, PreferenceValue.OfText(value));
    }

    public bool HasKey(string key) => _table.ContainsKey(key);

    public IReadOnlyDictionary<string, PreferenceValue> Snapshot() =>
        new Dictionary<string, PreferenceValue>(_table.Values, StringComparer.Ordinal);
}
