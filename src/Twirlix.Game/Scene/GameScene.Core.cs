using System.Numerics;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Scene;

/// <summary>
/// The play screen: the controllers, the saved progress, the texts, the sounds, the spinner, the HUD, the multiplier
/// bar and the game-over card. The shop, feel and offline parts build on the objects made here.
/// </summary>
public sealed partial class GameScene
{
    // Spinner tuning. One physics step adds torque / inertia * 0.02 s in radians per second, and a drag c then
    // damps the spin so that it turns exactly that speed / c degrees more before it rests. At the first speed level
    // (speedMultiplier 1, so (0.018 + 1/70) per unit of swipe) and the first grease level (drag 1 * 0.97), a firm
    // 300-unit swipe gives about 1110 deg/s and 1144 degrees: a little over three spins from rest. Swipes add up, so
    // ten firm swipes make about 31 spins, enough to fill the 25-spin bar at multiplier 0, while a run of short
    // flicks does not. A drag of 1 lets a spin die out within a few seconds of the last swipe; far lower and the
    // player waits, far higher and a swipe needs a much stronger torque. The spin has no upper limit: half turns
    // are counted from the body's whole rotation, so each speed level's stronger swipe counts in full.
    public const int MaxSpins = 10;
    public const float SpeedCoef = 0.018f;
    public const float SpinnerDrag = 1f;
    public const float SpinnerInertia = 0.01f;

    public const float SpinnerSize = SpinnerArt.FigureSize;

    private const float ShopPanelHeight = ShopTop - TabBarTop;

    /// <summary>The update order of what shows the play's counts: after the spinner and everything else at order 0.</summary>
    private const int ReadsPlayOrder = 1;

    private static readonly Lazy<AudioClip[]> Clips = new(() =>
    [
        SoundClips.Hum(),
        SoundClips.CollectCoins(),
        SoundClips.OpenShopPanel(),
        SoundClips.SwitchTab(),
        SoundClips.PurchaseUpgrade(),
        SoundClips.DoubleKill(),
    ]);

    private GameObject _spinnerObject = null!;
    private Image _haloImage = null!;

    public GameObject Canvas { get; private set; } = null!;

    public MessageManager Messages { get; private set; } = null!;

    public GameObject GameControllerObject { get; private set; } = null!;

    public GameController GC { get; private set; } = null!;

    public UpgradeManager UM { get; private set; } = null!;

    public Uni_Vibrate Haptics { get; private set; } = null!;

    /// <summary>The object holding the saved progress, the texts and the settings.</summary>
    public GameObject ProgressObject { get; private set; } = null!;

    public SavedProgressManager PPM { get; private set; } = null!;

    public TextManager TM { get; private set; } = null!;

    public SoundController SC { get; private set; } = null!;

    /// <summary>Holds every sound source; deactivating it is the sound switch.</summary>
    public GameObject SoundObject { get; private set; } = null!;

    public ShopManager SM { get; private set; } = null!;

    /// <summary>The shop panel's root, waiting below the canvas.</summary>
    public GameObject ShopPanel { get; private set; } = null!;

    /// <summary>The game-over card, the offline card and the shop, newest on top.</summary>
    public Popups Popups { get; private set; } = null!;

    /// <summary>Cards over everything else: the game-over card, and the offline earnings card.</summary>
    public GameObject PopupLayer { get; private set; } = null!;

    /// <summary>Empty, on top: fly-in texts and other effects go here.</summary>
    public GameObject EffectsLayer { get; private set; } = null!;

    /// <summary>The dimming image behind the open shop; a press on it closes the shop.</summary>
    public Image BackToGameImage { get; private set; } = null!;

    public SpinnerControl Spinner { get; private set; } = null!;

    public RigidBody2D SpinnerBody { get; private set; } = null!;

    /// <summary>The image on the spinner that the collection points at; its first child is the figure shown.</summary>
    public Image MainSpinnerImage { get; private set; } = null!;

    public Image MultiplierFill { get; private set; } = null!;

    public GameObject SwipesLeftObject { get; private set; } = null!;

    public Button EndSpinningButton { get; private set; } = null!;

    public PanelGroup GameOverPanel { get; private set; } = null!;

    /// <summary>The game-over choice that keeps the multiplied coins.</summary>
    public Button CollectButton { get; private set; } = null!;

    /// <summary>The game-over choice that pays the plain spins.</summary>
    public Button PlainButton { get; private set; } = null!;

    /// <summary>The card's advert point: it only writes its log line.</summary>
    public Button MoreButton { get; private set; } = null!;

    public Text SpinnerLevelText => TM.SpinnerLevelText;

    public Text SpeedLevelText => TM.SpeedLevelText;

    public Text EarnEachMinuteText => TM.EarnEachMinuteText;

    public Text CoinsEarnedOfflineText => TM.CoinsEarnedOfflineText;

    public Text CoinsEarnedOfflineButtonText => TM.CoinsEarnedOfflineButtonText;

    partial void BuildCore()
    {
        var scene = Engine.Scene;

        // Objects in scene order, the update and draw order. The texts component comes first so every part writes
        // its texts into it where they are built; start steps run in the order the components are added below.
        GameControllerObject = scene.CreateObject("GameController");
        var haptics = scene.CreateObject("HapticsManager");
        ProgressObject = scene.CreateObject("SavedProgress");
        PPM = ProgressObject.AddComponent<SavedProgressManager>();
        TM = ProgressObject.AddComponent<TextManager>();
        TM.PPM = PPM;

        // The sound controller lives beside the sources, not on them: the sound switch deactivates the sources'
        // holder, and the controller keeps its frame step while the sound is off.
        var soundControllerObject = scene.CreateObject("SoundController");
        SoundObject = scene.CreateObject("SoundObject");
        var sources = BuildSoundSources();

        Canvas = scene.CreateObject("Canvas");
        var canvasRect = Canvas.AddComponent<RectPlacement>();
        canvasRect.Size = new Vector2(CanvasWidth, CanvasHeight);
        canvasRect.Pivot = Anchors.BottomLeft;
        BuildPlayArea(CreateLayer("PlayArea", Canvas));
        BuildHud(CreateLayer("Hud", Canvas));

        // Over the play screen and under the shop: it dims what the open shop covers and catches the presses there.
        BackToGameImage = CreateFill("BackToGameImage", Canvas, null, Color.Black.WithAlpha(0f), catchesPresses: false);
        ShopPanel = CreatePanel("ShopPanel", Canvas, At.Bottom(0f, -ShopPanelHeight / 2f), new Vector2(CanvasWidth, ShopPanelHeight));
        TabBar = CreateLayer("TabBar", Canvas);
        PopupLayer = CreateLayer("PopupLayer", Canvas);
        Popups = PopupLayer.AddComponent<Popups>();
        BuildGameOver();
        EffectsLayer = CreateLayer("EffectsLayer", Canvas);

        var settings = ProgressObject.AddComponent<Settings>();
        settings.androidPackageName = "com.twirlix.game";

        SpinnerBody = _spinnerObject.AddComponent<RigidBody2D>();
        SpinnerBody.AngularDrag = SpinnerDrag;
        SpinnerBody.Inertia = SpinnerInertia;
        Spinner = _spinnerObject.AddComponent<SpinnerControl>();
        Spinner.maxSpins = MaxSpins;
        Spinner.speedCoef = SpeedCoef;
        Spinner.PPM = PPM;
        Spinner.TM = TM;
        Spinner.EndSpinningButton = EndSpinningButton.GameObject;
        Spinner.swipeLeftText = SwipesLeftObject;
        EndSpinningButton.AddListener(Spinner.EndSpinning);

        SC = soundControllerObject.AddComponent<SoundController>();
        SC.HumSound = sources[0];
        SC.CollectCoinsSound = sources[1];
        SC.OpenShopPanelSound = sources[2];
        SC.SwitchTabSound = sources[3];
        SC.PurchaseUpgradeSound = sources[4];
        SC.DoubleKillSound = sources[5];

        UM = GameControllerObject.AddComponent<UpgradeManager>();
        UM.PPM = PPM;
        UM.TM = TM;
        UM.SC = SC;

        SM = ShopPanel.AddComponent<ShopManager>();
        SM.BackToGameImage = BackToGameImage;
        SM.ShopPopup = Popups.Add(ShopPanel, null, BackToGameImage, 0.8f, SM.CloseShopPanelMethod);
        BackToGameImage.GameObject.AddComponent<Button>().AddListener(SM.CloseShopPanelMethod);

        GC = GameControllerObject.AddComponent<GameController>();
        GC.PPM = PPM;
        GC.TM = TM;
        GC.SM = SM;
        GC.UM = UM;
        GC.GAMEOVER_CG = GameOverPanel;
        GC.MultiplierImage = MultiplierFill;
        GC.SoundObject = SoundObject;
        GC.SoundONSprite = UiArt.SoundOn(40f);
        GC.SoundOFFSprite = UiArt.SoundOff(40f);
        Spinner.GC = GC;
        var soundSwitch = GameControllerObject.AddComponent<SoundSwitchMemory>();
        (soundSwitch.GC, soundSwitch.PPM) = (GC, PPM);
        CollectButton.AddListener(GC.SetGame);
        PlainButton.AddListener(GC.SetGame2);
        MoreButton.AddListener(GC.IShowInterstitialAd);

        // The bar and the per-frame texts read the spinner's counts, so they step after it and show this frame's.
        GC.UpdateOrder = ReadsPlayOrder;
        TM.UpdateOrder = ReadsPlayOrder;

        Haptics = haptics.AddComponent<Uni_Vibrate>();
        Messages = Canvas.AddComponent<MessageManager>();
        _haloImage.GameObject.AddComponent<Rotate>();
    }

    private AudioSource[] BuildSoundSources()
    {
        var clips = Clips.Value;
        var sources = new AudioSource[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var source = Engine.Scene.CreateObject<AudioSource>(clips[i].Name, SoundObject);
            source.Clip = clips[i];
            source.Loop = i == 0;
            sources[i] = source;
        }

        return sources;
    }

    private void BuildPlayArea(GameObject area)
    {
        CreateFill("Background", area, UiArt.Backdrop(CanvasWidth, CanvasHeight), Color.White, catchesPresses: false);

        // The halo turns about the vertical axis, so it sweeps like the ring of a gyroscope behind the spinner.
        _haloImage = CreateImage("Halo", area, At.Point(SpinnerCentre), new Vector2(470f, 470f), UiArt.Halo(470f, ArtColors.Hex(0x6A7BFF)));

        var size = new Vector2(SpinnerSize, SpinnerSize);
        _spinnerObject = CreatePanel("Spinner", area, At.Point(SpinnerCentre), size);

        // The collection sets this image's sprite and swaps its first child, the figure that is drawn; the image
        // itself stays clear so the figure is not drawn twice.
        MainSpinnerImage = _spinnerObject.AddComponent<Image>();
        MainSpinnerImage.Sprite = SpinnerArt.Figure(0);
        MainSpinnerImage.Color = Color.White.WithAlpha(0f);
        MainSpinnerImage.RaycastTarget = false;
        CreateImage("Figure", _spinnerObject, At.Centre(), size, SpinnerArt.Figure(0)).SetNativeSize();
    }

    private void BuildHud(GameObject hud)
    {
        var pill = new Vector2(210f, 54f);
        var pillSprite = UiArt.Panel(pill.X, pill.Y, 27f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f);
        var topBar = CreatePanel("TopBar", hud, At.Top(0f, -40f), new Vector2(CanvasWidth, pill.Y));
        StackPanel.Horizontal(topBar, spacing: 80f);
        var coins = CreateImage("CoinsPill", topBar, At.InStack, pill, pillSprite).GameObject;
        CreateImage("CoinIcon", coins, At.LeftEdge(7f), new Vector2(42f, 42f), UiArt.Coin(42f));
        TM.CoinsText = CreateText("CoinsText", coins, new At(Anchors.Left, new Vector2(56f + 70f, 0f), Anchors.Centre), new Vector2(140f, 40f), 30f, "0", ArtColors.Gold, TextAlign.Left);
        var speed = CreateImage("SpeedPill", topBar, At.InStack, pill, pillSprite).GameObject;
        TM.SpeedometerText = CreateText("SpeedometerText", speed, At.Centre(), new Vector2(190f, 40f), 28f, "0 /分", ArtColors.TextMain);

        // The bar runs from the left margin to the factor badge at the right.
        var bar = new Vector2(390f, 28f);
        var track = CreateImage("MultiplierTrack", hud, At.TopLeftEdge(30f, -115f), bar, UiArt.BarTrack(bar.X, bar.Y)).GameObject;
        MultiplierFill = CreateFill("MultiplierFill", track, UiArt.BarFill(bar.X, bar.Y, ArtColors.Gold, ArtColors.Warm), Color.White, catchesPresses: false);
        MultiplierFill.FillMethod = FillMethod.Horizontal;
        MultiplierFill.FillAmount = 0f;
        // The full-bar notice sits over the bar it is about, on a dark badge that shows with it, large enough to
        // catch the eye mid-swipe.
        var noticeBadge = CreateImage("UpgradeFillAmountBadge", track, At.Centre(), new Vector2(150f, 42f), UiArt.Panel(150f, 42f, 21f, ArtColors.WarmDark, ArtColors.Hex(0x9E2A12), ArtColors.Gold, 2f));
        TM.UpgradeFillAmountText = CreateText("UpgradeFillAmountText", track, At.Centre(0f, 1f), new Vector2(300f, 44f), 32f, "", ArtColors.Gold);
        var badgeSwitch = track.AddComponent<ShownWithText>();
        (badgeSwitch.Source, badgeSwitch.Shown) = (TM.UpgradeFillAmountText, noticeBadge.GameObject);
        var badge = CreateImage("MultiplierPill", hud, At.TopRight(-68f, -115f), new Vector2(84f, 44f), UiArt.Panel(84f, 44f, 22f, ArtColors.WarmDark, ArtColors.Hex(0x9E2A12), ArtColors.Gold, 2f)).GameObject;
        TM.MultiplierText = CreateText("MultiplierText", badge, At.Centre(), new Vector2(80f, 40f), 28f, "x1", ArtColors.Gold);

        TM.SpinsText = CreateText("SpinsText", hud, At.Bottom(0f, 270f), new Vector2(400f, 66f), 60f, "0转", ArtColors.TextMain);
        TM.SwipesLeftText = CreateText("swipeLeftText", hud, At.Bottom(0f, 214f), new Vector2(300f, 32f), 24f, "", ArtColors.TextSoft);
        SwipesLeftObject = TM.SwipesLeftText.GameObject;
        // Below the spins figure with a gap, in the swipes text's place.
        EndSpinningButton = CreateButton("EndSpinningButton", hud, At.Bottom(0f, 208f), new Vector2(220f, 50f), ArtColors.Danger, ArtColors.DangerDark);
        CreateText("Label", EndSpinningButton.GameObject, At.Centre(0f, 3f), new Vector2(200f, 40f), 26f, "停止旋转");
        EndSpinningButton.GameObject.SetActive(false);
    }

    private void BuildGameOver()
    {
        var (popup, card) = CreatePopupCard("GameOverPanel", At.Centre(0f, 0f), new Vector2(440f, 500f));
        GameOverPanel = popup.Group!;
        CreateText("Title", card, At.Centre(0f, 205f), new Vector2(400f, 36f), 28f, "本轮转数", ArtColors.TextSoft);
        TM.SpinsAmountText = CreateText("SpinsAmountText", card, At.Centre(0f, 133f), new Vector2(400f, 90f), 84f, "0", ArtColors.TextMain);
        TM.BestSpinsAmountText = CreateText("BestSpinsAmountText", card, At.Centre(0f, 65f), new Vector2(400f, 30f), 24f, "", ArtColors.TextSoft);

        CollectButton = CreateButton("SetGame", card, At.Centre(0f, -30f), new Vector2(340f, 92f), ArtColors.Good, ArtColors.GoodDark);
        var collect = CollectButton.GameObject;
        CreateText("Label", collect, At.Centre(-105f, 4f), new Vector2(110f, 40f), 34f, "领取");
        CreateImage("CoinIcon", collect, At.Centre(-18f, 4f), new Vector2(44f, 44f), UiArt.Coin(44f));
        TM.CoinsToCollectText = CreateText("CoinsToCollectText", collect, LeftFromCentre(16f, 4f, 140f), new Vector2(140f, 44f), 40f, "0", ArtColors.TextMain, TextAlign.Left);
        var factor = CreateImage("FactorBadge", collect, At.Centre(150f, 40f), new Vector2(72f, 40f), UiArt.Panel(72f, 40f, 20f, ArtColors.Warm, ArtColors.WarmDark, ArtColors.Gold, 2f)).GameObject;
        TM.MultiplierGameoverText = CreateText("MultiplierGameoverText", factor, At.Centre(), new Vector2(68f, 34f), 26f, "x1", ArtColors.TextMain);

        PlainButton = CreateButton("SetGame2", card, At.Centre(0f, -135f), new Vector2(260f, 64f), ArtColors.Accent, ArtColors.AccentDark);
        var plain = PlainButton.GameObject;
        CreateText("Label", plain, At.Centre(-62f, 3f), new Vector2(90f, 34f), 28f, "普通");
        CreateImage("CoinIcon", plain, At.Centre(10f, 3f), new Vector2(32f, 32f), UiArt.Coin(32f));
        TM.RewardAmount = CreateText("RewardAmount", plain, LeftFromCentre(34f, 3f, 100f), new Vector2(100f, 34f), 30f, "0", ArtColors.TextMain, TextAlign.Left);

        // The advert point of the card: a quiet link under the two choices.
        MoreButton = CreateButton("More", card, At.Centre(0f, -200f), new Vector2(180f, 38f), ArtColors.Panel, ArtColors.PanelBorder);
        CreateText("Label", MoreButton.GameObject, At.Centre(0f, 1f), new Vector2(170f, 30f), 22f, "获得更多", ArtColors.TextSoft);
    }
}
