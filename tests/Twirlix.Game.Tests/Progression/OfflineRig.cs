/*
 * Builds a small scene in which the offline earnings code can run with real saved progress but
 * without the rest of the game. The constructor writes the saved state first, then creates the
 * components, then links them; nothing runs until a test advances frames through Rig. The outcome
 * is read from Manager, Panel, TM and the store. SavedExit and NowText are the two sides of an
 * exit-time check: the text now stored, and the text the clock's present moment would give.
 */
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests.Progression;

/// <summary>The offline earnings manager with the few pieces it talks to; the game controller and texts never start.</summary>
internal sealed class OfflineRig
{
    /// <summary>A panel alpha no operation of the game sets, to see whether start-up touched the panel.</summary>
    public const float UntouchedAlpha = 0.5f;

    /// <summary>
    /// A null savedExit leaves the key out of the store, which is how a first start looks; any
    /// other string is stored as given, even one that is no time at all.
    /// </summary>
    public OfflineRig(DateTime utcNow, TimeZoneInfo? zone = null, string? savedExit = null, int restlessMultiplier = 3, int maxEarnedCoins = 1000, int coins = 0)
    {
        Rig = new ComponentRig(utcNow, zone);
        var scene = Rig.Engine.Scene;
        if (savedExit is not null)
        {
            Rig.Store.SetString("EXITDATETIME", savedExit);
        }

        // The balance goes to the store and to the live play state, so that the two agree before
        // the first frame.
        Rig.Store.SetInt("COINS", coins);
        Rig.Play.Coins = coins;
        Rig.Play[Upgrades.Restless].Multiplier = restlessMultiplier;

        // Components under this inactive object never start, yet their fields can still be set and
        // read. The manager and the panel are created outside it.
        var holder = scene.CreateObject("Holder");
        holder.SetActive(false);
        PPM = scene.CreateObject<SavedProgressManager>("PPM");
        Controller = scene.CreateObject<GameController>("GameController", holder);
        TM = scene.CreateObject<TextManager>("TextManager", holder);
        (Controller.Play, TM.Play, TM.PPM) = (Rig.Play, Rig.Play, PPM);
        TM.CoinsText = scene.CreateObject<Text>("Coins", holder);
        TM.SwipesLeftText = scene.CreateObject<Text>("Swipes", holder);
        TM.CoinsEarnedOfflineText = scene.CreateObject<Text>("Offered", holder);
        TM.CoinsEarnedOfflineButtonText = scene.CreateObject<Text>("OfferedOnButton", holder);

        Panel = scene.CreateObject<PanelGroup>("EarningPanel");
        Panel.Alpha = UntouchedAlpha;
        Manager = scene.CreateObject<RestlessEarningManager>("RestlessEarningManager");
        (Manager.Play, Manager.GC) = (Rig.Play, Controller);
        Manager.PPM = PPM;
        Manager.TM = TM;
        Manager.EARNINGPANEL_CG = Panel;
        Manager.maxEarnedCoins = maxEarnedCoins;
    }

    public ComponentRig Rig { get; }

    public PlayState Play => Rig.Play;

    public SavedProgressManager PPM { get; }

    public GameController Controller { get; }

    public TextManager TM { get; }

    public PanelGroup Panel { get; }

    public RestlessEarningManager Manager { get; }

    public string SavedExit => Rig.Store.GetString("EXITDATETIME");

    /// <summary>The text the game saves for the clock's current moment.</summary>
    public string NowText()
    {
        // The offset is taken from the UTC instant, because a local time is ambiguous in the hour
        // that repeats when summer time ends.
        var offset = Rig.Clock.LocalZone.GetUtcOffset(Rig.Clock.UtcNow);
        return ExitTimeText.Format(Rig.Clock.LocalNow, offset);
    }
}
