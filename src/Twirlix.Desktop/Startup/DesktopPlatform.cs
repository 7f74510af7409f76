namespace Twirlix.Desktop.Startup;

/// <summary>The systems whose per-user folders differ.</summary>
internal enum DesktopPlatform
{
    Linux,
    Windows,
    MacOS,
}
