namespace Twirlix.Engine.App;

/// <summary>Opens an address in the system's browser or store app.</summary>
public interface IUrlOpener
{
    /// <summary>False when the address could not be handed to anything that opens it (the failure is logged).</summary>
    bool Open(string url);
}
