namespace Twirlix.Desktop.Tests.Audio;

/// <summary>
/// What the sound device plays, read back from SDL's disk driver, which writes the device's samples to a file
/// (32-bit float, stereo here) at the pace a real device would take them.
/// </summary>
public sealed class DeviceSoundTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [SkippableFact]
    public void With_frames_a_quarter_second_long_the_hum_plays_on_without_a_gap()
    {
        DesktopProcess.NeedVirtualDisplay();
        Directory.CreateDirectory(_folder);
        string played = Path.Combine(_folder, "device.raw");
        using var display = VirtualDisplay.Start();
        var environment = new Dictionary<string, string> { ["SDL_AUDIO_DRIVER"] = "disk", ["SDL_AUDIO_DISK_OUTPUT_FILE"] = played };

        // Far longer than the device's buffer: a device fed by the frames would run dry in every one of them.
        using var game = DesktopProcess.Start(display, environment, "--autoplay", "--frames", "30", "--slow-frames", "250", "--data-dir", _folder);
        var run = game.WaitForResult();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        byte[] bytes = File.ReadAllBytes(played);
        var samples = new float[bytes.Length / sizeof(float)];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * sizeof(float));
        int first = Array.FindIndex(samples, s => s != 0f);
        int last = Array.FindLastIndex(samples, s => s != 0f);
        Assert.True(first >= 0 && last - first > 44100, $"under a second of sound on the device ({first}..{last})");
        int longest = 0;
        for (int i = first, run0 = 0; i <= last; i++)
        {
            run0 = samples[i] == 0f ? run0 + 1 : 0;
            longest = Math.Max(longest, run0);
        }

        // A stereo millisecond is 88 samples; a hum never rests at exactly zero that long.
        Assert.True(longest < 88, $"the device played {longest / 88.2:F1} ms of silence in the middle of the hum");
    }
}
