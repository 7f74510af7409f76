namespace Twirlix.Engine.App;

/// <summary>A host without a clipboard: every text is refused.</summary>
public sealed class NoClipboard : IClipboard
{
    public bool SetText(string text) => false;
}
