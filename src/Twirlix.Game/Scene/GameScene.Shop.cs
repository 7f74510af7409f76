using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Scene;

/// <summary>
/// The shop: the panel that slides up over the dimmed play screen, its pages (the spinners, one per upgrade, the
/// settings), the close control, and the tab bar with the upgrade arrows.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>Long enough to read as a slide, short enough that the shop never feels slow to answer.</summary>
    public const float ShopSmoothTime = 0.15f;

    /// <summary>The tab bar shares the canvas width between the spinners, each upgrade and the settings.</summary>
    public static float TabWidth => CanvasWidth / (Upgrades.All.Count + 2);

    public const float SpinnerCardSize = 116f;

    private readonly Dictionary<Upgrade, Button> _upgradeTabs = [];
    private readonly Dictionary<Upgrade, (PanelGroup Page, Button Buy)> _upgradePages = [];

    private GameObject TabBar { get; set; } = null!;

    /// <summary>The shop's tabs by name, left to right: "spinners", the upgrades, "settings".</summary>
    public IReadOnlyList<(string Key, Button Tab)> ShopTabButtons =>
        [(ShopTabs.Spinners.Key, SpinnersTab), .. Upgrades.All.Select(u => (u.Tab.Key, _upgradeTabs[u])), (ShopTabs.Settings.Key, SettingsTab)];

    public SpinnerShopManager SSM { get; private set; } = null!;

    public Button CloseShopButton { get; private set; } = null!;

    public Button SpinnersTab { get; private set; } = null!;

    public Button SpeedTab => _upgradeTabs[Upgrades.Speed];

    public Button GreaseTab => _upgradeTabs[Upgrades.Grease];

    public Button RestlessTab => _upgradeTabs[Upgrades.Restless];

    public Button SettingsTab { get; private set; } = null!;

    public Button PurchaseSpeedButton => UM.PurchaseSpeedButton;

    public Button RateButton { get; private set; } = null!;

    /// <summary>The share control's place on the settings page; the screenshot share binds to it.</summary>
    public Button ShareButton { get; private set; } = null!;

    /// <summary>The sound switch, on the settings page, out of the way of the swipes.</summary>
    public Button SoundButton { get; private set; } = null!;

    public Image SoundIcon { get; private set; } = null!;

    partial void BuildShop()
    {
        var panelImage = ShopPanel.AddComponent<Image>();
        panelImage.Sprite = UiArt.Panel(CanvasWidth, ShopPanelHeight, 28f, ArtColors.Hex(0xA6A6B4), ArtColors.Hex(0x5C5C6A));
        panelImage.Color = Color.From32(ShopTabs.Spinners.Colour);

        // The panel takes the presses that land on it, so that only a press beside it reaches the dimming image.
        panelImage.RaycastTarget = true;
        var inner = new Vector2(CanvasWidth - 36f, ShopPanelHeight - 92f);
        CreateImage("Inner", ShopPanel, At.Centre(0f, -24f), inner, UiArt.Panel(inner.X, inner.Y, 22f, ArtColors.Card), Color.White.WithAlpha(0.72f));

        SM.GC = GC;
        SM.TM = TM;
        SM.SC = SC;
        SM.smoothTime = ShopSmoothTime;
        SM.PanelClosedPos = CreatePanel("PanelClosedPos", Canvas, At.Bottom(0f, -ShopPanelHeight / 2f), Vector2.Zero);
        SM.PanelOpenedPos = CreatePanel("PanelOpenedPos", Canvas, At.Bottom(0f, TabBarTop + (ShopPanelHeight / 2f)), Vector2.Zero);
        SM.SPINNERS_CG = BuildSpinnersPage();
        SM.AddPage(SM.SPINNERS_CG);
        foreach (var upgrade in Upgrades.All)
        {
            var page = BuildUpgradePage(upgrade, out var buy);
            SM.AddPage(page, upgrade);
            _upgradePages[upgrade] = (page, buy);
        }

        SM.SETTINGS_CG = BuildSettingsPage();
        SM.AddPage(SM.SETTINGS_CG);

        CloseShopButton = CreateButton("CloseShopButton", ShopPanel, At.TopRight(-40f, -40f), new Vector2(56f, 56f), ArtColors.Danger, ArtColors.DangerDark, SM.CloseShopPanelMethod);
        CreateText("Label", CloseShopButton.GameObject, At.Centre(0f, 3f), new Vector2(50f, 50f), 36f, "×");
        // Leaving the shop is felt as a light tick.
        CloseShopButton.AddListener(Haptics.ShortQuitVibrate);

        BuildTabBar();
    }

    /// <summary>An upgrade's page: its picture, level, the current and next values, the buy control with the price, and its note.</summary>
    private PanelGroup BuildUpgradePage(Upgrade upgrade, out Button buy)
    {
        string name = char.ToUpperInvariant(upgrade.Tab.Key[0]) + upgrade.Tab.Key[1..];
        var group = CreateHiddenLayer(name + "Page", ShopPanel);
        var page = group.GameObject;
        CreateImage("Icon", page, At.Centre(0f, 236f), new Vector2(110f, 110f), upgrade.Icon(110f));
        var level = CreateText(name + "LevelText", page, At.Centre(0f, 150f), new Vector2(480f, 44f), 32f, "");

        // Current value, arrow, next value: two columns either side of the arrow, labels over the figures.
        var values = CreateImage("Values", page, At.Centre(0f, 52f), new Vector2(440f, 130f), UiArt.Panel(440f, 130f, 20f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f)).GameObject;
        CreateText("CurrentLabel", values, At.Centre(-110f, 38f), new Vector2(180f, 30f), 22f, "当前", ArtColors.TextSoft);
        var actual = CreateText("Actual" + name + "Text", values, At.Centre(-110f, -14f), new Vector2(180f, 64f), 54f, "");
        CreateText("Towards", values, At.Centre(0f, -14f), new Vector2(40f, 50f), 40f, "→", ArtColors.TextSoft);
        CreateText("NextLabel", values, At.Centre(110f, 38f), new Vector2(180f, 30f), 22f, "下一级", ArtColors.TextSoft);
        var next = CreateText("Upgrade" + name + "Text", values, At.Centre(110f, -14f), new Vector2(180f, 64f), 54f, "", ArtColors.Good);

        buy = CreateButton("Purchase" + name + "Button", page, At.Centre(0f, -200f), new Vector2(320f, 100f), ArtColors.Good, ArtColors.GoodDark);
        var face = buy.GameObject;
        CreateText("Label", face, At.Centre(-88f, 4f), new Vector2(110f, 44f), 36f, "升级");
        CreateImage("CoinIcon", face, At.Centre(2f, 4f), new Vector2(44f, 44f), UiArt.Coin(44f));
        var price = CreateText("Upgrade" + name + "PriceText", face, LeftFromCentre(33f, 4f, 130f), new Vector2(130f, 44f), 36f, "", ArtColors.TextMain, TextAlign.Left);
        var note = upgrade.Note is null ? null : CreateText(name + "NoteText", page, At.Centre(0f, -78f), new Vector2(420f, 70f), 26f, "", ArtColors.Gold);
        TM.AddUpgradeTexts(upgrade, new UpgradeTexts(level, actual, next, price, note));
        return group;
    }

    private PanelGroup BuildSpinnersPage()
    {
        var group = CreateHiddenLayer("SpinnersPage", ShopPanel);
        var page = group.GameObject;
        TM.SpinnerLevelText = CreateText("SpinnerLevelText", page, At.Centre(0f, 300f), new Vector2(400f, 44f), 32f, "");
        var bar = new Vector2(420f, 26f);
        var track = CreateImage("LevelTrack", page, At.Centre(0f, 250f), bar, UiArt.BarTrack(bar.X, bar.Y)).GameObject;
        var levelFill = CreateFill("LevelFillImage", track, UiArt.BarFill(bar.X, bar.Y, ArtColors.Accent, ArtColors.Good), Color.White, catchesPresses: false);
        levelFill.FillMethod = FillMethod.Horizontal;
        levelFill.FillAmount = 0f;

        // Rows of four cards, the first row's top a little under the level bar.
        var card = new Vector2(SpinnerCardSize, SpinnerCardSize);
        var grid = CreatePanel("SpinnerGrid", page, new At(Anchors.Centre, new Vector2(0f, 206f), Anchors.Top), Vector2.Zero);
        var cards = StackPanel.Horizontal(grid, spacing: 6f);
        cards.Columns = 4;
        cards.RowSpacing = 24f;
        cards.SizeToContent = true;
        var cardSprite = UiArt.Panel(card.X, card.Y, 18f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f);
        var lockSprite = ShopArt.LockedCard(SpinnerCardSize);
        for (int i = 0; i < SpinnerArt.DesignCount; i++)
        {
            var face = CreateImage("Spinner" + i, grid, At.InStack, card, cardSprite, catchesPresses: true).GameObject;
            face.AddComponent<Button>();
            CreateImage("Figure", face, At.Centre(), card - new Vector2(16f), SpinnerArt.Figure(i));

            // Over the card, so that while it holds a button of its own the press is an unlock, not a choice.
            var overlay = CreateImage("Overlay", face, At.Centre(), card, lockSprite, catchesPresses: true);
            overlay.GameObject.AddComponent<Button>();
        }

        SSM = grid.AddComponent<SpinnerShopManager>();
        SSM.PPM = PPM;
        SSM.MainSpinnerImage = MainSpinnerImage;
        SSM.SpinnerSelectedSprite = UiArt.SelectionMarker(SpinnerCardSize);
        SSM.LevelFillImage = levelFill;
        SSM.LockedSprite = lockSprite;
        SSM.UnlockableSprite = ShopArt.UnlockableCard(SpinnerCardSize);
        return group;
    }

    private void BuildTabBar()
    {
        CreateImage("TabBarBack", TabBar, At.Bottom(0f, TabBarTop / 2f), new Vector2(CanvasWidth, TabBarTop), UiArt.Panel(CanvasWidth, TabBarTop, 0f, ArtColors.PanelLight, ArtColors.Panel), catchesPresses: true);
        var row = CreatePanel("Tabs", TabBar, At.Bottom(0f, TabBarTop / 2f), new Vector2(CanvasWidth, TabBarTop));
        StackPanel.Horizontal(row, spacing: 8f);
        SpinnersTab = CreateTab(row, ShopTabs.Spinners, SpinnerArt.Figure(0), SM.OpenSpinnersPanel, withArrow: false);
        foreach (var upgrade in Upgrades.All)
        {
            var (page, buy) = _upgradePages[upgrade];
            var tab = CreateTab(row, upgrade.Tab, upgrade.Icon(44f), () => SM.OpenPage(page, upgrade.Tab.Colour), withArrow: true);
            UM.Sell(upgrade, buy, tab.GameObject, tab.GameObject.GetChild(2));
            _upgradeTabs[upgrade] = tab;
        }

        SettingsTab = CreateTab(row, ShopTabs.Settings, ShopArt.Settings(44f), SM.OpenSettingsPanel, withArrow: false);
        SSM.SpinnerButtonImage = SpinnersTab.GameObject.RequireComponent<Image>();
    }

    /// <summary>A tab: child 0 holds its picture and name, and an upgrade tab has its arrow as child 1 and the arrow's rest position as child 2.</summary>
    private Button CreateTab(GameObject row, ShopTab tab, Sprite icon, Action onClick, bool withArrow)
    {
        var size = new Vector2(TabWidth - 8f, TabBarTop - 10f);
        var face = CreateImage(tab.Label, row, At.InStack, size, UiArt.Panel(size.X, size.Y, 16f, ArtColors.Hex(0xFFFFFF), ArtColors.Hex(0xB0B0C0)), Color.From32(tab.Colour), catchesPresses: true);
        var button = face.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        button.AddListener(SC.PlaySwitchTabSound);

        var content = CreateLayer("Face", face.GameObject);
        CreateImage("Icon", content, At.Centre(0f, 10f), new Vector2(44f, 44f), icon);
        CreateText("Label", content, At.Centre(0f, -25f), new Vector2(size.X, 24f), 20f, tab.Label);
        if (withArrow)
        {
            var rest = At.Centre(0f, 72f);
            CreateImage("Arrow", face.GameObject, rest, new Vector2(36f, 36f), UiArt.UpArrow(36f), Color.White.WithAlpha(0f));
            CreatePanel("ArrowRest", face.GameObject, rest, Vector2.Zero);
        }

        return button;
    }
}
