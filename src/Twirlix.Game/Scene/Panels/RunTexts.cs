using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Language;
using Twirlix.Game.Presentation.Texts;

namespace Twirlix.Game.Scene.Panels;

/// <summary>Under the spinner: the run's spins, the swipes left, and the button that ends the spinning.</summary>
public sealed class RunTexts
{
    public RunTexts(Ui ui, GameObject hud, TextManager tm)
    {
        tm.SpinsText = ui.CreateText("SpinsText", hud, At.Bottom(0f, 270f), new Vector2(400f, 66f), 60f, "0" + ui.Words[TextId.SpinsUnit], ArtColors.TextMain);
        tm.SwipesLeftText = ui.CreateText("swipeLeftText", hud, At.Bottom(0f, 214f), new Vector2(300f, 32f), 24f, "", ArtColors.TextSoft);
        SwipesLeft = tm.SwipesLeftText.GameObject;

        // Below the spins figure with a gap, in the swipes text's place.
        EndSpinningButton = ui.CreateButton("EndSpinningButton", hud, At.Bottom(0f, 208f), new Vector2(220f, 50f), ArtColors.Danger, ArtColors.DangerDark);
        ui.CreateText("Label", EndSpinningButton.GameObject, At.Centre(0f, 3f), new Vector2(200f, 40f), 26f, TextId.StopSpinning);
        EndSpinningButton.GameObject.SetActive(false);
    }

    public GameObject SwipesLeft { get; }

    public Button EndSpinningButton { get; }
}
