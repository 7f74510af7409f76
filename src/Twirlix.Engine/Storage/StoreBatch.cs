namespace Twirlix.Engine.Storage;

/// <summary>
/// Writes that reach the store file together or not at all: preference values and rows of other tables of the same
/// file (a statistic and the coins it explains, say). Filled on the game's thread and handed to
/// <see cref="SqlitePreferenceStore.Commit"/>, which shows the values at once and commits the whole batch as one
/// transaction, in order with every other write.
/// </summary>
public sealed class StoreBatch
{
    internal List<KeyValuePair<string, PreferenceValue>> Values { get; } = [];

    internal List<StoreStatement> Statements { get; } = [];

    public bool IsEmpty => Values.Count == 0 && Statements.Count == 0;

    public StoreBatch SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public StoreBatch SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    public StoreBatch SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Set(key, PreferenceValue.OfText(value));
    }

    public StoreBatch Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values.Add(new(key, value));
        return this;
    }

    /// <summary>
    /// A statement on the store file, such as an insert into a table of records, with named parameters
    /// (<c>$day</c>) bound to numbers, texts, byte arrays or null. Run after the statements added before it.
    /// </summary>
    public StoreBatch Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(sql);
        ArgumentNullException.ThrowIfNull(parameters);
        Statements.Add(new StoreStatement(sql, parameters));
        return this;
    }
}

/// <summary>One statement of a <see cref="StoreBatch"/>.</summary>
internal readonly record struct StoreStatement(string Sql, (string Name, object? Value)[] Parameters);
