using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>
/// Something drawn on the canvas: a colour, a rectangle and a mesh. The mesh is rebuilt only after a change
/// and then passed through the enabled <see cref="IMeshModifier"/> components on the same object.
/// </summary>
public abstract class Graphic : Component
{
    private MeshBuffer _mesh = new();
    private Color _color = Color.White;
    private int _builtVersion = -1;
    private RectPlacement? _rect;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetDirty();
            }
        }
    }

    /// <summary>The colour in 8-bit channels, as vertices carry it.</summary>
    public Color32 Color32 => new(ToByte(_color.R), ToByte(_color.G), ToByte(_color.B), ToByte(_color.A));

    /// <summary>Whether a press on this graphic is caught by it (and the button it belongs to) rather than passing through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Counts changes that need a new mesh.</summary>
    public int Version { get; private set; }

    public RectPlacement Rect => _rect is { IsAlive: true } r ? r : (_rect = GameObject.GetComponent<RectPlacement>() ?? GameObject.AddComponent<RectPlacement>());

    public void SetDirty() => Version++;

    /// <summary>Makes room for this many vertices in the mesh, so rebuilding it up to that size allocates nothing.</summary>
    protected void ReserveMesh(int vertices) => _mesh.Reserve(vertices);

    /// <summary>The current mesh as a triangle list, rebuilt first if anything changed.</summary>
    public IReadOnlyList<UIVertex> GetMesh(ITextLayout layout)
    {
        if (_builtVersion != Version)
        {
            Rebuild(layout);
        }

        return _mesh.Vertices;
    }

    /// <summary>Rebuilds the mesh now, as the UI does after a change.</summary>
    public void Rebuild(ITextLayout layout)
    {
        _builtVersion = Version;
        _mesh.Clear();
        Populate(_mesh.Vertices, layout);
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IMeshModifier modifier && c.IsAlive)
            {
                Engine.Guard(c, nameof(IMeshModifier.ModifyMesh), static s => s.Modifier.ModifyMesh(s.Mesh), (Modifier: modifier, Mesh: _mesh));
            }
        }
    }

    protected abstract void Populate(List<UIVertex> output, ITextLayout layout);

    protected internal override void OnCloned(Component original)
    {
        _rect = null;
        _builtVersion = -1;
        _mesh = new MeshBuffer();
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
