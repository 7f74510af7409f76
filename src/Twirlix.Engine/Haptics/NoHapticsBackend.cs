namespace Twirlix.Engine.Haptics;

/// <summary>A host that cannot vibrate: every pulse is felt by nobody and kept nowhere.</summary>
public sealed class NoHapticsBackend : IHapticsBackend
{
    public void Vibrate(int milliseconds, int amplitude)
    {
    }
}
