/*
 * Works in two passes over the tree that share no state except the rectangles themselves. Apply
 * runs ResolveSizes over the whole tree before Place, because positions are computed from sizes.
 * Lines, LineSize and ContentSize measure a stack for both passes, so the size fitted to the
 * content and the block laid out later follow the same arithmetic. Y grows upward here: stacks
 * fill from the top by subtracting from a running top edge.
 */
using System.Numerics;
using Twirlix.Engine.Scene;

namespace Twirlix.Engine.UI;

/// <summary>
/// Resolves the layout of a tree of panels: relative sizes from the parent down, stack sizes from the content up,
/// then every anchored or stacked rectangle's position. A panel without an anchor keeps the position it was given.
/// Run once the tree is built, and again after a change to its sizes or anchors.
/// </summary>
public static class UiLayout
{
    public static void Apply(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        ResolveSizes(root);
        Place(root);
    }

    private static RectPlacement? RectOf(GameObject obj) => obj.GetComponent<RectPlacement>();

    private static void ResolveSizes(GameObject obj)
    {
        var rect = RectOf(obj);
        if (rect is not null && rect.RelativeSize != Vector2.Zero)
        {
            // A parent that is missing or has no rectangle counts as zero size, which leaves just
            // SizeOffset on the relative axes.
            var parentSize = obj.Parent is { } p && RectOf(p) is { } pr ? pr.Size : Vector2.Zero;
            var rel = rect.RelativeSize;
            // Each axis is decided alone, and a zero factor keeps the size already set. With a
            // parent 400 wide, a factor of 0.5 and an offset of -20, the width is 180.
            rect.Size = new Vector2(
                rel.X != 0f ? (parentSize.X * rel.X) + rect.SizeOffset.X : rect.Size.X,
                rel.Y != 0f ? (parentSize.Y * rel.Y) + rect.SizeOffset.Y : rect.Size.Y);
        }

        foreach (var child in obj.Children)
        {
            ResolveSizes(child);
        }

        // This has to follow the children's loop, since it sums their finished sizes. It replaces
        // a relative size set above, but the children's relative sizes were taken from the size
        // before this fit.
        if (rect is not null && obj.GetComponent<StackPanel>() is { SizeToContent: true } stack)
        {
            rect.Size = ContentSize(stack, Lines(stack)) + new Vector2(2f * stack.Padding);
        }
    }

    private static void Place(GameObject obj)
    {
        var rect = RectOf(obj);
        var min = rect?.Min ?? Vector2.Zero;
        var size = rect?.Size ?? Vector2.Zero;
        var stack = obj.GetComponent<StackPanel>();
        foreach (var child in obj.Children)
        {
            // An active child of a stack is left to PlaceStacked and its anchor is ignored. An
            // inactive one, which Lines skips, is still placed by its anchor.
            if (RectOf(child) is { Anchor: { } anchor } childRect && (stack is null || !child.ActiveSelf))
            {
                SetPosition(childRect, min + (anchor * size) + childRect.Offset);
            }
        }

        if (stack is not null)
        {
            PlaceStacked(stack, min, size);
        }

        foreach (var child in obj.Children)
        {
            Place(child);
        }
    }

    private static void PlaceStacked(StackPanel stack, Vector2 min, Vector2 size)
    {
        var lines = Lines(stack);
        var content = ContentSize(stack, lines);
        var inner = size - new Vector2(2f * stack.Padding);
        // Align shares out the space left over: 200 inside the padding, content of 120 and an
        // alignment of 0.5 shift the block by 40. Content larger than the space makes the shift
        // negative.
        var blockMin = min + new Vector2(stack.Padding) + (stack.Align * (inner - content));
        bool rows = stack.Columns > 0 || stack.Direction == StackDirection.Right;
        float top = blockMin.Y + content.Y;
        foreach (var line in lines)
        {
            var lineSize = LineSize(line, stack.Spacing, rows);
            if (rows)
            {
                // A row: children left to right, the row itself placed across the block by the alignment.
                float x = blockMin.X + (stack.Align.X * (content.X - lineSize.X));
                foreach (var r in line)
                {
                    // In a row 40 high, a child 20 high aligned at 0.5 gets its lower edge at top
                    // - 30.
                    float y = top - lineSize.Y + (stack.Align.Y * (lineSize.Y - r.Size.Y));
                    // Adding pivot times size turns the lower left corner into the pivot's
                    // position. Offset moves this child alone, as x advances without it.
                    SetPosition(r, new Vector2(x, y) + (r.Pivot * r.Size) + r.Offset);
                    x += r.Size.X + stack.Spacing;
                }

                top -= lineSize.Y + stack.RowSpacing;
            }
            else
            {
                foreach (var r in line)
                {
                    float x = blockMin.X + (stack.Align.X * (content.X - r.Size.X));
                    SetPosition(r, new Vector2(x, top - r.Size.Y) + (r.Pivot * r.Size) + r.Offset);
                    top -= r.Size.Y + stack.Spacing;
                }
            }
        }
    }

    private static List<List<RectPlacement>> Lines(StackPanel stack)
    {
        var lines = new List<List<RectPlacement>>();
        var line = new List<RectPlacement>();
        foreach (var child in stack.GameObject.Children)
        {
            if (!child.ActiveSelf || RectOf(child) is not { } r)
            {
                continue;
            }

            line.Add(r);
            // Seven children in three columns give lines of 3, 3 and 1. Without columns no line
            // closes here, so all share one.
            if (stack.Columns > 0 && line.Count == stack.Columns)
            {
                lines.Add(line);
                line = [];
            }
        }

        if (line.Count > 0)
        {
            lines.Add(line);
        }

        return lines;
    }

    private static Vector2 LineSize(List<RectPlacement> line, float spacing, bool row)
    {
        // Gaps lie only between children; Lines returns no empty line, so the count is at least
        // one.
        float along = spacing * (line.Count - 1);
        float across = 0f;
        foreach (var r in line)
        {
            along += row ? r.Size.X : r.Size.Y;
            across = MathF.Max(across, row ? r.Size.Y : r.Size.X);
        }

        return row ? new Vector2(along, across) : new Vector2(across, along);
    }

    private static Vector2 ContentSize(StackPanel stack, List<List<RectPlacement>> lines)
    {
        bool rows = stack.Columns > 0 || stack.Direction == StackDirection.Right;
        var content = Vector2.Zero;
        foreach (var line in lines)
        {
            var s = LineSize(line, stack.Spacing, rows);
            content = rows ? new Vector2(MathF.Max(content.X, s.X), content.Y + s.Y) : new Vector2(content.X + s.X, MathF.Max(content.Y, s.Y));
        }

        // Lines stack down: rows one under another; a single vertical line is one column.
        if (lines.Count > 1)
        {
            content.Y += stack.RowSpacing * (lines.Count - 1);
        }

        return content;
    }

    /// <summary>
    /// Layout works in the plane, so the existing Z is carried over.
    /// </summary>
    private static void SetPosition(RectPlacement rect, Vector2 position) =>
        rect.Transform.LocalPosition = new Vector3(position, rect.Transform.LocalPosition.Z);
}
