using System.Buffers.Binary;
using System.Globalization;
using Twirlix.Engine.Logging;
using Twirlix.Engine.Storage;
using Twirlix.Game.SavedState;
using Twirlix.Game.Scene;
using Twirlix.Game.Language;

namespace Twirlix.Desktop.Tests;

/// <summary>
/// The game's window on a virtual display, driven from outside with xdotool as a player would: keys, clicks, the
/// fullscreen switch, the icon, and what a second launch finds. Each step waits on what the game reports
/// (--report-ui: where its controls came to rest, which click it took) or on the window's own state, and clicks
/// a control where the game says it is.
/// </summary>
[Collection("Scene")]
public sealed class WindowTests : IDisposable
{
    private const string SigtermExit = "143";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "twirlix-desktop-tests", Guid.NewGuid().ToString("N"));

    public WindowTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void Escape_closes_the_open_shop()
    {
        string shot = Path.Combine(_folder, "escape.png");
        string close = SceneNames.Value.CloseShop;
        using (var game = Started("--data-dir", _folder, "--report-ui", "--shop", "speed", "--screenshot", shot))
        {
            game.WaitForControls(c => c.Has(close), "the shop open and at rest");
            game.Tool("xdotool", "key", "--window", game.Window(), "Escape");
            game.WaitForControls(c => !c.Has(close), "the shop closed and at rest");
            Stop(game);
        }

        // Had the key come before the shop was open, the shop would have opened after it and shown pink here.
        int pink = ExecutableTests.SpeedPanelPink(PngImage.Read(shot));
        Assert.True(pink < 50, $"{pink} pink pixels at the panel's sides: the shop is still open");
    }

    [SkippableFact]
    public void An_instant_click_on_the_speed_tab_opens_the_shop()
    {
        string shot = Path.Combine(_folder, "click.png");
        var names = SceneNames.Value;
        using (var game = Started("--data-dir", _folder, "--report-ui", "--screenshot", shot))
        {
            var tabs = game.WaitForControls(c => c.Has(names.SpeedTab), "the tab bar at rest");
            var (x, y) = tabs.Centre(names.SpeedTab);
            // Down and up with no delay between: both reach the game inside one frame.
            game.Tool("xdotool", "mousemove", "--window", game.Window(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "mouseup", "1");
            game.WaitForControls(c => c.Has(names.CloseShop), "the shop open and at rest after the click");
            Stop(game);
        }

        int pink = ExecutableTests.SpeedPanelPink(PngImage.Read(shot));
        Assert.True(pink > 1500, $"only {pink} pink pixels at the panel's sides: the instant click did not open the shop");
    }

    [SkippableFact]
    public void F11_fills_the_screen_is_remembered_and_comes_back_to_the_window_where_it_was()
    {
        string id;
        using (var game = Started("--data-dir", _folder))
        {
            id = Window(game);
            Tool(game, "xdotool", "windowmove", id, "120", "200");
            Assert.True(WaitFor(() => Geometry(game, id) == (120, 200, 540, 960)), $"moved, the window is {Geometry(game, id)}");

            Tool(game, "xdotool", "key", "--window", id, "F11");
            Assert.True(WaitFor(() => Geometry(game, id) == (0, 0, 1080, 1200)), $"after F11 the window is {Geometry(game, id)}");
            Stop(game);
        }

        using (var again = Started("--data-dir", _folder))
        {
            id = Window(again);
            Assert.True(WaitFor(() => Geometry(again, id) == (0, 0, 1080, 1200)), $"the next launch opened at {Geometry(again, id)}");

            // Alt+Enter is the other fullscreen key; out of fullscreen the window is where it was moved to.
            Tool(again, "xdotool", "key", "--window", id, "alt+Return");
            Assert.True(WaitFor(() => Geometry(again, id) == (120, 200, 540, 960)), $"out of fullscreen the window is {Geometry(again, id)}");
            Stop(again);
        }

        using var store = SqlitePreferenceStore.Open(_folder, new MemoryLog());
        Assert.Equal(0, store.GetInt(SettingKeys.Fullscreen));
        Assert.Equal((120, 200), (store.GetInt(SettingKeys.WindowX), store.GetInt(SettingKeys.WindowY)));
    }

    [SkippableFact]
    public void A_remembered_place_off_every_screen_opens_centred_with_one_log_line()
    {
        using (var store = SqlitePreferenceStore.Open(_folder, new MemoryLog()))
        {
            store.SetInt(SettingKeys.WindowX, 5000);
            store.SetInt(SettingKeys.WindowY, -4000);
            store.SetInt(SettingKeys.WindowWidth, 540);
            store.SetInt(SettingKeys.WindowHeight, 960);
        }

        using var game = Started("--data-dir", _folder);
        var geometry = Geometry(game, Window(game));
        Stop(game);

        Assert.Equal((270, 120, 540, 960), geometry);
        string log = RunningGame.ReadShared(Path.Combine(_folder, "twirlix.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("remembered window", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_remembered_size_wins_but_never_below_the_smallest_size_whose_tabs_stay_readable()
    {
        using (var store = SqlitePreferenceStore.Open(_folder, new MemoryLog()))
        {
            store.SetInt(SettingKeys.WindowX, 40);
            store.SetInt(SettingKeys.WindowY, 50);
            store.SetInt(SettingKeys.WindowWidth, 225);
            store.SetInt(SettingKeys.WindowHeight, 400);
        }

        using (var game = Started("--data-dir", _folder))
        {
            string id = Window(game);
            Assert.True(WaitFor(() => Geometry(game, id) == (40, 50, 324, 576)), $"the window opened at {Geometry(game, id)}");

            Tool(game, "xdotool", "windowsize", id, "450", "800");
            Assert.True(WaitFor(() => Geometry(game, id) == (40, 50, 450, 800)), $"resized, the window is {Geometry(game, id)}");
            Stop(game);
        }

        using var again = Started("--data-dir", _folder);
        string next = Window(again);
        Assert.True(WaitFor(() => Geometry(again, next) == (40, 50, 450, 800)), $"the next launch opened at {Geometry(again, next)}");
        Stop(again);
    }

    // SDL takes an X screen's content scale from this variable, as a desktop's scaling setting gives it.
    [SkippableFact]
    public void On_a_screen_at_twice_the_content_scale_the_window_takes_80_percent_of_its_height_drawn_at_its_full_pixels()
    {
        DesktopProcess.NeedVirtualDisplay();
        string shot = Path.Combine(_folder, "hidpi.png");
        using var display = VirtualDisplay.Start(2160, 3840);
        using var game = DesktopProcess.Start(display, new Dictionary<string, string> { ["SDL_VIDEO_X11_SCALING_FACTOR"] = "2" }, "--data-dir", _folder, "--frames", "30", "--screenshot", shot);
        var run = game.WaitForResult();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var image = PngImage.Read(shot);
        Assert.Equal((1728, 3072), (image.Width, image.Height));

        // Text edges at the full pixels: the spins label's strokes go from white to the backdrop within two pixels.
        Assert.True(SharpEdges(image) > 40, $"only {SharpEdges(image)} sharp edges in the spins figure");
    }

    [SkippableFact]
    public void The_window_has_the_spinner_icon()
    {
        using var game = Started("--data-dir", _folder);
        string id = Window(game);
        // The icon is set once the first frame is up, which on a first start (no art cache yet) can follow the
        // window's appearance by a while.
        string icon = "";
        WaitFor(() => (icon = Tool(game, "xprop", "-id", id, "_NET_WM_ICON")).Contains("Icon (128 x 128)", StringComparison.Ordinal));
        Stop(game);

        Assert.Contains("Icon (128 x 128)", icon, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Volume_and_number_form_set_on_the_settings_page_are_as_set_after_a_restart()
    {
        var (volumeDown, numbers) = (SceneNames.Value.VolumeDown, SceneNames.Value.NumberForm);
        using (var game = Started("--data-dir", _folder, "--report-ui", "--shop", "settings"))
        {
            var controls = game.WaitForControls(c => c.Has(volumeDown) && c.Has(numbers), "the settings page open and at rest");
            for (int i = 0; i < 3; i++)
            {
                game.Click(controls, volumeDown);
            }

            game.Click(controls, numbers);
            Stop(game);
        }

        // The same seeded start on a fresh folder and on this one: the same sounds, this time at 70 %.
        string fresh = Path.Combine(_folder, "fresh");
        string shot = Path.Combine(_folder, "again.png");
        var full = DesktopProcess.RunWithWindow("--data-dir", fresh, "--shop", "settings", "--seed", "1", "--frames", "90", "--audio-out", Path.Combine(_folder, "full.wav"));
        var again = DesktopProcess.RunWithWindow("--data-dir", _folder, "--shop", "settings", "--seed", "1", "--frames", "90", "--audio-out", Path.Combine(_folder, "again.wav"), "--screenshot", shot);
        Assert.True(full.ExitCode == 0 && again.ExitCode == 0, $"exits {full.ExitCode}, {again.ExitCode}\n{again.Stderr}");

        using (var store = SqlitePreferenceStore.Open(_folder, new MemoryLog()))
        {
            Assert.Equal(70, store.GetInt(SettingKeys.Volume));
            Assert.Equal(NumberForms.Code(NumberForm.WanYi), store.GetString(SettingKeys.NumberForm));
        }

        double gain = Gain(Samples(Path.Combine(_folder, "full.wav")), Samples(Path.Combine(_folder, "again.wav")));
        Assert.InRange(gain, 0.69, 0.71);
        Assert.True(File.Exists(shot), "the restarted game wrote no screenshot");
    }

    /// <summary>Steps from near-white to dark within two pixels, across the spins figure ("0转") where the scene puts it.</summary>
    private static int SharpEdges(PngImage image)
    {
        int edges = 0;
        int scale = image.Width / (int)GameScene.CanvasWidth;
        var (left, top, right, bottom) = SceneNames.Value.SpinsFigure;
        for (int y = top * scale; y < bottom * scale; y++)
        {
            for (int x = left * scale; x < (right * scale) - 2; x++)
            {
                int here = image[x, y].G;
                int next = image[x + 2, y].G;
                if (Math.Abs(here - next) > 150)
                {
                    edges++;
                }
            }
        }

        return edges;
    }

    private static RunningGame Started(params string[] args)
    {
        var game = RunningGame.StartNeeding(["xdotool", "xprop"], args);
        game.WaitForLogText("first frame drawn");
        return game;
    }

    private static void Stop(RunningGame game)
    {
        game.Signal("TERM");
        var (exit, stderr) = game.WaitForExit();
        Assert.True(exit.ToString(CultureInfo.InvariantCulture) == SigtermExit, $"exit {exit}\n{stderr}");
    }

    private static string Tool(RunningGame game, string program, params string[] args) => game.Tool(program, args);

    private static string Window(RunningGame game) => game.Window();

    private static (int X, int Y, int Width, int Height) Geometry(RunningGame game, string id)
    {
        var values = Tool(game, "xdotool", "getwindowgeometry", "--shell", id)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Polls the window's state until it is as wanted; a window manager's answer may take a while under load.</summary>
    private static bool WaitFor(Func<bool> done)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromMinutes(1))
        {
            if (done())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return done();
    }

    private static float[] Samples(string wav)
    {
        byte[] file = File.ReadAllBytes(wav);
        var samples = new float[(file.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + (2 * i))) / 32768f;
        }

        return samples;
    }

    /// <summary>The factor between two recordings of the same sounds, fitted where the louder one is clear of the limiter.</summary>
    private static double Gain(float[] loud, float[] quiet)
    {
        double both = 0;
        double square = 0;
        for (int i = 0; i < Math.Min(loud.Length, quiet.Length); i++)
        {
            if (Math.Abs(loud[i]) < 0.5f)
            {
                both += loud[i] * quiet[i];
                square += loud[i] * loud[i];
            }
        }

        Assert.True(square > 1.0, "the recordings are near silent");
        return both / square;
    }
}
