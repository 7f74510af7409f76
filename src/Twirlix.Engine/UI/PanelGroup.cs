using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>Alpha, interactivity and pointer blocking for an object and everything below it; nested groups multiply their alpha.</summary>
public sealed class PanelGroup : Component
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => Change(ref _alpha, value);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>False lets presses pass through the group's graphics to what lies beneath.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => Change(ref _blocksRaycasts, value);
    }

    /// <summary>Seen and in the way of presses: some alpha and blocking.</summary>
    public bool IsShown => _alpha > 0f && _blocksRaycasts;

    /// <summary>Runs when <see cref="IsShown"/> turns, whoever set the values.</summary>
    public event Action<PanelGroup>? ShownChanged;

    /// <summary>Fully visible and taking presses.</summary>
    public void Show()
    {
        Alpha = 1f;
        BlocksRaycasts = true;
        Interactable = true;
    }

    /// <summary>Invisible, and presses pass through it.</summary>
    public void Hide()
    {
        Alpha = 0f;
        Interactable = false;
        BlocksRaycasts = false;
    }

    /// <summary>The product of the alphas of the enabled groups on the object and its ancestors.</summary>
    public static float EffectiveAlpha(GameObject obj)
    {
        float alpha = 1f;
        for (var o = obj; o is not null; o = o.Parent)
        {
            // Indexed, not foreach: the renderer asks for every graphic every frame, and an enumerator over the
            // read-only list would be a heap object per object and ancestor.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is PanelGroup g && g.IsAlive && g.Enabled)
                {
                    alpha *= g.Alpha;
                }
            }
        }

        return alpha;
    }

    internal static bool AllAllow(GameObject obj, bool interactable)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is PanelGroup g && g.IsAlive && g.Enabled && !(interactable ? g.Interactable : g.BlocksRaycasts))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void Change<T>(ref T field, T value)
    {
        bool was = IsShown;
        field = value;
        if (was != IsShown)
        {
            ShownChanged?.Invoke(this);
        }
    }
}
