using Twirlix.Engine.Audio;

namespace Twirlix.TestSupport;

/// <summary>
/// A voice of <see cref="RecordingAudioBackend"/>. Time does not pass for it: a one-shot voice
/// never ends by itself and stays playing until <see cref="Stop"/>, so a test sees exactly what
/// the game asked for.
/// </summary>
public sealed class RecordingAudioVoice : IAudioVoice
{
    private readonly Action<AudioEvent> _record;
    private float _pitch = 1f;
    private float _volume = 1f;

    internal RecordingAudioVoice(AudioClip clip, bool loop, Action<AudioEvent> record)
    {
        Clip = clip;
        Loop = loop;
        _record = record;
    }

    public AudioClip Clip { get; }

    /// <summary>Whether the voice was created looping.</summary>
    public bool Loop { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>How many times <see cref="Play"/> was called.</summary>
    public int PlayCount { get; private set; }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            _record(new AudioEvent(Clip.Name, AudioEvent.Pitch, value));
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            _record(new AudioEvent(Clip.Name, AudioEvent.Volume, value));
        }
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        _record(new AudioEvent(Clip.Name, AudioEvent.Play, 0f));
    }

    public void Stop()
    {
        IsPlaying = false;
        _record(new AudioEvent(Clip.Name, AudioEvent.Stop, 0f));
    }
}
