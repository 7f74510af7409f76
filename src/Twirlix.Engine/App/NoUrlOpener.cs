namespace Twirlix.Engine.App;

/// <summary>A host without a browser: every address is refused, so the game takes its fallback (the link on the clipboard).</summary>
public sealed class NoUrlOpener : IUrlOpener
{
    public bool Open(string url) => false;
}
