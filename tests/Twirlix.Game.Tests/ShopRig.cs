using System.Numerics;
using System.Reflection;
using Twirlix.Engine;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Scene;
using Twirlix.Engine.Storage;
using Twirlix.Engine.Timing;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Tests;

/// <summary>
/// A bare scene with the shop, the upgrades and the spinner collection wired to plain images, and only as much of
/// the run around them as they call. No spinner body: tests set the speed figure themselves.
/// </summary>
public sealed class ShopRig
{
    public const float Step = 1f / 60f;

    /// <summary>
    /// Pass a store to start with saved values already in it; without one the rig starts from an
    /// empty store.
    /// </summary>
    public ShopRig(IPreferenceStore? store = null, int spinnerCount = 8)
    {
        Store = store ?? new MemoryPreferenceStore();
        Engine = new GameEngine(new EngineServices
        {
            Log = Log,
            Preferences = Store,
            Audio = Audio,
            Clock = new ManualClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc)),
        });
        // Static fields outlive a rig, so what an earlier test left must be cleared before the
        // components are made.
        SharedState.ResetAll();
        var scene = Engine.Scene;

        PPM = scene.CreateObject<SavedProgressManager>("Progress");
        TM = scene.CreateObject<TextManager>("Texts");
        TM.PPM = PPM;
        // Gives each public Text field of TextManager an object of its own, named after the field.
        // A new public Text field is filled without a change here; a property or a field of
        // another type is not.
        foreach (var field in typeof(TextManager).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(Text)))
        {
            field.SetValue(TM, scene.CreateObject<Text>(field.Name, TM.GameObject));
        }

        SC = scene.CreateObject<SoundController>("Sounds");
        SC.HumSound = Source("Hum");
        SC.CollectCoinsSound = Source("CollectCoins");
        SC.OpenShopPanelSound = Source("OpenShopPanel");
        SC.SwitchTabSound = Source("SwitchTab");
        SC.PurchaseUpgradeSound = Source("PurchaseUpgrade");
        SC.DoubleKillSound = Source("DoubleKill");

        // The shop and upgrade managers do not exist yet, so GC.SM and GC.UM are set further down,
        // once each is made.
        GC = scene.CreateObject<GameController>("GameController");
        GC.TM = TM;
        GC.PPM = PPM;
        GC.GAMEOVER_CG = scene.CreateObject<PanelGroup>("Gameover", GC.GameObject);
        GC.MultiplierImage = scene.CreateObject<Image>("MultiplierBar", GC.GameObject);
        GC.SoundObject = scene.CreateObject("SoundOn", GC.GameObject);
        GC.SoundImage = scene.CreateObject<Image>("SoundSwitch", GC.GameObject);

        BackToGame = scene.CreateObject<Image>("BackToGame");
        var opened = scene.CreateObject("PanelOpenedPos");
        opened.Transform.Position = new Vector3(270f, 455f, 0f);
        var closed = scene.CreateObject("PanelClosedPos");
        closed.Transform.Position = new Vector3(270f, -400f, 0f);
        SM = scene.CreateObject<ShopManager>("ShopPanel");
        SM.GameObject.AddComponent<Image>();
        // The panel starts closed, 855 units below its open position (from -400 to 455).
        SM.Transform.Position = closed.Transform.Position;
        SM.GC = GC;
        SM.TM = TM;
        SM.SC = SC;
        SM.SPINNERS_CG = Group("Spinners");
        SM.SPEED_CG = Group("Speed");
        SM.GREASE_CG = Group("Grease");
        SM.RESTLESS_CG = Group("Restless");
        SM.SETTINGS_CG = Group("Settings");
        SM.BackToGameImage = BackToGame;
        SM.PanelOpenedPos = opened;
        SM.PanelClosedPos = closed;
        SM.smoothTime = 0.15f;
        GC.SM = SM;

        UM = scene.CreateObject<UpgradeManager>("Upgrades");
        UM.PPM = PPM;
        UM.TM = TM;
        UM.SC = SC;
        UM.PurchaseSpeedButton = scene.CreateObject<Button>("BuySpeed", SM.SPEED_CG.GameObject);
        UM.PurchaseGreaseButton = scene.CreateObject<Button>("BuyGrease", SM.GREASE_CG.GameObject);
        UM.PurchaseRestlessButton = scene.CreateObject<Button>("BuyRestless", SM.RESTLESS_CG.GameObject);
        (UM.SpeedShopButton, UM.speedArrowInitialPos) = Tab("SpeedTab", 162f);
        (UM.GreaseShopButton, UM.greaseArrowInitialPos) = Tab("GreaseTab", 270f);
        (UM.RestlessShopButton, UM.restlessArrowInitialPos) = Tab("RestlessTab", 378f);
        GC.UM = UM;

        var spinnerObject = scene.CreateObject("Spinner");
        MainSpinnerImage = scene.CreateObject<Image>("MainSpinnerImage", spinnerObject);
        scene.CreateObject<Image>("StartFigure", MainSpinnerImage.GameObject);
        SSM = scene.CreateObject<SpinnerShopManager>("SpinnerGrid", SM.SPINNERS_CG.GameObject);
        SSM.PPM = PPM;
        SSM.MainSpinnerImage = MainSpinnerImage;
        SSM.SpinnerSelectedSprite = Plain("marker");
        SSM.SpinnerButtonImage = scene.CreateObject<Image>("SpinnersTab");
        SSM.LevelFillImage = scene.CreateObject<Image>("LevelFill", SM.SPINNERS_CG.GameObject);
        // The grid's children must be the cards in index order, and each card needs its figure as
        // child 0 and its overlay as child 1, because Overlay finds them by position.
        for (int i = 0; i < spinnerCount; i++)
        {
            var button = scene.CreateObject<Button>("Spinner" + i, SSM.GameObject);
            button.GameObject.AddComponent<Image>();
            var figure = scene.CreateObject<Image>("Figure", button.GameObject);
            figure.Sprite = Plain("figure" + i);
            var overlay = scene.CreateObject<Image>("Overlay", button.GameObject);
            overlay.Sprite = Plain("lock");
            // A button on the overlay is what marks a card as locked, so the cards are all built
            // locked.
            overlay.GameObject.AddComponent<Button>();
        }
    }

    /// <summary>
    /// Log and Audio get their values before the constructor body runs, which is why it can hand
    /// them to the engine.
    /// </summary>
    public MemoryLog Log { get; } = new();

    public RecordingAudioBackend Audio { get; } = new();

    public IPreferenceStore Store { get; }

    public GameEngine Engine { get; }

    public SavedProgressManager PPM { get; }

    public TextManager TM { get; }

    public SoundController SC { get; }

    public GameController GC { get; }

    public ShopManager SM { get; }

    public Image BackToGame { get; }

    public UpgradeManager UM { get; }

    public SpinnerShopManager SSM { get; }

    public Image MainSpinnerImage { get; }

    /// <summary>
    /// Counts starts only; other events recorded for the clip are left out.
    /// </summary>
    public int Plays(string clip) => Audio.EventsFor(clip).Count(e => e.Action == AudioEvent.Play);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Tick(Step);
        }
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction keeps float error from adding a frame: 0.5
    /// seconds is 30 frames even if the division gives slightly more than 30, while 0.51 gives 30.6
    /// and so 31. Zero seconds runs none.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling((seconds / Step) - 1e-3f));

    /// <summary>
    /// Relies on Tab creating the label first and the arrow second.
    /// </summary>
    public Image Arrow(GameObject tab) => tab.GetChild(1).RequireComponent<Image>();

    public Image Overlay(int i) => SSM.GameObject.GetChild(i).GetChild(1).RequireComponent<Image>();

    /// <summary>
    /// Four pixels at four bytes each make the 16 bytes.
    /// </summary>
    private static Sprite Plain(string name) => new(name, 2, 2, new byte[16]);

    /// <summary>
    /// The clip carries the source's name, which is what Plays looks up, and 64 silent samples. SC
    /// must be set before this is called, as the source is placed under it.
    /// </summary>
    private AudioSource Source(string name)
    {
        var source = Engine.Scene.CreateObject<AudioSource>(name, SC.GameObject);
        source.Clip = new AudioClip(name, new float[64]);
        return source;
    }

    /// <summary>
    /// Places the page under the shop panel, so SM must be set first.
    /// </summary>
    private PanelGroup Group(string name) => Engine.Scene.CreateObject<PanelGroup>(name, SM.GameObject);

    /// <summary>
    /// Creates label, arrow and rest marker in this order, since Arrow takes child 1. The marker
    /// sits 60 units above the tab, so a tab at height 45 has its arrow's rest at 105.
    /// </summary>
    private (GameObject Tab, GameObject RestPosition) Tab(string name, float x)
    {
        var tab = Engine.Scene.CreateObject<Button>(name).GameObject;
        tab.Transform.Position = new Vector3(x, 45f, 0f);
        Engine.Scene.CreateObject<Text>("Label", tab);
        Engine.Scene.CreateObject<Image>("Arrow", tab);
        var rest = Engine.Scene.CreateObject("ArrowRest", tab);
        rest.Transform.LocalPosition = new Vector3(0f, 60f, 0f);
        return (tab, rest);
    }
}
