namespace Twirlix.Engine.Audio;

/// <summary>One playing instance of a clip, with its own position, pitch and volume.</summary>
public interface IAudioVoice
{
    /// <summary>Starts from the clip's beginning; a voice that is already playing restarts.</summary>
    void Play();

    /// <summary>Silences the voice; a later <see cref="Play"/> starts from the beginning.</summary>
    void Stop();

    /// <summary>
    /// Playback rate: 1 is the clip as made, 2 an octave up, 0.5 an octave down.
    /// Zero or negative holds the voice silent in place; it still counts as playing.
    /// </summary>
    float Pitch { get; set; }

    /// <summary>Linear gain, 1 by default.</summary>
    float Volume { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the end of a one-shot clip.</summary>
    bool IsPlaying { get; }
}
