namespace Twirlix.Engine.Storage;

/// <summary>What became of the store file when it was opened, and whether changes reach it now.</summary>
public enum StoreCondition
{
    /// <summary>The file was read and every change is committed to it.</summary>
    Saved,

    /// <summary>The file was read but cannot be written: changes are kept in memory and written once it can.</summary>
    ReadOnly,

    /// <summary>The file could not be read and the newest sound backup took its place; changes are saved.</summary>
    Restored,

    /// <summary>The file could not be read and no backup could: a fresh store was started; changes are saved.</summary>
    StartedFresh,

    /// <summary>Nothing could be read or written there: values live in memory until the game quits.</summary>
    MemoryOnly,

    /// <summary>
    /// The file does not take writes now (another program holds it, or the disk is full): changes are kept in
    /// memory and written as soon as it takes them.
    /// </summary>
    Waiting,
}
