using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Texts;

/// <summary>
/// Multiplies the alpha of every vertex by the graphic's own alpha. Placed after an effect that replaces the
/// vertex colours, such as <see cref="GradientMultiLine"/>, it lets the graphic still fade in and out through
/// its colour, which the effect alone would throw away.
/// </summary>
public sealed class FadeWithGraphicAlpha : Component, IMeshModifier
{
    // Kept between rebuilds: a fading text is rebuilt every frame of its fade.
    private readonly List<UIVertex> _scratch = [];

    public void ModifyMesh(MeshBuffer mesh)
    {
        if (!IsActiveAndEnabled || GameObject.GetComponent<Graphic>() is not { } graphic)
        {
            return;
        }

        float alpha = Math.Clamp(graphic.Color.A, 0f, 1f);
        if (alpha >= 1f)
        {
            return;
        }

        var vertices = _scratch;
        mesh.GetTriangleList(vertices);
        for (int i = 0; i < vertices.Count; i++)
        {
            var vertex = vertices[i];
            var c = vertex.Color;
            vertex.Color = c with { A = (byte)MathF.Round(c.A * alpha) };
            vertices[i] = vertex;
        }

        mesh.Clear();
        mesh.AddTriangleList(vertices);
    }
}
