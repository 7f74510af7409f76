namespace Twirlix.Engine.Audio;

/// <summary>Where the game's sounds go: the host's mixer in the window, a recorder in tests.</summary>
public interface IAudioBackend
{
    /// <summary>
    /// A new voice for <paramref name="clip"/>, stopped until <see cref="IAudioVoice.Play"/>.
    /// A looping voice wraps to the clip's start instead of ending.
    /// </summary>
    IAudioVoice CreateVoice(AudioClip clip, bool loop);
}
