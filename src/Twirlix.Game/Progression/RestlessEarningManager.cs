using Twirlix.Engine.Scene;

namespace Twirlix.Game.Progression;

/// <summary>Offline earnings. For now only the flag that holds swipes back while its panel is pending or open.</summary>
public sealed class RestlessEarningManager : Component
{
    public static bool offlineEarningPanelActive;

    internal static void ResetShared() => offlineEarningPanelActive = false;
}
