namespace Twirlix.Engine.App;

/// <summary>The system clipboard, for texts the player may paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; false when there is no clipboard or it refused.</summary>
    bool SetText(string text);
}
