using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Scene;

/// <summary>
/// The shop's settings page: a stack of rows from the top (sound, volume, screen shake, fullscreen), the rate and
/// share controls side by side, and the keyboard's keys. A new row goes into the stack where it belongs.
/// </summary>
public sealed partial class GameScene
{
    private const float SettingsRowWidth = 440f;
    private const float SettingsRowHeight = 64f;
    private const float SettingsRowGap = 12f;

    public PlayerSettings PlayerSettings { get; private set; } = null!;

    public KeyboardControls Keys { get; private set; } = null!;

    public Button VolumeDownButton { get; private set; } = null!;

    public Button VolumeUpButton { get; private set; } = null!;

    public Button ShakeButton { get; private set; } = null!;

    public Button FullscreenButton { get; private set; } = null!;

    private PanelGroup BuildSettingsPage()
    {
        var group = CreatePage("SettingsPage");
        var page = group.GameObject;
        PlayerSettings = ProgressObject.AddComponent<PlayerSettings>();
        PlayerSettings.PPM = PPM;

        float y = 282f;
        GameObject Row(string name, string label)
        {
            var row = CreateImage(name, page, new Vector2(0f, y - (SettingsRowHeight / 2f)), new Vector2(SettingsRowWidth, SettingsRowHeight), UiArt.Panel(SettingsRowWidth, SettingsRowHeight, 18f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f)).GameObject;
            CreateText("Label", row, new Vector2(-100f, 0f), new Vector2(200f, 40f), 28f, label, ArtColors.TextMain, TextAlign.Left);
            y -= SettingsRowHeight + SettingsRowGap;
            return row;
        }

        // The sound switch lives here rather than on the play screen, out of the way of the swipes.
        var sound = Row("SoundRow", SettingsTexts.Sound);
        SoundButton.GameObject.SetParent(sound);
        SoundButton.Transform.LocalPosition = new Vector3(170f, 0f, 0f);
        SoundButton.GameObject.RequireComponent<RectPlacement>().Size = new Vector2(52f, 52f);
        SoundButton.GameObject.RequireComponent<Image>().Sprite = UiArt.ButtonFace(52f, 52f, ArtColors.PanelLight, ArtColors.Panel);

        BuildVolumeRow(Row("VolumeRow", SettingsTexts.Volume));
        ShakeButton = CreateSwitch(Row("ShakeRow", SettingsTexts.Shake), "ShakeSwitch", PlayerSettings.ToggleShake, out var shake);
        PlayerSettings.ShakeSwitch = shake;
        FullscreenButton = CreateSwitch(Row("FullscreenRow", SettingsTexts.Fullscreen), "FullscreenSwitch", PlayerSettings.ToggleFullscreen, out var fullscreen);
        PlayerSettings.FullscreenSwitch = fullscreen;

        // Rate and share side by side; another control of their kind fits in the same row.
        const float buttonHeight = 80f;
        y -= buttonHeight / 2f;
        RateButton = CreateSettingsButton(page, "RateButton", new Vector2(-112f, y), ArtColors.Warm, ArtColors.WarmDark, ShopArt.Rate(44f), SettingsTexts.Rate);
        RateButton.AddListener(GC.RateGame);
        ShareButton = CreateSettingsButton(page, "ShareButton", new Vector2(112f, y), ArtColors.Accent, ArtColors.AccentDark, ShopArt.Share(44f), SettingsTexts.Share);
        y -= (buttonHeight / 2f) + SettingsRowGap;

        BuildKeyList(page, y);
        return group;
    }

    /// <summary>The keys, bound to the controls they stand for; built last, once every control exists.</summary>
    private void BuildKeyboard()
    {
        Keys = CreateGroup("Keyboard", null).AddComponent<KeyboardControls>();
        Keys.SM = SM;
        Keys.GC = GC;
        Keys.Settings = PlayerSettings;
        Keys.Tabs = [SpinnersTab, SpeedTab, GreaseTab, RestlessTab, SettingsTab];
        Keys.Pages = [SM.SPINNERS_CG, SM.SPEED_CG, SM.GREASE_CG, SM.RESTLESS_CG, SM.SETTINGS_CG];
        Keys.CloseShopButton = CloseShopButton;
        Keys.EndSpinningButton = EndSpinningButton;
        Keys.CardChoices = [CollectButton, CollectOfflineButton];
        Keys.CloseTopPopup = () =>
        {
            if (SM.panelState == PanelState.CLOSED)
            {
                return false;
            }

            SM.CloseShopPanelMethod();
            return true;
        };
    }

    private void BuildVolumeRow(GameObject row)
    {
        const float bar = 130f;
        VolumeDownButton = CreateButton("VolumeDown", row, new Vector2(-10f, 0f), new Vector2(48f, 48f), ArtColors.Accent, ArtColors.AccentDark, PlayerSettings.VolumeDown);
        CreateText("Label", VolumeDownButton.GameObject, new Vector2(0f, 3f), new Vector2(44f, 44f), 34f, SettingsTexts.VolumeDown);
        CreateImage("VolumeTrack", row, new Vector2(85f, 10f), new Vector2(bar, 16f), UiArt.BarTrack(bar, 16f));
        var fill = CreateImage("VolumeFill", row, new Vector2(85f, 10f), new Vector2(bar, 16f), UiArt.BarFill(bar, 16f, ArtColors.Accent, ArtColors.Good));
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        PlayerSettings.VolumeFill = fill;
        PlayerSettings.VolumeText = CreateText("VolumeText", row, new Vector2(85f, -14f), new Vector2(bar, 24f), 20f, "", ArtColors.TextSoft);
        VolumeUpButton = CreateButton("VolumeUp", row, new Vector2(180f, 0f), new Vector2(48f, 48f), ArtColors.Accent, ArtColors.AccentDark, PlayerSettings.VolumeUp);
        CreateText("Label", VolumeUpButton.GameObject, new Vector2(0f, 3f), new Vector2(44f, 44f), 34f, SettingsTexts.VolumeUp);
    }

    /// <summary>An on/off control at the right end of a row, green when on.</summary>
    private Button CreateSwitch(GameObject row, string name, Action onClick, out SettingSwitch state)
    {
        var size = new Vector2(96f, 48f);
        var button = CreateButton(name, row, new Vector2(158f, 0f), size, ArtColors.Good, ArtColors.GoodDark, onClick);
        state = button.GameObject.AddComponent<SettingSwitch>();
        state.Face = button.GameObject.RequireComponent<Image>();
        state.OnSprite = UiArt.ButtonFace(size.X, size.Y, ArtColors.Good, ArtColors.GoodDark);
        state.OffSprite = UiArt.ButtonFace(size.X, size.Y, ArtColors.Hex(0x6A6F8E), ArtColors.Hex(0x44485F));
        state.Label = CreateText("Label", button.GameObject, new Vector2(0f, 3f), new Vector2(90f, 40f), 28f, SettingSwitch.OnText);
        return button;
    }

    private Button CreateSettingsButton(GameObject page, string name, Vector2 at, Color face, Color edge, Sprite icon, string label)
    {
        var button = CreateButton(name, page, at, new Vector2(210f, 80f), face, edge);
        CreateImage("Icon", button.GameObject, new Vector2(-48f, 4f), new Vector2(44f, 44f), icon);
        CreateText("Label", button.GameObject, new Vector2(24f, 4f), new Vector2(100f, 40f), 32f, label);
        return button;
    }

    /// <summary>The keys, two to a row, each as a key cap and what it does.</summary>
    private void BuildKeyList(GameObject page, float top)
    {
        var keys = SettingsTexts.KeyList;
        int rows = (keys.Count + 1) / 2;
        const float line = 34f;
        float height = 44f + (rows * line);
        var box = CreateImage("KeyList", page, new Vector2(0f, top - (height / 2f)), new Vector2(SettingsRowWidth, height), UiArt.Panel(SettingsRowWidth, height, 18f, ArtColors.Panel.WithAlpha(0.7f))).GameObject;
        CreateText("Title", box, new Vector2(0f, (height / 2f) - 22f), new Vector2(200f, 28f), 22f, SettingsTexts.Keys, ArtColors.TextSoft);
        for (int i = 0; i < keys.Count; i++)
        {
            var (key, does) = keys[i];
            float x = i % 2 == 0 ? -110f : 110f;
            float rowY = (height / 2f) - 44f - (line / 2f) - ((i / 2) * line);
            float cap = key.Length > 3 ? 92f : 58f;
            var keyCap = CreateImage("Key", box, new Vector2(x - 100f + (cap / 2f), rowY), new Vector2(cap, 28f), UiArt.Panel(cap, 28f, 8f, ArtColors.PanelLight, ArtColors.Track, ArtColors.PanelBorder, 1.5f)).GameObject;
            CreateText("Name", keyCap, new Vector2(0f, 1f), new Vector2(cap, 24f), 18f, key, ArtColors.Gold);
            CreateText("Does", box, new Vector2(x - 100f + cap + 8f + 60f, rowY), new Vector2(120f, 26f), 20f, does, ArtColors.TextMain, TextAlign.Left);
        }
    }
}
