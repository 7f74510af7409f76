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
/// bar and the game-over card. The shop, feel and offline parts build on the objects exposed here.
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

    private static readonly Lazy<AudioClip[]> Clips = new(() =>
    [
        SoundClips.Hum(),
        SoundClips.CollectCoins(),
        SoundClips.OpenShopPanel(),
        SoundClips.SwitchTab(),
        SoundClips.PurchaseUpgrade(),
        SoundClips.DoubleKill(),
    ]);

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

    public Settings Settings { get; private set; } = null!;

    public SoundController SC { get; private set; } = null!;

    /// <summary>Holds every sound source; deactivating it is the sound switch.</summary>
    public GameObject SoundObject { get; private set; } = null!;

    public ShopManager SM { get; private set; } = null!;

    /// <summary>The shop panel's root, waiting below the canvas.</summary>
    public GameObject ShopPanel { get; private set; } = null!;

    /// <summary>The backdrop, the halo and the spinner.</summary>
    public GameObject PlayArea { get; private set; } = null!;

    /// <summary>Coins, speed, the multiplier bar, spins, swipes, the end-spinning button and the sound switch.</summary>
    public GameObject Hud { get; private set; } = null!;

    /// <summary>Empty, above the shop panel: the tab bar goes here.</summary>
    public GameObject TabBar { get; private set; } = null!;

    /// <summary>Cards over everything else: the game-over card, and the offline earnings card.</summary>
    public GameObject PopupLayer { get; private set; } = null!;

    /// <summary>Empty, on top: fly-in texts and other effects go here.</summary>
    public GameObject EffectsLayer { get; private set; } = null!;

    /// <summary>
    /// An inactive holder of the texts that belong to panels built by other parts (upgrades, spinner level, offline
    /// earnings); move each text under its panel and it shows.
    /// </summary>
    public GameObject HeldTexts { get; private set; } = null!;

    public Image Background { get; private set; } = null!;

    public Rotate Halo { get; private set; } = null!;

    public SpinnerControl Spinner { get; private set; } = null!;

    public RigidBody2D SpinnerBody { get; private set; } = null!;

    /// <summary>The image on the spinner that the collection points at; its first child is the figure shown.</summary>
    public Image MainSpinnerImage { get; private set; } = null!;

    public Image SpinnerFigure { get; private set; } = null!;

    public Image CoinIcon { get; private set; } = null!;

    public Image MultiplierTrack { get; private set; } = null!;

    public Image MultiplierFill { get; private set; } = null!;

    public GameObject SwipesLeftObject { get; private set; } = null!;

    public Button EndSpinningButton { get; private set; } = null!;

    public Button SoundButton { get; private set; } = null!;

    public Image SoundIcon { get; private set; } = null!;

    public PanelGroup GameOverPanel { get; private set; } = null!;

    public Image GameOverCard { get; private set; } = null!;

    /// <summary>The game-over choice that keeps the multiplied coins.</summary>
    public Button CollectButton { get; private set; } = null!;

    /// <summary>The game-over choice that pays the plain spins.</summary>
    public Button PlainButton { get; private set; } = null!;

    /// <summary>The card's advert point: it only writes its log line.</summary>
    public Button MoreButton { get; private set; } = null!;

    public Text SpinnerLevelText => TM.SpinnerLevelText;

    public Text SpeedLevelText => TM.SpeedLevelText;

    public Text ActualSpeedText => TM.ActualSpeedText;

    public Text UpgradeSpeedText => TM.UpgradeSpeedText;

    public Text UpgradeSpeedPriceText => TM.UpgradeSpeedPriceText;

    public Text GreaseLevelText => TM.GreaseLevelText;

    public Text ActualGreaseText => TM.ActualGreaseText;

    public Text UpgradeGreaseText => TM.UpgradeGreaseText;

    public Text UpgradeGreasePriceText => TM.UpgradeGreasePriceText;

    public Text RestlessLevelText => TM.RestlessLevelText;

    public Text ActualRestlessText => TM.ActualRestlessText;

    public Text UpgradeRestlessText => TM.UpgradeRestlessText;

    public Text UpgradeRestlessPriceText => TM.UpgradeRestlessPriceText;

    public Text EarnEachMinuteText => TM.EarnEachMinuteText;

    public Text CoinsEarnedOfflineText => TM.CoinsEarnedOfflineText;

    public Text CoinsEarnedOfflineButtonText => TM.CoinsEarnedOfflineButtonText;

    partial void BuildCore()
    {
        var scene = Engine.Scene;

        // Objects first, in scene order (the update and draw order); the components with start steps are added
        // at the end, in the order their start steps must run.
        GameControllerObject = scene.CreateObject("GameController");
        var haptics = scene.CreateObject("HapticsManager");
        ProgressObject = scene.CreateObject("SavedProgress");
        // The sound controller lives beside the sources, not on them: the sound switch deactivates the sources'
        // holder, and the controller keeps its frame step while the sound is off.
        var soundControllerObject = scene.CreateObject("SoundController");
        SoundObject = scene.CreateObject("SoundObject");
        var sources = BuildSoundSources();

        Canvas = scene.CreateObject("Canvas");
        Canvas.AddComponent<RectPlacement>().Size = new Vector2(CanvasWidth, CanvasHeight);
        PlayArea = CreateGroup("PlayArea", Canvas);
        Background = CreateImage("Background", PlayArea, new Vector2(CanvasWidth / 2f, CanvasHeight / 2f), new Vector2(CanvasWidth, CanvasHeight), UiArt.Backdrop(CanvasWidth, CanvasHeight));
        var spinnerObject = BuildSpinner();
        Hud = CreateGroup("Hud", Canvas);
        var texts = BuildHud();
        ShopPanel = CreateGroup("ShopPanel", Canvas, new Vector2(CanvasWidth / 2f, -(ShopTop - TabBarTop) / 2f));
        ShopPanel.AddComponent<RectPlacement>().Size = new Vector2(CanvasWidth, ShopTop - TabBarTop);
        TabBar = CreateGroup("TabBar", Canvas);
        PopupLayer = CreateGroup("PopupLayer", Canvas);
        BuildGameOver(texts);
        EffectsLayer = CreateGroup("EffectsLayer", Canvas);
        HeldTexts = CreateGroup("HeldTexts", Canvas);
        HeldTexts.SetActive(false);
        BuildHeldTexts(texts);

        // Start order: the saved progress, the texts, the spinner (swipes filled), the upgrades (values set), then the
        // run itself, so the first swipes text of the run already shows the full swipes.
        PPM = ProgressObject.AddComponent<SavedProgressManager>();
        TM = ProgressObject.AddComponent<TextManager>();
        texts.WireInto(TM, PPM);
        Settings = ProgressObject.AddComponent<Settings>();
        Settings.androidPackageName = "com.twirlix.game";

        SpinnerBody = spinnerObject.AddComponent<RigidBody2D>();
        SpinnerBody.AngularDrag = SpinnerDrag;
        SpinnerBody.Inertia = SpinnerInertia;
        Spinner = spinnerObject.AddComponent<SpinnerControl>();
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

        GC = GameControllerObject.AddComponent<GameController>();
        GC.PPM = PPM;
        GC.TM = TM;
        GC.SM = SM;
        GC.UM = UM;
        GC.GAMEOVER_CG = GameOverPanel;
        GC.MultiplierImage = MultiplierFill;
        GC.SoundObject = SoundObject;
        GC.SoundImage = SoundIcon;
        GC.SoundONSprite = UiArt.SoundOn(40f);
        GC.SoundOFFSprite = UiArt.SoundOff(40f);
        Spinner.GC = GC;
        SoundButton.AddListener(GC.ChangeSoundState);
        var soundSwitch = GameControllerObject.AddComponent<SoundSwitchMemory>();
        (soundSwitch.GC, soundSwitch.PPM) = (GC, PPM);
        CollectButton.AddListener(GC.SetGame);
        PlainButton.AddListener(GC.SetGame2);
        MoreButton.AddListener(GC.IShowInterstitialAd);

        Haptics = haptics.AddComponent<Uni_Vibrate>();
        Messages = Canvas.AddComponent<MessageManager>();
        Halo = _haloImage.GameObject.AddComponent<Rotate>();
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

    private GameObject BuildSpinner()
    {
        // The halo turns about the vertical axis, so it sweeps like the ring of a gyroscope behind the spinner.
        _haloImage = CreateImage("Halo", PlayArea, SpinnerCentre, new Vector2(470f, 470f), UiArt.Halo(470f, ArtColors.Hex(0x6A7BFF)));

        var size = new Vector2(SpinnerSize, SpinnerSize);
        var spinner = CreateGroup("Spinner", PlayArea, SpinnerCentre);
        spinner.AddComponent<RectPlacement>().Size = size;

        // The collection sets this image's sprite and swaps its first child, the figure that is drawn; the image
        // itself stays clear so the figure is not drawn twice.
        MainSpinnerImage = spinner.AddComponent<Image>();
        MainSpinnerImage.Sprite = SpinnerArt.Figure(0);
        MainSpinnerImage.Color = Color.White.WithAlpha(0f);
        MainSpinnerImage.RaycastTarget = false;
        SpinnerFigure = CreateImage("Figure", spinner, Vector2.Zero, size, SpinnerArt.Figure(0));
        SpinnerFigure.SetNativeSize();
        return spinner;
    }

    private HudTexts BuildHud()
    {
        var t = new HudTexts();

        CreateImage("CoinsPill", Hud, new Vector2(125f, 920f), new Vector2(210f, 54f), UiArt.Panel(210f, 54f, 27f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f));
        CoinIcon = CreateImage("CoinIcon", Hud, new Vector2(48f, 920f), new Vector2(42f, 42f), UiArt.Coin(42f));
        t.Coins = CreateText("CoinsText", Hud, new Vector2(146f, 920f), new Vector2(140f, 40f), 30f, "0", ArtColors.Gold, TextAlign.Left);
        CreateImage("SpeedPill", Hud, new Vector2(415f, 920f), new Vector2(210f, 54f), UiArt.Panel(210f, 54f, 27f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f));
        t.Speedometer = CreateText("SpeedometerText", Hud, new Vector2(415f, 920f), new Vector2(190f, 40f), 28f, "0 /分", ArtColors.TextMain);

        MultiplierTrack = CreateImage("MultiplierTrack", Hud, new Vector2(225f, 845f), new Vector2(390f, 28f), UiArt.BarTrack(390f, 28f));
        MultiplierFill = CreateImage("MultiplierFill", Hud, new Vector2(225f, 845f), new Vector2(390f, 28f), UiArt.BarFill(390f, 28f, ArtColors.Gold, ArtColors.Warm));
        MultiplierFill.FillMethod = FillMethod.Horizontal;
        MultiplierFill.FillAmount = 0f;
        CreateImage("MultiplierPill", Hud, new Vector2(472f, 845f), new Vector2(84f, 44f), UiArt.Panel(84f, 44f, 22f, ArtColors.WarmDark, ArtColors.Hex(0x9E2A12), ArtColors.Gold, 2f));
        t.Multiplier = CreateText("MultiplierText", Hud, new Vector2(472f, 845f), new Vector2(80f, 40f), 28f, "x1", ArtColors.Gold);
        t.UpgradeFillAmount = CreateText("UpgradeFillAmountText", Hud, new Vector2(225f, 874f), new Vector2(200f, 24f), 20f, "", ArtColors.Gold);

        t.Spins = CreateText("SpinsText", Hud, new Vector2(270f, 264f), new Vector2(400f, 66f), 60f, "0转", ArtColors.TextMain);
        t.SwipesLeft = CreateText("swipeLeftText", Hud, new Vector2(270f, 214f), new Vector2(300f, 32f), 24f, "", ArtColors.TextSoft);
        SwipesLeftObject = t.SwipesLeft.GameObject;
        EndSpinningButton = CreateButton("EndSpinningButton", Hud, new Vector2(270f, 214f), new Vector2(220f, 54f), ArtColors.Danger, ArtColors.DangerDark);
        CreateText("Label", EndSpinningButton.GameObject, new Vector2(0f, 3f), new Vector2(200f, 40f), 26f, "停止旋转");
        EndSpinningButton.GameObject.SetActive(false);

        SoundButton = CreateButton("SoundButton", Hud, new Vector2(496f, 780f), new Vector2(56f, 56f), ArtColors.PanelLight, ArtColors.Panel);
        SoundIcon = CreateImage("SoundImage", SoundButton.GameObject, new Vector2(0f, 2f), new Vector2(40f, 40f), UiArt.SoundOn(40f));
        return t;
    }

    private void BuildGameOver(HudTexts t)
    {
        var panel = CreateGroup("GameOverPanel", PopupLayer);
        GameOverPanel = panel.AddComponent<PanelGroup>();
        GameOverPanel.Alpha = 0f;
        GameOverPanel.Interactable = false;
        GameOverPanel.BlocksRaycasts = false;

        // The dim takes the presses that miss the card, so nothing under the panel reacts while it is shown.
        CreateImage("Dim", panel, new Vector2(CanvasWidth / 2f, CanvasHeight / 2f), new Vector2(CanvasWidth, CanvasHeight), null, ArtColors.Dim, catchesPresses: true);
        var cardSize = new Vector2(440f, 500f);
        GameOverCard = CreateImage("Card", panel, new Vector2(270f, 530f), cardSize, UiArt.Panel(cardSize.X, cardSize.Y, 30f, ArtColors.PanelLight, ArtColors.Card, ArtColors.PanelBorder, 3f), catchesPresses: true);
        var card = GameOverCard.GameObject;
        CreateText("Title", card, new Vector2(0f, 205f), new Vector2(400f, 36f), 28f, "本轮转数", ArtColors.TextSoft);
        t.SpinsAmount = CreateText("SpinsAmountText", card, new Vector2(0f, 133f), new Vector2(400f, 90f), 84f, "0", ArtColors.TextMain);
        t.BestSpinsAmount = CreateText("BestSpinsAmountText", card, new Vector2(0f, 65f), new Vector2(400f, 30f), 24f, "", ArtColors.TextSoft);

        CollectButton = CreateButton("SetGame", card, new Vector2(0f, -30f), new Vector2(340f, 92f), ArtColors.Good, ArtColors.GoodDark);
        var collect = CollectButton.GameObject;
        CreateText("Label", collect, new Vector2(-105f, 4f), new Vector2(110f, 40f), 34f, "领取");
        CreateImage("CoinIcon", collect, new Vector2(-18f, 4f), new Vector2(44f, 44f), UiArt.Coin(44f));
        t.CoinsToCollect = CreateText("CoinsToCollectText", collect, new Vector2(86f, 4f), new Vector2(140f, 44f), 40f, "0", ArtColors.TextMain, TextAlign.Left);
        CreateImage("FactorBadge", collect, new Vector2(150f, 40f), new Vector2(72f, 40f), UiArt.Panel(72f, 40f, 20f, ArtColors.Warm, ArtColors.WarmDark, ArtColors.Gold, 2f));
        t.MultiplierGameover = CreateText("MultiplierGameoverText", collect, new Vector2(150f, 40f), new Vector2(68f, 34f), 26f, "x1", ArtColors.TextMain);

        PlainButton = CreateButton("SetGame2", card, new Vector2(0f, -135f), new Vector2(260f, 64f), ArtColors.Accent, ArtColors.AccentDark);
        var plain = PlainButton.GameObject;
        CreateText("Label", plain, new Vector2(-62f, 3f), new Vector2(90f, 34f), 28f, "普通");
        CreateImage("CoinIcon", plain, new Vector2(10f, 3f), new Vector2(32f, 32f), UiArt.Coin(32f));
        t.Reward = CreateText("RewardAmount", plain, new Vector2(84f, 3f), new Vector2(100f, 34f), 30f, "0", ArtColors.TextMain, TextAlign.Left);

        // The advert point of the card: a quiet link under the two choices.
        MoreButton = CreateButton("More", card, new Vector2(0f, -200f), new Vector2(180f, 38f), ArtColors.Panel, ArtColors.PanelBorder);
        CreateText("Label", MoreButton.GameObject, new Vector2(0f, 1f), new Vector2(170f, 30f), 22f, "获得更多", ArtColors.TextSoft);
    }

    private void BuildHeldTexts(HudTexts t)
    {
        Text Held(string name, float fontSize = 26f) => CreateText(name, HeldTexts, Vector2.Zero, new Vector2(300f, 40f), fontSize, "");

        t.SpinnerLevel = Held("SpinnerLevelText");
        t.SpeedLevel = Held("SpeedLevelText");
        t.ActualSpeed = Held("ActualSpeedText");
        t.UpgradeSpeed = Held("UpgradeSpeedText");
        t.UpgradeSpeedPrice = Held("UpgradeSpeedPriceText");
        t.GreaseLevel = Held("GreaseLevelText");
        t.ActualGrease = Held("ActualGreaseText");
        t.UpgradeGrease = Held("UpgradeGreaseText");
        t.UpgradeGreasePrice = Held("UpgradeGreasePriceText");
        t.RestlessLevel = Held("RestlessLevelText");
        t.ActualRestless = Held("ActualRestlessText");
        t.UpgradeRestless = Held("UpgradeRestlessText");
        t.UpgradeRestlessPrice = Held("UpgradeRestlessPriceText");
        t.EarnEachMinute = Held("EarnEachMinuteText");
        t.EarnEachMinute.GameObject.RequireComponent<RectPlacement>().Size = new Vector2(360f, 70f);
        t.CoinsEarnedOffline = Held("CoinsEarnedOfflineText", 48f);
        t.CoinsEarnedOfflineButton = Held("CoinsEarnedOfflineButtonText");
    }
}
