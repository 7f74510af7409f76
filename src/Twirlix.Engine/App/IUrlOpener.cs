namespace Twirlix.Engine.App;

/// <summary>Opens an address in the system's browser or store app.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
