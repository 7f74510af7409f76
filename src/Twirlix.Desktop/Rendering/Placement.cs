using System.Numerics;

namespace Twirlix.Desktop.Rendering;

/// <summary>A 2D affine map from an object's own space to canvas units: origin plus the images of its x and y axes.</summary>
internal readonly record struct Placement(Vector2 Origin, Vector2 AxisX, Vector2 AxisY)
{
    public Vector2 Apply(Vector3 local) => Origin + (AxisX * local.X) + (AxisY * local.Y);
}
