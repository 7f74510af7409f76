using System.Numerics;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Ads;
using Twirlix.Game.Presentation;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Scene;

/// <summary>
/// Time away and the outside world: the offline earnings card, the visit-day log and ad start-up, the ad receiver on
/// "Canvas", and the screenshot share behind the settings page's share control.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>
    /// The most one offline payout brings. A night away (8 hours, 480 minutes) is paid in full up to about 20 coins
    /// a minute (restless level 5 bought: 18 a minute, 8640), so the upgrade keeps its worth through the early and
    /// middle game, and a week away at level 1 (1 coin a minute) just reaches it. Far below the 32-bit range of the
    /// coin balance.
    /// </summary>
    public const int MaxEarnedCoins = 10000;

    public RestlessEarningManager Restless { get; private set; } = null!;

    /// <summary>The offline earnings card; hidden until a start after a minute or more away shows it.</summary>
    public PanelGroup EarningPanel { get; private set; } = null!;

    public Button CollectOfflineButton { get; private set; } = null!;

    public ADManage AdManage { get; private set; } = null!;

    public HttpGetJson AdDownload { get; private set; } = null!;

    public AdReceiver AdReceiver { get; private set; } = null!;

    public TakeScreenshot Screenshot { get; private set; } = null!;

    /// <summary>Starts the ad start-up sequence against <paramref name="endpoints"/> (the component's own settings when null).</summary>
    public Sequence StartAds(AdEndpoints? endpoints = null)
    {
        if (endpoints is not null)
        {
            AdDownload.Endpoints = endpoints;
        }

        _adsStarted = true;
        _adEndpoints = endpoints;
        MoreButton.GameObject.SetActive(true);
        return AdManage.StartSequence(AdManage.Init(), nameof(ADManage.Init));
    }

    partial void BuildAway()
    {
        BuildEarningPanel();

        Restless = GameControllerObject.AddComponent<RestlessEarningManager>();
        Restless.GC = GC;
        Restless.PPM = PPM;
        Restless.TM = TM;
        Restless.EARNINGPANEL_CG = EarningPanel;
        Restless.maxEarnedCoins = MaxEarnedCoins;
        CollectOfflineButton.AddListener(Restless.CollectCoins);
        CollectOfflineButton.AddListener(SC.PlayCollectCoinsSound);

        AdManage = Engine.Scene.CreateObject<ADManage>("ADManage");
        AdDownload = Engine.Scene.CreateObject<HttpGetJson>("HttpGetJson");
        AdReceiver = Canvas.AddComponent<AdReceiver>();

        Screenshot = ProgressObject.AddComponent<TakeScreenshot>();
        Screenshot.SM = SM;

        // The share control lives on the shop's settings page, beside the rate control.
        ShareButton.AddListener(Screenshot.shareScreenshot);
    }

    private void BuildEarningPanel()
    {
        var (popup, card) = CreatePopupCard("EarningPanel", At.Centre(0f, 40f), new Vector2(420f, 360f));
        EarningPanel = popup.Group!;
        CreateText("Title", card, At.Centre(0f, 135f), new Vector2(380f, 40f), 32f, "离线收益", ArtColors.TextSoft);

        // The amount reads on from the icon, so a longer number grows to the right.
        CreateImage("CoinIcon", card, At.Centre(-60f, 40f), new Vector2(60f, 60f), UiArt.Coin(60f));
        TM.CoinsEarnedOfflineText = CreateText("CoinsEarnedOfflineText", card, LeftFromCentre(-16f, 40f, 180f), new Vector2(180f, 64f), 56f, "", ArtColors.Gold, TextAlign.Left);

        CollectOfflineButton = CreateButton("CollectCoins", card, At.Centre(0f, -100f), new Vector2(300f, 84f), ArtColors.Good, ArtColors.GoodDark);
        var collect = CollectOfflineButton.GameObject;
        CreateText("Label", collect, At.Centre(-78f, 4f), new Vector2(100f, 40f), 34f, "收集");
        CreateImage("CoinIcon", collect, At.Centre(8f, 4f), new Vector2(40f, 40f), UiArt.Coin(40f));
        TM.CoinsEarnedOfflineButtonText = CreateText("CoinsEarnedOfflineButtonText", collect, LeftFromCentre(36f, 4f, 110f), new Vector2(110f, 40f), 34f, "", ArtColors.TextMain, TextAlign.Left);
    }
}
