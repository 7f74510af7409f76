using System.Buffers.Binary;

namespace Twirlix.Desktop.Tests;

/// <summary>The built game, launched as a player would: its exit codes, its window's pixels, its recorded sound.</summary>
public sealed class ExecutableTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public ExecutableTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Autoplay_run_draws_the_spinner_and_quits_cleanly()
    {
        string shot = Path.Combine(_folder, "shot.png");

        var run = DesktopProcess.RunWithWindow("--autoplay", "--frames", "240", "--seed", "1", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("ERROR", run.Stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_folder, "prefs.db")), "the saves live in the data folder");
        Assert.Contains("autoplay:", File.ReadAllText(Path.Combine(_folder, "twirlix.log")), StringComparison.Ordinal);

        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        int brightSaturated = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                colours.Add((r, g, b));
                int max = Math.Max(r, Math.Max(g, b));
                int min = Math.Min(r, Math.Min(g, b));
                // The spinner sits around canvas (270, 560), 400 px from the top, about 360 across.
                if (max > 180 && max - min > 100 && Math.Abs(x - 270) < 200 && Math.Abs(y - 400) < 200)
                {
                    brightSaturated++;
                }
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours: a blank or flat window");
        Assert.True(brightSaturated > 2000, $"only {brightSaturated} bright, saturated pixels where the spinner is");
    }

    [SkippableFact]
    public void The_shop_opens_on_its_speed_tab_over_the_play_screen()
    {
        string shot = Path.Combine(_folder, "shop.png");

        var run = DesktopProcess.RunWithWindow("--shop", "speed", "--frames", "120", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var image = PngImage.Read(shot);
        // The speed tab tints the panel pink; the closed play screen has no pink at all. The panel's frame shows
        // the tint down both sides of the canvas, between the tab bar and the top band.
        int pink = 0;
        for (int y = 200; y < 800; y++)
        {
            foreach (int x in new[] { 5, 8, 532, 535 })
            {
                var (r, g, b) = image[x, y];
                if (r > g + 40 && b > g + 20)
                {
                    pink++;
                }
            }
        }

        Assert.True(pink > 1500, $"only {pink} pink pixels at the panel's sides: the shop did not open on the speed tab");
    }

    [SkippableFact]
    public void Sixty_frames_record_about_a_second_of_what_the_game_plays()
    {
        string wav = Path.Combine(_folder, "out.wav");

        // The scripted swipe at 0.6 s makes a sound.
        var run = DesktopProcess.RunWithWindow("--autoplay", "--frames", "60", "--audio-out", wav, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        byte[] file = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40));
        Assert.Equal(file.Length - 44, dataBytes);
        // 59 measured frames at 60 per second; each frame counts at most 0.1 s, however slow the machine.
        double seconds = dataBytes / 2 / 44100.0;
        Assert.InRange(seconds, 0.85, 6.0);
        int peak = 0;
        for (int at = 44; at + 1 < file.Length; at += 2)
        {
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(at))));
        }

        Assert.True(peak > 3000, $"the recording is near silent (peak {peak})");
    }

    [SkippableFact]
    public void Without_a_display_it_says_so_and_exits_2()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux decides this from the environment");

        var run = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--frames", "1", "--data-dir", _folder);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Twirlix needs a display", run.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_folder, "prefs.db")), "nothing is opened before the display check");
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--help");

        Assert.Equal(0, run.ExitCode);
        Assert.All(["--data-dir", "--frames", "--screenshot", "--autoplay", "--seed", "--audio-out", "--ads", "--ad-primary", "--ad-fallback"], o => Assert.Contains(o, run.Stdout, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--speed", "unknown option '--speed'")]
    [InlineData("--frames", "--frames needs a value")]
    public void A_bad_option_is_named_with_the_usage_and_exits_2(string option, string message)
    {
        var run = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], option);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr, StringComparison.Ordinal);
        Assert.Contains("Usage:", run.Stderr, StringComparison.Ordinal);
    }
}
