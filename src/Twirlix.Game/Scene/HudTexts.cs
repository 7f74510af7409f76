/*
 * Collects references to Text objects and hands them to a TextManager in one go. The fields start
 * out null and wait for the code that creates the texts; WireInto then copies each reference into
 * its matching slot, together with the save manager. The copy is made once per call, so the order
 * matters: fill the fields first, then call WireInto, because a field reassigned later does not
 * reach the manager.
 */
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Scene;

/// <summary>The text elements the scene makes for the text writer, gathered while the panels are built.</summary>
internal sealed class HudTexts
{
    /// <summary>
    /// The null! only quiets the compiler, so a text nobody creates stays null and is handed on as
    /// null.
    /// </summary>
    public Text Speedometer = null!;
    public Text Coins = null!;
    public Text Spins = null!;
    public Text Multiplier = null!;
    public Text SwipesLeft = null!;
    public Text UpgradeFillAmount = null!;
    public Text SpinnerLevel = null!;
    public Text SpinsAmount = null!;
    public Text BestSpinsAmount = null!;
    public Text Reward = null!;
    public Text MultiplierGameover = null!;
    public Text CoinsToCollect = null!;
    public Text SpeedLevel = null!;
    public Text ActualSpeed = null!;
    public Text UpgradeSpeed = null!;
    public Text UpgradeSpeedPrice = null!;
    public Text GreaseLevel = null!;
    public Text ActualGrease = null!;
    public Text UpgradeGrease = null!;
    public Text UpgradeGreasePrice = null!;
    public Text RestlessLevel = null!;
    public Text ActualRestless = null!;
    public Text UpgradeRestless = null!;
    public Text UpgradeRestlessPrice = null!;
    public Text EarnEachMinute = null!;
    public Text CoinsEarnedOffline = null!;
    public Text CoinsEarnedOfflineButton = null!;

    /// <summary>
    /// Assigns every slot unconditionally. If a panel has already put a text straight into tm, as
    /// GameOverCard does with SpinsAmountText, a field still null here replaces it with null.
    /// </summary>
    public void WireInto(TextManager tm, SavedProgressManager ppm)
    {
        tm.PPM = ppm;
        tm.SpeedometerText = Speedometer;
        tm.CoinsText = Coins;
        tm.SpinsText = Spins;
        tm.MultiplierText = Multiplier;
        tm.SwipesLeftText = SwipesLeft;
        tm.UpgradeFillAmountText = UpgradeFillAmount;
        tm.SpinnerLevelText = SpinnerLevel;
        tm.SpinsAmountText = SpinsAmount;
        tm.BestSpinsAmountText = BestSpinsAmount;
        // This slot's name lacks the Text ending of the others; GameOverCard puts the plain
        // button's amount in it.
        tm.RewardAmount = Reward;
        tm.MultiplierGameoverText = MultiplierGameover;
        tm.CoinsToCollectText = CoinsToCollect;
        tm.SpeedLevelText = SpeedLevel;
        tm.ActualSpeedText = ActualSpeed;
        tm.UpgradeSpeedText = UpgradeSpeed;
        tm.UpgradeSpeedPriceText = UpgradeSpeedPrice;
        tm.GreaseLevelText = GreaseLevel;
        tm.ActualGreaseText = ActualGrease;
        tm.UpgradeGreaseText = UpgradeGrease;
        tm.UpgradeGreasePriceText = UpgradeGreasePrice;
        tm.RestlessLevelText = RestlessLevel;
        tm.ActualRestlessText = ActualRestless;
        tm.UpgradeRestlessText = UpgradeRestless;
        tm.UpgradeRestlessPriceText = UpgradeRestlessPrice;
        tm.EarnEachMinuteText = EarnEachMinute;
        tm.CoinsEarnedOfflineText = CoinsEarnedOffline;
        tm.CoinsEarnedOfflineButtonText = CoinsEarnedOfflineButton;
    }
}
