/*
 * Mesh modifier for tests that copies the triangles into a reused list, halves each vertex's alpha
 * and puts them back in place of the mesh's contents.
 */
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.UI;

/// <summary>Halves the alpha of every vertex and counts how often it ran.</summary>
internal sealed class HalfAlphaModifier : Component, IMeshModifier
{
    private readonly List<UIVertex> _buffer = [];

    public int Runs { get; private set; }

    public void ModifyMesh(MeshBuffer mesh)
    {
        Runs++;
        mesh.GetTriangleList(_buffer);
        for (int i = 0; i < _buffer.Count; i++)
        {
            var v = _buffer[i];
            // Adding 1 rounds up: 255 gives 128, 1 stays 1.
            v.Color = v.Color with { A = (byte)((v.Color.A + 1) / 2) };
            _buffer[i] = v;
        }

        mesh.Clear();
        mesh.AddTriangleList(_buffer);
    }
}
