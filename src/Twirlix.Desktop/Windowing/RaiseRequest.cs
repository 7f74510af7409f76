using Twirlix.Engine.Files;

namespace Twirlix.Desktop.Windowing;

/// <summary>
/// A second start on a data folder that a running game holds asks that game to come to the front: it leaves a
/// file in the folder, which the running game looks for twice a second. A file is all the two need to share,
/// and a request left by a game that was then killed only raises the next window once.
/// </summary>
internal sealed class RaiseRequest(string dataDir)
{
    public const string FileName = "raise-request";

    private const double CheckSeconds = 0.5;

    private readonly string _path = Path.Combine(dataDir, FileName);
    private double _nextCheck;

    /// <summary>Leaves the request; false, saying why, when the folder cannot be written or something other than a file is in its place.</summary>
    public static bool Send(string dataDir, out string why)
    {
        try
        {
            FileGate.Open(Path.Combine(dataDir, FileName), FileMode.Create, FileAccess.Write, FileShare.ReadWrite, log: null).Dispose();
            why = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>True once for each request found, checking the folder at most twice a second.</summary>
    public bool Take(double nowSeconds)
    {
        if (nowSeconds < _nextCheck)
        {
            return false;
        }

        _nextCheck = nowSeconds + CheckSeconds;
        if (!File.Exists(_path))
        {
            return false;
        }

        try
        {
            File.Delete(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A request that cannot be taken away would raise the window twice a second: ignore it from now on.
            _nextCheck = double.PositiveInfinity;
        }

        return true;
    }
}
