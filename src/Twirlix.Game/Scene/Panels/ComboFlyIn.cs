using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Feedback;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The combo text that flies in on a double-skill hit, in a gold gradient.</summary>
public sealed class ComboFlyIn
{
    private static readonly Color32 Top = new(255, 240, 120, 255);
    private static readonly Color32 Bottom = new(255, 100, 16, 255);

    public ComboFlyIn(Ui ui, GameObject effects)
    {
        // FlyToText places the text's pivot at (100, 270) on every combo. The pivot is the bottom-left corner, so the
        // two lines run rightwards and upwards from there: on the canvas, and clear of the spins figure below.
        Text = ui.CreateText("ComboText", effects, new At(Anchors.BottomLeft, new Vector2(100f, 270f), Anchors.BottomLeft), new Vector2(340f, 120f), 42f, "", Color.White.WithAlpha(0f), TextAlign.Left);
        Text.VerticalAlignment = TextVerticalAlign.Bottom;
        var gradient = Text.GameObject.AddComponent<GradientMultiLine>();
        gradient.topColor = Top;
        gradient.bottomColor = Bottom;

        // The gradient replaces the vertex colours, the text's fading alpha included; this puts the fade back.
        Text.GameObject.AddComponent<FadeWithGraphicAlpha>();
        Flyer = Text.GameObject.AddComponent<FlyToText>();
    }

    /// <summary>Empty and clear until the first combo.</summary>
    public Text Text { get; }

    public FlyToText Flyer { get; }
}
