using System.Numerics;
using Twirlix.Engine;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Game.Ads;
using Twirlix.Game.Language;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Input;
using Twirlix.Game.Presentation.SettingsPage;
using Twirlix.Game.Presentation.Sharing;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;
using Twirlix.Game.SavedState.Record;
using Twirlix.Game.Scene.Panels;
using Twirlix.Game.Presentation.Motion;

namespace Twirlix.Game.Scene;

/// <summary>
/// Composes the whole scene: the controllers, the panels, the references between them, and the layout of the panel
/// tree, resolved once every panel is in. The window and the tests run the very same scene. Objects are made in
/// scene order, which is the draw order; start steps run in the order the components are added.
/// </summary>
public sealed partial class GameScene
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    /// <summary>The tab bar fills the canvas from the bottom up to here.</summary>
    public const float TabBarTop = 90f;

    /// <summary>The open shop panel reaches from the tab bar up to here.</summary>
    public const float ShopTop = 820f;

    /// <summary>The update order of what shows the play's counts: after the spinner and everything else at order 0.</summary>
    private const int ReadsPlayOrder = 1;

    public static readonly Vector2 SpinnerCentre = new(270f, 560f);

    private GameObject _controllers = null!;
    private string? _languageOverride;
    private ADManage _adManage = null!;

    /// <summary>The object holding the saved progress, the texts and the settings.</summary>
    private GameObject _progress = null!;

    private GameScene(GameEngine engine, IReadOnlyList<Upgrade> upgrades, ArtLibrary art)
    {
        Engine = engine;
        UpgradeTable = upgrades;
        Ui = new Ui(engine.Scene, Words, art);
    }

    /// <summary>The upgrades this scene sells, in tab order: <see cref="Upgrades.All"/> unless the scene was given others.</summary>
    public IReadOnlyList<Upgrade> UpgradeTable { get; }

    /// <summary>Whether the scene keeps still but for the spinner; the settings page changes it.</summary>
    public MotionChoice Motion { get; } = new();

    /// <summary>The language the scene speaks; the settings page changes it.</summary>
    public Words Words { get; } = new();

    public GameEngine Engine { get; }

    public Ui Ui { get; }

    public GameObject Canvas { get; private set; } = null!;

    /// <summary>Holds every sound source; deactivating it is the sound switch.</summary>
    public GameObject SoundObject { get; private set; } = null!;

    public SpinnerStage Stage { get; private set; } = null!;

    public HudPanel Hud { get; private set; } = null!;

    public RunTexts Run { get; private set; } = null!;

    public ShopPanel Shop { get; private set; } = null!;

    public TabBar Tabs { get; private set; } = null!;

    public GameOverCard GameOver { get; private set; } = null!;

    public OfflineCard Offline { get; private set; } = null!;

    public ImportCard Import { get; private set; } = null!;

    public StartOverCard StartOver { get; private set; } = null!;

    public ComboFlyIn Combo { get; private set; } = null!;

    /// <summary>The game-over card, the offline card, the import card and the shop, newest on top.</summary>
    public Popups Popups { get; private set; } = null!;

    /// <summary>The run, the progress and the bought upgrades this scene plays on, handed to each component that needs them.</summary>
    public PlayState Play { get; } = new();

    public SavedProgressManager PPM { get; private set; } = null!;

    public TextManager TM { get; private set; } = null!;

    public SoundController SC { get; private set; } = null!;

    public GameController Controller { get; private set; } = null!;

    public UpgradeManager UM { get; private set; } = null!;

    public ShopManager SM { get; private set; } = null!;

    public RestlessEarningManager Restless { get; private set; } = null!;

    public PlayerSettings PlayerSettings { get; private set; } = null!;

    public KeyboardControls Keys { get; private set; } = null!;

    public Uni_Vibrate Haptics { get; private set; } = null!;

    public MessageManager Messages { get; private set; } = null!;

    public FeedbackPieces Feedback { get; private set; } = null!;

    public TakeScreenshot Screenshot { get; private set; } = null!;

    public HttpGetJson AdDownload { get; private set; } = null!;

    public AdReceiver AdReceiver { get; private set; } = null!;

    /// <param name="engine">The engine the scene runs on.</param>
    /// <param name="language">A language code for this launch alone, over the saved choice; null for the saved one.</param>
    /// <param name="upgrades">The upgrades to sell, in tab order; null for <see cref="Upgrades.All"/>.</param>
    /// <param name="art">
    /// Where the pictures are drawn and kept, shared by the scenes its owner builds; null for a library of this scene's
    /// own, which draws every picture afresh.
    /// </param>
    public static GameScene Build(GameEngine engine, string? language = null, IReadOnlyList<Upgrade>? upgrades = null, ArtLibrary? art = null)
    {
        MendSavedValues(engine);
        var scene = new GameScene(engine, upgrades ?? Upgrades.All, art ?? new ArtLibrary());
        scene._languageOverride = language;
        scene.Compose();
        UiLayout.Apply(scene.Canvas);
        return scene;
    }

    /// <summary>Brings saved values no play could have made to the nearest sound ones, before anything reads them.</summary>
    private static void MendSavedValues(GameEngine engine)
    {
        IPreferenceStore store = engine.Services.Preferences;
        List<SaveAdjustment> adjustments = SaveRules.Check(store.Snapshot(), engine.Clock.UtcNow, engine.Clock.LocalZone);
        if (adjustments.Count > 0)
        {
            SaveRules.Apply(store, adjustments);
            engine.Log.Error(SaveRules.LogLine("Saved progress", adjustments));
        }
    }

    private void Compose()
    {
        var scene = Engine.Scene;

        // The texts component comes first so every panel writes its texts into it where they are built.
        _controllers = scene.CreateObject("GameController");
        var haptics = scene.CreateObject("HapticsManager");
        _progress = scene.CreateObject("SavedProgress");
        PPM = _progress.AddComponent<SavedProgressManager>();
        Words.Use(LanguageChoice.Load(PPM, Engine.Log, _languageOverride));
        Words.UseNumbers(LanguageChoice.LoadNumbers(PPM, Engine.Log));
        TM = _progress.AddComponent<TextManager>();
        (TM.PPM, TM.Words, TM.Play) = (PPM, Words, Play);

        var soundControllerObject = scene.CreateObject("SoundController");
        SoundObject = scene.CreateObject("SoundObject");
        SC = SoundController.AddTo(soundControllerObject, SoundObject);
        SC.Play = Play;

        Canvas = scene.CreateObject("Canvas");
        var canvasRect = Canvas.AddComponent<RectPlacement>();
        canvasRect.Size = new Vector2(CanvasWidth, CanvasHeight);
        canvasRect.Pivot = Anchors.BottomLeft;
        Stage = new SpinnerStage(Ui, Ui.CreateLayer("PlayArea", Canvas));
        var hud = Ui.CreateLayer("Hud", Canvas);
        Hud = new HudPanel(Ui, hud, TM);
        Run = new RunTexts(Ui, hud, TM);
        Shop = new ShopPanel(Ui, Canvas, UpgradeTable);
        Tabs = new TabBar(Ui, Canvas, UpgradeTable);
        Popups = Ui.CreateLayer("PopupLayer", Canvas).AddComponent<Popups>();
        GameOver = new GameOverCard(Ui, Popups, TM);
        var effects = Ui.CreateLayer("EffectsLayer", Canvas);

        var settings = _progress.AddComponent<Settings>();
        settings.androidPackageName = "com.twirlix.game";

        var spinner = Stage.AddMotion(Play, PPM, TM, Run);

        UM = _controllers.AddComponent<UpgradeManager>();
        (UM.Play, UM.PPM, UM.TM, UM.SC) = (Play, PPM, TM, SC);

        SM = Shop.Root.AddComponent<ShopManager>();
        SM.BackToGameImage = Shop.BackToGameImage;
        SM.ShopPopup = Popups.Add(Shop.Root, null, Shop.BackToGameImage, 0.8f, SM.CloseShopPanelMethod);
        Shop.BackToGameImage.GameObject.AddComponent<Button>().AddListener(SM.CloseShopPanelMethod);

        Controller = _controllers.AddComponent<GameController>();
        (Controller.Play, Controller.Settings, Controller.PPM, Controller.TM, Controller.SM, Controller.UM) = (Play, settings, PPM, TM, SM, UM);
        (Controller.GAMEOVER_CG, Controller.MultiplierImage, Controller.SoundObject) = (GameOver.Panel, Hud.MultiplierFill, SoundObject);
        (Controller.SoundONSprite, Controller.SoundOFFSprite) = (Ui.Art.SoundOn(40f), Ui.Art.SoundOff(40f));
        spinner.GC = Controller;
        var soundSwitch = _controllers.AddComponent<SoundSwitchMemory>();
        (soundSwitch.Controller, soundSwitch.PPM) = (Controller, PPM);
        GameOver.CollectButton.AddListener(Controller.SetGame);
        GameOver.PlainButton.AddListener(Controller.SetGame2);
        GameOver.MoreButton.AddListener(Controller.IShowInterstitialAd);

        // The bar and the per-frame texts read the spinner's counts, so they step after it and show this frame's.
        Controller.UpdateOrder = ReadsPlayOrder;
        TM.UpdateOrder = ReadsPlayOrder;

        Haptics = haptics.AddComponent<Uni_Vibrate>();
        Messages = Canvas.AddComponent<MessageManager>();
        Messages.Words = Words;
        Stage.Halo.GameObject.AddComponent<Rotate>().Motion = Motion;

        (SM.GC, SM.TM, SM.SC, SM.smoothTime) = (Controller, TM, SC, ShopPanel.SmoothTime);
        PlayerSettings = _progress.AddComponent<PlayerSettings>();
        (PlayerSettings.PPM, PlayerSettings.Words, PlayerSettings.Motion, PlayerSettings.SC) = (PPM, Words, Motion, SC);
        Record = _progress.AddComponent<PlayRecord>();
        Record.Play = Play;
        Shop.BuildPages(Ui, Canvas, SM, PPM, TM, Controller, PlayerSettings, Stage.MainSpinnerImage, Record);

        // Leaving the shop is felt as a light tick.
        Shop.CloseButton.AddListener(Haptics.ShortQuitVibrate);
        Tabs.BuildTabs(Ui, Shop, SM, SC, UM);

        // Before any start step: a component that reads an upgrade at its start sees the saved level.
        UM.LoadLevels();
        (Shop.Spinners.Manager.Play, Shop.Spinners.Manager.SpinnerButtonImage) = (Play, Tabs.Spinners.GameObject.RequireComponent<Image>());
        Combo = new ComboFlyIn(Ui, effects);
        (Combo.Flyer.Motion, UM.Motion, SM.Motion, Shop.Spinners.Manager.Motion) = (Motion, Motion, Motion, Motion);

        ComposeAway();
        ComposeFeedback(effects);
        ComposeRecord();
    }
}
