/*
 * Checks that a window's place survives in the preference store from one WindowMemory to the next.
 * Save skips a place equal to the last one and an empty one, and loading gives null unless the
 * whole place is there.
 */
using Twirlix.Desktop.Windowing;
using Twirlix.Engine.App;
using Twirlix.Engine.Storage;
using Twirlix.Game.SavedState;

namespace Twirlix.Desktop.Tests.Windowing;

public class WindowMemoryTests
{
    [Fact]
    public void A_saved_place_is_found_by_the_next_launch_and_only_changes_are_written()
    {
        var store = new MemoryPreferenceStore();
        var memory = new WindowMemory(store);
        Assert.Null(memory.Saved);

        memory.Save(new WindowGeometry(-300, 40, 480, 853));
        store.SetInt(SettingKeys.WindowX, 7);
        memory.Save(new WindowGeometry(-300, 40, 480, 853));

        // The repeated place was not written again, so the key changed behind its back keeps its value.
        Assert.Equal(7, store.GetInt(SettingKeys.WindowX));
        memory.Save(new WindowGeometry(-300, 41, 480, 853));
        // Only y differs from the last save, yet x is back at -300 instead of 7: a change writes x
        // again too.
        Assert.Equal(new WindowGeometry(-300, 41, 480, 853), new WindowMemory(store).Saved);
    }

    [Theory]
    [InlineData(0, 700)]
    [InlineData(400, -1)]
    public void An_empty_size_is_never_saved(int width, int height)
    {
        var store = new MemoryPreferenceStore();
        new WindowMemory(store).Save(new WindowGeometry(10, 10, width, height));

        // One side of zero or less is enough to refuse the place, and nothing loadable is left
        // behind.
        Assert.Null(WindowMemory.Load(store));
    }

    [Fact]
    public void A_place_with_a_key_missing_is_no_place()
    {
        var store = new MemoryPreferenceStore();
        new WindowMemory(store).Save(new WindowGeometry(10, 20, 400, 700));
        var partial = new MemoryPreferenceStore();
        // WindowHeight is left out; the full store is loaded below as well, to show that the
        // missing key alone makes the difference.
        foreach (string key in new[] { SettingKeys.WindowX, SettingKeys.WindowY, SettingKeys.WindowWidth })
        {
            partial.SetInt(key, store.GetInt(key));
        }

        Assert.NotNull(WindowMemory.Load(store));
        Assert.Null(WindowMemory.Load(partial));
    }
}
