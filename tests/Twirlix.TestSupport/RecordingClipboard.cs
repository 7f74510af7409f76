using Twirlix.Engine.App;

namespace Twirlix.TestSupport;

/// <summary>Remembers the texts it was given; an unavailable one refuses them, as a host without a clipboard would.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _texts = [];

    public bool Available { get; set; } = true;

    public IReadOnlyList<string> Texts => _texts;

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Available)
        {
            return false;
        }

        _texts.Add(text);
        return true;
    }
}
