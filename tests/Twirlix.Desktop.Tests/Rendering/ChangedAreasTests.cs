/*
 * Tests how ChangedAreas finds what must be repainted between two frames. Each test gives Find one
 * list of items as the earlier frame, alters a copy or the list itself, and calls Find again on
 * the same instance, which compares against what it saw last. The results are then read from
 * Whole, Rectangles and Starts, and they describe the latest call only. Covered counts the pixels
 * the rectangles reach, so the tests fix what is drawn and what is left alone without fixing how
 * it is cut up.
 */
using System.Numerics;
using SDL;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;
using Twirlix.Desktop.Rendering;

namespace Twirlix.Desktop.Tests.Rendering;

public class ChangedAreasTests
{
    /// <summary>
    /// The view has scale 1 and no offset, so the numbers in the tests are canvas units and pixels
    /// alike.
    /// </summary>
    private static readonly LayerFrame Frame = new(CanvasView.Fit(540, 960), Vector2.Zero, 540, 960);
    private static readonly SDL_Rect Canvas = new() { x = 0, y = 0, w = 540, h = 960 };

    /// <summary>
    /// List order is drawing order, later items over earlier ones. Each call creates new graphics
    /// in a new engine, and the graphic is part of the key, so a test builds its second frame from
    /// the items of the first instead of calling this again.
    /// </summary>
    private static List<Item> Items(params (int X, int Y, int W, int H)[] areas)
    {
        var engine = new GameEngine(new EngineServices { Log = new MemoryLog(), Preferences = new MemoryPreferenceStore() });
        return [.. areas.Select((a, i) => new Item(
            new ItemKey(engine.Scene.CreateObject<Image>("g" + i), 0, new Placement(Vector2.Zero, Vector2.UnitX, Vector2.UnitY), 1f, 0, default),
            [],
            0f,
            Rect(a.X, a.Y, a.W, a.H)))];
    }

    private static SDL_Rect Rect(int x, int y, int w, int h) => new() { x = x, y = y, w = w, h = h };

    /// <summary>
    /// Counts a pixel once however many rectangles hold it. A result equal to the area's size
    /// therefore means fully covered, and 0 means untouched, but overlaps between rectangles go
    /// unnoticed.
    /// </summary>
    private static long Covered(IEnumerable<SDL_Rect> rects, SDL_Rect area)
    {
        long n = 0;
        for (int y = area.y; y < area.y + area.h; y++)
        {
            for (int x = area.x; x < area.x + area.w; x++)
            {
                n += rects.Any(r => x >= r.x && x < r.x + r.w && y >= r.y && y < r.y + r.h) ? 1 : 0;
            }
        }

        return n;
    }

    [Fact]
    public void The_first_frame_a_new_size_a_shake_and_an_invalidation_draw_everything()
    {
        var changes = new ChangedAreas();
        var items = Items((10, 10, 20, 20));

        Assert.True(changes.Find(items, Frame, Canvas));
        Assert.True(changes.Whole);
        Assert.False(changes.Find(items, Frame, Canvas));
        Assert.True(changes.Find(items, Frame with { Shake = new Vector2(0f, 1f) }, Canvas));
        Assert.True(changes.Whole);
        // Returns to the unshaken frame first, so that the full redraw asserted next can only come
        // from Invalidate.
        changes.Find(items, Frame, Canvas);
        changes.Invalidate();
        Assert.True(changes.Find(items, Frame, Canvas));
        Assert.True(changes.Whole);
        Assert.Equal([Canvas], changes.Rectangles);
    }

    /// <summary>
    /// Moved alters only an item's area, Rebuilt and Faded only its key, and the other three only
    /// which items are listed or in what order.
    /// </summary>
    public enum Change { Moved, Rebuilt, Faded, Gone, Added, Reordered }

    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.Rebuilt)]
    [InlineData(Change.Faded)]
    [InlineData(Change.Gone)]
    [InlineData(Change.Added)]
    [InlineData(Change.Reordered)]
    public void Each_change_draws_again_the_old_and_the_new_area_and_nothing_far_from_them(Change change)
    {
        var changes = new ChangedAreas();
        // Two overlapping squares at the top, a third far below that never changes.
        var before = Items((100, 100, 50, 50), (120, 120, 50, 50), (300, 800, 40, 40));
        changes.Find(before, Frame, Canvas);
        var after = new List<Item>(before);
        // The two areas differ only for Moved; in the other cases both assertions below look at
        // the same square.
        var old = before[0].Area;
        var now = old;
        switch (change)
        {
            case Change.Moved:
                now = Rect(200, 150, 50, 50);
                after[0] = after[0] with { Area = now };
                break;
            case Change.Rebuilt:
                after[0] = after[0] with { Key = after[0].Key with { Version = 1 } };
                break;
            case Change.Faded:
                after[0] = after[0] with { Key = after[0].Key with { Alpha = 0.5f } };
                break;
            case Change.Gone:
                after.RemoveAt(0);
                break;
            // Runs the change the other way round: a new ChangedAreas first sees the frame without
            // the square, and the full list then serves as the later frame.
            case Change.Added:
                after = [.. before.Skip(1)];
                changes = new ChangedAreas();
                changes.Find(after, Frame, Canvas);
                after = before;
                break;
            // The first two squares share the 30 x 30 pixels from (120, 120), so swapping them
            // changes the picture although no key or area does.
            case Change.Reordered:
                after = [before[1], before[0], before[2]];
                break;
        }

        Assert.True(changes.Find(after, Frame, Canvas));
        // A full redraw would cover both areas as well, so it has to be ruled out before the
        // coverage means anything.
        Assert.False(changes.Whole);
        var rects = changes.Rectangles;
        Assert.Equal((long)old.w * old.h, Covered(rects, old));
        Assert.Equal((long)now.w * now.h, Covered(rects, now));
        Assert.Equal(0, Covered(rects, before[2].Area));
    }

    [Fact]
    public void Nothing_changed_draws_nothing_and_areas_are_cut_to_the_canvas()
    {
        var changes = new ChangedAreas();
        var items = Items((500, 900, 100, 100));
        changes.Find(items, Frame, Canvas);

        Assert.False(changes.Find(items, Frame, Canvas));
        Assert.Empty(changes.Rectangles);

        // The list already given to Find is altered in place, so this also requires Find to keep
        // its own record of the previous frame. The area reaches past the canvas at 540 and 960
        // both before and after the move.
        items[0] = items[0] with { Area = Rect(510, 910, 100, 100) };
        Assert.True(changes.Find(items, Frame, Canvas));
        Assert.All(changes.Rectangles, r => Assert.True(r.x + r.w <= 540 && r.y + r.h <= 960));
    }

    [Theory]
    // Each spot drawn alone, or, past the most rectangles worth drawing apart, each row of cells from its first
    // spot to its last.
    [InlineData(20, 20, 20)]
    [InlineData(300, 1, ChangedAreas.MostRectangles)]
    public void Many_scattered_changes_become_rectangles_that_cover_them_without_overlapping(int count, int least, int most)
    {
        var changes = new ChangedAreas();
        // Five columns 100 apart, with rows spread over 900 pixels. 20 spots make 4 rows 225
        // apart, so spot 7 is at (200, 225); 300 spots make 60 rows only 15 apart, the last one
        // ending at 895.
        var spots = Enumerable.Range(0, count).Select(i => (X: (i % 5) * 100, Y: (i / 5) * (900 / ((count + 4) / 5)), W: 10, H: 10)).ToArray();
        var items = Items(spots);
        changes.Find(items, Frame, Canvas);
        var moved = items.Select(i => i with { Key = i.Key with { Version = 1 } }).ToList();

        Assert.True(changes.Find(moved, Frame, Canvas));
        var rects = changes.Rectangles;
        Assert.InRange(rects.Count, least, most);
        // 100 is the whole of a 10 x 10 spot.
        Assert.All(moved, i => Assert.Equal(100, Covered(rects, i.Area)));
        for (int a = 0; a < rects.Count; a++)
        {
            for (int b = a + 1; b < rects.Count; b++)
            {
                // Needed besides the coverage check, which cannot see overlaps. A blended graphic
                // drawn twice in a shared area would come out wrong.
                Assert.False(DrawPlan.Overlap(rects[a], rects[b]), $"{a} and {b} overlap");
            }
        }
    }

    [Fact]
    public void A_graphic_with_parts_is_drawn_again_only_around_its_parts()
    {
        // A ring-like sprite: two parts at the ends of a wide area, nothing between them.
        var changes = new ChangedAreas();
        var items = Items((100, 100, 300, 40));
        var left = Rect(100, 100, 40, 40);
        var right = Rect(360, 100, 40, 40);
        // An item names its parts by start index and count in this shared list, so they must be in
        // it before Find runs. Here 0 and 2 select left and right.
        changes.Parts.AddRange([left, right]);
        items[0] = items[0] with { PartsFrom = 0, PartsCount = 2 };
        changes.Find(items, Frame, Canvas);
        // The parts are supplied again for the second frame; the rebuilt item still refers to
        // indexes 0 and 1.
        changes.Parts.AddRange([left, right]);
        var rebuilt = items[0] with { Key = items[0].Key with { Version = 1 } };

        Assert.True(changes.Find([rebuilt], Frame, Canvas));

        Assert.Equal(1600, Covered(changes.Rectangles, left));
        Assert.Equal(1600, Covered(changes.Rectangles, right));
        // The gap runs from x = 140 to 360. Testing only 180 to 320 leaves 40 pixels on either
        // side for rectangles that reach somewhat past a part.
        Assert.Equal(0, Covered(changes.Rectangles, Rect(180, 100, 140, 40)));
    }

    [Fact]
    public void A_turned_opaque_cover_hides_the_cells_wholly_inside_it_and_starts_their_drawing()
    {
        var changes = new ChangedAreas();
        // A large square behind a diamond (a square turned by 45 degrees) that covers its middle opaquely.
        var items = Items((100, 100, 300, 300), (100, 100, 300, 300));
        // One corner and two edges give the corners (250, 100), (400, 250), (250, 400) and (100,
        // 250). A point is inside when its x and y distances from (250, 250) add up to at most
        // 150.
        var diamond = new Parallelogram(new Vector2(250f, 100f), new Vector2(150f, 150f), new Vector2(-150f, 150f));
        items[1] = items[1] with { Turned = diamond };
        changes.Find(items, Frame, Canvas);
        // Only the square behind changes. The diamond is the same in both frames, so what it hides
        // was hidden before as well.
        items[0] = items[0] with { Key = items[0].Key with { Version = 1 } };

        Assert.True(changes.Find(items, Frame, Canvas));

        var rects = changes.Rectangles;
        // The diamond's middle is not drawn; its corners' surroundings are.
        Assert.Equal(0, Covered(rects, Rect(220, 220, 60, 60)));
        // The point of this square nearest the diamond, (120, 120), is 130 + 130 = 260 from the
        // centre, well outside, so the change shows here.
        Assert.Equal(400, Covered(rects, Rect(100, 100, 20, 20)));
        Assert.Equal(400, Covered(rects, Rect(380, 380, 20, 20)));
        Assert.Equal(rects.Count, changes.Starts.Count);
        // Starts runs parallel to Rectangles. -1 means that no opaque item lies under the whole
        // rectangle, so its drawing cannot begin at one.
        Assert.All(changes.Starts, s => Assert.Equal(-1, s));
    }

    [Fact]
    public void A_rectangle_wholly_under_an_opaque_graphic_starts_drawing_at_it()
    {
        var changes = new ChangedAreas();
        // A small graphic moving over an opaque backdrop: its rectangles need no clearing.
        var items = Items((0, 0, 540, 960), (100, 100, 20, 20));
        items[0] = items[0] with { Opaque = Canvas };
        changes.Find(items, Frame, Canvas);
        // The old place, x 100 to 120, and the new one, 130 to 150, both lie on the backdrop.
        items[1] = items[1] with { Area = Rect(130, 100, 20, 20) };

        Assert.True(changes.Find(items, Frame, Canvas));

        Assert.NotEmpty(changes.Rectangles);
        // 0 is the backdrop's index in the list: drawing may begin with that item.
        Assert.All(changes.Starts, s => Assert.Equal(0, s));
    }

    /// <summary>
    /// The way the second frame differs while an opaque panel, item 1, covers the small graphic,
    /// item 0.
    /// </summary>
    public enum Hiding { ChangedUnder, AddedUnder, GoneUnder, MovedOutFromUnder, CoverMovedAway, CoverNowBelow }

    [Theory]
    // A change wholly under an opaque graphic drawn after it, in both frames, draws nothing.
    [InlineData(Hiding.ChangedUnder, false)]
    [InlineData(Hiding.AddedUnder, false)]
    [InlineData(Hiding.GoneUnder, false)]
    // Anything that shows or showed is drawn: a graphic come out from under the cover, a cover that moved off it,
    // and a graphic now drawn over a cover it was under.
    [InlineData(Hiding.MovedOutFromUnder, true)]
    [InlineData(Hiding.CoverMovedAway, true)]
    [InlineData(Hiding.CoverNowBelow, true)]
    public void A_change_under_an_opaque_graphic_is_drawn_only_where_it_shows(Hiding hiding, bool drawn)
    {
        var changes = new ChangedAreas();
        // A small graphic under a large opaque panel, and one more apart.
        var items = Items((100, 100, 20, 20), (50, 50, 200, 200), (400, 800, 20, 20));
        // Opaque may be smaller than the item's area: here it is inset by 10 on each side, and
        // only this inner part hides what is below. The small graphic at 100 to 120 is well within
        // it.
        var panel = Rect(60, 60, 180, 180);
        items[1] = items[1] with { Opaque = panel };
        var before = items;
        var after = new List<Item>(items);
        // The earlier frame lacks the small graphic and the later one has it, still below the
        // panel.
        if (hiding == Hiding.AddedUnder)
        {
            before = [items[1], items[2]];
        }

        changes.Find(before, Frame, Canvas);
        switch (hiding)
        {
            case Hiding.ChangedUnder or Hiding.AddedUnder:
                after[0] = after[0] with { Key = after[0].Key with { Version = 1 } };
                break;
            case Hiding.GoneUnder:
                after.RemoveAt(0);
                break;
            case Hiding.MovedOutFromUnder:
                after[0] = after[0] with { Area = Rect(300, 100, 20, 20) };
                break;
            case Hiding.CoverMovedAway:
                // Area and Opaque move together by 200. The opaque part now starts at x = 260 and
                // no longer reaches the small graphic, which itself is unchanged.
                after[1] = after[1] with { Area = Rect(250, 50, 200, 200), Opaque = Rect(260, 60, 180, 180) };
                break;
            // Only the order differs: the small graphic now comes after the panel and is drawn
            // over it.
            case Hiding.CoverNowBelow:
                after = [items[1], items[0], items[2]];
                break;
        }

        bool any = changes.Find(after, Frame, Canvas);

        // Where the small graphic shows now, or showed before.
        var shows = hiding == Hiding.MovedOutFromUnder ? after[0].Area : items[0].Area;
        Assert.Equal(drawn, any);
        // 400 is the full 20 x 20 graphic: it must be repainted whole or not at all.
        Assert.Equal(drawn ? 400 : 0, Covered(changes.Rectangles, shows));
        // The graphic standing apart stays untouched, which rules out passing by repainting
        // everything.
        Assert.Equal(0, Covered(changes.Rectangles, items[2].Area));
    }
}
