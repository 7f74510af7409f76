namespace Twirlix.Game.SavedState.Record;

/// <summary>What became of the record's tables at start, for the statistics page to say.</summary>
public enum RecordState
{
    /// <summary>Read and written as usual (or kept in memory, for a store without a file).</summary>
    Kept,

    /// <summary>The tables were written by a newer game: left alone, neither shown nor written.</summary>
    Newer,

    /// <summary>The tables could not be read as ours: renamed aside, and the record starts over.</summary>
    SetAside,

    /// <summary>The tables could not be opened at all: this session's play is kept in memory only.</summary>
    Unavailable,
}
