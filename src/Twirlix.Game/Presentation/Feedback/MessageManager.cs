using Twirlix.Engine.Scene;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>On "Canvas": sends the combo text to every receiver below it when the double skill gives a swipe back.</summary>
public sealed class MessageManager : Component
{
    /// <summary>Exactly: U+30FD ( U+273F U+FF9F U+25BD U+FF9F ) U+30CE, line feed, space, U+8FDE, tab, U+51FB, U+FF01.</summary>
    public const string ComboText = "\u30FD(\u273F\uFF9F\u25BD\uFF9F)\u30CE\n \u8FDE\t\u51FB\uFF01";

    public void BroadcastComboMessage() => GameObject.BroadcastMessage("FlyToTextFunC", ComboText);
}
