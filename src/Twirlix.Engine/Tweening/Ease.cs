namespace Twirlix.Engine.Tweening;

/// <summary>
/// Easing functions: each maps progress 0..1 to eased progress, with 0 at 0 and 1 at 1.
/// Any <c>Func&lt;float, float&gt;</c> with those ends can be used in their place.
/// </summary>
public static class Ease
{
    public static readonly Func<float, float> Linear = t => t;

    /// <summary>Starts slowly and speeds up.</summary>
    public static readonly Func<float, float> InQuad = t => t * t;

    /// <summary>Starts fast and slows down to rest; the default of value tweens.</summary>
    public static readonly Func<float, float> OutQuad = t => t * (2f - t);

    /// <summary>Slow at both ends, fastest in the middle.</summary>
    public static readonly Func<float, float> InOutQuad = t => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));

    /// <summary>A softer stop than <see cref="OutQuad"/>.</summary>
    public static readonly Func<float, float> OutCubic = t => 1f - ((1f - t) * (1f - t) * (1f - t));
}
