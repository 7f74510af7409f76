using Twirlix.Engine.Scene;

namespace Twirlix.Engine.Audio;

/// <summary>
/// A sound source on a scene object: one clip, played from its start. A source on an inactive object is silent:
/// deactivating stops it and playing it does nothing, so switching off a parent mutes everything under it.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _pitch = 1f;
    private float _volume = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip != value)
            {
                _voice?.Stop();
                _voice = null;
                _clip = value;
            }
        }
    }

    /// <summary>Set before the first play; the voice is made with it.</summary>
    public bool Loop { get; set; }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice is not null)
            {
                _voice.Pitch = value;
            }
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_voice is not null)
            {
                _voice.Volume = value;
            }
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Plays the clip from its start, also when it is already playing.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || _clip is null)
        {
            return;
        }

        _voice ??= CreateVoice(_clip);
        _voice.Play();
    }

    /// <summary>Makes the voice now, with the clip and loop as set, so that the first play does not allocate it mid-game.</summary>
    public void Prepare()
    {
        if (_clip is not null)
        {
            _voice ??= CreateVoice(_clip);
        }
    }

    public void Stop() => _voice?.Stop();

    protected internal override void OnDisable() => _voice?.Stop();

    protected internal override void OnCloned(Component original) => _voice = null;

    private IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = Engine.Services.Audio.CreateVoice(clip, Loop);
        voice.Pitch = _pitch;
        voice.Volume = _volume;
        return voice;
    }
}
