using System.Text.RegularExpressions;

namespace Twirlix.Desktop.Tests.Rendering;

/// <summary>
/// When the window surface can no longer be had in the middle of a game, the game goes on on the accelerated
/// renderer: one log line, no crash, and from the next frame on the picture the accelerated renderer draws.
/// </summary>
public sealed partial class SurfaceFallbackTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public SurfaceFallbackTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    // The frame the renderer changes in: nothing stale of the surface's last frame may show.
    [InlineData(60, 61)]
    // Long after, through the swipes and spins of a run.
    [InlineData(60, 300)]
    public void A_lost_window_surface_hands_the_game_to_the_accelerated_renderer(int lostAt, int frames)
    {
        string lost = Path.Combine(_folder, "lost.png");
        string gpu = Path.Combine(_folder, "gpu.png");
        string[] play = ["--autoplay", "--seed", "7", "--no-shake", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        var fellBack = DesktopProcess.RunWithWindow([.. play, "--renderer", "software", "--lose-surface-at", lostAt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_folder, "a"), "--screenshot", lost]);
        var accelerated = DesktopProcess.RunWithWindow([.. play, "--renderer", "gpu", "--data-dir", Path.Combine(_folder, "b"), "--screenshot", gpu]);

        Assert.True(fellBack.ExitCode == 0, $"exit {fellBack.ExitCode}\n{fellBack.Stderr}");
        Assert.True(accelerated.ExitCode == 0, $"exit {accelerated.ExitCode}\n{accelerated.Stderr}");
        Assert.Contains("drawing what changed into the window surface", fellBack.Stderr, StringComparison.Ordinal);
        Assert.Single(FallBackLine().Matches(fellBack.Stderr));
        Assert.DoesNotContain("ERROR", fellBack.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("were not freed", fellBack.Stderr, StringComparison.Ordinal);

        var a = PngImage.Read(lost);
        var b = PngImage.Read(gpu);
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        int largest = 0;
        for (int i = 0; i < a.Rgba.Length; i++)
        {
            if ((i & 3) != 3)
            {
                largest = Math.Max(largest, Math.Abs(a.Rgba[i] - b.Rgba[i]));
            }
        }

        Assert.True(largest <= 1, $"the picture after the fallback differs from the accelerated renderer's by {largest}/255");
    }

    [GeneratedRegex(@"the window surface cannot be had \(taken as lost from frame \d+\): every frame from now on is drawn whole on the accelerated renderer")]
    private static partial Regex FallBackLine();
}
