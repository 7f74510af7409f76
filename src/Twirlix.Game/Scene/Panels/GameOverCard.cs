using System.Numerics;
using Twirlix.Game.Presentation.Stats;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The card at a run's end: the spins, the best, the run's speed over time, and the choices of multiplied or plain coins.</summary>
public sealed class GameOverCard
{
    public GameOverCard(Ui ui, Popups popups, TextManager tm)
    {
        var (popup, card) = ui.CreatePopupCard(popups, "GameOverPanel", At.Centre(0f, 0f), new Vector2(440f, 500f));
        Panel = popup.Group!;
        ui.CreateText("Title", card, At.Centre(0f, 212f), new Vector2(400f, 36f), 28f, TextId.SpinsThisRun, ArtColors.TextSoft);
        tm.SpinsAmountText = ui.CreateText("SpinsAmountText", card, At.Centre(0f, 150f), new Vector2(400f, 80f), 76f, "0", ArtColors.TextMain);
        tm.BestSpinsAmountText = ui.CreateText("BestSpinsAmountText", card, At.Centre(0f, 96f), new Vector2(400f, 30f), 24f, "", ArtColors.TextSoft);

        // The run's shape at a glance: its speed from the first swipe to rest, under the numbers.
        Curve = ui.CreatePanel("SpeedCurve", card, At.Centre(-20f, 56f), new Vector2(300f, 40f)).AddComponent<PlotMesh>();
        Curve.RaycastTarget = false;
        (Curve.LineColor, Curve.FillColor, Curve.GridColor, Curve.LineWidth) = (ArtColors.Accent, ArtColors.Accent.WithAlpha(0.3f), ArtColors.TextSoft.WithAlpha(0.1f), 2.5f);
        CurvePeak = ui.CreateText("CurvePeak", card, Ui.LeftFromCentre(136f, 70f, 80f), new Vector2(80f, 20f), 16f, "", ArtColors.TextSoft, TextAlign.Left);
        CurveLength = ui.CreateText("CurveLength", card, Ui.LeftFromCentre(136f, 48f, 80f), new Vector2(80f, 20f), 16f, "", ArtColors.TextSoft, TextAlign.Left);
        // Beside the curve up to the card's edge: the top speed of a long-played save has six digits.
        (CurvePeak.FitsWidth, CurveLength.FitsWidth) = (true, true);

        CollectButton = ui.CreateButton("SetGame", card, At.Centre(0f, -30f), new Vector2(340f, 92f), ArtColors.Good, ArtColors.GoodDark);
        var collect = CollectButton.GameObject;
        ui.CreateText("Label", collect, At.Centre(-105f, 4f), new Vector2(110f, 40f), 34f, TextId.TakeMultiplied);
        ui.CreateImage("CoinIcon", collect, At.Centre(-18f, 4f), new Vector2(44f, 44f), ui.Art.Coin(44f));
        tm.CoinsToCollectText = ui.CreateText("CoinsToCollectText", collect, Ui.LeftFromCentre(16f, 4f, 140f), new Vector2(140f, 44f), 40f, "0", ArtColors.TextMain, TextAlign.Left);
        var factor = ui.CreateImage("FactorBadge", collect, At.Centre(150f, 40f), new Vector2(72f, 40f), ui.Art.Panel(72f, 40f, 20f, ArtColors.Warm, ArtColors.WarmDark, ArtColors.Gold, 2f)).GameObject;
        tm.MultiplierGameoverText = ui.CreateText("MultiplierGameoverText", factor, At.Centre(), new Vector2(68f, 34f), 26f, "x1", ArtColors.TextMain);

        PlainButton = ui.CreateButton("SetGame2", card, At.Centre(0f, -135f), new Vector2(260f, 64f), ArtColors.Accent, ArtColors.AccentDark);
        var plain = PlainButton.GameObject;
        ui.CreateText("Label", plain, At.Centre(-62f, 3f), new Vector2(90f, 34f), 28f, TextId.TakePlain);
        ui.CreateImage("CoinIcon", plain, At.Centre(10f, 3f), new Vector2(32f, 32f), ui.Art.Coin(32f));
        tm.RewardAmount = ui.CreateText("RewardAmount", plain, Ui.LeftFromCentre(34f, 3f, 100f), new Vector2(100f, 34f), 30f, "0", ArtColors.TextMain, TextAlign.Left);

        // The advert point of the card: a quiet link under the two choices.
        MoreButton = ui.CreateButton("More", card, At.Centre(0f, -200f), new Vector2(180f, 38f), ArtColors.Panel, ArtColors.PanelBorder);
        ui.CreateText("Label", MoreButton.GameObject, At.Centre(0f, 1f), new Vector2(170f, 30f), 22f, TextId.GetMore, ArtColors.TextSoft);
    }

    public PanelGroup Panel { get; }

    /// <summary>The finished run's speed over time.</summary>
    public PlotMesh Curve { get; }

    /// <summary>The curve's top: the run's highest speed.</summary>
    public Text CurvePeak { get; }

    /// <summary>The curve's width: the run's length.</summary>
    public Text CurveLength { get; }

    /// <summary>The choice that keeps the multiplied coins.</summary>
    public Button CollectButton { get; }

    /// <summary>The choice that pays the plain spins.</summary>
    public Button PlainButton { get; }

    /// <summary>The card's advert point: it only writes its log line.</summary>
    public Button MoreButton { get; }
}
