using Twirlix.Engine.Physics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;
using Twirlix.Game.Presentation.Art;

namespace Twirlix.Game.Presentation.Motion;

/// <summary>
/// Shows the spinner as a blurred disc once it turns too fast for the frames to follow. A figure with k lobes repeats
/// every 360/k degrees, so from half of that a frame the eye sees it step backwards or stand (the frames alias). From
/// a quarter of it a frame (<see cref="BlurFrom"/>) the smeared copy is blended over the figure by speed, the figure
/// fading as much, until at half of it only the smeared copy shows. Slower, the figure is drawn as it always was.
/// </summary>
public sealed class SpinnerBlur : Component
{
    /// <summary>Where the blend begins, as a share of the turn a frame at which the figure aliases.</summary>
    public const float BlurFrom = 0.5f;

    public RigidBody2D Body = null!;

    /// <summary>The smeared copy, drawn over the figure, which is the first child of this component's object.</summary>
    public Image Blur = null!;

    /// <summary>Where the figures are told apart and their smeared copies drawn.</summary>
    public ArtLibrary Art = null!;

    private Sprite? _figureSprite;
    private int _lobes;
    private float _shown;

    /// <summary>How much of the smeared copy shows, 0 (none) to 1 (only it).</summary>
    public float Amount => _shown;

    /// <summary>The blend for a turn of <paramref name="degreesPerFrame"/> a frame of a figure with <paramref name="lobes"/> lobes.</summary>
    public static float AmountAt(float degreesPerFrame, int lobes)
    {
        if (lobes <= 0)
        {
            return 0f;
        }

        float aliasing = degreesPerFrame / (180f / lobes);
        return Math.Clamp((aliasing - BlurFrom) / (1f - BlurFrom), 0f, 1f);
    }

    protected override void Update()
    {
        var figure = GameObject.ChildCount > 0 ? GameObject.GetChild(0).GetComponent<Image>() : null;
        if (figure is null)
        {
            return;
        }

        if (!ReferenceEquals(figure.Sprite, _figureSprite))
        {
            _figureSprite = figure.Sprite;
            int design = Art.DesignOf(figure.Sprite);
            _lobes = design < 0 ? 0 : SpinnerArt.Design(design).Lobes;
            Blur.Sprite = design < 0 ? null : Art.Blurred(design);
        }

        float amount = Blur.Sprite is null ? 0f : AmountAt(MathF.Abs(Body.AngularVelocity) * DeltaSeconds, _lobes);
        if (amount == _shown)
        {
            return;
        }

        _shown = amount;
        figure.Color = figure.Color.WithAlpha(1f - amount);
        Blur.Color = Blur.Color.WithAlpha(amount);
        Blur.GameObject.SetActive(amount > 0f);
    }
}
