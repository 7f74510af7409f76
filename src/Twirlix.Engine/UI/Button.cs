using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>Runs its listeners when a press and a release both land on it. Copies start with no listeners.</summary>
public sealed class Button : Component
{
    private List<Action> _listeners = [];

    public bool Interactable { get; set; } = true;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Runs every listener, as a completed press does; each one that throws logs and the rest still run.</summary>
    public void Click()
    {
        foreach (var listener in _listeners.ToArray())
        {
            Engine.Guard(this, listener.Method.Name, listener);
        }
    }

    protected internal override void OnCloned(Component original) => _listeners = [];
}
