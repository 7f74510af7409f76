using Microsoft.Data.Sqlite;

namespace Twirlix.Engine.Storage;

/// <summary>
/// Tables of their own in the store's file, kept by someone beside the preference values: they are in every backup
/// (a backup copies the whole file), in the store's transactions (<see cref="SqlitePreferenceStore.Together"/>), and
/// in export and import under <see cref="Name"/>.
/// </summary>
public interface IStoreSection
{
    /// <summary>Names the section in an exported save; letters and digits.</summary>
    string Name { get; }

    /// <summary>
    /// The store's file is open on <paramref name="connection"/>: at open, after saving resumes, after an import.
    /// Creates or migrates the tables and reads them. Must not throw for what it finds in the file.
    /// </summary>
    void Attach(SqliteConnection connection);

    /// <summary>The connection is going away; prepared commands on it are to be let go.</summary>
    void Detach();

    /// <summary>The section's rows as one compact JSON value, or null when it has nothing it may export.</summary>
    string? Export();

    /// <summary>
    /// Replaces the section's rows with <paramref name="exported"/> (null: a save without this section) inside the
    /// import's <paramref name="transaction"/>. Throws when the text cannot be taken; the import then changes nothing.
    /// </summary>
    void Replace(SqliteTransaction transaction, string? exported);
}
