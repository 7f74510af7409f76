using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Progression;

namespace Twirlix.Game.Scene;

/// <summary>
/// The shop's settings page, one stack from the top: the rows (sound, volume, screen shake, fullscreen), the rate,
/// share and export controls side by side, and the keyboard's keys. A new row or control goes into the stack where it belongs;
/// the stack places it and moves what follows.
/// </summary>
public sealed partial class GameScene
{
    private const float SettingsWidth = 440f;
    private const float SettingsRowHeight = 64f;
    private const float SettingsGap = 12f;

    public PlayerSettings PlayerSettings { get; private set; } = null!;

    public KeyboardControls Keys { get; private set; } = null!;

    /// <summary>The page's stack: its rows, the row of buttons and the keys, top to bottom.</summary>
    public GameObject SettingsStack { get; private set; } = null!;

    /// <summary>The row of rate, share and export; a control of their kind is added here.</summary>
    public GameObject SettingsButtons { get; private set; } = null!;

    public Button VolumeDownButton { get; private set; } = null!;

    public Button VolumeUpButton { get; private set; } = null!;

    public Button ShakeButton { get; private set; } = null!;

    public Button FullscreenButton { get; private set; } = null!;

    private PanelGroup BuildSettingsPage()
    {
        var group = CreateHiddenLayer("SettingsPage", ShopPanel);
        PlayerSettings = ProgressObject.AddComponent<PlayerSettings>();
        PlayerSettings.PPM = PPM;

        // Under the close control, which sits in the panel's top corner.
        SettingsStack = CreatePanel("Settings", group.GameObject, new At(Anchors.Top, new Vector2(0f, -83f), Anchors.Top), new Vector2(SettingsWidth, 0f));
        var stack = StackPanel.Vertical(SettingsStack, spacing: SettingsGap);
        stack.SizeToContent = true;

        // The sound switch lives here rather than on the play screen, out of the way of the swipes.
        var sound = CreateSettingsRow("SoundRow", SettingsTexts.Sound);
        SoundButton = CreateButton("SoundButton", sound, AtRowEnd(), new Vector2(52f, 52f), ArtColors.PanelLight, ArtColors.Panel, GC.ChangeSoundState);
        SoundIcon = CreateImage("SoundImage", SoundButton.GameObject, At.Centre(0f, 2f), new Vector2(40f, 40f), UiArt.SoundOn(40f));
        GC.SoundImage = SoundIcon;

        BuildVolumeRow(CreateSettingsRow("VolumeRow", SettingsTexts.Volume));
        ShakeButton = CreateSwitch(CreateSettingsRow("ShakeRow", SettingsTexts.Shake), "ShakeSwitch", PlayerSettings.ToggleShake, out var shake);
        PlayerSettings.ShakeSwitch = shake;
        FullscreenButton = CreateSwitch(CreateSettingsRow("FullscreenRow", SettingsTexts.Fullscreen), "FullscreenSwitch", PlayerSettings.ToggleFullscreen, out var fullscreen);
        PlayerSettings.FullscreenSwitch = fullscreen;

        SettingsButtons = CreatePanel("Buttons", SettingsStack, At.InStack, new Vector2(SettingsWidth, 80f));
        StackPanel.Horizontal(SettingsButtons, spacing: SettingsGap);
        RateButton = CreateSettingsButton("RateButton", ArtColors.Warm, ArtColors.WarmDark, ShopArt.Rate(44f), SettingsTexts.Rate);
        RateButton.AddListener(GC.RateGame);
        ShareButton = CreateSettingsButton("ShareButton", ArtColors.Accent, ArtColors.AccentDark, ShopArt.Share(44f), SettingsTexts.Share);
        BuildSaveControls();

        BuildKeyList();
        return group;
    }

    /// <summary>A row of the settings stack: its name at the left, its control to be put at the right end.</summary>
    private GameObject CreateSettingsRow(string name, string label)
    {
        var size = new Vector2(SettingsWidth, SettingsRowHeight);
        var row = CreateImage(name, SettingsStack, At.InStack, size, UiArt.Panel(size.X, size.Y, 18f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f)).GameObject;
        CreateText("Label", row, At.LeftEdge(20f), new Vector2(200f, 40f), 28f, label, ArtColors.TextMain, TextAlign.Left);
        return row;
    }

    /// <summary>Hangs by its right edge a little inside the row's right end.</summary>
    private static At AtRowEnd(float inset = 14f) => new(Anchors.Right, new Vector2(-inset, 0f), Anchors.Right);

    private void BuildVolumeRow(GameObject row)
    {
        var controls = CreatePanel("Volume", row, AtRowEnd(), new Vector2(0f, 48f));
        var line = StackPanel.Horizontal(controls, spacing: 10f);
        line.SizeToContent = true;
        VolumeDownButton = CreateButton("VolumeDown", controls, At.InStack, new Vector2(48f, 48f), ArtColors.Accent, ArtColors.AccentDark, PlayerSettings.VolumeDown);
        CreateText("Label", VolumeDownButton.GameObject, At.Centre(0f, 3f), new Vector2(44f, 44f), 34f, SettingsTexts.VolumeDown);

        var bar = new Vector2(130f, 16f);
        var gauge = CreatePanel("Gauge", controls, At.InStack, new Vector2(bar.X, 48f));
        var track = CreateImage("VolumeTrack", gauge, At.Centre(0f, 10f), bar, UiArt.BarTrack(bar.X, bar.Y)).GameObject;
        var fill = CreateFill("VolumeFill", track, UiArt.BarFill(bar.X, bar.Y, ArtColors.Accent, ArtColors.Good), Color.White, catchesPresses: false);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        PlayerSettings.VolumeFill = fill;
        PlayerSettings.VolumeText = CreateText("VolumeText", gauge, At.Centre(0f, -14f), new Vector2(bar.X, 24f), 20f, "", ArtColors.TextSoft);

        VolumeUpButton = CreateButton("VolumeUp", controls, At.InStack, new Vector2(48f, 48f), ArtColors.Accent, ArtColors.AccentDark, PlayerSettings.VolumeUp);
        CreateText("Label", VolumeUpButton.GameObject, At.Centre(0f, 3f), new Vector2(44f, 44f), 34f, SettingsTexts.VolumeUp);
    }

    /// <summary>An on/off control at the right end of a row, green when on.</summary>
    private Button CreateSwitch(GameObject row, string name, Action onClick, out SettingSwitch state)
    {
        var size = new Vector2(96f, 48f);
        var button = CreateButton(name, row, AtRowEnd(), size, ArtColors.Good, ArtColors.GoodDark, onClick);
        state = button.GameObject.AddComponent<SettingSwitch>();
        state.Face = button.GameObject.RequireComponent<Image>();
        state.OnSprite = UiArt.ButtonFace(size.X, size.Y, ArtColors.Good, ArtColors.GoodDark);
        state.OffSprite = UiArt.ButtonFace(size.X, size.Y, ArtColors.Hex(0x6A6F8E), ArtColors.Hex(0x44485F));
        state.Label = CreateText("Label", button.GameObject, At.Centre(0f, 3f), new Vector2(90f, 40f), 28f, SettingSwitch.OnText);
        return button;
    }

    private Button CreateSettingsButton(string name, Color face, Color edge, Sprite icon, string label)
    {
        // Three to the row: rate, share and export.
        var button = CreateButton(name, SettingsButtons, At.InStack, new Vector2((SettingsWidth - (2f * SettingsGap)) / 3f, 80f), face, edge);
        CreateImage("Icon", button.GameObject, At.Centre(-34f, 4f), new Vector2(40f, 40f), icon);
        CreateText("Label", button.GameObject, At.Centre(22f, 4f), new Vector2(72f, 40f), 30f, label);
        return button;
    }

    /// <summary>The keys, two to a row, each as a key cap and what it does.</summary>
    private void BuildKeyList()
    {
        var keys = SettingsTexts.KeyList;
        const float line = 34f;
        float height = 44f + (((keys.Count + 1) / 2) * line);
        var box = CreateImage("KeyList", SettingsStack, At.InStack, new Vector2(SettingsWidth, height), UiArt.Panel(SettingsWidth, height, 18f, ArtColors.Panel.WithAlpha(0.7f))).GameObject;
        CreateText("Title", box, At.Top(0f, -22f), new Vector2(200f, 28f), 22f, SettingsTexts.Keys, ArtColors.TextSoft);
        var grid = CreatePanel("Keys", box, new At(Anchors.Top, new Vector2(0f, -40f), Anchors.Top), Vector2.Zero);
        var cells = StackPanel.Horizontal(grid, spacing: 0f);
        cells.Columns = 2;
        cells.SizeToContent = true;
        foreach (var (key, does) in keys)
        {
            var cell = CreatePanel("Key", grid, At.InStack, new Vector2(SettingsWidth / 2f, line));
            float cap = key.Length > 3 ? 92f : 58f;
            var keyCap = CreateImage("Cap", cell, At.LeftEdge(20f), new Vector2(cap, 28f), UiArt.Panel(cap, 28f, 8f, ArtColors.PanelLight, ArtColors.Track, ArtColors.PanelBorder, 1.5f)).GameObject;
            CreateText("Name", keyCap, At.Centre(0f, 1f), new Vector2(cap, 24f), 18f, key, ArtColors.Gold);
            CreateText("Does", cell, At.LeftEdge(20f + cap + 8f), new Vector2(120f, 26f), 20f, does, ArtColors.TextMain, TextAlign.Left);
        }
    }

    /// <summary>The keys, bound to the controls they stand for; built last, once every control exists.</summary>
    private void BuildKeyboard()
    {
        // On the scene's first object, so the keys act before the other frame steps, as the pointer's clicks are
        // dispatched before them; an update order of its own would cost every frame another walk of the scene.
        Keys = GameControllerObject.AddComponent<KeyboardControls>();
        Keys.SM = SM;
        Keys.GC = GC;
        Keys.Settings = PlayerSettings;
        Keys.Tabs = ShopTabButtons.Select(t => t.Tab).ToArray();
        Keys.Pages = [SM.SPINNERS_CG, .. Upgrades.All.Select(u => _upgradePages[u].Page), SM.SETTINGS_CG];
        Keys.CloseShopButton = CloseShopButton;
        Keys.EndSpinningButton = EndSpinningButton;
        Keys.CardChoices = [CollectButton, CollectOfflineButton];
        Keys.Popups = Popups;
    }
}
