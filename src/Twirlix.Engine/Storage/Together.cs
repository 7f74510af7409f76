namespace Twirlix.Engine.Storage;

/// <summary>The scope of <see cref="SqlitePreferenceStore.Together"/>; its end commits the writes made in it.</summary>
public readonly struct Together : IDisposable, IEquatable<Together>
{
    private readonly SqlitePreferenceStore? _store;

    internal Together(SqlitePreferenceStore? store)
    {
        _store = store;
    }

    /// <summary>A scope that groups nothing, for a store without a file.</summary>
    public static Together None => default;

    public void Dispose() => _store?.EndTogether();

    public bool Equals(Together other) => ReferenceEquals(_store, other._store);

    public override bool Equals(object? obj) => obj is Together other && Equals(other);

    public override int GetHashCode() => _store?.GetHashCode() ?? 0;

    public static bool operator ==(Together left, Together right) => left.Equals(right);

    public static bool operator !=(Together left, Together right) => !left.Equals(right);
}
