/*
 * Checks the bookkeeping of RenderLayer: which tiles a filled layer shows, and whether a run of
 * graphics still matches what it was filled with. Filled records a run, given as indices into an
 * item list, together with its frame; Holds and Changes then compare a later run with that record.
 * Offer and WasOffered do the same for a run that has only been proposed, until Forget drops it.
 * The tests need no window or renderer, since Items builds the graphics from bare rectangles.
 */
using System.Numerics;
using SDL;
using Twirlix.Desktop.Rendering;
using Twirlix.Engine;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Engine.UI;

namespace Twirlix.Desktop.Tests.Rendering;

public class RenderLayerTests
{
    private static readonly CanvasView View = CanvasView.Fit(540, 960);
    private static readonly LayerFrame Frame = new(View, Vector2.Zero, 540, 960);
    private static readonly SDL_Rect Canvas = new() { x = 0, y = 0, w = 540, h = 960 };

    /// <summary>
    /// Each call makes a new engine and new Image objects, so tests that compare runs derive both
    /// lists from one call; unaltered keys then carry the same object.
    /// </summary>
    private static List<Item> Items(params (int X, int Y, int W, int H)[] areas)
    {
        var engine = new GameEngine(new EngineServices { Log = new MemoryLog(), Preferences = new MemoryPreferenceStore() });
        return [.. areas.Select((a, i) => new Item(
            new ItemKey(engine.Scene.CreateObject<Image>("g" + i), 0, new Placement(Vector2.Zero, Vector2.UnitX, Vector2.UnitY), 1f, 0, default),
            [],
            0f,
            new SDL_Rect { x = a.X, y = a.Y, w = a.W, h = a.H }))];
    }

    private static float Area(IReadOnlyList<SDL_FRect> spans) => spans.Sum(s => s.w * s.h);

    [Fact]
    public void A_layer_shows_only_the_tiles_its_graphics_touch_clipped_to_the_canvas()
    {
        var layer = new RenderLayer();
        // A bar along the top, a square in the middle, and a panel hanging below the canvas.
        var items = Items((0, 0, 540, 40), (100, 300, 64, 64), (10, 900, 520, 400));

        layer.Filled(items, [0, 1, 2], [.. items.Select(i => i.Area)], Frame, Canvas);

        // The square spans 100 to 164 across, so it touches tiles from 96 to 192. The panel starts
        // in the tile row at 896 and is cut at 960, leaving 64 rows; its last tile column would
        // end at 544 and is cut at 540.
        var spans = layer.Spans;
        // Tiles of 32: the bar takes two rows, the square 3 x 3 tiles (it starts mid-tile), the panel the last two rows.
        Assert.Equal((540f * 64f) + (96f * 96f) + (540f * 64f), Area(spans));
        Assert.All(spans, s => Assert.True(s.x >= 0 && s.y >= 0 && s.x + s.w <= 540 && s.y + s.h <= 960));
        Assert.Contains(spans, s => s.x == 96 && s.y == 288 && s.w == 96 && s.h == 96);
    }

    [Fact]
    public void A_layer_holds_a_run_only_while_every_key_and_the_frame_stay_the_same()
    {
        var layer = new RenderLayer();
        var items = Items((0, 0, 10, 10), (20, 20, 10, 10));
        layer.Filled(items, [0, 1], [], Frame, Canvas);

        Assert.True(layer.Holds(items, [0, 1], Frame));
        Assert.False(layer.Holds(items, [0], Frame));
        // The same graphics in another order are a different run, as order decides what covers
        // what.
        Assert.False(layer.Holds(items, [1, 0], Frame));
        Assert.False(layer.Holds(items, [0, 1], Frame with { Shake = new Vector2(1f, 0f) }));
        Assert.False(layer.Holds(items, [0, 1], Frame with { Width = 541 }));
        // The copied list and the with expressions leave the first list untouched, so each check
        // differs from the filled run in one key property.
        var moved = new List<Item>(items);
        moved[1] = moved[1] with { Key = moved[1].Key with { Alpha = 0.5f } };
        Assert.False(layer.Holds(moved, [0, 1], Frame));
        var rebuilt = new List<Item>(items);
        rebuilt[0] = rebuilt[0] with { Key = rebuilt[0].Key with { Version = 1 } };
        Assert.False(layer.Holds(rebuilt, [0, 1], Frame));
    }

    [Fact]
    public void A_run_counts_as_steady_only_when_offered_the_same_twice()
    {
        var layer = new RenderLayer();
        var items = Items((0, 0, 10, 10), (20, 20, 10, 10));

        // Nothing has been offered yet, so the first asking must fail; the caller offers the run
        // afterwards.
        Assert.False(layer.WasOffered(items, [0, 1], Frame));
        layer.Offer(items, [0, 1], Frame);
        Assert.True(layer.WasOffered(items, [0, 1], Frame));
        Assert.False(layer.WasOffered(items, [1], Frame));
        layer.Forget();
        Assert.False(layer.WasOffered(items, [0, 1], Frame));
    }

    [Fact]
    public void What_changed_in_a_held_run_is_the_areas_of_what_joined_left_or_looks_different()
    {
        var layer = new RenderLayer();
        var items = Items((0, 0, 10, 10), (100, 100, 20, 20), (300, 300, 30, 30), (500, 500, 5, 5));
        layer.Filled(items, [0, 1, 2], [], Frame, Canvas);
        var changed = new List<SDL_Rect>();
        var moved = new List<Item>(items);
        moved[1] = moved[1] with { Key = moved[1].Key with { Alpha = 0.5f }, Area = new SDL_Rect { x = 110, y = 100, w = 20, h = 20 } };

        // True means the differences could be listed, not that there are any: an unchanged run
        // gives true and an empty list.
        Assert.True(layer.Changes(items, [0, 1, 2], Frame, changed));
        Assert.Empty(changed);
        Assert.True(layer.Changes(moved, [0, 1, 2], Frame, changed));
        // A moved graphic yields one rectangle around its old and new places: x 100 to 120 joined
        // with 110 to 130 gives a width of 30.
        Assert.Equal([new SDL_Rect { x = 100, y = 100, w = 30, h = 20 }], changed);
        // Item 2 left and 3 joined. The comparison is still with the filled run, and the rectangle
        // from the previous call must be gone from the list.
        Assert.True(layer.Changes(items, [0, 1, 3], Frame, changed));
        // Sorted before comparing, so the test does not depend on the order in which the areas are
        // reported.
        Assert.Equal([(300, 300, 30, 30), (500, 500, 5, 5)], changed.Select(r => (r.x, r.y, r.w, r.h)).Order());
        // A reordered run or a different frame cannot be expressed as changed areas, so the answer
        // is false.
        Assert.False(layer.Changes(items, [1, 0, 2], Frame, changed));
        Assert.False(layer.Changes(items, [0, 1, 2], Frame with { Width = 541 }, changed));
    }
}
