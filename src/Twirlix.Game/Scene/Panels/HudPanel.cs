using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The top of the play screen: the coins and speed pills, the multiplier bar with its factor and its full-bar notice.</summary>
public sealed class HudPanel
{
    private static readonly Color32 NoticeTop = new(255, 244, 170, 255);
    private static readonly Color32 NoticeBottom = new(232, 140, 0, 255);

    public HudPanel(Ui ui, GameObject hud, TextManager tm)
    {
        var pill = new Vector2(210f, 54f);
        var pillSprite = ui.Art.Panel(pill.X, pill.Y, 27f, ArtColors.PanelLight, ArtColors.Panel, ArtColors.PanelBorder, 2f);
        var topBar = ui.CreatePanel("TopBar", hud, At.Top(0f, -40f), new Vector2(GameScene.CanvasWidth, pill.Y));
        StackPanel.Horizontal(topBar, spacing: 80f);
        var coins = ui.CreateImage("CoinsPill", topBar, At.InStack, pill, pillSprite).GameObject;
        CoinIcon = ui.CreateImage("CoinIcon", coins, At.LeftEdge(7f), new Vector2(42f, 42f), ui.Art.Coin(42f));
        tm.CoinsText = ui.CreateText("CoinsText", coins, new At(Anchors.Left, new Vector2(56f + 70f, 0f), Anchors.Centre), new Vector2(140f, 40f), 30f, "0", ArtColors.Gold, TextAlign.Left);
        var speed = ui.CreateImage("SpeedPill", topBar, At.InStack, pill, pillSprite).GameObject;
        tm.SpeedometerText = ui.CreateText("SpeedometerText", speed, At.Centre(), new Vector2(190f, 40f), 28f, "0" + ui.Words[TextId.SpeedUnit], ArtColors.TextMain);

        // The bar runs from the left margin to the factor badge at the right.
        var bar = new Vector2(390f, 28f);
        var track = ui.CreateImage("MultiplierTrack", hud, At.TopLeftEdge(30f, -115f), bar, ui.Art.BarTrack(bar.X, bar.Y)).GameObject;
        MultiplierFill = ui.CreateBarFill("MultiplierFill", track, bar, ArtColors.Gold, ArtColors.Warm, 0f);

        // The full-bar notice sits over the bar it is about, on a dark badge that shows with it, large enough to
        // catch the eye mid-swipe.
        var noticeBadge = ui.CreateImage("UpgradeFillAmountBadge", track, At.Centre(), new Vector2(150f, 42f), ui.Art.Panel(150f, 42f, 21f, ArtColors.WarmDark, ArtColors.Hex(0x9E2A12), ArtColors.Gold, 2f));
        tm.UpgradeFillAmountText = ui.CreateText("UpgradeFillAmountText", track, At.Centre(0f, 1f), new Vector2(300f, 44f), 32f, "", ArtColors.Gold);
        var gradient = tm.UpgradeFillAmountText.GameObject.AddComponent<GradientMultiLine>();
        gradient.topColor = NoticeTop;
        gradient.bottomColor = NoticeBottom;
        var badgeSwitch = track.AddComponent<ShownWithText>();
        (badgeSwitch.Source, badgeSwitch.Shown) = (tm.UpgradeFillAmountText, noticeBadge.GameObject);
        var badge = ui.CreateImage("MultiplierPill", hud, At.TopRight(-68f, -115f), new Vector2(84f, 44f), ui.Art.Panel(84f, 44f, 22f, ArtColors.WarmDark, ArtColors.Hex(0x9E2A12), ArtColors.Gold, 2f)).GameObject;
        tm.MultiplierText = ui.CreateText("MultiplierText", badge, At.Centre(), new Vector2(80f, 40f), 28f, "x1", ArtColors.Gold);
    }

    /// <summary>The coin beside the balance at the top, where collected coins burst.</summary>
    public Image CoinIcon { get; }

    public Image MultiplierFill { get; }
}
