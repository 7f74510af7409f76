namespace Twirlix.Engine.Files;

/// <summary>Something other than a regular file was at a path the game was to open; it was not opened.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException()
    {
    }

    public FileRefusedException(string message)
        : base(message)
    {
    }

    public FileRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public FileRefusedException(string path, string kind)
        : base($"{path} is {kind}, not a regular file, so it was not opened")
    {
        Location = path;
        Kind = kind;
    }

    /// <summary>The full path.</summary>
    public string Location { get; } = "";

    /// <summary>What is there, such as "a named pipe".</summary>
    public string Kind { get; } = "";
}
