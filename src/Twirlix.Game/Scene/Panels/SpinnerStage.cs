using System.Numerics;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The play area: the backdrop, the halo and the spinner the player swipes.</summary>
public sealed class SpinnerStage
{
    // Spinner tuning. One physics step adds torque / inertia * 0.02 s in radians per second, and a drag c then
    // damps the spin so that it turns exactly that speed / c degrees more before it rests. At the first speed level
    // (speedMultiplier 1, so (0.018 + 1/70) per unit of swipe) and the first grease level (drag 1 * 0.97), a firm
    // 300-unit swipe gives about 1110 deg/s and 1144 degrees: a little over three spins from rest. Swipes add up, so
    // ten firm swipes make about 31 spins, enough to fill the 25-spin bar at multiplier 0, while a run of short
    // flicks does not. A drag of 1 lets a spin die out within a few seconds of the last swipe; far lower and the
    // player waits, far higher and a swipe needs a much stronger torque. The spin has no upper limit: half turns
    // are counted from the body's whole rotation, so each speed level's stronger swipe counts in full.
    public const int MaxSpins = 10;
    public const float SpeedCoef = 0.018f;
    public const float SpinnerDrag = 1f;
    public const float SpinnerInertia = 0.01f;
    public const float SpinnerSize = SpinnerArt.FigureSize;

    public SpinnerStage(Ui ui, GameObject area)
    {
        ui.CreateFill("Background", area, UiArt.Backdrop(GameScene.CanvasWidth, GameScene.CanvasHeight), Color.White, catchesPresses: false);

        // The halo turns about the vertical axis, so it sweeps like the ring of a gyroscope behind the spinner.
        Halo = ui.CreateImage("Halo", area, At.Point(GameScene.SpinnerCentre), new Vector2(470f, 470f), UiArt.Halo(470f, ArtColors.Hex(0x6A7BFF)));

        var size = new Vector2(SpinnerSize, SpinnerSize);
        Object = ui.CreatePanel("Spinner", area, At.Point(GameScene.SpinnerCentre), size);

        // The collection sets this image's sprite and swaps its first child, the figure that is drawn; the image
        // itself stays clear so the figure is not drawn twice.
        MainSpinnerImage = Object.AddComponent<Image>();
        MainSpinnerImage.Sprite = SpinnerArt.Figure(0);
        MainSpinnerImage.Color = Color.White.WithAlpha(0f);
        MainSpinnerImage.RaycastTarget = false;
        ui.CreateImage("Figure", Object, At.Centre(), size, SpinnerArt.Figure(0)).SetNativeSize();
    }

    public Image Halo { get; }

    public GameObject Object { get; }

    /// <summary>The image on the spinner that the collection points at; its first child is the figure shown.</summary>
    public Image MainSpinnerImage { get; }

    public RigidBody2D Body { get; private set; } = null!;

    public SpinnerControl Control { get; private set; } = null!;

    /// <summary>Gives the spinner its body and its swipe control, which shows its swipes and its end button in <paramref name="run"/>.</summary>
    public SpinnerControl AddMotion(SavedProgressManager ppm, TextManager tm, RunTexts run)
    {
        Body = Object.AddComponent<RigidBody2D>();
        Body.AngularDrag = SpinnerDrag;
        Body.Inertia = SpinnerInertia;
        Control = Object.AddComponent<SpinnerControl>();
        (Control.maxSpins, Control.speedCoef, Control.PPM, Control.TM) = (MaxSpins, SpeedCoef, ppm, tm);
        (Control.EndSpinningButton, Control.swipeLeftText) = (run.EndSpinningButton.GameObject, run.SwipesLeft);
        run.EndSpinningButton.AddListener(Control.EndSpinning);
        return Control;
    }
}
