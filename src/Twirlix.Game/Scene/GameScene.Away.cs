using Twirlix.Engine.Scene;
using Twirlix.Engine.Timing;
using Twirlix.Game.Ads;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Input;
using Twirlix.Game.Presentation.Sharing;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;
using Twirlix.Game.Scene.Panels;

namespace Twirlix.Game.Scene;

/// <summary>
/// Time away and the outside world: the offline card, ad start-up, the screenshot share and the keys; then what the
/// player is told: toasts, the moments of reward, the store's notices, and a save brought back in.
/// </summary>
public sealed partial class GameScene
{
    private bool _adsStarted;
    private AdEndpoints? _adEndpoints;

    /// <summary>The scene built in this one's place after an import; null until then.</summary>
    public GameScene? Successor { get; private set; }

    /// <summary>Starts the ad start-up sequence against <paramref name="endpoints"/> (the component's own settings when null).</summary>
    public Sequence StartAds(AdEndpoints? endpoints = null)
    {
        if (endpoints is not null)
        {
            AdDownload.Endpoints = endpoints;
        }

        _adsStarted = true;
        _adEndpoints = endpoints;
        GameOver.MoreButton.GameObject.SetActive(true);
        return _adManage.StartSequence(_adManage.Init(), nameof(ADManage.Init));
    }

    /// <summary>
    /// Starts the game over on the save as it now is, as a launch would: every object of this scene is destroyed at the
    /// end of the frame and a new scene is built after; <paramref name="toast"/> is shown on it.
    /// </summary>
    public void Restart(string toast)
    {
        foreach (var root in Engine.Scene.Roots.ToArray())
        {
            Engine.Scene.Destroy(root);
        }

        Engine.AfterFrame(() =>
        {
            var next = Build(Engine, _languageOverride);
            if (_adsStarted)
            {
                next.StartAds(_adEndpoints);
            }

            next.Feedback.Toasts.Show(toast);
            Successor = next;
        });
    }

    private void ComposeAway()
    {
        Offline = new OfflineCard(Ui, Popups, TM);
        Restless = _controllers.AddComponent<RestlessEarningManager>();
        (Restless.Play, Restless.GC, Restless.PPM, Restless.TM, Restless.Words) = (Play, Controller, PPM, TM, Words);
        (Restless.EARNINGPANEL_CG, Restless.maxEarnedCoins, Restless.AwayText) = (Offline.Panel, OfflineCard.MaxEarnedCoins, Offline.AwayText);
        Offline.CollectButton.AddListener(Restless.CollectCoins);
        Offline.CollectButton.AddListener(SC.PlayCollectCoinsSound);

        _adManage = Engine.Scene.CreateObject<ADManage>("ADManage");
        AdDownload = Engine.Scene.CreateObject<HttpGetJson>("HttpGetJson");
        AdReceiver = Canvas.AddComponent<AdReceiver>();

        Screenshot = _progress.AddComponent<TakeScreenshot>();
        (Screenshot.SM, Screenshot.Settings) = (SM, Controller.Settings);
        Shop.Settings.ShareButton.AddListener(Screenshot.shareScreenshot);

        // On the scene's first object, so the keys act before the other frame steps, as the pointer's clicks are
        // dispatched before them; an update order of its own would cost every frame another walk of the scene.
        Keys = _controllers.AddComponent<KeyboardControls>();
        (Keys.SM, Keys.Controller, Keys.Settings, Keys.Popups) = (SM, Controller, PlayerSettings, Popups);
        Keys.Tabs = Tabs.All.Select(t => t.Tab).ToArray();
        Keys.Pages = [.. Shop.Pages];
        (Keys.CloseShopButton, Keys.EndSpinningButton, Keys.SpinnerCentre) = (Shop.CloseButton, Run.EndSpinningButton, SpinnerCentre);
        // A card's main choice, or on an upgrade's page its purchase: only the one a press could reach is taken.
        Keys.CardChoices = [GameOver.CollectButton, Offline.CollectButton, .. Upgrades.All.Select(u => Shop.Upgrade(u).BuyButton)];
        _progress.AddComponent<SaveBackups>();
    }

    private void ComposeFeedback(GameObject effects)
    {
        // An advert point only where an advert provider runs: StartAds shows it.
        GameOver.MoreButton.GameObject.SetActive(false);

        Tabs.Marker = TabMarker.AddTo(Tabs.Layer, Tabs.TabSize, Ui.Art);
        Tabs.Marker.SM = SM;
        Tabs.Marker.Tabs = [.. Tabs.All.Select(t => t.Tab).Zip(Shop.Pages)];

        Import = new ImportCard(Ui, Popups, _progress, Restart, Shop.Spinners.Manager.GameObject.ChildCount);
        Import.Transfer.UpgradeTable = UpgradeTable;
        Shop.Settings.ExportButton.AddListener(Import.Transfer.Export);
        StartOver = new StartOverCard(Ui, Popups, _progress, Restart);
        Shop.Settings.StartOverButton.AddListener(StartOver.Choice.Ask);

        Feedback = new FeedbackPieces(this, effects);
        var ssm = Shop.Spinners.Manager;
        ssm.Unlocked += i => FeedbackPieces.Burst(Feedback.UnlockCelebration, ssm.Spinners[i].Transform);
        Restless.Celebrate = () => FeedbackPieces.Burst(Feedback.CollectCelebration, Hud.CoinIcon.Transform, TM.CoinsText);
        (Controller.Toasts, Screenshot.Toasts, Import.Transfer.Toasts, StartOver.Choice.Toasts) = (Feedback.Toasts, Feedback.Toasts, Feedback.Toasts, Feedback.Toasts);
        ComposeRefusals();
    }

    /// <summary>A press that does nothing says why: the price shakes red, a soft no sounds, a toast gives the gap.</summary>
    /// <remarks>Each refusal's toast takes the place of the one before, so it answers the press just made.</remarks>
    private void ComposeRefusals()
    {
        const string refusal = "refusal";
        var prices = Upgrades.All.ToDictionary(u => u, u => TM.TextsOf(u).Price.GameObject.AddComponent<Refusal>());
        UM.Refused += (upgrade, missing) =>
        {
            prices[upgrade].Play();
            SC.RefuseSound.Play();
            Feedback.Toasts.Show(Words.Format(TextId.CoinsMissing, Words.Compact(missing)), kind: refusal);
        };
        Shop.Spinners.Manager.LockedPressed += (_, level) =>
        {
            SC.RefuseSound.Play();
            Feedback.Toasts.Show(Words.Format(TextId.SpinnerUnlocksAt, level), kind: refusal);
        };
        Run.EndSpinningButton.GameObject.AddComponent<Pulse>();
        TM.FitNumbers();
    }
}
