using Twirlix.Engine.Audio;

namespace Twirlix.TestSupport;

/// <summary>
/// An audio backend for tests: produces no sound and keeps every call in order, so a test can
/// check which clip the game played, stopped or re-pitched, and when. Not thread-safe.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = [];
    private readonly List<RecordingAudioVoice> _voices = [];
    private float _masterGain = 1f;

    /// <summary>The clip name that master gain events carry, as they belong to no clip.</summary>
    public const string MasterClipName = "(master)";

    /// <summary>Every call on every voice of this backend, in the order they were made.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The voices created so far, in creation order.</summary>
    public IReadOnlyList<RecordingAudioVoice> Voices => _voices;

    /// <summary>The master gain as last set, clamped as the mixer clamps it; every setting is also an event.</summary>
    public float MasterGain
    {
        get => _masterGain;
        set
        {
            _masterGain = SoftwareMixer.ClampGain(value);
            _events.Add(new AudioEvent(MasterClipName, AudioEvent.Gain, _masterGain));
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new RecordingAudioVoice(clip, loop, _events.Add);
        _voices.Add(voice);
        _events.Add(new AudioEvent(clip.Name, AudioEvent.Create, loop ? 1f : 0f));
        return voice;
    }

    /// <summary>The events for one clip, in order.</summary>
    public IEnumerable<AudioEvent> EventsFor(string clipName) => _events.Where(e => e.ClipName == clipName);

    /// <summary>Forgets the events so far; the voices and their state stay.</summary>
    public void ClearEvents() => _events.Clear();
}
