using Twirlix.Engine.Scene;

namespace Twirlix.Game.Progression;

/// <summary>The spinner collection and its level bar. For now only the shared level the texts read.</summary>
public sealed class SpinnerShopManager : Component
{
    public static int spinnerLevel;

    internal static void ResetShared() => spinnerLevel = 0;
}
