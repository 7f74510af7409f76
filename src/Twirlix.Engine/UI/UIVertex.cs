using System.Numerics;

namespace Twirlix.Engine.UI;

/// <summary>One vertex of a UI mesh, in the graphic's own space. Meshes are triangle lists: a quad is six vertices.</summary>
#pragma warning disable CA1051 // Plain vertex data, written field by field in mesh passes.
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;
}
#pragma warning restore CA1051
