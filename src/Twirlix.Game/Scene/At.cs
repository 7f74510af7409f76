using System.Numerics;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Scene;

/// <summary>Where a panel hangs in its parent: a point of the parent's rectangle, an offset from it, and the panel's own point that hangs there.</summary>
public readonly record struct At(Vector2 Anchor, Vector2 Offset, Vector2 Pivot)
{
    public static At Centre(float x = 0f, float y = 0f) => new(Anchors.Centre, new Vector2(x, y), Anchors.Centre);

    public static At Top(float x, float y) => new(Anchors.Top, new Vector2(x, y), Anchors.Centre);

    public static At Bottom(float x, float y) => new(Anchors.Bottom, new Vector2(x, y), Anchors.Centre);

    /// <summary>A point given in the parent's bottom-left coordinates, as canvas points are on the canvas.</summary>
    public static At Point(Vector2 point) => new(Anchors.BottomLeft, point, Anchors.Centre);

    /// <summary>Hangs by its own left edge from the parent's left edge, <paramref name="x"/> in.</summary>
    public static At LeftEdge(float x, float y = 0f) => new(Anchors.Left, new Vector2(x, y), Anchors.Left);

    public static At TopLeftEdge(float x, float y) => new(Anchors.TopLeft, new Vector2(x, y), Anchors.Left);

    public static At TopRight(float x, float y) => new(Anchors.TopRight, new Vector2(x, y), Anchors.Centre);

    /// <summary>Placed by the stack panel it sits in.</summary>
    public static At InStack => new(Anchors.Centre, Vector2.Zero, Anchors.Centre);
}
