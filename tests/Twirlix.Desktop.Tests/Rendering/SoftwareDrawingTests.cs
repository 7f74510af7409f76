using System.Globalization;
using System.Text.RegularExpressions;

namespace Twirlix.Desktop.Tests.Rendering;

/// <summary>
/// The software path draws only the rectangles that changed into the window surface it keeps; each such frame,
/// drawn once more whole beside it, must come out the same, or a rectangle was left out (a trail, a stale corner).
/// </summary>
public sealed partial class SoftwareDrawingTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public SoftwareDrawingTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    // Swipes, a spin that ends, the game-over card and its choice, the coins counting up.
    [InlineData("--autoplay --frames 720 --seed 7", 100)]
    // The shop sliding in over the dimmed play screen, and standing open: open, it hides all that turns behind
    // it, so only the slide is drawn.
    [InlineData("--shop speed --frames 240 --seed 3", 50)]
    public void Every_frame_drawn_in_part_is_the_frame_drawn_whole(string play, int leastChecked)
    {
        // Each frame is drawn twice, slowly on a loaded machine: the run reports each second it has played, so the wait
        // goes on while it plays.
        var run = DesktopProcess.RunWithWindow([.. play.Split(' '), "--renderer", "software", "--check-drawing", "--report-ui", "--no-shake", "--data-dir", _folder]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("drawing what changed into the window surface", run.Stderr, StringComparison.Ordinal);
        var check = CheckLine().Match(run.Stderr);
        Assert.True(check.Success, run.Stderr);
        int frames = int.Parse(check.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(frames >= leastChecked, $"only {frames} frames were drawn and checked");
        Assert.True(check.Groups[2].Value == "0", check.Value);
    }

    [SkippableFact]
    public void A_hundred_and_fifty_resizes_leave_no_texture_behind_and_the_last_size_drawn()
    {
        string shot = Path.Combine(_folder, "after-resizes.png");
        string log = Path.Combine(_folder, "twirlix.log");
        using (var game = RunningGame.StartNeeding(["xdotool"], "--renderer", "software", "--report-ui", "--no-shake", "--data-dir", _folder, "--screenshot", shot))
        {
            game.WaitForLogText("first frame drawn");
            string id = game.Window();
            // One xdotool, a size a frame or so apart: every size differs from the one before.
            var sizes = new List<string>();
            for (int i = 0; i < 150; i++)
            {
                sizes.AddRange(["windowsize", id, (300 + (i * 37 % 500)).ToString(CultureInfo.InvariantCulture), (500 + (i * 53 % 700)).ToString(CultureInfo.InvariantCulture), "sleep", "0.015"]);
            }

            sizes.AddRange(["windowsize", id, "432", "768"]);
            var resized = DesktopProcess.RunTool(game.DisplayName, "xdotool", [.. sizes]);
            Assert.True(resized.ExitCode == 0, resized.Stderr);
            game.WaitForControls(c => (c.Width, c.Height) == (432, 768), "the game at rest in its last size");
            game.Signal("TERM");
            var (exit, stderr) = game.WaitForExit();
            Assert.True(exit == 143, $"exit {exit}\n{stderr}");
        }

        string text = RunningGame.ReadShared(log);
        Assert.DoesNotContain("were not freed", text, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", text, StringComparison.Ordinal);
        var image = PngImage.Read(shot);
        Assert.Equal((432, 768), (image.Width, image.Height));
    }

    [SkippableFact]
    public void The_copies_kept_of_still_graphics_are_freed_as_they_are_dropped_and_the_rest_at_quit()
    {
        // Swipes and a spin that ends: the texts and cards that change let go of their copies and are copied again.
        var run = DesktopProcess.RunWithWindow(["--autoplay", "--frames", "400", "--seed", "7", "--renderer", "software", "--no-shake", "--data-dir", _folder]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        string log = RunningGame.ReadShared(Path.Combine(_folder, "twirlix.log"));
        var kept = KeptLine().Match(log);
        Assert.True(kept.Success, log);
        long atQuit = long.Parse(kept.Groups[1].Value, CultureInfo.InvariantCulture);
        long most = long.Parse(kept.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(atQuit > 0 && most > atQuit, kept.Value);
        Assert.DoesNotContain("were not freed", log, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"kept copies of graphics: (\d+) bytes at quit, at most (\d+) at once")]
    private static partial Regex KeptLine();

    [GeneratedRegex(@"drawing check: (\d+) frames drawn in part compared with the same drawn whole, (\d+) differed[^\n]*")]
    private static partial Regex CheckLine();
}
