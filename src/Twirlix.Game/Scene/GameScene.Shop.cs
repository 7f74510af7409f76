using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Scene;

/// <summary>
/// The shop: the panel that slides up over the dimmed play screen, its five pages (spinners, speed, grease,
/// restless, settings), the close control, and the tab bar with the upgrade arrows.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>Long enough to read as a slide, short enough that the shop never feels slow to answer.</summary>
    public const float ShopSmoothTime = 0.15f;

    public const float TabWidth = CanvasWidth / 5f;

    public const float SpinnerCardSize = 116f;

    private const float PanelHeight = ShopTop - TabBarTop;

    private static readonly Color TabPink = Color.From32(new Color32(217, 104, 172, 255));
    private static readonly Color TabBlue = Color.From32(new Color32(0, 160, 255, 255));
    private static readonly Color TabGrey = Color.From32(new Color32(90, 90, 90, 255));

    public SpinnerShopManager SSM { get; private set; } = null!;

    /// <summary>The dimming image behind the open shop; a press on it closes the shop.</summary>
    public Image BackToGameImage { get; private set; } = null!;

    public Button CloseShopButton { get; private set; } = null!;

    public Button SpinnersTab { get; private set; } = null!;

    public Button SpeedTab { get; private set; } = null!;

    public Button GreaseTab { get; private set; } = null!;

    public Button RestlessTab { get; private set; } = null!;

    public Button SettingsTab { get; private set; } = null!;

    public Button PurchaseSpeedButton { get; private set; } = null!;

    public Button PurchaseGreaseButton { get; private set; } = null!;

    public Button PurchaseRestlessButton { get; private set; } = null!;

    public Button RateButton { get; private set; } = null!;

    /// <summary>The share control's place on the settings page; the screenshot share binds to it.</summary>
    public Button ShareButton { get; private set; } = null!;

    public Image LevelFillImage { get; private set; } = null!;

    partial void BuildShop()
    {
        BackToGameImage = BuildBackToGame();

        var panelImage = ShopPanel.AddComponent<Image>();
        panelImage.Sprite = UiArt.Panel(CanvasWidth, PanelHeight, 28f, ArtColors.Hex(0xA6A6B4), ArtColors.Hex(0x5C5C6A));
        panelImage.Color = TabBlue;

        // The panel takes the presses that land on it, so that only a press beside it reaches the dimming image.
        panelImage.RaycastTarget = true;
        CreateImage("Inner", ShopPanel, new Vector2(0f, -24f), new Vector2(CanvasWidth - 36f, PanelHeight - 92f), UiArt.Panel(CanvasWidth - 36f, PanelHeight - 92f, 22f, ArtColors.Card), Color.White.WithAlpha(0.72f));

        SM.GC = GC;
        SM.TM = TM;
        SM.SC = SC;
        SM.smoothTime = ShopSmoothTime;
        SM.BackToGameImage = BackToGameImage;
        SM.PanelClosedPos = CreateGroup("PanelClosedPos", Canvas, new Vector2(CanvasWidth / 2f, -PanelHeight / 2f));
        SM.PanelOpenedPos = CreateGroup("PanelOpenedPos", Canvas, new Vector2(CanvasWidth / 2f, TabBarTop + (PanelHeight / 2f)));
        SM.SPINNERS_CG = BuildSpinnersPage();
        SM.SPEED_CG = BuildUpgradePage("Speed", ShopArt.Speed(110f), TM.SpeedLevelText, TM.ActualSpeedText, TM.UpgradeSpeedText, TM.UpgradeSpeedPriceText, out var buySpeed);
        SM.GREASE_CG = BuildUpgradePage("Grease", ShopArt.Grease(110f), TM.GreaseLevelText, TM.ActualGreaseText, TM.UpgradeGreaseText, TM.UpgradeGreasePriceText, out var buyGrease);
        SM.RESTLESS_CG = BuildUpgradePage("Restless", ShopArt.Restless(110f), TM.RestlessLevelText, TM.ActualRestlessText, TM.UpgradeRestlessText, TM.UpgradeRestlessPriceText, out var buyRestless);
        Place(TM.EarnEachMinuteText, SM.RESTLESS_CG.GameObject, new Vector2(0f, -78f), new Vector2(420f, 70f), 26f, ArtColors.Gold);
        SM.SETTINGS_CG = BuildSettingsPage();
        PurchaseSpeedButton = buySpeed;
        PurchaseGreaseButton = buyGrease;
        PurchaseRestlessButton = buyRestless;

        CloseShopButton = CreateButton("CloseShopButton", ShopPanel, new Vector2((CanvasWidth / 2f) - 40f, (PanelHeight / 2f) - 40f), new Vector2(56f, 56f), ArtColors.Danger, ArtColors.DangerDark, SM.CloseShopPanelMethod);
        CreateText("Label", CloseShopButton.GameObject, new Vector2(0f, 3f), new Vector2(50f, 50f), 36f, "×");
        // Leaving the shop is felt as a light tick.
        CloseShopButton.AddListener(Haptics.ShortQuitVibrate);

        BuildTabBar();

        UM.PurchaseSpeedButton = PurchaseSpeedButton;
        UM.PurchaseGreaseButton = PurchaseGreaseButton;
        UM.PurchaseRestlessButton = PurchaseRestlessButton;
        UM.SpeedShopButton = SpeedTab.GameObject;
        UM.GreaseShopButton = GreaseTab.GameObject;
        UM.RestlessShopButton = RestlessTab.GameObject;
        UM.speedArrowInitialPos = SpeedTab.GameObject.GetChild(2);
        UM.greaseArrowInitialPos = GreaseTab.GameObject.GetChild(2);
        UM.restlessArrowInitialPos = RestlessTab.GameObject.GetChild(2);
    }

    /// <summary>Puts <paramref name="obj"/> just before <paramref name="sibling"/> in draw order, keeping the order of the rest.</summary>
    private static void PlaceBefore(GameObject obj, GameObject sibling)
    {
        var parent = sibling.Parent ?? throw new InvalidOperationException($"'{sibling.Name}' has no parent");
        var after = parent.Children.SkipWhile(c => c != sibling).Where(c => c != obj).ToList();
        obj.SetParent(parent);
        foreach (var child in after)
        {
            child.SetParent(parent);
        }
    }

    private Image BuildBackToGame()
    {
        // Over the play screen and under the panel: it dims what the open shop covers and catches the presses there.
        var image = CreateImage("BackToGameImage", Canvas, new Vector2(CanvasWidth / 2f, CanvasHeight / 2f), new Vector2(CanvasWidth, CanvasHeight), null, Color.Black.WithAlpha(0f));
        PlaceBefore(image.GameObject, ShopPanel);
        image.GameObject.AddComponent<Button>().AddListener(SM.CloseShopPanelMethod);
        return image;
    }

    private PanelGroup CreatePage(string name)
    {
        var page = CreateGroup(name, ShopPanel);
        var group = page.AddComponent<PanelGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>Moves a text the texts component writes from its holder onto a page.</summary>
    private static void Place(Text text, GameObject parent, Vector2 position, Vector2 size, float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        text.GameObject.SetParent(parent);
        text.Transform.LocalPosition = new Vector3(position, 0f);
        text.Rect.Size = size;
        text.FontSize = fontSize;
        text.Color = color ?? ArtColors.TextMain;
        text.Alignment = align;
    }

    private PanelGroup BuildUpgradePage(string name, Sprite icon, Text level, Text actual, Text next, Text price, out Button buy)
    {
        var group = CreatePage(name + "Page");
        var page = group.GameObject;
        CreateImage("Icon", page, new Vector2(0f, 236f), new Vector2(110f, 110f), icon);
        Place(level, page, new Vector2(0f, 150f), new Vector2(480f, 44f), 32f);

        CreateImage("Values", page, new Vector2(0f, 52f), new Vector2(440f, 130f), UiArt.Panel(440f, 130f, 20f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f));
        CreateText("CurrentLabel", page, new Vector2(-110f, 90f), new Vector2(180f, 30f), 22f, "当前", ArtColors.TextSoft);
        Place(actual, page, new Vector2(-110f, 38f), new Vector2(180f, 64f), 54f);
        CreateText("Towards", page, new Vector2(0f, 38f), new Vector2(40f, 50f), 40f, "→", ArtColors.TextSoft);
        CreateText("NextLabel", page, new Vector2(110f, 90f), new Vector2(180f, 30f), 22f, "下一级", ArtColors.TextSoft);
        Place(next, page, new Vector2(110f, 38f), new Vector2(180f, 64f), 54f, ArtColors.Good);

        buy = CreateButton("Purchase" + name + "Button", page, new Vector2(0f, -200f), new Vector2(320f, 100f), ArtColors.Good, ArtColors.GoodDark);
        var face = buy.GameObject;
        CreateText("Label", face, new Vector2(-88f, 4f), new Vector2(110f, 44f), 36f, "升级");
        CreateImage("CoinIcon", face, new Vector2(2f, 4f), new Vector2(44f, 44f), UiArt.Coin(44f));
        Place(price, face, new Vector2(98f, 4f), new Vector2(130f, 44f), 36f, align: TextAlign.Left);
        return group;
    }

    private PanelGroup BuildSpinnersPage()
    {
        var group = CreatePage("SpinnersPage");
        var page = group.GameObject;
        Place(TM.SpinnerLevelText, page, new Vector2(0f, 300f), new Vector2(400f, 44f), 32f);
        CreateImage("LevelTrack", page, new Vector2(0f, 250f), new Vector2(420f, 26f), UiArt.BarTrack(420f, 26f));
        LevelFillImage = CreateImage("LevelFillImage", page, new Vector2(0f, 250f), new Vector2(420f, 26f), UiArt.BarFill(420f, 26f, ArtColors.Accent, ArtColors.Good));
        LevelFillImage.FillMethod = FillMethod.Horizontal;
        LevelFillImage.FillAmount = 0f;

        var grid = CreateGroup("SpinnerGrid", page);
        var lockSprite = ShopArt.LockedCard(SpinnerCardSize);
        const int columns = 4;
        float across = SpinnerCardSize + 6f;
        float down = SpinnerCardSize + 24f;
        for (int i = 0; i < SpinnerArt.DesignCount; i++)
        {
            float x = ((i % columns) - ((columns - 1) / 2f)) * across;
            float y = 148f - ((i / columns) * down);
            var card = CreateImage("Spinner" + i, grid, new Vector2(x, y), new Vector2(SpinnerCardSize, SpinnerCardSize), UiArt.Panel(SpinnerCardSize, SpinnerCardSize, 18f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f), catchesPresses: true);
            card.GameObject.AddComponent<Button>();
            CreateImage("Figure", card.GameObject, Vector2.Zero, new Vector2(SpinnerCardSize - 16f, SpinnerCardSize - 16f), SpinnerArt.Figure(i));

            // Over the card, so that while it holds a button of its own the press is an unlock, not a choice.
            var overlay = CreateImage("Overlay", card.GameObject, Vector2.Zero, new Vector2(SpinnerCardSize, SpinnerCardSize), lockSprite, catchesPresses: true);
            overlay.GameObject.AddComponent<Button>();
        }

        SSM = grid.AddComponent<SpinnerShopManager>();
        SSM.PPM = PPM;
        SSM.MainSpinnerImage = MainSpinnerImage;
        SSM.SpinnerSelectedSprite = UiArt.SelectionMarker(SpinnerCardSize);
        SSM.LevelFillImage = LevelFillImage;
        SSM.LockedSprite = lockSprite;
        SSM.UnlockableSprite = ShopArt.UnlockableCard(SpinnerCardSize);
        return group;
    }

    private void BuildTabBar()
    {
        CreateImage("TabBarBack", TabBar, new Vector2(CanvasWidth / 2f, TabBarTop / 2f), new Vector2(CanvasWidth, TabBarTop), UiArt.Panel(CanvasWidth, TabBarTop, 0f, ArtColors.PanelLight, ArtColors.Panel), catchesPresses: true);
        SpinnersTab = CreateTab(0, "陀螺", SpinnerArt.Figure(0), TabBlue, SM.OpenSpinnersPanel, withArrow: false);
        SpeedTab = CreateTab(1, "速度", ShopArt.Speed(44f), TabPink, SM.OpenSpeedPanel, withArrow: true);
        GreaseTab = CreateTab(2, "润滑", ShopArt.Grease(44f), TabPink, SM.OpenGreasePanel, withArrow: true);
        RestlessTab = CreateTab(3, "离线", ShopArt.Restless(44f), TabPink, SM.OpenRestlessPanel, withArrow: true);
        SettingsTab = CreateTab(4, "设置", ShopArt.Settings(44f), TabGrey, SM.OpenSettingsPanel, withArrow: false);
        SSM.SpinnerButtonImage = SpinnersTab.GameObject.RequireComponent<Image>();
    }

    /// <summary>A tab: child 0 holds its picture and name, and an upgrade tab has its arrow as child 1 and the arrow's rest position as child 2.</summary>
    private Button CreateTab(int index, string label, Sprite icon, Color tint, Action onClick, bool withArrow)
    {
        var size = new Vector2(TabWidth - 8f, TabBarTop - 10f);
        var position = new Vector2((index + 0.5f) * TabWidth, TabBarTop / 2f);
        var face = CreateImage(label, TabBar, position, size, UiArt.Panel(size.X, size.Y, 16f, ArtColors.Hex(0xFFFFFF), ArtColors.Hex(0xB0B0C0)), tint, catchesPresses: true);
        var tab = face.GameObject.AddComponent<Button>();
        tab.AddListener(onClick);
        tab.AddListener(SC.PlaySwitchTabSound);

        var content = CreateGroup("Face", face.GameObject);
        CreateImage("Icon", content, new Vector2(0f, 10f), new Vector2(44f, 44f), icon);
        CreateText("Label", content, new Vector2(0f, -25f), new Vector2(size.X, 24f), 20f, label);
        if (withArrow)
        {
            var rest = new Vector2(0f, 72f);
            CreateImage("Arrow", face.GameObject, rest, new Vector2(36f, 36f), UiArt.UpArrow(36f), Color.White.WithAlpha(0f));
            CreateGroup("ArrowRest", face.GameObject, rest);
        }

        return tab;
    }
}
