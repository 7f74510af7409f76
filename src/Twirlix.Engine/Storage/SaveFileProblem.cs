namespace Twirlix.Engine.Storage;

/// <summary>Why a file offered as a save cannot be imported.</summary>
public enum SaveFileProblem
{
    /// <summary>The file cannot be opened or read at all.</summary>
    Unreadable,

    /// <summary>The file is not a save of this game.</summary>
    NotASave,

    /// <summary>A save of a newer format than this game knows.</summary>
    NewerFormat,

    /// <summary>A save of this game that has been cut short or changed since it was written.</summary>
    Damaged,
}
