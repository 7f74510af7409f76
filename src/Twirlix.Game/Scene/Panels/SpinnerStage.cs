using System.Numerics;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;
using Twirlix.Game.Presentation.Motion;
using Twirlix.Game.Presentation.Texts;
using Twirlix.Game.SavedState;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The play area: the backdrop, the halo and the spinner the player swipes.</summary>
public sealed class SpinnerStage
{
    // Spinner tuning: the game's economy. A run pays its spins times 2^multiplier, and the multiplier climbs by one a
    // run while the spins reach 25 x 2^level, so pay grows about as the square of a run's spins; the prices grow as
    // the cube of the level. Unbounded spins outrun any price, so the spin is bounded level by level: a firm swipe
    // reaches the top speed, which grows as the speed value to the 0.65 (215 x (value^0.65 + 3) deg/s: 860 at the
    // first level, about 3550 at level 10, 17500 at level 40), so a run's spins grow about as the level^1.3 and its
    // pay as the level^2.6, the same order as the prices. Beside the drag (0.25 x (1 - grease/100), at least 0.05), a
    // bearing's rub brings the top speed to rest in 9 s at the first grease level and 0.9 s more at each level, at
    // most 170 s: every grease level makes the run visibly longer, and no run lasts 3 minutes after its last swipe.
    // bench/Twirlix.Pacing plays the scene and shows the resulting pacing.
    public const int MaxSpins = 10;
    public const float SpeedCoef = 0.018f;
    public const float SpinnerDrag = 0.25f;
    public const float SpinnerInertia = 0.01f;
    public const float SpinnerSize = SpinnerArt.FigureSize;

    private readonly ArtLibrary _art;

    public static readonly SpinLimits Limits = new(
        TopSpeedBase: 215f,
        TopSpeedExponent: 0.65f,
        TopSpeedOffset: 3f,
        TopSpeedCeiling: 2_000_000f,
        RestSeconds: 9f,
        RestSecondsPerLevel: 0.9f,
        LongestRestSeconds: 170f);

    public SpinnerStage(Ui ui, GameObject area)
    {
        _art = ui.Art;
        ui.CreateFill("Background", area, ui.Art.Backdrop(GameScene.CanvasWidth, GameScene.CanvasHeight), Color.White, catchesPresses: false);

        // The halo turns about the vertical axis, so it sweeps like the ring of a gyroscope behind the spinner.
        Halo = ui.CreateImage("Halo", area, At.Point(GameScene.SpinnerCentre), new Vector2(470f, 470f), ui.Art.Halo(470f, ArtColors.Hex(0x6A7BFF)));

        var size = new Vector2(SpinnerSize, SpinnerSize);
        Object = ui.CreatePanel("Spinner", area, At.Point(GameScene.SpinnerCentre), size);

        // The collection sets this image's sprite and swaps its first child, the figure that is drawn; the image
        // itself stays clear so the figure is not drawn twice.
        MainSpinnerImage = Object.AddComponent<Image>();
        MainSpinnerImage.Sprite = ui.Art.Figure(0);
        MainSpinnerImage.Color = Color.White.WithAlpha(0f);
        MainSpinnerImage.RaycastTarget = false;
        ui.CreateImage("Figure", Object, At.Centre(), size, ui.Art.Figure(0)).SetNativeSize();

        // Over the figure, clear and inactive until the spinner turns faster than the frames can show. Beside the
        // spinner rather than in it, whose first child is the figure: a disc smeared round needs no turning.
        BlurImage = ui.CreateImage("Blur", area, At.Point(GameScene.SpinnerCentre), size, null, Color.White.WithAlpha(0f));
        BlurImage.GameObject.SetActive(false);
    }

    /// <summary>The spinner's smeared copy, shown at high speed.</summary>
    public Image BlurImage { get; }

    public SpinnerBlur Blur { get; private set; } = null!;

    public Image Halo { get; }

    public GameObject Object { get; }

    /// <summary>The image on the spinner that the collection points at; its first child is the figure shown.</summary>
    public Image MainSpinnerImage { get; }

    public RigidBody2D Body { get; private set; } = null!;

    public SpinnerControl Control { get; private set; } = null!;

    /// <summary>Gives the spinner its body and its swipe control, which shows its swipes and its end button in <paramref name="run"/>.</summary>
    public SpinnerControl AddMotion(PlayState play, SavedProgressManager ppm, TextManager tm, RunTexts run)
    {
        Body = Object.AddComponent<RigidBody2D>();
        Body.AngularDrag = SpinnerDrag;
        Body.Inertia = SpinnerInertia;
        Control = Object.AddComponent<SpinnerControl>();
        (Control.Play, Control.maxSpins, Control.speedCoef, Control.limits, Control.PPM, Control.TM) = (play, MaxSpins, SpeedCoef, Limits, ppm, tm);
        (Control.EndSpinningButton, Control.swipeLeftText) = (run.EndSpinningButton.GameObject, run.SwipesLeft);
        run.EndSpinningButton.AddListener(Control.EndSpinning);
        Blur = Object.AddComponent<SpinnerBlur>();
        (Blur.Body, Blur.Blur, Blur.Art) = (Body, BlurImage, _art);
        return Control;
    }
}
