using System.Numerics;
using Twirlix.Engine.UI;
using Twirlix.Game.Ads;
using Twirlix.Game.Presentation;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Scene;

/// <summary>
/// What the player is told: toasts, the moments of reward, the store's notices, the time away on the offline card,
/// the export control and the card that asks before a dropped save replaces the current one.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>Where a toast's top edge sits: just under the multiplier bar and its badge, over the halo's rim.</summary>
    public static readonly Vector2 ToastTop = new(CanvasWidth / 2f, 812f);

    private bool _adsStarted;
    private AdEndpoints? _adEndpoints;

    public Toasts Toasts { get; private set; } = null!;

    public StoreNotice Notice { get; private set; } = null!;

    /// <summary>The burst when a spinner is unlocked.</summary>
    public Celebration UnlockCelebration { get; private set; } = null!;

    /// <summary>The burst when the offline coins are collected.</summary>
    public Celebration CollectCelebration { get; private set; } = null!;

    public Text AwayText { get; private set; } = null!;

    /// <summary>The coin beside the balance at the top, where collected coins burst.</summary>
    public Image CoinIcon { get; private set; } = null!;

    public TabMarker TabMarker { get; private set; } = null!;

    public Button ExportButton { get; private set; } = null!;

    public SaveTransfer Transfer { get; private set; } = null!;

    public PanelGroup ImportPanel { get; private set; } = null!;

    public Text ImportSummaryText { get; private set; } = null!;

    public Button ImportConfirmButton { get; private set; } = null!;

    public Button ImportCancelButton { get; private set; } = null!;

    /// <summary>The scene built in this one's place after an import; null until then.</summary>
    public GameScene? Successor { get; private set; }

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
            var next = Build(Engine);
            if (_adsStarted)
            {
                next.StartAds(_adEndpoints);
            }

            next.Toasts.Show(toast);
            Successor = next;
        });
    }

    private void BuildFeedback()
    {
        // An advert point only where an advert provider runs: StartAds shows it.
        MoreButton.GameObject.SetActive(false);

        var earningCard = EarningPanel.GameObject.Children.First(c => c.Name == "Card");
        AwayText = CreateText("AwayText", earningCard, At.Centre(0f, 92f), new Vector2(380f, 30f), 24f, "", ArtColors.TextSoft);
        Restless.AwayText = AwayText;

        TabMarker = TabMarker.AddTo(TabBar, new Vector2(TabWidth - 8f, TabBarTop - 10f));
        TabMarker.SM = SM;
        TabMarker.Tabs = [(SpinnersTab, SM.SPINNERS_CG), .. Upgrades.All.Select(u => (_upgradeTabs[u], _upgradePages[u].Page)), (SettingsTab, SM.SETTINGS_CG)];

        BuildImportCard();

        UnlockCelebration = Celebration.AddTo(EffectsLayer, "UnlockCelebration");
        UnlockCelebration.Sound = SC.PlayPurchaseUpgradeSound;
        SSM.Unlocked += i =>
        {
            var card = SSM.Spinners[i].Transform;
            UnlockCelebration.Play(new Vector2(card.Position.X, card.Position.Y), card);
        };

        // The collect button already plays the coins' sound; the burst brings its own light and the haptic pulse.
        CollectCelebration = Celebration.AddTo(EffectsLayer, "CollectCelebration");
        // The coins sit at the canvas top: a shorter burst keeps most of its sparks on the canvas.
        CollectCelebration.Reach = 95f;
        CoinIcon = TM.CoinsText.GameObject.Parent!.Children.First(c => c.Name == "CoinIcon").RequireComponent<Image>();
        Restless.Celebrate = () => CollectCelebration.Play(new Vector2(CoinIcon.Transform.Position.X, CoinIcon.Transform.Position.Y), CoinIcon.Transform, TM.CoinsText);

        Notice = StoreNotice.AddTo(this);
        Toasts = Presentation.Toasts.AddTo(Canvas, ToastTop);
        Notice.Toasts = Toasts;
        GC.Toasts = Toasts;
        Screenshot.Toasts = Toasts;
        Transfer.Toasts = Toasts;
    }

    /// <summary>Export beside rate and share on the settings page, and under them how a save is brought back in.</summary>
    private void BuildSaveControls()
    {
        ExportButton = CreateSettingsButton("ExportButton", ArtColors.Good, ArtColors.GoodDark, ShopArt.Export(40f), FeedbackTexts.Export);
        CreateText("ImportHint", SettingsStack, At.InStack, new Vector2(SettingsWidth, 24f), 19f, FeedbackTexts.ImportHint, ArtColors.TextSoft);
    }

    private void BuildImportCard()
    {
        var (popup, card) = CreatePopupCard("ImportPanel", At.Centre(0f, 30f), new Vector2(460f, 440f));
        ImportPanel = popup.Group!;
        CreateText("Title", card, At.Centre(0f, 180f), new Vector2(400f, 40f), 32f, FeedbackTexts.ImportTitle, ArtColors.Gold);
        ImportSummaryText = CreateText("ImportSummaryText", card, At.Centre(0f, 70f), new Vector2(420f, 140f), 21f, "", ArtColors.TextMain);
        ImportSummaryText.LineSpacing = 1.4f;
        CreateText("Question", card, At.Centre(0f, -50f), new Vector2(420f, 64f), 22f, FeedbackTexts.ImportQuestion, ArtColors.TextSoft).LineSpacing = 1.35f;
        ImportConfirmButton = CreateButton("ImportConfirm", card, At.Centre(-100f, -160f), new Vector2(180f, 72f), ArtColors.Warm, ArtColors.WarmDark);
        CreateText("Label", ImportConfirmButton.GameObject, At.Centre(0f, 3f), new Vector2(160f, 40f), 32f, FeedbackTexts.ImportConfirm);
        ImportCancelButton = CreateButton("ImportCancel", card, At.Centre(100f, -160f), new Vector2(180f, 72f), ArtColors.PanelLight, ArtColors.Panel);
        CreateText("Label", ImportCancelButton.GameObject, At.Centre(0f, 3f), new Vector2(160f, 40f), 32f, FeedbackTexts.ImportCancel);

        Transfer = ProgressObject.AddComponent<SaveTransfer>();
        Transfer.Card = ImportPanel;
        Transfer.SummaryText = ImportSummaryText;
        Transfer.SpinnerCount = SSM.GameObject.ChildCount;
        Transfer.Restart = Restart;
        // Closing it from outside (Escape) is a no.
        popup.Dismiss = Transfer.Cancel;
        ImportConfirmButton.AddListener(Transfer.Confirm);
        ImportCancelButton.AddListener(Transfer.Cancel);
        ExportButton.AddListener(Transfer.Export);
    }
}
