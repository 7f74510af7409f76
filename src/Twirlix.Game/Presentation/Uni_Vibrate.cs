using Twirlix.Engine.Scene;

namespace Twirlix.Game.Presentation;

/// <summary>Turns game events into haptic feedback. The haptics layer arrives with the game's feel; until then these do nothing.</summary>
public sealed class Uni_Vibrate : Component
{
    public void LongVibrate()
    {
    }

    public void ShortVibrate()
    {
    }

    public void ShortQuitVibrate()
    {
    }
}
