using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>
/// The rectangle of a UI element: a size in canvas units around the pivot, which sits at the object's position.
/// With an <see cref="Anchor"/>, <see cref="UiLayout"/> places it relative to the parent's rectangle, and with a
/// <see cref="RelativeSize"/> it sizes it from the parent's; a <see cref="StackPanel"/> parent places it in its row instead.
/// </summary>
public sealed class RectPlacement : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The point of the parent's rectangle, 0..1 on each axis, the pivot hangs from; null: placed by hand.</summary>
    public Vector2? Anchor { get; set; }

    /// <summary>From the anchor (or, in a stack, from the place the stack gives) to the pivot.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Per axis, the fraction of the parent's size this takes, plus <see cref="SizeOffset"/>; 0 keeps <see cref="Size"/> on that axis.</summary>
    public Vector2 RelativeSize { get; set; }

    public Vector2 SizeOffset { get; set; }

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
