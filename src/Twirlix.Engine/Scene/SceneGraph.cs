using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Twirlix.Engine.Scene;

/// <summary>
/// The objects of the game. Structural changes made during a frame never touch a list being walked:
/// new components wait for the start phase, destroys wait for the frame's end.
/// </summary>
public sealed class SceneGraph
{
    private readonly List<GameObject> _roots = [];

    /// <summary>The find-or-create accessors' slots, one a kind, so each scene keeps its own.</summary>
    internal Dictionary<Type, Component> SingleInstances { get; } = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<GameObject> _pendingDestroyObjects = [];
    private readonly List<Component> _pendingDestroyComponents = [];
    private readonly List<GameObject> _order = [];
    private readonly List<int> _updateOrders = [0];

    // The objects, in scene order, with a component whose type has an every-frame step of its own: most objects are
    // images and texts, and walking them all every frame cost more than the steps themselves.
    private readonly List<GameObject> _stepped = [];
    private readonly Dictionary<Type, bool> _hasOwnUpdate = [];
    private bool _orderDirty = true;
    private bool _updateOrdersDirty;
    private bool _steppedDirty = true;

    // Set whenever a component may have become ready to start; until then the start phase has nothing to look at.
    private bool _startsDue;

    internal SceneGraph(GameEngine engine)
    {
        Engine = engine;
    }

    public GameEngine Engine { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Every object, parents before children, siblings in order: the update and draw order.</summary>
    public IReadOnlyList<GameObject> ObjectsInOrder
    {
        get
        {
            if (_orderDirty)
            {
                _order.Clear();
                foreach (var root in _roots)
                {
                    AddInOrder(root);
                }

                for (int i = 0; i < _order.Count; i++)
                {
                    _order[i].OrderIndex = i;
                }

                _orderDirty = false;
            }

            return _order;
        }
    }

    /// <summary>Bumped on every change of the hierarchy, so views of it know when to rebuild.</summary>
    public int Version { get; private set; }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var obj = new GameObject(this, name);
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            parent.AttachChild(obj);
            obj.SetParentField(parent);
            obj.SetActiveInHierarchy(parent.ActiveInHierarchy);
        }

        HierarchyChanged();
        return obj;
    }

    /// <summary>Creates an object with one component.</summary>
    public T CreateObject<T>(string name, GameObject? parent = null)
        where T : Component, new() => CreateObject(name, parent).AddComponent<T>();

    /// <summary>Copies an object with its components and children under <paramref name="parent"/>, keeping local values.</summary>
    public GameObject Instantiate(GameObject original, GameObject? parent)
    {
        var copy = CreateObject(original.Name, parent);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = original.Transform.LocalEulerAngles;
        copy.Transform.LocalScale = original.Transform.LocalScale;

        // Switched off before the components arrive, so a copy of an inactive object gets no OnEnable and no OnDisable.
        copy.SetActive(original.ActiveSelf);
        foreach (var component in original.Components)
        {
            if (component.IsAlive)
            {
                copy.Attach(component.CloneFor(copy));
            }
        }

        foreach (var child in original.Children)
        {
            if (!child.DestroyPending)
            {
                Instantiate(child, copy);
            }
        }

        return copy;
    }

    /// <summary>Destroys the object and everything below it at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.DestroyPending || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyPending = true;
        _pendingDestroyObjects.Add(obj);
    }

    public void DestroyComponent(Component component)
    {
        if (component.IsAlive && !_pendingDestroyComponents.Contains(component))
        {
            _pendingDestroyComponents.Add(component);
        }
    }

    /// <summary>The first active object with the name, searching in scene order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var obj in ObjectsInOrder)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Name == name)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>The first enabled component of the kind on an active object.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var obj in ObjectsInOrder)
        {
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            foreach (var c in obj.Components)
            {
                if (c is T t && c.IsActiveAndEnabled)
                {
                    return t;
                }
            }
        }

        return null;
    }

    internal void Reparent(GameObject obj, GameObject? parent)
    {
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == obj)
            {
                throw new InvalidOperationException($"'{obj.Name}' cannot be placed under its own child");
            }
        }

        if (obj.Parent is { } old)
        {
            old.DetachChild(obj);
        }
        else
        {
            _roots.Remove(obj);
        }

        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            parent.AttachChild(obj);
        }

        obj.SetParentField(parent);
        HierarchyChanged();
        RefreshActive(obj);
    }

    internal void OnComponentAdded(Component component)
    {
        _steppedDirty = true;
        if (component.UpdateOrder != 0)
        {
            // A copy brings its original's order.
            OrderChanged();
        }

        Engine.Guard(component, "Awake", component.Awake);
        _pendingStart.Add(component);
        _startsDue = true;
        RefreshEnabled(component);
    }

    /// <summary>Runs the start step of components added since the last start phase, in creation order.</summary>
    internal void RunStarts()
    {
        if (!_startsDue)
        {
            return;
        }

        _startsDue = false;
        // Starts may add components; those start in this phase too, after the ones before them.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.IsAlive || c.Started)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            Engine.Guard(c, "Start", c.Start);
        }

        _pendingStart.RemoveAll(c => c.Started || !c.IsAlive);
    }

    /// <summary>A component that was waiting on an inactive object starts once it becomes active.</summary>
    private void QueueStartIfNeeded(Component c)
    {
        _startsDue = true;
        if (!c.Started && c.IsAlive && !_pendingStart.Contains(c))
        {
            _pendingStart.Add(c);
        }
    }

    internal void RunUpdates()
    {
        if (_updateOrdersDirty)
        {
            CollectUpdateOrders();
        }

        // One walk in scene order per distinct update order; nearly every component has order 0, so there are one or two.
        for (int band = 0; band < _updateOrders.Count; band++)
        {
            RunUpdates(_updateOrders[band]);
        }
    }

    internal void OrderChanged() => _updateOrdersDirty = true;

    private void CollectUpdateOrders()
    {
        _updateOrders.Clear();
        _updateOrders.Add(0);
        foreach (var obj in ObjectsInOrder)
        {
            foreach (var c in obj.Components)
            {
                c.AppliedUpdateOrder = c.UpdateOrder;
                if (!_updateOrders.Contains(c.UpdateOrder))
                {
                    _updateOrders.Add(c.UpdateOrder);
                }
            }
        }

        _updateOrders.Sort();
        _updateOrdersDirty = false;
    }

    private void RunUpdates(int updateOrder)
    {
        var order = SteppedInOrder();
        int version = Version;
        long frame = Engine.FrameCount;
        for (int i = 0; i < order.Count; i++)
        {
            var obj = order[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            var components = obj.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];

                // An earlier component may have switched the object off; the rest have had OnDisable and must not update.
                if (c.AppliedUpdateOrder == updateOrder && c.Started && c.IsActiveAndEnabled && c.UpdatedFrame != frame)
                {
                    c.UpdatedFrame = frame;
                    Engine.GuardUpdate(c);
                }
            }

            // An update that reshaped the hierarchy invalidates the walk; it goes on after the current object in the new order,
            // so an object moved from after it to before it waits a frame, and one already stepped that lands after it is not stepped again.
            if (version != Version)
            {
                version = Version;
                var all = ObjectsInOrder;
                if (obj.OrderIndex >= all.Count || all[obj.OrderIndex] != obj)
                {
                    break;
                }

                order = SteppedInOrder();
                i = FirstSteppedAfter(obj.OrderIndex) - 1;
            }
        }
    }

    private List<GameObject> SteppedInOrder()
    {
        var all = ObjectsInOrder;
        if (_steppedDirty)
        {
            _stepped.Clear();
            foreach (var obj in all)
            {
                foreach (var c in obj.Components)
                {
                    if (HasOwnUpdate(c.GetType()))
                    {
                        _stepped.Add(obj);
                        break;
                    }
                }
            }

            _steppedDirty = false;
        }

        return _stepped;
    }

    private int FirstSteppedAfter(int orderIndex)
    {
        int lo = 0;
        int hi = _stepped.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_stepped[mid].OrderIndex <= orderIndex)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The engine and game assemblies are trimmer roots.")]
    private bool HasOwnUpdate(Type type)
    {
        if (!_hasOwnUpdate.TryGetValue(type, out bool has))
        {
            var update = type.GetMethod(nameof(Component.Update), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            has = update is not null && update.DeclaringType != typeof(Component);
            _hasOwnUpdate[type] = has;
        }

        return has;
    }

    internal void RunDestroys()
    {
        while (_pendingDestroyComponents.Count > 0 || _pendingDestroyObjects.Count > 0)
        {
            var components = _pendingDestroyComponents.ToArray();
            _pendingDestroyComponents.Clear();
            foreach (var c in components)
            {
                DestroyNow(c);
                c.GameObject.DetachComponent(c);
                _steppedDirty = true;
            }

            var objects = _pendingDestroyObjects.ToArray();
            _pendingDestroyObjects.Clear();
            foreach (var obj in objects)
            {
                DestroyTree(obj);
                if (obj.Parent is { } p)
                {
                    p.DetachChild(obj);
                }
                else
                {
                    _roots.Remove(obj);
                }

                HierarchyChanged();
            }
        }
    }

    internal void QuitAll()
    {
        foreach (var obj in ObjectsInOrder.ToArray())
        {
            foreach (var c in obj.Components.ToArray())
            {
                if (c.IsAlive)
                {
                    Engine.Guard(c, "OnApplicationQuit", c.OnApplicationQuit);
                }
            }
        }
    }

    private void DestroyTree(GameObject obj)
    {
        foreach (var child in obj.Children.ToArray())
        {
            DestroyTree(child);
        }

        foreach (var c in obj.Components.ToArray())
        {
            DestroyNow(c);
        }

        obj.IsDestroyed = true;
    }

    private void DestroyNow(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        if (c.EnableNotified)
        {
            c.EnableNotified = false;
            Engine.Guard(c, "OnDisable", c.OnDisable);
        }

        Engine.Guard(c, "OnDestroy", c.OnDestroy);
        c.IsAlive = false;
        Engine.Scheduler.CancelAll(c);
        Engine.Sequences.StopAll(c);
        Engine.Tweens.KillOwnedBy(c);
    }

    internal void RefreshActive(GameObject obj)
    {
        bool parentActive = obj.Parent?.ActiveInHierarchy ?? true;
        bool now = parentActive && obj.ActiveSelf;
        if (now == obj.ActiveInHierarchy)
        {
            return;
        }

        obj.SetActiveInHierarchy(now);
        if (!now)
        {
            Engine.Sequences.StopAllOn(obj);
        }

        foreach (var c in obj.Components.ToArray())
        {
            RefreshEnabled(c);
        }

        foreach (var child in obj.Children.ToArray())
        {
            RefreshActive(child);
        }
    }

    internal void RefreshEnabled(Component c)
    {
        bool should = c.IsActiveAndEnabled;
        if (should == c.EnableNotified)
        {
            return;
        }

        c.EnableNotified = should;
        if (should)
        {
            QueueStartIfNeeded(c);
            Engine.Guard(c, "OnEnable", c.OnEnable);
        }
        else
        {
            Engine.Guard(c, "OnDisable", c.OnDisable);
        }
    }

    private void HierarchyChanged()
    {
        _orderDirty = true;
        _steppedDirty = true;
        Version++;
    }

    private void AddInOrder(GameObject obj)
    {
        _order.Add(obj);
        foreach (var child in obj.Children)
        {
            AddInOrder(child);
        }
    }
}
