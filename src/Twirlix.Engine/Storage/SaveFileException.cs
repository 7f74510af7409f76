namespace Twirlix.Engine.Storage;

/// <summary>A file that cannot be imported as a save; nothing has been changed.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException()
    {
    }

    public SaveFileException(string message)
        : base(message)
    {
    }

    public SaveFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SaveFileException(SaveFileProblem problem, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Problem = problem;
    }

    public SaveFileProblem Problem { get; }
}
