using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Shop;
using Twirlix.Game.Progression;
using Twirlix.Game.Language;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The tabs along the canvas bottom: the spinners, each upgrade with its arrow, and the settings.</summary>
public sealed class TabBar
{
    private readonly Dictionary<Upgrade, Button> _upgrades = [];
    private readonly IReadOnlyList<Upgrade> _table;

    /// <summary>The layer only; the tabs follow in <see cref="BuildTabs"/>, once the shop's pages exist.</summary>
    public TabBar(Ui ui, GameObject canvas, IReadOnlyList<Upgrade> upgrades)
    {
        _table = upgrades;
        Layer = ui.CreateLayer("TabBar", canvas);
    }

    /// <summary>The bar shares the canvas width between the spinners, each upgrade, the statistics and the settings.</summary>
    public float TabWidth => GameScene.CanvasWidth / Upgrades.TabKeys(_table).Count;

    /// <summary>A tab's face, a little inside its share of the bar.</summary>
    public Vector2 TabSize => new(TabWidth - 8f, GameScene.TabBarTop - 10f);

    public GameObject Layer { get; }

    public Button Spinners { get; private set; } = null!;

    public Button Settings { get; private set; } = null!;

    public Button Stats { get; private set; } = null!;

    /// <summary>The tabs by name, left to right: "spinners", the upgrades, "stats", "settings".</summary>
    public IReadOnlyList<(string Key, Button Tab)> All =>
        [(ShopTabs.Spinners.Key, Spinners), .. _table.Select(u => (u.Tab.Key, _upgrades[u])), (ShopTabs.Stats.Key, Stats), (ShopTabs.Settings.Key, Settings)];

    public TabMarker Marker { get; internal set; } = null!;

    public Button For(Upgrade upgrade) => _upgrades[upgrade];

    public void BuildTabs(Ui ui, ShopPanel shop, ShopManager sm, SoundController sc, UpgradeManager um)
    {
        float top = GameScene.TabBarTop;
        ui.CreateImage("TabBarBack", Layer, At.Bottom(0f, top / 2f), new Vector2(GameScene.CanvasWidth, top), ui.Art.Panel(GameScene.CanvasWidth, top, 0f, ArtColors.PanelLight, ArtColors.Panel), catchesPresses: true);
        var row = ui.CreatePanel("Tabs", Layer, At.Bottom(0f, top / 2f), new Vector2(GameScene.CanvasWidth, top));
        StackPanel.Horizontal(row, spacing: 8f);
        Spinners = CreateTab(ui, row, sc, ShopTabs.Spinners, ui.Art.Figure(0), sm.OpenSpinnersPanel, withArrow: false);
        foreach (var upgrade in _table)
        {
            var page = shop.Upgrade(upgrade);
            var tab = CreateTab(ui, row, sc, upgrade.Tab, upgrade.Icon(ui.Art, 44f), () => sm.OpenPage(page.Page, upgrade.Tab.Colour), withArrow: true);
            um.Sell(upgrade, page.BuyButton, tab.GameObject, tab.GameObject.GetChild(2));
            _upgrades[upgrade] = tab;
        }

        Stats = CreateTab(ui, row, sc, ShopTabs.Stats, ui.Art.Stats(44f), () => sm.OpenPage(shop.Stats.Page, ShopTabs.Stats.Colour), withArrow: false);
        Settings = CreateTab(ui, row, sc, ShopTabs.Settings, ui.Art.Settings(44f), sm.OpenSettingsPanel, withArrow: false);
    }

    /// <summary>A tab: child 0 holds its picture and name, and an upgrade tab has its arrow as child 1 and the arrow's rest position as child 2.</summary>
    private Button CreateTab(Ui ui, GameObject row, SoundController sc, ShopTab tab, Sprite icon, Action onClick, bool withArrow)
    {
        var size = TabSize;
        var face = ui.CreateImage(tab.Label.In(Languages.Default), row, At.InStack, size, ui.Art.Panel(size.X, size.Y, 16f, ArtColors.Hex(0xFFFFFF), ArtColors.Hex(0xB0B0C0)), Color.From32(tab.Colour), catchesPresses: true);
        var button = face.GameObject.AddComponent<Button>();
        button.AddListener(onClick);
        button.AddListener(sc.PlaySwitchTabSound);

        var content = ui.CreateLayer("Face", face.GameObject);
        ui.CreateImage("Icon", content, At.Centre(0f, 10f), new Vector2(44f, 44f), icon);
        ui.CreateText("Label", content, At.Centre(0f, -25f), new Vector2(size.X, 24f), 20f, tab.Label);
        if (withArrow)
        {
            var rest = At.Centre(0f, 72f);
            ui.CreateImage("Arrow", face.GameObject, rest, new Vector2(36f, 36f), ui.Art.UpArrow(36f), Color.White.WithAlpha(0f));
            ui.CreatePanel("ArrowRest", face.GameObject, rest, Vector2.Zero);
        }

        return button;
    }
}
