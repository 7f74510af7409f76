/*
 * Turns the command line into an immutable record of start-up choices and works out the folders
 * for saves and cached art. Parse walks the arguments once, left to right, and takes values
 * through TakeValue and TakeInt, which move its index; it returns a filled record, or null with
 * one message. ResolveDataDir then combines the parsed DataDir with the environment and the
 * platform's rules, while ResolveCacheDir is static and looks at no option. Both get environment
 * variables and system folders through delegates and share Home for the home folder. ShopTabs
 * feeds the help text, the --shop check and its error message, so the three agree.
 */
using System.Globalization;
using Twirlix.Game.Presentation.SettingsPage;
using Twirlix.Game.Progression;
using Twirlix.Desktop.Windowing;
using Twirlix.Game.Language;

namespace Twirlix.Desktop.Startup;

/// <summary>What the command line asked for. <see cref="Parse"/> never exits; Program decides what to do.</summary>
internal sealed record DesktopOptions
{
    /// <summary>The shop's tab names as --shop takes them, left to right.</summary>
    public static readonly IReadOnlyList<string> ShopTabs = Upgrades.TabKeys(Upgrades.All);

    /// <summary>
    /// Must stay below ShopTabs: static initialisers run in the order they are written, and this
    /// text reads ShopTabs both directly and through NameList. The two dollar signs mean that only
    /// doubled braces interpolate. The -20 pads the tab keys to twenty columns, so their
    /// description lines up with the hand-spaced rows around it.
    /// </summary>
    public static readonly string Usage =
        $$"""
        Usage: Twirlix [options]

          --data-dir DIR      where saves, the log and screenshots go
                              (default: $TWIRLIX_DATA_DIR, else the per-user data folder: $XDG_DATA_HOME/twirlix
                              or ~/.local/share/twirlix; %LOCALAPPDATA%\Twirlix on Windows;
                              ~/Library/Application Support/Twirlix on macOS; the drawn art is kept apart,
                              in $TWIRLIX_CACHE_DIR, else the per-user cache folder)
          --frames N          quit after N frames
          --screenshot FILE   write a PNG of the last frame drawn
          --autoplay          swipe the spinner by script and take the game-over choice
          --autoplay-shop     as --autoplay, and before each new run open the next shop tab, buy its upgrade
                              where the buy control takes the tap, and close the shop (for long sessions)
          --seed N            seed the game's random source, and advance every frame by exactly 1/60 s,
                              so runs with the same options draw the same frames
                              (without it: the real time passed, up to 1 s a frame)
          --audio-out FILE    also write everything the game plays to a WAV file
          --slow-frames MS    make every frame last MS milliseconds longer (the sound must not follow the frames)
          --no-shake          keep the screen still for this launch, whatever the settings page says
                              (haptic feedback shows as a small shake otherwise)
          --lang zh|en        speak Chinese (the default) or English for this launch, whatever the settings page says
          --shop TAB          open the shop on a tab after start: {{NameList(" or ")}}
          --renderer KIND     draw with software (only what changed, through the window surface) or gpu
                              (the whole frame on the accelerated renderer); default: software where the
                              accelerated renderer is itself a software rasterizer, else gpu
          --check-drawing     after each frame drawn in part, draw it whole aside and log how far the two
                              differ (slow; for tests)
          --lose-surface-at N from frame N on, take the window surface as lost, as if the window system gave none
                              (for tests: the game goes on with the accelerated renderer)
          --check-paths       with the software drawing path, draw each frame whole on the accelerated renderer
                              too, in a hidden window, and log how far the two pictures differ (slow; for tests)
          --report-ui         log the frame count at each second of game time, each click, and where the
                              controls that take a click are in the window once they stand still (for tests)
          --ads               run the ad start-up sequence
          --ad-primary URL    the ad configuration's primary server (default: $TWIRLIX_AD_PRIMARY, else this machine)
          --ad-fallback URL   the ad configuration's fallback server (default: $TWIRLIX_AD_FALLBACK, else this machine)
          --write-icon FILE   write the game's icon as a .png, .ico or .icns file and quit
          --icon-size N       the .png icon's width and height in pixels (default 256)
          --version           show the version and quit
          --help              show this text

        Keys:
          Esc                 close the shop (the game-over and offline cards wait for a choice)
          {{SettingsTexts.TabKeys(ShopTabs.Count),-20}}open the shop on a tab: {{NameList(", ")}}
          S                   open or close the shop
          M                   sound on or off
          F11, Alt+Enter      fullscreen on or off
          Space               stop the spinner once the swipes are spent (the end-spinning button)
          Enter               take the card's main choice (the multiplied coins, the coins earned away) or buy
          Left arrow          swipe the spinner (as firm a swipe as a controller's ordinary flick)

        Controller (plugged in before or while the game runs):
          right stick         a flick swipes the spinner; a farther, faster flick swipes harder
          A                   as Enter;  B: as Esc;  Start: as S;  LB, RB: the tab before or after

        A key acts only where a click on its control could: not under a card, not on a hidden control.
        The shop's settings tab holds the sound, the volumes, the background mute, the screen shake's strength,
        less motion, fullscreen, the language and the number form; they, and the window's size and place, are
        kept in the data folder across launches.
        """;

    /// <summary>
    /// Kept as typed, possibly relative; ResolveDataDir makes it absolute. Null when the option was
    /// not given.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// At least 1 when set; null means no frame limit was asked for.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Ends in .png, in any letter case, when set by Parse.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Set by --autoplay and by --autoplay-shop, so code that only cares about scripted play need
    /// test just this one.
    /// </summary>
    public bool Autoplay { get; init; }

    /// <summary>Scripted play that visits the shop between runs as well; <see cref="Autoplay"/> is set with it.</summary>
    public bool AutoplayShop { get; init; }

    /// <summary>
    /// Any int is valid, negative ones and 0 included, so only null means that no seed was given.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Taken as typed: Parse checks neither the extension nor whether the file can be written.
    /// </summary>
    public string? AudioOutPath { get; init; }

    /// <summary>
    /// Zero when the option is absent, and Parse accepts nothing below zero, so it can be used
    /// without a null check.
    /// </summary>
    public int SlowFrameMilliseconds { get; init; }

    public bool NoShake { get; init; }

    /// <summary>The language code for this launch, or null for the one chosen on the settings page.</summary>
    public string? Language { get; init; }

    public bool Ads { get; init; }

    /// <summary>
    /// One of ShopTabs, spelled exactly as there, or null when no tab was asked for.
    /// </summary>
    public string? ShopTab { get; init; }

    public bool CheckDrawing { get; init; }

    public bool CheckPaths { get; init; }

    /// <summary>Log lines a test outside the process can wait on and find the controls by.</summary>
    public bool ReportUi { get; init; }

    /// <summary>The engine frame from which the window surface is taken as lost (for tests of the fallback).</summary>
    public long? LoseSurfaceAt { get; init; }

    /// <summary>"software" or "gpu" when the command line chose the drawing path; null lets the host choose.</summary>
    public string? RendererKind { get; init; }

    /// <summary>
    /// An absolute http or https URL in the text the user typed, not the form Uri would normalise
    /// it to; null when not given.
    /// </summary>
    public string? AdPrimary { get; init; }

    public string? AdFallback { get; init; }

    /// <summary>
    /// Only a flag: Parse goes on reading after it, so a mistake in a later argument still gives
    /// null instead of options with Help set.
    /// </summary>
    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>
    /// Its extension has passed IconFiles.IsKnownExtension; null when no icon file was asked for.
    /// </summary>
    public string? IconPath { get; init; }

    /// <summary>
    /// Parse accepts 16 and up, the same floor AppIcon.Draw enforces by throwing. It can be set
    /// without --write-icon.
    /// </summary>
    public int IconSize { get; init; } = AppIcon.DefaultSize;

    /// <summary>The tab names in a list: "a, b, c or d" with <paramref name="last"/> " or ", all by ", " otherwise.</summary>
    private static string NameList(string last) => string.Join(", ", ShopTabs.Take(ShopTabs.Count - 1)) + last + ShopTabs[^1];

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts from the defaults; each case below replaces it with a changed copy. An option
        // given twice therefore keeps its last value, and the order of different options does not
        // matter.
        var options = new DesktopOptions();
        // Covers an empty argument list and flags without a value, which never touch error again.
        error = null;
        // The index also moves inside TakeValue, which leaves it on the value it took; the
        // increment here then steps to the next option. With "--frames 10 --ads", i goes 0, 1
        // (inside), 2.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--write-icon":
                    if (!TakeValue(args, ref i, out string icon, out error))
                    {
                        return null;
                    }

                    // Checked while parsing, so a wrong name is reported before any icon is drawn.
                    if (!IconFiles.IsKnownExtension(icon))
                    {
                        error = $"--write-icon writes a .png, .ico or .icns file, named so: '{icon}'";
                        return null;
                    }

                    options = options with { IconPath = icon };
                    break;
                case "--icon-size":
                    // 16 is the smallest size AppIcon.Draw accepts; a smaller one would throw
                    // there instead of giving a readable message here.
                    if (!TakeInt(args, ref i, 16, out int iconSize, out error))
                    {
                        return null;
                    }

                    options = options with { IconSize = iconSize };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--autoplay-shop":
                    // Sets both flags, which keeps the rule that AutoplayShop never comes out of
                    // Parse without Autoplay.
                    options = options with { Autoplay = true, AutoplayShop = true };
                    break;
                case "--ads":
                    options = options with { Ads = true };
                    break;
                case "--no-shake":
                    options = options with { NoShake = true };
                    break;
                case "--check-drawing":
                    options = options with { CheckDrawing = true };
                    break;
                case "--check-paths":
                    options = options with { CheckPaths = true };
                    break;
                case "--report-ui":
                    options = options with { ReportUi = true };
                    break;
                case "--lose-surface-at":
                    // Zero is allowed, meaning from the very first frame number on. The value is
                    // read as an int and widened to the property's long.
                    if (!TakeInt(args, ref i, 0, out int loseAt, out error))
                    {
                        return null;
                    }

                    options = options with { LoseSurfaceAt = loseAt };
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, out string dir, out error))
                    {
                        return null;
                    }

                    options = options with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, out string shot, out error))
                    {
                        return null;
                    }

                    // The image encoder picks the format by the file's extension.
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG file, so its name must end in .png: '{shot}'";
                        return null;
                    }

                    options = options with { ScreenshotPath = shot };
                    break;
                case "--ad-primary" or "--ad-fallback":
                    if (!TakeValue(args, ref i, out string url, out error))
                    {
                        return null;
                    }

                    if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = $"{arg} needs an http or https URL, not '{url}'";
                        return null;
                    }

                    // Both options share this case, so arg decides which property receives the
                    // URL.
                    options = arg == "--ad-primary" ? options with { AdPrimary = url } : options with { AdFallback = url };
                    break;
                case "--shop":
                    if (!TakeValue(args, ref i, out string tab, out error))
                    {
                        return null;
                    }

                    // The comparison is exact, case included, because the stored name is later
                    // expected to be one of ShopTabs.
                    if (!ShopTabs.Contains(tab))
                    {
                        error = $"--shop takes {NameList(" or ")}, not '{tab}'";
                        return null;
                    }

                    options = options with { ShopTab = tab };
                    break;
                case "--renderer":
                    if (!TakeValue(args, ref i, out string kind, out error))
                    {
                        return null;
                    }

                    // Only these two lower-case spellings pass, so code reading RendererKind has
                    // just them and null to handle.
                    if (kind is not ("software" or "gpu"))
                    {
                        error = $"--renderer takes software or gpu, not '{kind}'";
                        return null;
                    }

                    options = options with { RendererKind = kind };
                    break;
                case "--audio-out":
                    if (!TakeValue(args, ref i, out string wav, out error))
                    {
                        return null;
                    }

                    options = options with { AudioOutPath = wav };
                    break;
                case "--slow-frames":
                    // Zero is accepted and equals leaving the option out; a negative delay is
                    // refused.
                    if (!TakeInt(args, ref i, 0, out int stall, out error))
                    {
                        return null;
                    }

                    options = options with { SlowFrameMilliseconds = stall };
                    break;
                case "--frames":
                    // The minimum of 1 refuses "--frames 0", so a set limit always allows at least
                    // one frame.
                    if (!TakeInt(args, ref i, 1, out int frames, out error))
                    {
                        return null;
                    }

                    options = options with { Frames = frames };
                    break;
                case "--lang":
                    if (!TakeValue(args, ref i, out string lang, out error))
                    {
                        return null;
                    }

                    // The lookup serves only as a check; what is stored is the code as typed. The
                    // message is built from Languages.All, so a new language shows up in it
                    // without a change here.
                    if (Languages.Find(lang) is null)
                    {
                        error = $"--lang takes {string.Join(" or ", Languages.All.Select(l => l.Code))}, not '{lang}'";
                        return null;
                    }

                    options = options with { Language = lang };
                    break;
                case "--seed":
                    // int.MinValue as the minimum switches the lower bound off, and also makes
                    // TakeInt's message leave out "at least". "--seed -5" works because only a
                    // double dash marks an option.
                    if (!TakeInt(args, ref i, int.MinValue, out int seed, out error))
                    {
                        return null;
                    }

                    options = options with { Seed = seed };
                    break;
                default:
                    // Stray words land here too, as does the "--frames=10" form, since a value
                    // must be an argument of its own. The first mistake ends the parsing, so one
                    // message is reported at a time.
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        // Reached only when no argument was refused, so error is null here: every successful
        // TakeValue or TakeInt sets it back to null.
        return options;
    }

    /// <summary>
    /// The data folder: the option, else TWIRLIX_DATA_DIR, else the per-user data folder: Linux's
    /// $XDG_DATA_HOME/twirlix (default ~/.local/share/twirlix), Windows' %LOCALAPPDATA%\Twirlix, macOS's
    /// ~/Library/Application Support/Twirlix.
    /// </summary>
    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="userFolder">The system's idea of a per-user folder where the environment names none.</param>
    /// <param name="platform">Whose rules apply; the running system's by default.</param>
    /// <exception cref="DataFolderException">No per-user folder can be found and none was named.</exception>
    public string ResolveDataDir(Func<string, string?> environment, Func<Environment.SpecialFolder, string>? userFolder = null, DesktopPlatform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        // DoNotVerify returns the path even if the folder does not exist yet; the default option
        // would return an empty string for it, and the rooted checks below would then reject it.
        userFolder ??= folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        // Any system that is neither Windows nor macOS follows the Linux rules. Passing another
        // platform changes which folders are chosen, but the Path methods still use the running
        // system's separators and idea of a rooted path.
        platform ??= OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Linux;
        if (!string.IsNullOrEmpty(DataDir))
        {
            // A relative name is resolved against the working directory at this moment, so a later
            // change of directory does not move the result.
            return Path.GetFullPath(DataDir);
        }

        // An empty variable counts as unset. Unlike XDG_DATA_HOME below, a relative value is
        // accepted and made absolute, because the user named this folder for the game itself.
        if (environment("TWIRLIX_DATA_DIR") is { Length: > 0 } fromEnv)
        {
            return Path.GetFullPath(fromEnv);
        }

        // A relative folder would follow the working directory, and the saves with it.
        if (platform == DesktopPlatform.Windows)
        {
            // Local, not roaming: the live database, its lock, backups and log belong to this machine.
            string local = userFolder(Environment.SpecialFolder.LocalApplicationData);
            // The lookup can come back without a usable path; combining that with "Twirlix" would
            // give a relative folder, so it ends in the exception instead.
            return Path.IsPathRooted(local) ? Path.Combine(local, "Twirlix") : throw new DataFolderException("the system names no per-user data folder");
        }

        // The XDG rules ignore a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        // macOS skips this even when the variable is set. An empty or relative value on Linux
        // falls through to the home folder without an error.
        if (platform == DesktopPlatform.Linux && xdg is { Length: > 0 } && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "twirlix");
        }

        // Evaluated only once the option, the variables and the Windows branch have given nothing,
        // so a missing home folder is no error when a folder was named.
        string home = Home(environment, userFolder) ?? throw new DataFolderException("HOME is not set and the system names no home folder");

        // With HOME=/home/u, Linux gives /home/u/.local/share/twirlix; with HOME=/Users/u, macOS
        // gives /Users/u/Library/Application Support/Twirlix. The folder's capital letter differs
        // too, which matters on case-sensitive file systems.
        return platform == DesktopPlatform.MacOS
            ? Path.Combine(home, "Library", "Application Support", "Twirlix")
            : Path.Combine(home, ".local", "share", "twirlix");
    }

    /// <summary>
    /// Where the drawn art is kept between starts, apart from the saves: TWIRLIX_CACHE_DIR, else the per-user
    /// cache folder: Linux's $XDG_CACHE_HOME/twirlix (default ~/.cache/twirlix), Windows' %LOCALAPPDATA%\Twirlix\Cache,
    /// macOS's ~/Library/Caches/Twirlix. Null when the system names none: the art is then drawn at each start.
    /// </summary>
    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="userFolder">The system's idea of a per-user folder where the environment names none.</param>
    /// <param name="platform">Whose rules apply; the running system's by default.</param>
    public static string? ResolveCacheDir(Func<string, string?> environment, Func<Environment.SpecialFolder, string>? userFolder = null, DesktopPlatform? platform = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        userFolder ??= folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        platform ??= OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Linux;
        // Tested before the platform, so it overrides the system's folder everywhere. Empty counts
        // as unset, and a relative value is made absolute.
        if (environment("TWIRLIX_CACHE_DIR") is { Length: > 0 } fromEnv)
        {
            return Path.GetFullPath(fromEnv);
        }

        if (platform == DesktopPlatform.Windows)
        {
            string local = userFolder(Environment.SpecialFolder.LocalApplicationData);
            // Lies inside the default Windows data folder, in a subfolder of its own. An unusable
            // system folder gives null here, where ResolveDataDir throws: the art can be drawn
            // again, the saves cannot.
            return Path.IsPathRooted(local) ? Path.Combine(local, "Twirlix", "Cache") : null;
        }

        string? xdg = environment("XDG_CACHE_HOME");
        // Same rule as for the data folder: Linux only, and a relative value is passed over in
        // favour of ~/.cache.
        if (platform == DesktopPlatform.Linux && xdg is { Length: > 0 } && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "twirlix");
        }

        // The missing home is handled first, so home is a rooted path in both branches after it.
        return Home(environment, userFolder) is not { } home ? null
            : platform == DesktopPlatform.MacOS ? Path.Combine(home, "Library", "Caches", "Twirlix")
            : Path.Combine(home, ".cache", "twirlix");
    }

    // HOME when it names a folder from the root, else the system's home folder; null when neither does.
    private static string? Home(Func<string, string?> environment, Func<Environment.SpecialFolder, string> userFolder)
    {
        string? home = environment("HOME");
        // A relative HOME is treated like a missing one, since folders built on it would depend on
        // the working directory.
        if (home is not { Length: > 0 } || !Path.IsPathRooted(home))
        {
            home = userFolder(Environment.SpecialFolder.UserProfile);
        }

        // Checks the system's answer as well as HOME, so callers get a rooted path or null and
        // need no check of their own.
        return Path.IsPathRooted(home) ? home : null;
    }

    /// <summary>
    /// Takes the argument after the option at i. On success i rests on the value taken; on failure
    /// i stays on the option, value is empty and error names the option.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        // The bounds test comes first, as the other two read args[i + 1]. Refusing a leading "--"
        // makes "--data-dir --autoplay" report the missing value instead of using "--autoplay" as
        // a folder; the price is that no value can begin with two dashes. A single dash is let
        // through for negative numbers.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"{args[i]} needs a value";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }

    /// <summary>
    /// Takes a value as TakeValue does, then parses it and holds it to minimum, which is itself
    /// allowed. When it returns false, value is not to be used: after a range failure it still
    /// holds the refused number.
    /// </summary>
    private static bool TakeInt(IReadOnlyList<string> args, ref int i, int minimum, out int value, out string? error)
    {
        // Saved before TakeValue moves i; afterwards args[i] is the value, and the messages below
        // would name that instead of the option.
        string name = args[i];
        value = 0;
        if (!TakeValue(args, ref i, out string text, out error))
        {
            return false;
        }

        // Only digits with an optional leading sign pass, whatever the user's culture: "1,000",
        // "1.5" and " 5" fail, and so does 3000000000, which overflows an int. For "--icon-size 8"
        // the parse succeeds with 8, and the test against 16 refuses it.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < minimum)
        {
            // A minimum of int.MinValue means there is no bound to mention, so the shorter message
            // is used.
            error = minimum > int.MinValue
                ? $"{name} needs a whole number of at least {minimum}, not '{text}'"
                : $"{name} needs a whole number, not '{text}'";
            return false;
        }

        return true;
    }
}
