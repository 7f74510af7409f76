using System.Collections;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Timing;
using Twirlix.Engine.Tweening;

namespace Twirlix.Engine.Scene;

/// <summary>
/// A behaviour attached to a scene object. Hooks, in the order they run:
/// <list type="number">
/// <item><see cref="Awake"/> when the component is added (or copied), then <see cref="OnEnable"/> if it is enabled on an active object.</item>
/// <item><see cref="Start"/> once, in the start phase of the next frame (after input and UI dispatch, before physics), in creation order.</item>
/// <item><see cref="Update"/> in every frame after physics, by <see cref="UpdateOrder"/>, then in scene order, while enabled on an active object.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> whenever the component or its object is switched on or off.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it was destroyed, after <see cref="OnDisable"/>.</item>
/// <item><see cref="OnApplicationQuit"/> when the game quits, before anything is destroyed.</item>
/// </list>
/// Delayed calls, timed sequences and the tweens it <see cref="Own"/>s belong to the component: they run after the
/// every-frame steps and die with it; sequences also stop when its object is deactivated. A hook that throws logs one error line and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private int _updateOrder;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Scene.Engine;

    public SceneGraph Scene => GameObject.Scene;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>The order the every-frame phase uses: <see cref="UpdateOrder"/> as it was when the phase last began.</summary>
    internal int AppliedUpdateOrder { get; set; }

    internal bool Started { get; set; }

    internal bool EnableNotified { get; set; }

    /// <summary>The frame of the latest every-frame step, so a walk that restarts after a hierarchy change never steps it twice.</summary>
    internal long UpdatedFrame { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject.Scene.RefreshEnabled(this);
        }
    }

    /// <summary>
    /// Lower every-frame steps first; equal orders keep scene order. A component that reads what others write in their
    /// steps (a text showing a count) takes a higher order. Start steps keep creation order. A change made during the
    /// every-frame phase applies from the next frame.
    /// </summary>
    public int UpdateOrder
    {
        get => _updateOrder;
        set
        {
            if (_updateOrder != value)
            {
                _updateOrder = value;
                GameObject?.Scene.OrderChanged();
            }
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy;

    protected ILog Log => Engine.Log;

    /// <summary>The duration of the current frame.</summary>
    protected float DeltaSeconds => Engine.DeltaSeconds;

    /// <summary>Calls <paramref name="action"/> once, in the first frame at least <paramref name="delaySeconds"/> later.</summary>
    public ScheduledCall Invoke(Action action, float delaySeconds) =>
        Engine.Scheduler.Add(this, action, delaySeconds, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstSeconds"/>, then every <paramref name="everySeconds"/>.</summary>
    public ScheduledCall InvokeRepeating(Action action, float firstSeconds, float everySeconds) =>
        Engine.Scheduler.Add(this, action, firstSeconds, everySeconds);

    public void CancelInvokes() => Engine.Scheduler.CancelAll(this);

    /// <summary>Starts a timed sequence; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator routine, string? name = null) =>
        Engine.Sequences.Start(this, routine, name);

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>Makes <paramref name="tween"/> this component's: destroying the component kills it, and a destroyed component's at once.</summary>
    public T Own<T>(T tween)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Owner = this;
        if (!IsAlive)
        {
            tween.Kill();
        }

        return tween;
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called on a fresh copy made by <see cref="SceneGraph.Instantiate"/>, before <see cref="Awake"/>; fields are shallow copies of the original's.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    internal Component CloneFor(GameObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = target;
        copy.IsAlive = true;
        copy.Started = false;
        copy.EnableNotified = false;
        copy.OnCloned(this);
        return copy;
    }

    public override string ToString() => $"{GameObject?.Name}/{GetType().Name}";
}
