using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Twirlix.Engine.Scene;

/// <summary>A named node of the scene: a transform, components and child objects.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private readonly List<GameObject> _children = [];
    private bool _activeSelf = true;

    internal GameObject(SceneGraph scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    public SceneGraph Scene { get; }

    public Transform Transform { get; }

    public GameObject? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public IReadOnlyList<GameObject> Children => _children;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True from the frame's end in which it was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Where the object stood in the scene order when that was last worked out.</summary>
    internal int OrderIndex { get; set; }

    public GameObject GetChild(int index) => _children[index];

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        Scene.RefreshActive(this);
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the scene root) as its last child.</summary>
    public void SetParent(GameObject? parent, bool keepWorldPosition = false)
    {
        var world = Transform.Position;
        Scene.Reparent(this, parent);
        if (keepWorldPosition)
        {
            Transform.Position = world;
        }
    }

    internal void AttachChild(GameObject child) => _children.Add(child);

    internal void DetachChild(GameObject child) => _children.Remove(child);

    internal void SetParentField(GameObject? parent) => Parent = parent;

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        Scene.OnComponentAdded(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    /// <summary>The first live component of the kind, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c.IsAlive && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The component of the kind or throws, naming the object: a missing scene reference is a fault.</summary>
    public T RequireComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>()
        where T : class
    {
        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Removes a component at the end of the frame, as destroying it.</summary>
    public void RemoveComponent(Component component) => Scene.DestroyComponent(component);

    /// <summary>
    /// Calls the operation named <paramref name="method"/> on every component of this object that has one
    /// taking <paramref name="argument"/> (or no argument when it is null). With a required receiver and none found,
    /// writes an error line.
    /// </summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = true)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }

        int received = Deliver(method, argument);
        if (received == 0 && requireReceiver)
        {
            Scene.Engine.Log.Error($"SendMessage {method} has no receiver on '{Name}'");
        }
    }

    /// <summary>Sends the message to this object and every active object below it; no receiver is required.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        if (!ActiveInHierarchy)
        {
            return;
        }

        Deliver(method, argument);
        foreach (var child in _children.ToArray())
        {
            child.BroadcastMessage(method, argument);
        }
    }

    private int Deliver(string method, object? argument)
    {
        int received = 0;
        foreach (var component in _components.ToArray())
        {
            if (!component.IsAlive || FindReceiver(component.GetType(), method, argument) is not { } target)
            {
                continue;
            }

            received++;
            object?[] args = target.GetParameters().Length == 0 ? [] : [argument];
            Scene.Engine.Guard(component, method, () => target.Invoke(component, args));
        }

        return received;
    }

    // A trimmed build keeps these methods because it keeps the game's assemblies whole (Twirlix.Desktop.csproj).
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine and game assemblies are trimmer roots.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The engine and game assemblies are trimmer roots.")]
    private static MethodInfo? FindReceiver(Type type, string method, object? argument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != method)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0 && argument is null)
                {
                    return m;
                }

                if (ps.Length == 1 && (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                {
                    return m;
                }
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
