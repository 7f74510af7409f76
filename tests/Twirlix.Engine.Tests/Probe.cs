using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Tests;

/// <summary>A component that writes each hook to the log as "object.Hook" and can run or throw in some of them.</summary>
internal sealed class Probe : Component
{
    public Action<Probe>? WhenStart { get; set; }

    public Action<Probe>? WhenUpdate { get; set; }

    /// <summary>A hook name ("Start", "Update") that throws after logging.</summary>
    public string? ThrowIn { get; set; }

    public int Value { get; set; }

    public int Updates { get; private set; }

    public void Note(string what) => Log.Info($"{GameObject.Name}.{what}");

    protected internal override void Awake() => Record("Awake");

    protected internal override void Start()
    {
        Record("Start");
        WhenStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Updates++;
        Record("Update");
        WhenUpdate?.Invoke(this);
    }

    protected internal override void OnEnable() => Record("OnEnable");

    protected internal override void OnDisable() => Record("OnDisable");

    protected internal override void OnDestroy() => Record("OnDestroy");

    protected internal override void OnApplicationQuit() => Record("OnApplicationQuit");

    private void Record(string hook)
    {
        Note(hook);
        if (hook == ThrowIn)
        {
            throw new InvalidOperationException($"{hook} failed");
        }
    }
}
