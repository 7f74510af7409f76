namespace Twirlix.Engine.Audio;

/// <summary>Where the game's sounds go: the host's mixer in the window, a recorder in tests.</summary>
public interface IAudioBackend
{
    /// <summary>
    /// A new voice for <paramref name="clip"/>, stopped until <see cref="IAudioVoice.Play"/>.
    /// A looping voice wraps to the clip's start instead of ending.
    /// </summary>
    IAudioVoice CreateVoice(AudioClip clip, bool loop);

    /// <summary>
    /// The player's volume over the whole mix, 0 (silent) to 1 (as the game's sounds were made); a value outside
    /// that range, or not a number, is taken as its nearest end.
    /// </summary>
    float MasterGain { get; set; }
}
