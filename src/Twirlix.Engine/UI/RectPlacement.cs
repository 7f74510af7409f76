using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>The rectangle of a UI element: a size in canvas units around the pivot, which sits at the object's position.</summary>
public sealed class RectPlacement : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>0..1 within the rectangle; (0.5, 0.5) is its centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Bottom-left corner in the object's own space.</summary>
    public Vector2 Min => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y);

    public Vector2 Max => Min + Size;

    public bool Contains(Vector2 canvasPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        var min = Min;
        var max = Max;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}
