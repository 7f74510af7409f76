using System.Numerics;
using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Play;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Scene.Panels;

/// <summary>The play area: the backdrop, the halo and the spinner the player swipes.</summary>
public sealed class SpinnerStage
{
    public SpinnerStage(Ui ui, GameObject area)
    {
        ui.CreateFill("Background", area, UiArt.Backdrop(GameScene.CanvasWidth, GameScene.CanvasHeight), Color.White, catchesPresses: false);

        // The halo turns about the vertical axis, so it sweeps like the ring of a gyroscope behind the spinner.
        Halo = ui.CreateImage("Halo", area, At.Point(GameScene.SpinnerCentre), new Vector2(470f, 470f), UiArt.Halo(470f, ArtColors.Hex(0x6A7BFF)));

        var size = new Vector2(GameScene.SpinnerSize, GameScene.SpinnerSize);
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

    /// <summary>Gives the spinner its body and its swipe control.</summary>
    public SpinnerControl AddMotion(float drag, float inertia)
    {
        Body = Object.AddComponent<RigidBody2D>();
        Body.AngularDrag = drag;
        Body.Inertia = inertia;
        Control = Object.AddComponent<SpinnerControl>();
        return Control;
    }
}
