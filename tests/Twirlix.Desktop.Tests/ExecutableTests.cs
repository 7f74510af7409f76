/*
 * Runs the built game as a separate process through DesktopProcess and judges it from outside, by
 * its exit code, output streams, log, saves, screenshot and recording. A test first prepares files
 * in its temporary folder where it needs them, then launches the game with a fixed frame count so
 * that it quits by itself, and reads the results once the process is over. The exit code is
 * checked before the files, with stderr in the message, so that a failed start shows its own
 * reason. SpeedPanelPink turns a screenshot into a number that a test can compare with a
 * threshold.
 */
using System.Buffers.Binary;
using System.Numerics;
using Twirlix.Game.Presentation.SettingsPage;
using Twirlix.Game.Progression;
using Twirlix.Game.Scene;
using Twirlix.Game.Scene.Panels;

namespace Twirlix.Desktop.Tests;

/// <summary>The built game, launched as a player would: its exit codes, its window's pixels, its recorded sound.</summary>
public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each case, theory
    /// rows included, a folder of its own. Saves, logs and locks of one run cannot reach another,
    /// even when tests overlap.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public ExecutableTests()
    {
        Directory.CreateDirectory(_folder);
    }

    /// <summary>
    /// Runs after the test whether it passed or not. The delete has to be recursive because the
    /// game leaves its saves, log and backups in here.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Autoplay_run_draws_the_spinner_and_quits_cleanly()
    {
        string shot = Path.Combine(_folder, "shot.png");

        // The seed and the frame count fix what the last frame shows, so the pixel thresholds
        // below meet the same picture on each run. The data folder is the test's own, which keeps
        // a player's real saves out of it.
        var run = DesktopProcess.RunWithWindow("--autoplay", "--frames", "240", "--seed", "1", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.DoesNotContain("ERROR", run.Stderr, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_folder, "prefs.db")), "the saves live in the data folder");
        Assert.Contains("autoplay:", File.ReadAllText(Path.Combine(_folder, "twirlix.log")), StringComparison.Ordinal);

        var image = PngImage.Read(shot);
        // The pixel loop maps scene coordinates straight to pixels, which holds at this size
        // alone. A scaled window would fail here instead of giving a misleading count further
        // down.
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        int brightSaturated = 0;
        // Where the scene puts the spinner, in the pixels of the 540 x 960 window, whose y runs down.
        var spinner = new Vector2(GameScene.SpinnerCentre.X, GameScene.CanvasHeight - GameScene.SpinnerCentre.Y);
        // Half the spinner's size, so the test below accepts a square around its centre and not a
        // circle. Its corners may hold background, which the brightness and saturation limits have
        // to keep out.
        float reach = SpinnerStage.SpinnerSize / 2f;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                colours.Add((r, g, b));
                int max = Math.Max(r, Math.Max(g, b));
                int min = Math.Min(r, Math.Min(g, b));
                // The gap between the largest and smallest channel stands for saturation. A pixel
                // of (255, 120, 40) counts, with a maximum of 255 and a gap of 215; white has a
                // gap of 0 and a dark red of (150, 20, 20) a maximum of 150, so neither does.
                if (max > 180 && max - min > 100 && MathF.Abs(x - spinner.X) < reach && MathF.Abs(y - spinner.Y) < reach)
                {
                    brightSaturated++;
                }
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours: a blank or flat window");
        Assert.True(brightSaturated > 2000, $"only {brightSaturated} bright, saturated pixels where the spinner is");
    }

    [SkippableFact]
    public void The_art_is_kept_apart_from_the_saves_and_an_old_copy_in_the_data_folder_is_removed_unread()
    {
        string data = Path.Combine(_folder, "data");
        string old = Path.Combine(data, "cache");
        Directory.CreateDirectory(old);
        // Named as this build's own file would be, and not one: read, it would fail the start's checks loudly.
        File.WriteAllText(Path.Combine(old, "art-0000000000000000.bin"), "an old art cache");
        // Both runs get the same arguments, so the second looks for its art where the first left
        // it.
        string[] args = ["--frames", "30", "--data-dir", data];

        var first = DesktopProcess.RunWithWindow(args);
        var second = DesktopProcess.RunWithWindow(args);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, $"exit {first.ExitCode}, {second.ExitCode}\n{first.Stderr}\n{second.Stderr}");
        Assert.False(Directory.Exists(old), "the old cache folder is still in the data folder");
        // The count is 1 because one file was planted above. Adding another art file to the old
        // folder changes this message.
        Assert.Contains("removed 1 old art files", first.Stderr, StringComparison.Ordinal);
        string cache = DesktopProcess.CacheFor(args);
        // A single file after two runs shows that the second did not add one under another name.
        Assert.Single(Directory.GetFiles(cache, "art-*.bin"));
        Assert.Empty(Directory.GetFiles(data, "art-*", SearchOption.AllDirectories));
        // The pair of checks tells a cold start from a warm one: the first run has to report
        // drawing the art, and the second must not mention the art cache at all.
        Assert.Contains("drew", first.Stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("art cache", second.Stderr, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("a folder")]
    [InlineData("under a file")]
    [InlineData("a named pipe")]
    public void A_screenshot_that_cannot_be_written_fails_the_run_but_the_game_still_quits_as_it_should(string where)
    {
        // The folder and the pipe keep a screenshot's name, as the option wants one.
        string taken = Path.Combine(_folder, where == "under a file" ? "taken" : "taken.png");
        switch (where)
        {
            case "a folder":
                Directory.CreateDirectory(taken);
                break;
            case "a named pipe":
                Skip.IfNot(OperatingSystem.IsLinux(), "pipes are told apart on Linux");
                // Waits for the command to end, so that the pipe exists before the game starts.
                System.Diagnostics.Process.Start("mkfifo", taken)!.WaitForExit();
                break;
            default:
                File.WriteAllText(taken, "");
                break;
        }

        string shot = where == "under a file" ? Path.Combine(taken, "shot.png") : taken;
        var run = DesktopProcess.RunWithWindow("--frames", "30", "--screenshot", shot, "--data-dir", _folder);

        // Exit code 1 together with the log lines below separates a run that finished and reported
        // the failed screenshot from one that broke off in the middle.
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Stderr}");
        string log = File.ReadAllText(Path.Combine(_folder, "twirlix.log"));
        Assert.Contains("could not write the screenshot", log, StringComparison.Ordinal);
        Assert.DoesNotContain("the game stopped", log, StringComparison.Ordinal);
        Assert.Contains("quit with exit code 1", log, StringComparison.Ordinal);
        // Searches subfolders too, so a temporary file left beside the target or inside the folder
        // case's directory would be found.
        Assert.Empty(Directory.GetFiles(_folder, "taken*.part", SearchOption.AllDirectories));
    }

    [SkippableFact]
    public void The_shop_opens_on_its_speed_tab_over_the_play_screen()
    {
        string shot = Path.Combine(_folder, "shop.png");

        // Seeded, 120 frames are two seconds of game time however slowly they come: the tap at half a second and the slide are over.
        var run = DesktopProcess.RunWithWindow("--shop", "speed", "--seed", "3", "--frames", "120", "--screenshot", shot, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        // The count can grow by at most four a row, so passing 1500 takes pink on at least 376
        // rows: a tall panel, not a small pink detail.
        int pink = SpeedPanelPink(PngImage.Read(shot));
        Assert.True(pink > 1500, $"only {pink} pink pixels at the panel's sides: the shop did not open on the speed tab");
    }

    [SkippableFact]
    public void Two_seeded_runs_write_the_same_screenshot()
    {
        // Each run gets a data folder named after it, so the second starts without the first one's
        // saves. A shared folder would let saved progress change the picture and hide whether the
        // seed alone decides it.
        byte[] Shot(string name)
        {
            string path = Path.Combine(_folder, name + ".png");
            var run = DesktopProcess.RunWithWindow("--autoplay", "--seed", "7", "--frames", "300", "--screenshot", path, "--data-dir", Path.Combine(_folder, name));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
            return File.ReadAllBytes(path);
        }

        byte[] first = Shot("first");
        byte[] second = Shot("second");

        // Compares the PNG files byte for byte, so the encoding has to be repeatable as well as
        // the pixels.
        Assert.True(first.AsSpan().SequenceEqual(second), "two runs with --seed 7 drew different last frames");
    }

    [SkippableFact]
    public void Sixty_frames_record_about_a_second_of_what_the_game_plays()
    {
        string wav = Path.Combine(_folder, "out.wav");

        // The scripted swipe at 0.6 s makes a sound. Seeded, each frame is exactly 1/60 s of game time.
        var run = DesktopProcess.RunWithWindow("--autoplay", "--seed", "3", "--frames", "60", "--audio-out", wav, "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        byte[] file = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        // These offsets belong to a WAV header with a 16-byte format chunk and nothing before the
        // data chunk: format 1 is PCM at 20, channels at 22, sample rate at 24, bits per sample at
        // 34, data length at 40, and samples from 44. An extra chunk would shift the later ones.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40));
        // The length in the header has to match what was written: 44100 mono samples of 2 bytes
        // are 88200 bytes, in a file of 88244.
        Assert.Equal(file.Length - 44, dataBytes);
        // 60 frames of 1/60 s: one second of samples, to the sample, however fast or slow the machine drew them.
        Assert.Equal(44100, dataBytes / 2);
        int peak = 0;
        for (int at = 44; at + 1 < file.Length; at += 2)
        {
            // The cast to int comes before Abs because Math.Abs throws on the short value -32768,
            // which a full-scale sample can hold.
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(at))));
        }

        Assert.True(peak > 3000, $"the recording is near silent (peak {peak})");
    }

    [SkippableFact]
    public void A_lock_that_cannot_be_taken_stops_the_start_with_exit_3_and_the_reason()
    {
        string lockPath = Path.Combine(_folder, "twirlix.lock");
        // A folder at the lock file's path makes the lock impossible to open as a file, without
        // needing a second process to hold it.
        Directory.CreateDirectory(lockPath);

        var run = DesktopProcess.RunWithWindow("--frames", "30", "--data-dir", _folder);

        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains($"the lock file {lockPath} is a folder", run.Stderr, StringComparison.Ordinal);
        // Without the lock the saves must stay untouched, so the store's file may not even have
        // been created.
        Assert.False(File.Exists(Path.Combine(_folder, "prefs.db")));
    }

    [SkippableFact]
    public void A_recording_that_cannot_be_written_stops_alone_and_the_store_still_closes()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs a device that is always full");

        var run = DesktopProcess.RunWithWindow("--autoplay", "--seed", "3", "--frames", "60", "--audio-out", "/dev/full", "--data-dir", _folder);

        // Either code is accepted, since the point is that the game ended by its own path. The
        // backup and the log line below prove that the shutdown ran through.
        Assert.True(run.ExitCode is 0 or 1, $"exit {run.ExitCode}\n{run.Stderr}");
        string log = File.ReadAllText(Path.Combine(_folder, "twirlix.log"));
        // The last backup is made as the store closes, and the session's last line comes after it.
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_folder, "backups"), "*.db"));
        Assert.Matches(@"\(pid \d+\) quit", log);
    }

    [SkippableTheory]
    [InlineData(null, null)]
    [InlineData(":999", null)]
    [InlineData(null, "twirlix-no-compositor-here")]
    public void Without_a_display_that_answers_it_says_so_and_exits_2(string? display, string? wayland)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux decides this from the environment");

        var run = DesktopProcess.RunWith(
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--frames", "1", "--data-dir", _folder);

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("Twirlix needs a display", run.Stderr, StringComparison.Ordinal);
        // The advice is a command that runs here: the released executable, or dotnet with the built DLL.
        string advice = run.Stderr[(run.Stderr.IndexOf("xvfb-run -a ", StringComparison.Ordinal) + "xvfb-run -a ".Length)..].Trim();
        var (program, firstArgs) = DesktopProcess.GameCommand();
        Assert.Equal(program == "dotnet" ? $"dotnet {firstArgs[0]}" : program, advice);
        Assert.True(File.Exists(program == "dotnet" ? firstArgs[0] : program), advice);
        Assert.False(File.Exists(Path.Combine(_folder, "prefs.db")), "nothing is opened before the display check");
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var run = DesktopProcess.RunWithout(["DISPLAY", "WAYLAND_DISPLAY"], "--help");

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("Usage: Twirlix [options]", run.Stdout, StringComparison.Ordinal);
        Assert.All(["--data-dir", "--frames", "--screenshot", "--autoplay", "--seed", "--audio-out", "--ads", "--ad-primary", "--ad-fallback"], o => Assert.Contains(o, run.Stdout, StringComparison.Ordinal));

        // The key column of the keys list: each line's text before its gap, split at the commas.
        var listed = run.Stdout[run.Stdout.IndexOf("Keys:", StringComparison.Ordinal)..]
            .Split('\n')
            .Skip(1)
            .TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal))
            .SelectMany(l => l.Trim().Split("  ")[0].Split(", "))
            .ToList();
        // The split at two spaces drops the description, and the split at commas gives one entry
        // per key: an indented line "S, M  text" becomes S and M. The order counts, and the tab
        // keys are computed from the upgrades so that the expected list follows their number.
        Assert.Equal(["Esc", SettingsTexts.TabKeys(Upgrades.TabKeys(Upgrades.All).Count), "S", "M", "F11", "Alt+Enter", "Space", "Enter", "Left arrow"], listed);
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

    /// <summary>
    /// The speed tab tints the shop panel pink; the closed play screen has no pink at all. The panel's frame shows
    /// the tint down both sides of the canvas, between the tab bar and the top band, in a 540 x 960 window: a few
    /// pixels in from either side, and clear of the panel's rounded corners.
    /// </summary>
    internal static int SpeedPanelPink(PngImage image)
    {
        int pink = 0;
        int width = (int)GameScene.CanvasWidth;
        int top = (int)(GameScene.CanvasHeight - GameScene.ShopTop) + 60;
        int bottom = (int)(GameScene.CanvasHeight - GameScene.TabBarTop) - 70;
        for (int y = top; y < bottom; y++)
        {
            foreach (int x in new[] { 5, 8, width - 8, width - 5 })
            {
                // Canvas units serve directly as pixel positions, so the image must be as large as
                // the canvas, or the indexer is asked for the wrong places.
                var (r, g, b) = image[x, y];
                // Pink means that green lies clearly below both red and blue. (240, 150, 200)
                // passes, as 240 > 190 and 200 > 170; a grey or white pixel has equal channels and
                // fails.
                if (r > g + 40 && b > g + 20)
                {
                    pink++;
                }
            }
        }

        return pink;
    }
}
