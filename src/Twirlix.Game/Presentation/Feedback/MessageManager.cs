using Twirlix.Engine.Scene;
using Twirlix.Game.Language;

namespace Twirlix.Game.Presentation.Feedback;

/// <summary>On "Canvas": sends the combo text to every receiver below it when the double skill gives a swipe back.</summary>
public sealed class MessageManager : Component
{
    /// <summary>Exactly: U+30FD ( U+273F U+FF9F U+25BD U+FF9F ) U+30CE, line feed, space, U+8FDE, tab, U+51FB, U+FF01.</summary>
    public static readonly string ComboText = Languages.Zh[TextId.Combo];

    /// <summary>The scene's language; the combo text is the game's own unless another language is chosen.</summary>
    public Words? Words;

    public void BroadcastComboMessage() => GameObject.BroadcastMessage("FlyToTextFunC", Words?[TextId.Combo] ?? ComboText);
}
