namespace Twirlix.Game.Presentation.Art;

/// <summary>The body plans of the spinner figures.</summary>
public enum SpinnerStyle
{
    /// <summary>Round lobes on short arms, each with a weight bearing.</summary>
    Classic,

    /// <summary>Petals packed around the hub.</summary>
    Flower,

    /// <summary>Swept blades, fading to the accent at their tips.</summary>
    Blade,

    /// <summary>An outer rim on spokes, weights where they meet.</summary>
    Wheel,

    /// <summary>A rounded plate with bearings at its corners and holes along its sides.</summary>
    Plate,
}
