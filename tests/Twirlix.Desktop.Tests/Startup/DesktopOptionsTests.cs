/*
 * Checks how a command line becomes either a set of options or an error text, and then how the
 * save folder, the art cache folder and the presence of a display are worked out. Environment
 * variables and system folders are handed in as lookup functions over small dictionaries, so a
 * row's result comes from its own values and not from the machine's settings. Tests that pass the
 * platform as an argument run on any system; those that leave it to the running system skip
 * themselves off Linux.
 */
using Twirlix.Desktop.Startup;
using Twirlix.Desktop.Windowing;

namespace Twirlix.Desktop.Tests.Startup;

public class DesktopOptionsTests
{
    /// <summary>
    /// The result is compared as a whole, so an option that also changed some other property would
    /// fail here. Two values probe the edges: -7 begins with a dash and is still taken as the
    /// seed's value, and s.PNG passes the extension check in upper case.
    /// </summary>
    [Fact]
    public void Every_option_is_read()
    {
        var options = DesktopOptions.Parse(
            ["--data-dir", "/d", "--lang", "en", "--frames", "240", "--screenshot", "s.PNG", "--autoplay", "--seed", "-7", "--audio-out", "a.wav", "--ads", "--no-shake", "--report-ui",
             "--ad-primary", "http://10.0.0.1/ad/ad.json", "--ad-fallback", "https://b.example/ad/ad.json", "--renderer", "gpu"],
            out string? error);

        Assert.Null(error);
        Assert.Equal(
            new DesktopOptions { DataDir = "/d", Language = "en", Frames = 240, ScreenshotPath = "s.PNG", Autoplay = true, Seed = -7, AudioOutPath = "a.wav", Ads = true, NoShake = true, ReportUi = true,
                AdPrimary = "http://10.0.0.1/ad/ad.json", AdFallback = "https://b.example/ad/ad.json", RendererKind = "gpu" },
            options);
    }

    /// <summary>
    /// The shop variant sets both flags by itself, and a plain --autoplay after it does not take
    /// the shop visit back, as the third row shows.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", false)]
    [InlineData("--autoplay-shop", true)]
    [InlineData("--autoplay-shop --autoplay", true)]
    public void Autoplay_visits_the_shop_only_when_asked(string commandLine, bool shop)
    {
        var options = DesktopOptions.Parse(commandLine.Split(' '), out string? error);

        Assert.Null(error);
        Assert.Equal(new DesktopOptions { Autoplay = true, AutoplayShop = shop }, options);
    }

    /// <summary>
    /// The surface option is null when absent, so 0 stays a real value of its own:
    /// "--lose-surface-at 0" gives 0L, whereas --frames refuses 0.
    /// </summary>
    [Theory]
    [InlineData("--check-paths", true, null)]
    [InlineData("--lose-surface-at 0", false, 0L)]
    [InlineData("--check-paths --lose-surface-at 90", true, 90L)]
    public void The_drawing_test_options_are_read(string commandLine, bool checkPaths, long? loseAt)
    {
        var options = DesktopOptions.Parse(commandLine.Split(' '), out string? error);

        Assert.Null(error);
        Assert.Equal(new DesktopOptions { CheckPaths = checkPaths, LoseSurfaceAt = loseAt }, options);
    }

    /// <summary>
    /// The icon path is kept as typed, folder and letter case included; only its extension is
    /// checked, and .PNG counts as .png.
    /// </summary>
    [Theory]
    [InlineData("--version", true, null)]
    [InlineData("--write-icon out/Icon.PNG", false, "out/Icon.PNG")]
    public void The_version_and_icon_options_are_read(string commandLine, bool version, string? iconPath)
    {
        var options = DesktopOptions.Parse(commandLine.Split(' '), out string? error);

        Assert.Null(error);
        Assert.Equal(new DesktopOptions { Version = version, IconPath = iconPath }, options);
    }

    [Theory]
    [InlineData("--frames", "unknown|--frames needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames 2.5", "whole number")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--data-dir --autoplay", "--data-dir needs a value")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--autoplay extra", "unknown option 'extra'")]
    [InlineData("--ad-primary", "--ad-primary needs a value")]
    [InlineData("--ad-primary file:///etc/passwd", "--ad-primary needs an http or https URL")]
    [InlineData("--ad-fallback 127.0.0.1:8788", "--ad-fallback needs an http or https URL")]
    [InlineData("--shop bank", "--shop takes spinners, speed, grease, restless, ")]
    [InlineData("--renderer vulkan", "--renderer takes software or gpu, not 'vulkan'")]
    [InlineData("--write-icon", "--write-icon needs a value")]
    [InlineData("--lang fr", "--lang takes zh or en, not 'fr'")]
    [InlineData("--lang", "--lang needs a value")]
    [InlineData("--write-icon icon.svg", "--write-icon writes a .png, .ico or .icns file")]
    [InlineData("--lose-surface-at x", "whole number")]
    [InlineData("--lose-surface-at", "--lose-surface-at needs a value")]
    public void A_mistake_is_named(string commandLine, string expected)
    {
        var options = DesktopOptions.Parse(commandLine.Split(' '), out string? error);

        // Parse gives options or an error, not both: a mistake leaves no half-read options behind.
        Assert.Null(options);
        Assert.NotNull(error);
        Assert.Contains(expected.Split('|'), e => error.Contains(e, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first source that is set wins. The option and TWIRLIX_DATA_DIR name the folder itself
    /// and are used unchanged, while XDG_DATA_HOME is a parent that gets "twirlix" added: /xdg
    /// becomes /xdg/twirlix. A relative XDG_DATA_HOME is passed over, and the folder then comes
    /// from HOME.
    /// </summary>
    [SkippableTheory]
    [InlineData("/opt/game", "/env", "/xdg", "/opt/game")]
    [InlineData(null, "/env", "/xdg", "/env")]
    [InlineData(null, null, "/xdg", "/xdg/twirlix")]
    [InlineData(null, null, "relative/xdg", "/home/p/.local/share/twirlix")]
    [InlineData(null, null, null, "/home/p/.local/share/twirlix")]
    public void Data_folder_is_option_then_environment_then_per_user(string? option, string? env, string? xdg, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the per-user folder rules checked here are Linux's");
        var variables = new Dictionary<string, string?> { ["TWIRLIX_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/p" };

        string dir = new DesktopOptions { DataDir = option }.ResolveDataDir(name => variables.GetValueOrDefault(name));

        Assert.Equal(expected, dir);
    }

    /// <summary>
    /// A rooted HOME wins over the system's home; a missing or relative one gives way to it. When
    /// that is not rooted either, there is no folder to fall back on and the call throws.
    /// </summary>
    [SkippableTheory]
    [InlineData("/home/p", "/etc-passwd-home", "/home/p/.local/share/twirlix")]
    [InlineData(null, "/etc-passwd-home", "/etc-passwd-home/.local/share/twirlix")]
    [InlineData("relative", "/etc-passwd-home", "/etc-passwd-home/.local/share/twirlix")]
    [InlineData(null, "", null)]
    [InlineData("", "relative", null)]
    public void Without_HOME_the_system_home_is_used_and_never_a_folder_relative_to_the_working_directory(string? home, string systemHome, string? expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the per-user folder rules checked here are Linux's");
        var variables = new Dictionary<string, string?> { ["HOME"] = home };
        var options = new DesktopOptions();
        // A local function, so the throwing and the returning case make the very same call. The
        // second lookup stands for the system's own folders and answers alike whichever folder is
        // asked for.
        string Resolve() => options.ResolveDataDir(name => variables.GetValueOrDefault(name), _ => systemHome);

        if (expected is null)
        {
            var ex = Assert.Throws<DataFolderException>(Resolve);
            // The message must name the option that gets the player out of this.
            Assert.Contains("--data-dir", ex.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, Resolve());
        }
    }

    /// <summary>
    /// XDG_DATA_HOME is set in each row, yet only Linux follows it; macOS builds on HOME and
    /// Windows on the local application data folder.
    /// </summary>
    [Theory]
    [InlineData("Windows", "/users/p/appdata/local/Twirlix")]
    [InlineData("MacOS", "/home/p/Library/Application Support/Twirlix")]
    [InlineData("Linux", "/xdg/twirlix")]
    public void Each_system_keeps_the_saves_in_its_own_per_user_folder(string system, string expected)
    {
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/home/p" };
        string UserFolder(Environment.SpecialFolder folder) =>
            folder == Environment.SpecialFolder.LocalApplicationData ? "/users/p/appdata/local" : "/users/p";

        string dir = new DesktopOptions().ResolveDataDir(name => variables.GetValueOrDefault(name), UserFolder, Enum.Parse<DesktopPlatform>(system));

        // Path separators are evened out, since the platform argument does not change which one
        // Path.Combine inserts on the machine running the test.
        Assert.Equal(expected, dir.Replace('\\', '/'));
    }

    /// <summary>
    /// TWIRLIX_CACHE_DIR comes first and is used unchanged, on Windows as on Linux. After it,
    /// XDG_CACHE_HOME counts on Linux alone and only if rooted: "/x" gives /x/twirlix, but
    /// "relative" leads to /home/p/.cache/twirlix. A relative HOME is passed over in turn for the
    /// system's user folder, here /users/p.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/caches/mine", "/x", "/home/p", "/caches/mine")]
    [InlineData("Windows", "/caches/mine", "/x", "/home/p", "/caches/mine")]
    [InlineData("Linux", null, "/x", "/home/p", "/x/twirlix")]
    [InlineData("Linux", null, "relative", "/home/p", "/home/p/.cache/twirlix")]
    [InlineData("Linux", "", null, null, "/users/p/.cache/twirlix")]
    [InlineData("Linux", null, null, "relative", "/users/p/.cache/twirlix")]
    [InlineData("MacOS", null, "/x", "/home/p", "/home/p/Library/Caches/Twirlix")]
    [InlineData("Windows", null, "/x", "/home/p", "/users/p/appdata/local/Twirlix/Cache")]
    public void The_art_cache_lies_in_each_system_s_per_user_cache_folder_apart_from_the_saves(string system, string? env, string? xdg, string? home, string expected)
    {
        var variables = new Dictionary<string, string?> { ["TWIRLIX_CACHE_DIR"] = env, ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        string UserFolder(Environment.SpecialFolder folder) =>
            folder == Environment.SpecialFolder.LocalApplicationData ? "/users/p/appdata/local" : "/users/p";

        string? dir = DesktopOptions.ResolveCacheDir(name => variables.GetValueOrDefault(name), UserFolder, Enum.Parse<DesktopPlatform>(system));

        Assert.Equal(expected, dir?.Replace('\\', '/'));
    }

    /// <summary>
    /// A missing cache folder is an ordinary answer, null, where a missing save folder throws:
    /// callers of ResolveCacheDir must be ready for null.
    /// </summary>
    [Theory]
    [InlineData("Linux")]
    [InlineData("MacOS")]
    [InlineData("Windows")]
    public void Without_any_rooted_home_the_art_has_no_cache_folder_rather_than_one_relative_to_the_working_directory(string system)
    {
        var variables = new Dictionary<string, string?> { ["HOME"] = "relative", ["XDG_CACHE_HOME"] = "relative" };

        Assert.Null(DesktopOptions.ResolveCacheDir(name => variables.GetValueOrDefault(name), _ => "", Enum.Parse<DesktopPlatform>(system)));
    }

    /// <summary>
    /// Either variable is enough by itself, so a session with only WAYLAND_DISPLAY set counts as
    /// having a display.
    /// </summary>
    [SkippableTheory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void A_display_is_either_X_or_Wayland(string? x, string? wayland, bool available)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "other systems always have a display");
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = x, ["WAYLAND_DISPLAY"] = wayland };

        Assert.Equal(available, Display.IsAvailable(name => variables.GetValueOrDefault(name)));
    }
}
