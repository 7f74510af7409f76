using System.Numerics;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation;

namespace Twirlix.Game.Scene;

/// <summary>The game's feel: the combo text that flies in on a double-skill hit, and the gold gradients on the loud texts.</summary>
public sealed partial class GameScene
{
    private static readonly Color32 ComboTop = new(255, 240, 120, 255);
    private static readonly Color32 ComboBottom = new(255, 100, 16, 255);
    private static readonly Color32 NoticeTop = new(255, 244, 170, 255);
    private static readonly Color32 NoticeBottom = new(232, 140, 0, 255);

    /// <summary>The combo text; empty and clear until the first combo.</summary>
    public Text ComboText { get; private set; } = null!;

    public FlyToText ComboFlyer { get; private set; } = null!;

    partial void BuildFeel()
    {
        // FlyToText places the text's pivot at (100, 270) on every combo. The pivot is the bottom-left corner, so the
        // two lines run rightwards and upwards from there: on the canvas, and clear of the spins figure below.
        ComboText = CreateText("ComboText", EffectsLayer, new At(Anchors.BottomLeft, new Vector2(100f, 270f), Anchors.BottomLeft), new Vector2(340f, 120f), 42f, "", Color.White.WithAlpha(0f), TextAlign.Left);
        ComboText.VerticalAlignment = TextVerticalAlign.Bottom;
        var comboGradient = ComboText.GameObject.AddComponent<GradientMultiLine>();
        comboGradient.topColor = ComboTop;
        comboGradient.bottomColor = ComboBottom;

        // The gradient replaces the vertex colours, the text's fading alpha included; this puts the fade back.
        ComboText.GameObject.AddComponent<FadeWithGraphicAlpha>();
        ComboFlyer = ComboText.GameObject.AddComponent<FlyToText>();

        var noticeGradient = TM.UpgradeFillAmountText.GameObject.AddComponent<GradientMultiLine>();
        noticeGradient.topColor = NoticeTop;
        noticeGradient.bottomColor = NoticeBottom;
    }
}
