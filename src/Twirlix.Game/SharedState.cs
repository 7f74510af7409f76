using Twirlix.Game.Ads;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Sharing;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game;

/// <summary>The game's class-wide fields. Building a scene resets them all, so every scene starts as a fresh launch.</summary>
public static class SharedState
{
    public static void ResetAll()
    {
        GameController.ResetShared();
        SpinnerControl.ResetShared();
        UpgradeManager.ResetShared();
        SpinnerShopManager.ResetShared();
        RestlessEarningManager.ResetShared();
        Settings.ResetShared();
        HttpGetJson.ResetShared();
        ReadJsonSetId.ResetShared();
        CompareTime.ResetShared();
    }
}
