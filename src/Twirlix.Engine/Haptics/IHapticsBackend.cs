namespace Twirlix.Engine.Haptics;

/// <summary>Where haptics are felt: the platform's vibration motor, a screen shake in the window, a recorder in tests.</summary>
public interface IHapticsBackend
{
    /// <summary>One vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> of 255, replacing any that is still running.</summary>
    void Vibrate(int milliseconds, int amplitude);
}
