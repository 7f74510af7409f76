using Twirlix.Desktop;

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

if (!Display.IsAvailable(Environment.GetEnvironmentVariable))
{
    Console.Error.WriteLine(Display.MissingMessage);
    return 2;
}

// A display that is named but does not answer fails here, before any window set-up or saved state is touched.
if (!Display.TryStartVideo(out string reason))
{
    Console.Error.WriteLine(Display.UnreachableMessage(Environment.GetEnvironmentVariable, reason));
    Display.StopVideo();
    return 2;
}

try
{
    using var host = DesktopHost.Create(options, options.ResolveDataDir(Environment.GetEnvironmentVariable));
    return host.Run();
}
finally
{
    Display.StopVideo();
}
