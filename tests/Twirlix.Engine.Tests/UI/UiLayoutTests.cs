/*
 * Checks the positions and sizes that UiLayout.Apply writes into a tree of RectPlacement objects.
 * A test builds the tree with Rect, sets anchors, relative sizes or a StackPanel, calls Apply once
 * on the root and compares LocalPosition, which is where a child's pivot sits relative to its
 * parent's. Anchors place a child by a fraction of the parent's rectangle, while a stack places
 * its children one after another.
 */
using System.Numerics;
using Twirlix.Engine.Scene;
using Twirlix.Engine.UI;

namespace Twirlix.Engine.Tests.UI;

public class UiLayoutTests
{
    private readonly EngineFixture _f = new();

    /// <summary>
    /// Position is (anchor - 0.5) x parent size + offset. In the third case X is 0 x 200 + 0 = 0
    /// and Y is 0.5 x 100 - 5 = 45; the child's size does not enter.
    /// </summary>
    [Theory]
    // Parent 200 x 100 with its pivot at the centre; child 20 x 10.
    [InlineData(0f, 0f, 0.5f, 0.5f, 0f, 0f, -100f, -50f)]
    [InlineData(1f, 1f, 0.5f, 0.5f, 0f, 0f, 100f, 50f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0f, -5f, 0f, 45f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 12f, 3f, -88f, 3f)]
    public void An_anchored_child_hangs_its_pivot_from_the_point_of_the_parent_plus_its_offset(float ax, float ay, float px, float py, float ox, float oy, float x, float y)
    {
        var parent = Rect("parent", null, new Vector2(200f, 100f));
        parent.Transform.LocalPosition = new Vector3(300f, 400f, 0f);
        var child = Rect("child", parent.GameObject, new Vector2(20f, 10f));
        child.Anchor = new Vector2(ax, ay);
        child.Pivot = new Vector2(px, py);
        child.Offset = new Vector2(ox, oy);

        UiLayout.Apply(parent.GameObject);

        Assert.Equal(new Vector3(x, y, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_parent_pivot_off_centre_moves_its_anchor_points_with_its_rectangle()
    {
        var parent = Rect("parent", null, new Vector2(200f, 100f));
        // With its pivot at the bottom left the parent spans 0 to 200 and 0 to 100, so its top
        // right is (200, 100) rather than (100, 50).
        parent.Pivot = Vector2.Zero;
        var child = Rect("child", parent.GameObject, new Vector2(20f, 10f));
        child.Anchor = Anchors.TopRight;

        UiLayout.Apply(parent.GameObject);

        Assert.Equal(new Vector3(200f, 100f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Relative_sizes_follow_the_parent_down_the_tree_and_unanchored_children_keep_their_place()
    {
        var root = Rect("root", null, new Vector2(400f, 300f));
        var half = Rect("half", root.GameObject, new Vector2(7f, 40f));
        // A 0 in RelativeSize keeps that axis as set: X becomes 0.5 x 400 = 200, Y stays 40.
        half.RelativeSize = new Vector2(0.5f, 0f);
        var inset = Rect("inset", half.GameObject, Vector2.Zero);
        inset.RelativeSize = Vector2.One;
        // Relies on half being sized first: 200 - 20 = 180 and 40 - 10 = 30. The old width of 7
        // would give -13.
        inset.SizeOffset = new Vector2(-20f, -10f);
        var byHand = Rect("byHand", root.GameObject, new Vector2(5f, 5f));
        byHand.Transform.LocalPosition = new Vector3(33f, 44f, 0f);

        UiLayout.Apply(root.GameObject);

        Assert.Equal(new Vector2(200f, 40f), half.Size);
        Assert.Equal(new Vector2(180f, 30f), inset.Size);
        Assert.Equal(new Vector3(33f, 44f, 0f), byHand.Transform.LocalPosition);
    }

    /// <summary>
    /// First case: 60 of children plus two gaps of 5 make 70, so the top edge is at 35 and the
    /// centres at 35 - 5 = 30, then 10, then -20.
    /// </summary>
    [Theory]
    // Direction, spacing, padding, sized to content: the centres of three children 10x10, 20x20, 30x30 in a 200x200 stack.
    [InlineData(StackDirection.Down, 5f, 0f, false, "0,30 0,10 0,-20")]
    [InlineData(StackDirection.Right, 5f, 0f, false, "-30,0 -10,0 20,0")]
    [InlineData(StackDirection.Down, 0f, 10f, true, "0,25 0,10 0,-15")]
    [InlineData(StackDirection.Right, 10f, 0f, true, "-35,0 -10,0 25,0")]
    public void A_stack_lines_up_its_children_centred_across_with_spacing_and_padding(StackDirection direction, float spacing, float padding, bool sizeToContent, string expected)
    {
        var root = Rect("stack", null, new Vector2(200f, 200f));
        var stack = direction == StackDirection.Down ? StackPanel.Vertical(root.GameObject, spacing, padding) : StackPanel.Horizontal(root.GameObject, spacing, padding);
        stack.SizeToContent = sizeToContent;
        // ToArray creates the children now; a lazy query would create them only when read, after
        // Apply had run.
        var children = new[] { 10f, 20f, 30f }.Select(s => Rect("c" + s, root.GameObject, new Vector2(s, s))).ToArray();
        var hidden = Rect("hidden", root.GameObject, new Vector2(50f, 50f));
        // An inactive child takes neither room nor a gap; its 50 would otherwise shift the others.
        hidden.GameObject.SetActive(false);

        UiLayout.Apply(root.GameObject);

        string centres = string.Join(' ', children.Select(c => $"{c.Transform.LocalPosition.X},{c.Transform.LocalPosition.Y}"));
        Assert.Equal(expected, centres);
        if (sizeToContent)
        {
            float along = 60f + (2f * spacing) + (2f * padding);
            float across = 30f + (2f * padding);
            Assert.Equal(direction == StackDirection.Down ? new Vector2(across, along) : new Vector2(along, across), root.Size);
        }
    }

    [Fact]
    public void Columns_fill_rows_top_down_a_short_row_is_centred_and_a_child_offset_nudges_it_from_its_cell()
    {
        var root = Rect("grid", null, Vector2.Zero);
        var grid = StackPanel.Horizontal(root.GameObject, spacing: 2f);
        grid.Columns = 2;
        grid.RowSpacing = 4f;
        grid.SizeToContent = true;
        var cells = Enumerable.Range(0, 3).Select(i => Rect("cell" + i, root.GameObject, new Vector2(10f, 10f))).ToArray();
        // Alone in its row, this cell is centred at 0 and then moved to 1; the grid stays 22 wide.
        cells[2].Offset = new Vector2(1f, 0f);

        UiLayout.Apply(root.GameObject);

        // 10 + 2 + 10 across and 10 + 4 + 10 down, which puts the first row's centre at 12 - 5 =
        // 7.
        Assert.Equal(new Vector2(22f, 24f), root.Size);
        Assert.Equal(new Vector3(-6f, 7f, 0f), cells[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(6f, 7f, 0f), cells[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(1f, -7f, 0f), cells[2].Transform.LocalPosition);
    }

    private RectPlacement Rect(string name, GameObject? parent, Vector2 size)
    {
        var rect = _f.Scene.CreateObject<RectPlacement>(name, parent);
        rect.Size = size;
        return rect;
    }
}
