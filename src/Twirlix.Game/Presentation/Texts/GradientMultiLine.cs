using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Texts;

/// <summary>
/// Recolours a graphic's mesh so that every glyph quad shades from <see cref="bottomColor"/> at its lowest
/// vertex to <see cref="topColor"/> at its highest, each quad by itself, so every line of a text shows the
/// same gradient. The colours replace the graphic's own vertex colours.
/// </summary>
public sealed class GradientMultiLine : Component, IMeshModifier
{
    private const int QuadVertices = 6;

    public Color32 topColor = new(255, 255, 255, 255);

    public Color32 bottomColor = new(0, 0, 0, 255);

    // Kept between rebuilds, so a text that changes every few frames does not make a new list each time.
    private readonly List<UIVertex> _scratch = [];

    public void ModifyMesh(MeshBuffer mesh)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var vertices = _scratch;
        vertices.Clear();
        mesh.GetTriangleList(vertices);
        ModifyVertices(vertices);
        mesh.Clear();
        mesh.AddTriangleList(vertices);
    }

    /// <summary>
    /// Recolours whole quads of six vertices in place. A trailing partial quad is not a glyph the UI makes;
    /// its vertices are left as they are rather than shaded by guesswork. A quad of no height turns
    /// transparent black, as there is no gradient to show on it.
    /// </summary>
    public void ModifyVertices(List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (!IsActiveAndEnabled || vertices.Count == 0)
        {
            return;
        }

        for (int d = 0; d + QuadVertices <= vertices.Count; d += QuadVertices)
        {
            float min = vertices[d].Position.Y;
            float max = min;
            for (int k = 1; k < QuadVertices; k++)
            {
                float y = vertices[d + k].Position.Y;
                if (y > max)
                {
                    max = y;
                }
                else if (y < min)
                {
                    min = y;
                }
            }

            float h = max - min;
            for (int i = d; i < d + QuadVertices; i++)
            {
                var vertex = vertices[i];
                vertex.Color = h == 0f ? default : Lerp(bottomColor, topColor, (vertex.Position.Y - min) / h);
                vertices[i] = vertex;
            }
        }
    }

    private static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
    }

    // The cast truncates toward zero: halfway between 0 and 255 is 127.
    private static byte Channel(byte a, byte b, float t) => (byte)(a + ((b - a) * t));
}
