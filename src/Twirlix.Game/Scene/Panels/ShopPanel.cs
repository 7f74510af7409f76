using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.SettingsPage;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.Progression;
using Twirlix.Game.SavedState;
using Twirlix.Game.SavedState.Record;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The shop: the panel that slides up over the dimmed play screen, its pages (the spinners, one per upgrade, the settings) and the close control.</summary>
public sealed class ShopPanel
{
    public const float Height = GameScene.ShopTop - GameScene.TabBarTop;

    /// <summary>Long enough to read as a slide, short enough that the shop never feels slow to answer.</summary>
    public const float SmoothTime = 0.15f;

    private readonly Dictionary<Upgrade, UpgradePage> _upgrades = [];
    private readonly IReadOnlyList<Upgrade> _table;

    /// <summary>The dim and the panel itself; the pages follow in <see cref="BuildPages"/>, once the controllers exist.</summary>
    public ShopPanel(Ui ui, GameObject canvas, IReadOnlyList<Upgrade> upgrades)
    {
        _table = upgrades;
        // Over the play screen and under the shop: it dims what the open shop covers and catches the presses there.
        BackToGameImage = ui.CreateFill("BackToGameImage", canvas, null, Color.Black.WithAlpha(0f), catchesPresses: false);
        Root = ui.CreatePanel("ShopPanel", canvas, At.Bottom(0f, -Height / 2f), new Vector2(GameScene.CanvasWidth, Height));
    }

    /// <summary>The dimming image behind the open shop; a press on it closes the shop.</summary>
    public Image BackToGameImage { get; }

    /// <summary>The panel's root, waiting below the canvas.</summary>
    public GameObject Root { get; }

    public CollectionPage Spinners { get; private set; } = null!;

    public SettingsPage Settings { get; private set; } = null!;

    public StatsPage Stats { get; private set; } = null!;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>The pages in tab order: the spinners, each upgrade, the settings.</summary>
    public IReadOnlyList<PanelGroup> Pages => [Spinners.Page, .. _table.Select(u => _upgrades[u].Page), Stats.Page, Settings.Page];

    public UpgradePage Upgrade(Upgrade upgrade) => _upgrades[upgrade];

    public void BuildPages(Ui ui, GameObject canvas, ShopManager sm, SavedProgressManager ppm, TextManager tm, GameController gc, PlayerSettings settings, Image mainSpinnerImage, PlayRecord record)
    {
        var panelImage = Root.AddComponent<Image>();
        panelImage.Sprite = ui.Art.Panel(GameScene.CanvasWidth, Height, 28f, ArtColors.Hex(0xA6A6B4), ArtColors.Hex(0x5C5C6A));
        panelImage.Color = Color.From32(ShopTabs.Spinners.Colour);

        // The panel takes the presses that land on it, so that only a press beside it reaches the dimming image.
        panelImage.RaycastTarget = true;
        var inner = new Vector2(GameScene.CanvasWidth - 36f, Height - 92f);
        ui.CreateImage("Inner", Root, At.Centre(0f, -24f), inner, ui.Art.Panel(inner.X, inner.Y, 22f, ArtColors.Card), Color.White.WithAlpha(0.72f));

        sm.PanelClosedPos = ui.CreatePanel("PanelClosedPos", canvas, At.Bottom(0f, -Height / 2f), Vector2.Zero);
        sm.PanelOpenedPos = ui.CreatePanel("PanelOpenedPos", canvas, At.Bottom(0f, GameScene.TabBarTop + (Height / 2f)), Vector2.Zero);
        Spinners = new CollectionPage(ui, Root, ppm, tm, mainSpinnerImage);
        sm.SPINNERS_CG = Spinners.Page;
        sm.AddPage(Spinners.Page);
        foreach (var upgrade in _table)
        {
            var page = new UpgradePage(ui, Root, upgrade, tm);
            sm.AddPage(page.Page, upgrade);
            _upgrades[upgrade] = page;
        }

        Stats = new StatsPage(ui, Root, record);
        sm.AddPage(Stats.Page);
        Settings = new SettingsPage(ui, Root, gc, settings, Upgrades.TabKeys(_table).Count);
        sm.SETTINGS_CG = Settings.Page;
        sm.AddPage(Settings.Page);

        CloseButton = ui.CreateButton("CloseShopButton", Root, At.TopRight(-40f, -40f), new Vector2(56f, 56f), ArtColors.Danger, ArtColors.DangerDark, sm.CloseShopPanelMethod);
        ui.CreateText("Label", CloseButton.GameObject, At.Centre(0f, 3f), new Vector2(50f, 50f), 36f, "×");
    }
}
