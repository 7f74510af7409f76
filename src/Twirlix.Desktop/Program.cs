using Twirlix.Desktop.Host;
using Twirlix.Desktop.Startup;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine.Storage;
using Twirlix.Game.Language;

NativeHeap.Tune();
ConsoleText.UseUtf8();
var options = DesktopOptions.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"Twirlix: {error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

if (options.Version)
{
    Console.WriteLine($"Twirlix {AppVersion.Text}");
    return 0;
}

if (options.IconPath is { } iconPath)
{
    try
    {
        IconFiles.Write(iconPath, options.IconSize);
        return 0;
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Twirlix: could not write the icon {iconPath}: {ex.Message}");
        return 1;
    }
}

if (!Display.IsAvailable(Environment.GetEnvironmentVariable))
{
    Console.Error.WriteLine(Display.MissingMessage(Display.ThisCommand()));
    return 2;
}

// A display that is named but does not answer fails here, before any window set-up or saved state is touched;
// so does a window library that is missing or damaged, the first time it is called.
var words = Languages.Find(options.Language) ?? Languages.Default;
string reason;
try
{
    if (!Display.TryStartVideo(out reason))
    {
        Console.Error.WriteLine(Display.UnreachableMessage(Environment.GetEnvironmentVariable, reason, Display.ThisCommand()));
        Display.StopVideo();
        return 2;
    }
}
catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException or TypeInitializationException)
{
    return StartupFailure.Report(StartupFailure.NoWindowLibrary(words, ex), StartupFailure.Detail(ex), LogFolder(options), windowLibraryLoaded: false);
}

try
{
    string dataDir;
    try
    {
        dataDir = options.ResolveDataDir(Environment.GetEnvironmentVariable);
    }
    catch (DataFolderException ex)
    {
        Console.Error.WriteLine($"Twirlix: {ex.Message}");
        return 2;
    }

    // One game per data folder: a second one would write its own copy of the save over the first one's.
    // It fails closed: a lock that cannot be taken for any reason keeps this start from running.
    using DataFolderLock? folderLock = DataFolderLock.TryAcquire(dataDir, out string why, out bool heldElsewhere);
    if (folderLock is null)
    {
        Console.Error.WriteLine($"Twirlix: {why}.");
        if (heldElsewhere && !RaiseRequest.Send(dataDir, out string notSent))
        {
            Console.Error.WriteLine($"Twirlix: the running game could not be asked to come to the front: {notSent}");
        }

        return 3;
    }

    using var host = DesktopHost.Create(options, dataDir, DesktopOptions.ResolveCacheDir(Environment.GetEnvironmentVariable));
    return host.Run();
}
finally
{
    Display.StopVideo();
}

// Where a start that fails before the game's own log is open writes its line: the data folder, if one can be named.
static string? LogFolder(DesktopOptions options)
{
    try
    {
        return options.ResolveDataDir(Environment.GetEnvironmentVariable);
    }
    catch (DataFolderException)
    {
        return null;
    }
}
