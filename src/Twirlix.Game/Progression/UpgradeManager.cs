using Twirlix.Engine.Scene;
using Twirlix.Game.Presentation;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Progression;

/// <summary>
/// Sells the speed, grease and restless upgrades. For now only the shared values that the spin reads;
/// levels, prices, purchases and the arrows come with the shop.
/// </summary>
public sealed class UpgradeManager : Component
{
    public static int speedLevel;
    public static int speedMultiplier;
    public static int nextSpeedMultiplier;
    public static int speedUpgradePrice;
    public static int greaseLevel;
    public static int greaseMultiplier;
    public static int nextGreaseMultiplier;
    public static int greaseUpgradePrice;
    public static int restlessLevel;
    public static int restlessMultiplier;
    public static int nextRestlessMultiplier;
    public static int restlessUpgradePrice;

    public SavedProgressManager PPM = null!;
    public TextManager TM = null!;
    public SoundController SC = null!;

    internal static void ResetShared()
    {
        speedLevel = speedMultiplier = nextSpeedMultiplier = speedUpgradePrice = 0;
        greaseLevel = greaseMultiplier = nextGreaseMultiplier = greaseUpgradePrice = 0;
        restlessLevel = restlessMultiplier = nextRestlessMultiplier = restlessUpgradePrice = 0;
    }

    /// <summary>Points at the upgrades the saved coins can buy. The arrows arrive with the shop.</summary>
    public void CheckIfUpgradeAvailable()
    {
    }
}
