namespace Twirlix.Engine.UI;

/// <summary>The vertex data of a graphic while its mesh is rebuilt, handed to mesh modifiers as a triangle list.</summary>
public sealed class MeshBuffer
{
    private readonly List<UIVertex> _vertices = [];

    public int Count => _vertices.Count;

    internal List<UIVertex> Vertices => _vertices;

    public void GetTriangleList(List<UIVertex> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        // A modifier's scratch list takes the mesh's room at once rather than growing step by step behind it.
        into.EnsureCapacity(_vertices.Capacity);
        into.AddRange(_vertices);
    }

    public void AddTriangleList(IReadOnlyList<UIVertex> triangles)
    {
        for (int i = 0; i < triangles.Count; i++)
        {
            _vertices.Add(triangles[i]);
        }
    }

    public void Clear() => _vertices.Clear();

    internal void Reserve(int vertices) => _vertices.EnsureCapacity(vertices);
}
