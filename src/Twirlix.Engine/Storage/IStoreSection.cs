namespace Twirlix.Engine.Storage;

/// <summary>
/// Tables of their own in the store's file, kept by someone beside the preference values. They are in every backup
/// (a backup copies the whole file), their rows are written with the values through <see cref="SqlitePreferenceStore.Together"/>
/// and <see cref="SqlitePreferenceStore.Execute"/>, and they travel in export and import under <see cref="Name"/>.
/// </summary>
public interface IStoreSection
{
    /// <summary>Names the section in an exported save; letters and digits.</summary>
    string Name { get; }

    /// <summary>The section's rows as one compact JSON value, or null when it has nothing it may export.</summary>
    string? Export();

    /// <summary>
    /// The statements that replace the section's rows with <paramref name="exported"/> (null: a save without this
    /// section), run in the import's transaction. Throws <see cref="FormatException"/> when the text cannot be taken;
    /// the import then changes nothing.
    /// </summary>
    StoreBatch Replace(string? exported);

    /// <summary>An import has replaced the rows; read them again.</summary>
    void Reload();
}
