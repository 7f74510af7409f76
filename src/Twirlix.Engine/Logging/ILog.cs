namespace Twirlix.Engine.Logging;

/// <summary>The platform log: information and error lines, one message a line.</summary>
public interface ILog
{
    void Info(string message);

    void Error(string message);
}
