using Twirlix.Engine.Logging;

namespace Twirlix.Engine.Storage;

/// <summary>
/// The in-memory values behind both stores, with the one-type-per-key rule, so the two cannot drift apart.
/// </summary>
internal sealed class PreferenceTable
{
    // SQLite compares TEXT keys byte by byte, so the copy in memory must too.
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _mismatchReported = new(StringComparer.Ordinal);
    private readonly ILog? _log;

    public PreferenceTable(ILog? log)
    {
        _log = log;
    }

    public int Count => _values.Count;

    /// <summary>False for a scratch table whose contents are thrown away, which has nothing to report.</summary>
    public bool ReportsMismatches => _log is not null;

    public bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public IReadOnlyDictionary<string, PreferenceValue> Values => _values;

    /// <summary>Keys found in the file whose entries could not be read, as the last load left them.</summary>
    public List<string> SkippedKeys { get; } = [];

    public bool TryGetAny(string key, out PreferenceValue value) => _values.TryGetValue(key, out value);

    /// <summary>
    /// Finds the value of a key if it holds the wanted type. A key of another type is reported once,
    /// since games read some preferences every frame and one line says all there is to say.
    /// </summary>
    public bool TryGet(string key, PreferenceType type, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Type == type)
        {
            return true;
        }

        if (_log is not null && _mismatchReported.Add(key))
        {
            _log.Error(
                $"Preference \"{key}\" holds {NameOf(value.Type)} but was read as {NameOf(type)}; " +
                "the default was returned and the stored value kept.");
        }

        return false;
    }

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    public void Clear()
    {
        _values.Clear();
        SkippedKeys.Clear();
    }

    private static string NameOf(PreferenceType type) => type switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        _ => "text",
    };
}
