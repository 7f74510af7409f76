using System.Globalization;
using System.Text.RegularExpressions;

namespace Twirlix.Desktop.Tests.Rendering;

/// <summary>
/// The window surface, drawn in part by our own painter, must hold every frame the picture the accelerated
/// renderer draws whole: a rectangle left out (a trail, a stale corner) or a sprite sampled otherwise shows.
/// </summary>
public sealed partial class BothPathsTests : IDisposable
{
    // The painter and the GPU driver round apart by up to this, in a few dozen scattered pixels a frame at the
    // steep alpha edges of turned sprites; anything left undrawn or sampled otherwise differs by far more, or in
    // far more pixels.
    private const int MostDifference = 4;
    private const double MostShareBeyondOne = 1e-4;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public BothPathsTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    // Swipes, spins that end, the game-over card and its choice, the coins counting up, a visit to the shop: with a
    // graphic's old or vanished area left undrawn, this run shows trails of up to 242/255 and stale pictures of 255/255.
    [InlineData("--autoplay-shop --frames 1500 --seed 7")]
    // The shop sliding in over the dimmed play screen, and standing open.
    [InlineData("--shop speed --frames 240 --seed 3")]
    public void Every_frame_on_the_window_surface_is_the_accelerated_renderers_frame(string play)
    {
        // Slow on a loaded machine: the run reports each second it has played, so the wait goes on while it plays.
        var run = DesktopProcess.RunWithWindow([.. play.Split(' '), "--renderer", "software", "--check-paths", "--report-ui", "--no-shake", "--data-dir", _folder]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var check = CheckLine().Match(run.Stderr);
        Assert.True(check.Success, run.Stderr);
        int frames = int.Parse(check.Groups[1].Value, CultureInfo.InvariantCulture);
        long beyondOne = long.Parse(check.Groups[2].Value, CultureInfo.InvariantCulture);
        long pixels = long.Parse(check.Groups[3].Value, CultureInfo.InvariantCulture);
        int largest = int.Parse(check.Groups[4].Value, CultureInfo.InvariantCulture);
        Assert.True(frames >= 240, $"only {frames} frames were compared");
        Assert.True(largest <= MostDifference, check.Value);
        Assert.True(beyondOne <= pixels * MostShareBeyondOne, check.Value);
    }

    [GeneratedRegex(@"both paths: (\d+) frames of the window surface compared with the accelerated renderer's, \d+ differed by more than 1/255 \((\d+) of (\d+) pixels\), the most by (\d+)/255[^\n]*")]
    private static partial Regex CheckLine();
}
