using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

public enum StackDirection
{
    /// <summary>Top to bottom.</summary>
    Down,

    /// <summary>Left to right.</summary>
    Right,
}

/// <summary>
/// Lines up the active children that have a rectangle, in child order, with <see cref="Spacing"/> between them and
/// <see cref="Padding"/> inside the edges; with <see cref="Columns"/> it fills rows of that many, top row first.
/// Each child's <see cref="RectPlacement.Offset"/> still applies, as a nudge from its place. Placed by <see cref="UiLayout"/>.
/// </summary>
public sealed class StackPanel : Component
{
    public StackDirection Direction { get; set; } = StackDirection.Down;

    public float Spacing { get; set; }

    /// <summary>Between rows, when <see cref="Columns"/> wraps the children.</summary>
    public float RowSpacing { get; set; }

    public float Padding { get; set; }

    /// <summary>0: one line; otherwise children fill rows of this many, left to right.</summary>
    public int Columns { get; set; }

    /// <summary>Where the lines sit in the stack's rectangle, 0..1 on each axis; the centre unless changed.</summary>
    public Vector2 Align { get; set; } = Anchors.Centre;

    /// <summary>The stack takes the size of its lines plus padding.</summary>
    public bool SizeToContent { get; set; }

    public static StackPanel Vertical(GameObject obj, float spacing = 0f, float padding = 0f) => Make(obj, StackDirection.Down, spacing, padding);

    public static StackPanel Horizontal(GameObject obj, float spacing = 0f, float padding = 0f) => Make(obj, StackDirection.Right, spacing, padding);

    private static StackPanel Make(GameObject obj, StackDirection direction, float spacing, float padding)
    {
        var stack = obj.AddComponent<StackPanel>();
        stack.Direction = direction;
        stack.Spacing = spacing;
        stack.Padding = padding;
        return stack;
    }
}
