namespace Twirlix.Desktop.Startup;

/// <summary>No data folder can be worked out; the message says why and how to name one.</summary>
internal sealed class DataFolderException(string why)
    : Exception($"no folder to keep the saves in: {why}. Name one with --data-dir DIR or TWIRLIX_DATA_DIR.");
