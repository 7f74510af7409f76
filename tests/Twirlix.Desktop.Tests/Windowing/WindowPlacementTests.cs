/*
 * Checks where the window opens, given a remembered place, the usable areas of the screens and a
 * default size. Restore keeps a place that fits, moves one that reaches past its screen, and falls
 * back to the centred default for the rest. It also returns a message, null when there is nothing
 * to report. Centred works out that default and is tested by itself at the end.
 */
using Twirlix.Desktop.Windowing;
using Twirlix.Engine.App;

namespace Twirlix.Desktop.Tests.Windowing;

public class WindowPlacementTests
{
    // A 1920x1080 primary screen with its panel at the top, a 1280x1024 one to its right and a 1280x1024 one to its left.
    private static readonly WindowGeometry Primary = new(0, 32, 1920, 1048);
    private static readonly WindowGeometry[] Screens = [Primary, new(1920, 0, 1280, 1024), new(-1280, 0, 1280, 1024)];
    /// <summary>
    /// The default 540x960 on the primary screen: x = (1920 - 540) / 2 = 690 and y = 32 + (1048 -
    /// 960) / 2 = 76, below the panel.
    /// </summary>
    private static readonly WindowGeometry Centred = new(690, 76, 540, 960);

    /// <summary>
    /// Each row gives a name, the remembered x, y, width and height, the expected place and a part
    /// of the message. The right-hand screen ends at 1920 + 1280 = 3200, so a 400 wide window at
    /// 3000 moves to 2800. Rows near the int limits catch overflow: int.MaxValue - 10 + 100 does
    /// not fit an int, while int.MinValue + int.MaxValue is -1, which ends just above the screens.
    /// </summary>
    public static TheoryData<string, int, int, int, int, WindowGeometry, string?> Cases => new()
    {
        { "inside the primary screen", 100, 60, 400, 700, new(100, 60, 400, 700), null },
        { "on the right-hand screen", 2000, 10, 500, 900, new(2000, 10, 500, 900), null },
        { "on the left-hand screen, at negative x", -1000, 100, 400, 700, new(-1000, 100, 400, 700), null },
        { "exactly filling a screen", 1920, 0, 1280, 1024, new(1920, 0, 1280, 1024), null },
        { "past the right edge of the right-hand screen", 3000, 100, 400, 700, new(2800, 100, 400, 700), "reached past" },
        { "under the top panel", 300, 0, 400, 700, new(300, 32, 400, 700), "reached past" },
        { "far off every screen", 9000, 9000, 400, 700, Centred, "on no screen" },
        { "on a screen that is gone (below)", 200, 2000, 400, 700, Centred, "on no screen" },
        { "at the largest coordinates", int.MaxValue - 10, int.MaxValue - 10, 100, 100, Centred, "on no screen" },
        { "zero wide", 100, 100, 0, 700, Centred, "is empty" },
        { "zero high", 100, 100, 400, 0, Centred, "is empty" },
        { "negative size", 100, 100, -540, -960, Centred, "is empty" },
        { "larger than its screen", 0, 40, 4000, 3000, Centred, "larger than its screen" },
        { "taller than its screen", 100, 40, 400, 1049, Centred, "larger than its screen" },
        { "as large as numbers go, over every screen", int.MinValue / 2, int.MinValue / 2, int.MaxValue, int.MaxValue, Centred, "larger than its screen" },
        { "as large as numbers go, above every screen", int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, Centred, "on no screen" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_place_is_kept_moved_inside_or_replaced_by_the_centred_default(string what, int x, int y, int width, int height, WindowGeometry expected, string? problem)
    {
        var (geometry, said) = WindowPlacement.Restore(new WindowGeometry(x, y, width, height), Screens, Primary, 540, 960);

        // Compared by hand so that a failure names the case and shows the place that came out.
        Assert.True(expected == geometry, $"{what}: {geometry}");
        if (problem is null)
        {
            Assert.Null(said);
        }
        else
        {
            Assert.NotNull(said);
            Assert.Contains(problem, said, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_a_remembered_place_the_window_opens_centred_without_a_word()
    {
        Assert.Equal((Centred, (string?)null), WindowPlacement.Restore(null, Screens, Primary, 540, 960));
    }

    [Fact]
    public void With_no_screen_known_any_remembered_place_is_on_no_screen()
    {
        var (geometry, said) = WindowPlacement.Restore(new WindowGeometry(0, 0, 400, 700), [], Primary, 540, 960);

        // The primary area is passed separately from the list, so the default can still be centred
        // with the list empty.
        Assert.Equal(Centred, geometry);
        Assert.Contains("on no screen", said, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(300, 200, 350, 400, 300, 200)]
    [InlineData(540, 960, 230, 100, 540, 800)]
    [InlineData(2000, 960, 0, 100, 1000, 800)]
    public void The_default_is_centred_on_the_screen_and_never_larger(int width, int height, int x, int y, int w, int h)
    {
        var screen = new WindowGeometry(0, 100, 1000, 800);

        // The size is cut to the screen before centring: 960 becomes 800, which leaves no margin,
        // so y is the screen's own 100, while x = (1000 - 540) / 2 = 230.
        Assert.Equal(new WindowGeometry(x, y, w, h), WindowPlacement.Centred(screen, width, height));
    }
}
