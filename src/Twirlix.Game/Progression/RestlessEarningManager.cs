using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.SavedState;
using Twirlix.Game.Language;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Progression;

/// <summary>
/// Pays for time away. While the game runs it saves the exit time 1 s after start, then every minute and on
/// quitting, except while an offer waits to be collected; at start it counts the whole minutes since the saved exit time and, for one or more, offers
/// minutes x the restless upgrade's value coins (at most <see cref="maxEarnedCoins"/>) in its panel.
/// Swipes are held back from that decision until 0.2 s after the coins are collected.
/// </summary>
public sealed class RestlessEarningManager : Component
{
    public PlayState Play = null!;
    public GameController GC = null!;
    public SavedProgressManager PPM = null!;
    public TextManager TM = null!;
    public PanelGroup EARNINGPANEL_CG = null!;
    public int maxEarnedCoins;

    /// <summary>Says on the card how long the player was away; none in a scene without it.</summary>
    public Text? AwayText;

    /// <summary>The scene's language, for the time away.</summary>
    public Words? Words;

    /// <summary>The moment of reward when the coins are collected; none in a scene without it.</summary>
    public Action? Celebrate;

    /// <summary>Keeps each payout beside the coins it paid; none in a scene without it.</summary>
    public PlayRecord? Record;

    public DateTime exitDateTime;
    public DateTime backDateTime;
    public int minutsElapsed;
    public int coinsEarned;

    // An absence offered and not yet collected. Until it is, the saved exit time stays where it was, so a game closed
    // or killed with the panel up offers the coins again on its next start instead of losing them.
    private bool _unpaid;

    /// <summary>The rules' name for whether an offline payout waits, which holds swipes back.</summary>
    public bool offlineEarningPanelActive { get => Play.OfflineOfferOpen; set => Play.OfflineOfferOpen = value; }

    protected override void Start()
    {
        backDateTime = Engine.Clock.LocalNow;

        // Every start saves, a first one too: a session that never quits cleanly still leaves an exit time at most a
        // minute old, so the absence after it pays.
        InvokeRepeating(SaveTimeEachMinut, 1f, 60f);
        string saved = PPM.LoadExitTime();
        if (saved.Length == 0)
        {
            return;
        }

        if (!ExitTimeText.TryParse(saved, Engine.Clock.LocalZone, out DateTime exit) || !ExitTimeText.TryParseUtcTicks(saved, out long exitUtcTicks))
        {
            // The game never writes such a text. Paying for an unknown absence would be a guess, so nothing is
            // offered; saving goes on so the next start has a good value again.
            Log.Error($"{this}: the saved exit time \"{saved}\" is not a local time; no offline earnings this start");
            return;
        }

        exitDateTime = exit;
        // Time away is measured between the two moments, not between wall-clock readings, so a daylight-saving
        // change in between neither pays for an hour that did not pass nor withholds one that did.
        double minutes = Math.Truncate(TimeSpan.FromTicks(Engine.Clock.UtcNow.Ticks - exitUtcTicks).TotalMinutes);
        minutsElapsed = (int)Math.Clamp(minutes, int.MinValue, int.MaxValue);
        if (minutsElapsed >= 1)
        {
            _unpaid = true;
            Invoke(ShowOfflinePanel, 1f);
            offlineEarningPanelActive = true;
        }
        else
        {
            offlineEarningPanelActive = false;
            GC.DisableCG(EARNINGPANEL_CG);
        }
    }

    protected override void OnApplicationQuit() => SaveTimeEachMinut();

    public void CollectCoins()
    {
        _unpaid = false;
        GC.DisableCG(EARNINGPANEL_CG);
        int before = Play.Coins;
        using (Record?.Together() ?? default)
        {
            Play.Coins = CoinMath.Add(Play.Coins, coinsEarned);
            PPM.SaveCoinsAmount(Play.Coins);
            SaveExitTime();
            Record?.OfflinePaid(minutsElapsed, CoinMath.Subtract(Play.Coins, before));
        }

        if (Play.Coins - before < coinsEarned)
        {
            GC.TellCoinLimit();
        }

        TM.UpdateGameTexts();
        Celebrate?.Invoke();
        Invoke(EnableSpinning, 0.2f);
    }

    private void ShowOfflinePanel()
    {
        GC.EnableCG(EARNINGPANEL_CG);
        // In 64 bits, and never below nothing: a long absence at a high rate would wrap a 32-bit product negative and
        // take coins away.
        long earned = (long)minutsElapsed * Play[Upgrades.Restless].Multiplier;
        coinsEarned = (int)Math.Clamp(earned, 0, Math.Max(maxEarnedCoins, 0));
        TM.UpdateOfflinePanelTexts(coinsEarned);
        if (AwayText is not null)
        {
            AwayText.Value = AwayTime.Describe(Words?.Table ?? Languages.Default, minutsElapsed);
        }
    }

    private void EnableSpinning() => offlineEarningPanelActive = false;

    private void SaveTimeEachMinut()
    {
        if (!_unpaid)
        {
            SaveExitTime();
        }
    }

    private void SaveExitTime()
    {
        // One reading of the clock gives both the local time and its offset, so they cannot straddle a zone change.
        DateTime utc = Engine.Clock.UtcNow;
        TimeSpan offset = Engine.Clock.LocalZone.GetUtcOffset(utc);
        exitDateTime = DateTime.SpecifyKind(utc + offset, DateTimeKind.Local);
        PPM.SaveExitTime(ExitTimeText.Format(exitDateTime, offset));
    }
}
