/*
 * Appends a rectangle to the caller's list as six vertices, keeping those already there.
 */
using System.Numerics;

namespace Twirlix.Engine.UI;

/// <summary>Writes an axis-aligned quad as two triangles, the shape every UI mesh is made of.</summary>
public static class Quads
{
    public static void Add(List<UIVertex> output, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        // V runs downward, so the bottom edge takes uvMax.Y: a vertical fill of 0.25 passes
        // uvMin.Y 0.75 and shows the lowest quarter unstretched.
        var bl = Vertex(min.X, min.Y, uvMin.X, uvMax.Y, color);
        var tl = Vertex(min.X, max.Y, uvMin.X, uvMin.Y, color);
        var tr = Vertex(max.X, max.Y, uvMax.X, uvMin.Y, color);
        var br = Vertex(max.X, min.Y, uvMax.X, uvMax.Y, color);
        output.Add(bl);
        output.Add(tl);
        output.Add(tr);
        // With no index list, the second triangle repeats tr and bl, in the same clockwise order
        // (Y up) as the first.
        output.Add(tr);
        output.Add(br);
        output.Add(bl);
    }

    private static UIVertex Vertex(float x, float y, float u, float v, Color32 color) => new()
    {
        Position = new Vector3(x, y, 0f),
        Normal = -Vector3.UnitZ,
        Tangent = new Vector4(1f, 0f, 0f, -1f),
        Color = color,
        Uv0 = new Vector2(u, v),
    };
}
