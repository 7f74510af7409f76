/*
 * Checks the icon from its drawing to the file on disk: AppIcon.Draw's pixels are sampled,
 * WritePng's file is decoded and compared with a fresh drawing, and the game is run with
 * --write-icon. The pixel arithmetic takes Rgba as rows of four bytes a pixel with alpha last.
 * Tests that write files use a folder of their own, which Dispose deletes if it came to exist.
 */
using Twirlix.Desktop.Windowing;
using Twirlix.Tests.Shared;

namespace Twirlix.Desktop.Tests.Windowing;

public sealed class AppIconTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(256)]
    [InlineData(48)]
    public void The_icon_is_the_spinner_on_a_tile_with_clear_corners(int size)
    {
        var icon = AppIcon.Draw(SharedArt.Library, size);

        Assert.Equal((size, size, size * size * 4), (icon.Width, icon.Height, icon.Rgba.Length));
        // At size 48 the top right corner (47, 0) has its alpha at byte 47 * 4 + 3 = 191.
        byte Alpha(int x, int y) => icon.Rgba[(((y * size) + x) * 4) + 3];
        Assert.All(new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }, c => Assert.Equal(0, Alpha(c.Item1, c.Item2)));
        // The tile fills the icon apart from a thin margin and its rounded corners.
        Assert.Equal(255, Alpha(size / 2, size / 10));
        Assert.Equal(255, Alpha(size / 10, size / 2));

        // The spinner's bright, saturated arms and caps cover much of the middle; the tile around it is dark.
        int bright = 0, middle = 0;
        // Only the middle half in each direction is counted: at size 48, x and y run from 12 to
        // 35, giving 576 pixels.
        for (int y = size / 4; y < size * 3 / 4; y++)
        {
            for (int x = size / 4; x < size * 3 / 4; x++)
            {
                int i = ((y * size) + x) * 4;
                int max = Math.Max(icon.Rgba[i], Math.Max(icon.Rgba[i + 1], icon.Rgba[i + 2]));
                int min = Math.Min(icon.Rgba[i], Math.Min(icon.Rgba[i + 1], icon.Rgba[i + 2]));
                // The spread between channels keeps white and grey out: (255, 255, 255) is bright
                // but has a spread of 0.
                bright += max > 180 && max - min > 100 ? 1 : 0;
                middle++;
            }
        }

        // Both bounds matter: too low a share means the spinner is missing or faint, too high that
        // no dark tile shows between its arms.
        Assert.InRange(bright / (double)middle, 0.3, 0.9);
        // The pixel lies on the middle row just inside the left side; at size 48 it is (4, 24),
        // byte 4624. Blue has the higher limit, so a bluish dark passes.
        int edge = ((size / 2 * size) + (size / 12)) * 4;
        Assert.True(icon.Rgba[edge] < 80 && icon.Rgba[edge + 1] < 80 && icon.Rgba[edge + 2] < 120, "the tile's edge is the dark backdrop");
    }

    [Fact]
    public void A_written_icon_reads_back_as_the_same_pixels()
    {
        // Nothing has created "new folder", so WritePng must make the parent directory itself.
        string path = Path.Combine(_folder, "new folder", "twirlix.png");

        AppIcon.WritePng(path, 64);

        var read = PngImage.Read(path);
        Assert.Equal((64, 64), (read.Width, read.Height));
        Assert.Equal(AppIcon.Draw(SharedArt.Library, 64).Rgba, read.Rgba);
    }

    [Fact]
    public void Write_icon_needs_no_display_and_says_when_it_cannot_write()
    {
        Directory.CreateDirectory(_folder);
        string icon = Path.Combine(_folder, "twirlix.png");
        // A plain file standing where a directory is needed makes the second write fail whatever
        // rights the user has.
        string blocker = Path.Combine(_folder, "a file");
        File.WriteAllText(blocker, "");

        var written = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--write-icon", icon);
        var refused = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--write-icon", Path.Combine(blocker, "twirlix.png"));

        Assert.True(written.ExitCode == 0, written.Stderr);
        Assert.Equal((AppIcon.DefaultSize, AppIcon.DefaultSize), (PngImage.Read(icon).Width, PngImage.Read(icon).Height));
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("could not write the icon", refused.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void An_icon_too_small_to_show_the_spinner_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Draw(SharedArt.Library, 8));
    }
}
