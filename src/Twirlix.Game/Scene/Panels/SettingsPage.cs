using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Language;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Input;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.SettingsPage;

namespace Twirlix.Game.Scene.Panels;

/// <summary>
/// The shop's settings page, in two parts chosen at its top: the general part (sound, volume,
/// fullscreen, language, number form, then the rate, share and export controls and how a save is brought back in) and the part
/// with more (the screen shake's strength, less motion, the hum's and the effects' volumes, the background mute, the
/// keyboard's keys). Each part is one stack from the top: a new row or control goes into the stack
/// where it belongs; the stack places it and moves what follows.
/// </summary>
public sealed class SettingsPage
{
    private const float Width = 440f;
    private const float RowHeight = 64f;
    private const float Gap = 12f;

    private readonly Ui _ui;
    private readonly int _tabs;
    private readonly Sprite _pagerOn;
    private readonly Sprite _pagerOff;

    // As many number keys as the bar has tabs (up to nine) switch between them: the key list names that many.
    public SettingsPage(Ui ui, GameObject shop, GameController gc, PlayerSettings settings, int tabs)
    {
        _tabs = tabs;
        _ui = ui;
        Page = ui.CreateHiddenLayer("SettingsPage", shop);

        // Beside the close control, which sits in the panel's top corner.
        var pagerSize = new Vector2(130f, 44f);
        (_pagerOn, _pagerOff) = (ui.Art.ButtonFace(pagerSize.X, pagerSize.Y, ArtColors.Accent, ArtColors.AccentDark), ui.Art.ButtonFace(pagerSize.X, pagerSize.Y, ArtColors.PanelLight, ArtColors.Panel));
        var pager = ui.CreatePanel("Pager", Page.GameObject, new At(Anchors.TopLeft, new Vector2(50f, -31f), Anchors.TopLeft), new Vector2(0f, pagerSize.Y));
        StackPanel.Horizontal(pager, spacing: 10f).SizeToContent = true;
        GeneralButton = CreatePagerButton(pager, "GeneralTab", pagerSize, TextId.SettingsGeneral);
        MoreButton = CreatePagerButton(pager, "MoreTab", pagerSize, TextId.SettingsMore);
        General = ui.CreateLayer("General", Page.GameObject).AddComponent<PanelGroup>();
        More = ui.CreateLayer("More", Page.GameObject).AddComponent<PanelGroup>();
        GeneralButton.AddListener(() => ShowPart(General));
        MoreButton.AddListener(() => ShowPart(More));

        // Under the close control.
        Stack = CreateStack("Settings", General.GameObject);
        MoreStack = CreateStack("MoreSettings", More.GameObject);

        // The sound switch lives here rather than on the play screen, out of the way of the swipes.
        var sound = CreateRow(Stack, "SoundRow", TextId.Sound);
        SoundSwitch = ui.CreateButton("SoundButton", sound, AtRowEnd(), new Vector2(52f, 52f), ArtColors.PanelLight, ArtColors.Panel, gc.ChangeSoundState);
        SoundIcon = ui.CreateImage("SoundImage", SoundSwitch.GameObject, At.Centre(0f, 2f), new Vector2(40f, 40f), ui.Art.SoundOn(40f));
        gc.SoundImage = SoundIcon;

        (VolumeDownButton, VolumeUpButton) = BuildGaugeRow(CreateRow(Stack, "VolumeRow", TextId.Volume), "Volume", settings.VolumeGauge, settings.VolumeDown, settings.VolumeUp);
        FullscreenButton = CreateSwitch(CreateRow(Stack, "FullscreenRow", TextId.Fullscreen), "FullscreenSwitch", settings.ToggleFullscreen, out var fullscreen);
        settings.FullscreenSwitch = fullscreen;
        LanguageButton = CreateChoice(CreateRow(Stack, "LanguageRow", TextId.Language), "LanguageChoice", settings.NextLanguage, out var language);
        settings.LanguageText = language;
        NumberFormButton = CreateChoice(CreateRow(Stack, "NumberFormRow", TextId.NumberForm), "NumberFormChoice", settings.NextNumberForm, out var numbers);
        settings.NumberFormText = numbers;

        (ShakeDownButton, ShakeUpButton) = BuildGaugeRow(CreateRow(MoreStack, "ShakeRow", TextId.Shake), "Shake", settings.ShakeGauge, settings.ShakeDown, settings.ShakeUp);
        ReducedMotionButton = CreateSwitch(CreateRow(MoreStack, "ReducedMotionRow", TextId.ReducedMotion), "ReducedMotionSwitch", settings.ToggleReducedMotion, out var still);
        settings.ReducedMotionSwitch = still;
        (HumDownButton, HumUpButton) = BuildGaugeRow(CreateRow(MoreStack, "HumRow", TextId.HumVolume), "Hum", settings.HumGauge, settings.HumDown, settings.HumUp);
        (EffectsDownButton, EffectsUpButton) = BuildGaugeRow(CreateRow(MoreStack, "EffectsRow", TextId.EffectsVolume), "Effects", settings.EffectsGauge, settings.EffectsDown, settings.EffectsUp);
        BackgroundMuteButton = CreateSwitch(CreateRow(MoreStack, "BackgroundMuteRow", TextId.BackgroundMute), "BackgroundMuteSwitch", settings.ToggleBackgroundMute, out var mute);
        settings.BackgroundMuteSwitch = mute;

        Buttons = ui.CreatePanel("Buttons", Stack, At.InStack, new Vector2(Width, 80f));
        StackPanel.Horizontal(Buttons, spacing: Gap);
        RateButton = CreateButton("RateButton", ArtColors.Warm, ArtColors.WarmDark, ui.Art.Rate(44f), TextId.Rate);
        RateButton.AddListener(gc.RateGame);
        ShareButton = CreateButton("ShareButton", ArtColors.Accent, ArtColors.AccentDark, ui.Art.Share(44f), TextId.Share);
        ExportButton = CreateButton("ExportButton", ArtColors.Good, ArtColors.GoodDark, ui.Art.Export(40f), TextId.Export);
        ui.CreateText("ImportHint", Stack, At.InStack, new Vector2(Width, 24f), 19f, TextId.ImportHint, ArtColors.TextSoft);

        // Last, away from the everyday controls: it asks on a card before it clears anything.
        StartOverButton = CreateChoice(CreateRow(Stack, "StartOverRow", TextId.SaveRow), "StartOverButton", () => { }, out var startOver);
        startOver.Value = "";
        ui.Words.Label(startOver, TextId.StartOver);

        BuildKeyList();
        ShowPart(General);
    }

    public PanelGroup Page { get; }

    /// <summary>The general part's stack: its rows and the row of buttons, top to bottom.</summary>
    public GameObject Stack { get; }

    /// <summary>The stack of the part with more: the keys.</summary>
    public GameObject MoreStack { get; }

    /// <summary>The general part, shown when the page opens the first time.</summary>
    public PanelGroup General { get; }

    public PanelGroup More { get; }

    public Button GeneralButton { get; }

    public Button MoreButton { get; }

    public Button LanguageButton { get; }

    public Button NumberFormButton { get; }

    /// <summary>The row of rate, share and export; a control of their kind is added here.</summary>
    public GameObject Buttons { get; }

    /// <summary>The sound switch, out of the way of the swipes.</summary>
    public Button SoundSwitch { get; }

    public Image SoundIcon { get; }

    public Button VolumeDownButton { get; }

    public Button VolumeUpButton { get; }

    /// <summary>Weaker and stronger screen shake, on the part with more.</summary>
    public Button ShakeDownButton { get; }

    public Button ShakeUpButton { get; }

    public Button ReducedMotionButton { get; }

    public Button HumDownButton { get; }

    public Button HumUpButton { get; }

    public Button EffectsDownButton { get; }

    public Button EffectsUpButton { get; }

    public Button BackgroundMuteButton { get; }

    public Button FullscreenButton { get; }

    public Button RateButton { get; }

    /// <summary>The share control's place; the screenshot share binds to it.</summary>
    public Button ShareButton { get; }

    public Button ExportButton { get; }

    /// <summary>Starting over, which a card confirms first.</summary>
    public Button StartOverButton { get; }

    /// <summary>Hangs by its right edge a little inside the row's right end.</summary>
    private static At AtRowEnd(float inset = 14f) => new(Anchors.Right, new Vector2(-inset, 0f), Anchors.Right);

    /// <summary>A row of the stack: its name at the left, its control to be put at the right end.</summary>
    private GameObject CreateRow(GameObject stack, string name, TextId label)
    {
        var size = new Vector2(Width, RowHeight);
        var row = _ui.CreateImage(name, stack, At.InStack, size, _ui.Art.Panel(size.X, size.Y, 18f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f)).GameObject;
        _ui.CreateText("Label", row, At.LeftEdge(20f), new Vector2(200f, 40f), 28f, label, ArtColors.TextMain, TextAlign.Left);
        return row;
    }

    /// <summary>A percent setting at the right end of a row: − and + either side of its bar and number.</summary>
    private (Button Down, Button Up) BuildGaugeRow(GameObject row, string name, PercentGauge gauge, Action down, Action up)
    {
        var controls = _ui.CreatePanel(name, row, AtRowEnd(), new Vector2(0f, 48f));
        StackPanel.Horizontal(controls, spacing: 10f).SizeToContent = true;
        var downButton = _ui.CreateButton(name + "Down", controls, At.InStack, new Vector2(48f, 48f), ArtColors.Accent, ArtColors.AccentDark, down);
        _ui.CreateText("Label", downButton.GameObject, At.Centre(0f, 3f), new Vector2(44f, 44f), 34f, SettingsTexts.VolumeDown);

        var bar = new Vector2(130f, 16f);
        var meter = _ui.CreatePanel("Gauge", controls, At.InStack, new Vector2(bar.X, 48f));
        var track = _ui.CreateImage(name + "Track", meter, At.Centre(0f, 10f), bar, _ui.Art.BarTrack(bar.X, bar.Y)).GameObject;
        gauge.Fill = _ui.CreateBarFill(name + "Fill", track, bar, ArtColors.Accent, ArtColors.Good, 1f);
        gauge.Text = _ui.CreateText(name + "Text", meter, At.Centre(0f, -14f), new Vector2(bar.X, 24f), 20f, "", ArtColors.TextSoft);

        var upButton = _ui.CreateButton(name + "Up", controls, At.InStack, new Vector2(48f, 48f), ArtColors.Accent, ArtColors.AccentDark, up);
        _ui.CreateText("Label", upButton.GameObject, At.Centre(0f, 3f), new Vector2(44f, 44f), 34f, SettingsTexts.VolumeUp);
        return (downButton, upButton);
    }

    /// <summary>An on/off control at the right end of a row, green when on.</summary>
    private Button CreateSwitch(GameObject row, string name, Action onClick, out SettingSwitch state)
    {
        var size = new Vector2(96f, 48f);
        var button = _ui.CreateButton(name, row, AtRowEnd(), size, ArtColors.Good, ArtColors.GoodDark, onClick);
        state = button.GameObject.AddComponent<SettingSwitch>();
        state.Face = button.GameObject.RequireComponent<Image>();
        state.OnSprite = _ui.Art.ButtonFace(size.X, size.Y, ArtColors.Good, ArtColors.GoodDark);
        state.OffSprite = _ui.Art.ButtonFace(size.X, size.Y, ArtColors.Hex(0x6A6F8E), ArtColors.Hex(0x44485F));
        state.Label = _ui.CreateText("Label", button.GameObject, At.Centre(0f, 3f), new Vector2(90f, 40f), 28f, "");
        state.Words = _ui.Words;
        return button;
    }

    /// <summary>A control at the right end of a row that steps through choices and shows the one taken.</summary>
    private Button CreateChoice(GameObject row, string name, Action onClick, out Text shown)
    {
        var size = new Vector2(150f, 48f);
        var button = _ui.CreateButton(name, row, AtRowEnd(), size, ArtColors.Accent, ArtColors.AccentDark, onClick);
        shown = _ui.CreateText("Label", button.GameObject, At.Centre(0f, 3f), new Vector2(size.X - 8f, 40f), 26f, "");
        return button;
    }

    private Button CreatePagerButton(GameObject pager, string name, Vector2 size, TextId label)
    {
        var button = _ui.CreateButton(name, pager, At.InStack, size, ArtColors.Accent, ArtColors.AccentDark);
        _ui.CreateText("Label", button.GameObject, At.Centre(0f, 3f), new Vector2(size.X - 8f, 36f), 24f, label);
        return button;
    }

    private GameObject CreateStack(string name, GameObject part)
    {
        var stack = _ui.CreatePanel(name, part, new At(Anchors.Top, new Vector2(0f, -83f), Anchors.Top), new Vector2(Width, 0f));
        StackPanel.Vertical(stack, spacing: Gap).SizeToContent = true;
        return stack;
    }

    private void ShowPart(PanelGroup part)
    {
        foreach (var (group, button) in new[] { (General, GeneralButton), (More, MoreButton) })
        {
            if (group == part)
            {
                group.Show();
            }
            else
            {
                group.Hide();
            }

            button.GameObject.RequireComponent<Image>().Sprite = group == part ? _pagerOn : _pagerOff;
        }
    }

    private Button CreateButton(string name, Color face, Color edge, Sprite icon, TextId label)
    {
        // Three to the row: rate, share and export.
        var button = _ui.CreateButton(name, Buttons, At.InStack, new Vector2((Width - (2f * Gap)) / 3f, 80f), face, edge);
        _ui.CreateImage("Icon", button.GameObject, At.Centre(-34f, 4f), new Vector2(40f, 40f), icon);
        _ui.CreateText("Label", button.GameObject, At.Centre(22f, 4f), new Vector2(72f, 40f), 30f, label);
        return button;
    }

    /// <summary>The keys, two to a row, each as a key cap and what it does.</summary>
    private void BuildKeyList()
    {
        var keys = SettingsTexts.KeyList(_tabs);
        var buttons = PadTexts.ButtonList;
        const float line = 34f;
        float height = 44f + (((Math.Max(keys.Count, buttons.Count) + 1) / 2) * line);
        var box = _ui.CreateImage("KeyList", MoreStack, At.InStack, new Vector2(Width, height), _ui.Art.Panel(Width, height, 18f, ArtColors.Panel.WithAlpha(0.7f))).GameObject;
        var shown = box.AddComponent<KeyListSwitch>();
        shown.Words = _ui.Words;
        shown.Title = _ui.CreateText("Title", box, At.Top(0f, -22f), new Vector2(200f, 28f), 22f, "", ArtColors.TextSoft);
        shown.Keys = BuildKeyGrid(box, "Keys", keys, line);
        shown.Buttons = BuildKeyGrid(box, "Buttons", buttons, line);
        shown.Buttons.SetActive(false);
    }

    /// <summary>Keys or buttons, two to a row, each as a cap and what it does.</summary>
    private GameObject BuildKeyGrid(GameObject box, string name, IReadOnlyList<KeyRow> keys, float line)
    {
        var grid = _ui.CreatePanel(name, box, new At(Anchors.Top, new Vector2(0f, -40f), Anchors.Top), Vector2.Zero);
        var cells = StackPanel.Horizontal(grid, spacing: 0f);
        cells.Columns = 2;
        cells.SizeToContent = true;
        foreach (var key in keys)
        {
            var cell = _ui.CreatePanel("Key", grid, At.InStack, new Vector2(Width / 2f, line));

            // Wide enough for the key's name in every language, so a change of language never overflows the cap.
            float cap = Languages.All.Max(t => key.CapIn(t).Length) > 3 ? 92f : 58f;
            var keyCap = _ui.CreateImage("Cap", cell, At.LeftEdge(20f), new Vector2(cap, 28f), _ui.Art.Panel(cap, 28f, 8f, ArtColors.PanelLight, ArtColors.Track, ArtColors.PanelBorder, 1.5f)).GameObject;
            var label = _ui.CreateText("Name", keyCap, At.Centre(0f, 1f), new Vector2(cap, 24f), 18f, key.Cap, ArtColors.Gold);
            if (key.CapWord is { } word)
            {
                _ui.Words.Label(label, word);
            }

            float doesWidth = (Width / 2f) - 20f - cap - 8f - 4f;
            _ui.CreateText("Does", cell, At.LeftEdge(20f + cap + 8f), new Vector2(doesWidth, 26f), 20f, key.Does, ArtColors.TextMain, TextAlign.Left);
        }

        return grid;
    }
}
