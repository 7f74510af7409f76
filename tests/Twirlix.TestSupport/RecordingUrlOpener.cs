using Twirlix.Engine.App;

namespace Twirlix.TestSupport;

/// <summary>Remembers the addresses it was asked to open; an unavailable one refuses them, as a machine without a browser would.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public bool Available { get; set; } = true;

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!Available)
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }
}
