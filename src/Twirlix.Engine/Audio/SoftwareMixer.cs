namespace Twirlix.Engine.Audio;

/// <summary>
/// Mixes any number of voices into one mono float stream, resampling each by its pitch with
/// linear interpolation. The host calls <see cref="Mix"/> from its audio thread while the game
/// thread creates voices and calls Play, Stop, Pitch and Volume: one lock guards the voice list
/// and every voice's state. Voices live as long as the mixer; a stopped voice costs nothing in a mix.
/// </summary>
public sealed class SoftwareMixer : IAudioBackend
{
    // Below the knee the mix passes unchanged; above it the sum bends smoothly towards 1,
    // so a few loud voices together saturate instead of cracking.
    private const float ClipKnee = 0.8f;

    private readonly Lock _gate = new();
    private readonly List<Voice> _voices = [];
    private float _masterGain = 1f;

    /// <param name="sampleRate">The output rate <see cref="Mix"/> produces, in samples per second.</param>
    public SoftwareMixer(int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    /// <summary>Output samples per second.</summary>
    public int SampleRate { get; }

    public float MasterGain
    {
        get
        {
            lock (_gate)
            {
                return _masterGain;
            }
        }
        set
        {
            lock (_gate)
            {
                _masterGain = ClampGain(value);
            }
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new Voice(this, clip, loop);
        lock (_gate)
        {
            _voices.Add(voice);
        }

        return voice;
    }

    /// <summary>
    /// Overwrites <paramref name="output"/> with the next samples of all playing voices, summed and
    /// limited to -1..1. Allocates nothing.
    /// </summary>
    public void Mix(Span<float> output)
    {
        lock (_gate)
        {
            output.Clear();
            for (int v = 0; v < _voices.Count; v++)
            {
                _voices[v].MixInto(output, SampleRate);
            }

            // The gain goes before the limiter, so a quieter mix is also a cleaner one.
            float gain = _masterGain;
            for (int i = 0; i < output.Length; i++)
            {
                output[i] = SoftClip(output[i] * gain);
            }
        }
    }

    internal static float ClampGain(float gain) => float.IsNaN(gain) ? 0f : Math.Clamp(gain, 0f, 1f);

    internal static float SoftClip(float x)
    {
        float magnitude = MathF.Abs(x);
        if (magnitude <= ClipKnee)
        {
            return x;
        }

        if (float.IsNaN(x))
        {
            return 0f;
        }

        // Continuous in value and slope at the knee, approaching 1 without reaching past it.
        float bent = ClipKnee + ((1f - ClipKnee) * MathF.Tanh((magnitude - ClipKnee) / (1f - ClipKnee)));
        return MathF.CopySign(MathF.Min(bent, 1f), x);
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly SoftwareMixer _mixer;
        private readonly AudioClip _clip;
        private readonly bool _loop;
        private double _position;
        private bool _playing;
        private float _pitch = 1f;
        private float _volume = 1f;

        public Voice(SoftwareMixer mixer, AudioClip clip, bool loop)
        {
            _mixer = mixer;
            _clip = clip;
            _loop = loop;
        }

        public float Pitch
        {
            get
            {
                lock (_mixer._gate)
                {
                    return _pitch;
                }
            }
            set
            {
                lock (_mixer._gate)
                {
                    _pitch = value;
                }
            }
        }

        public float Volume
        {
            get
            {
                lock (_mixer._gate)
                {
                    return _volume;
                }
            }
            set
            {
                lock (_mixer._gate)
                {
                    _volume = value > 0f ? value : 0f;
                }
            }
        }

        public bool IsPlaying
        {
            get
            {
                lock (_mixer._gate)
                {
                    return _playing;
                }
            }
        }

        public void Play()
        {
            lock (_mixer._gate)
            {
                _position = 0;
                _playing = _clip.Length > 0 || _loop;
            }
        }

        public void Stop()
        {
            lock (_mixer._gate)
            {
                _playing = false;
                _position = 0;
            }
        }

        // Called with the mixer's lock held.
        public void MixInto(Span<float> output, int outputRate)
        {
            // A negative or NaN pitch holds the voice where it is, as does a zero one.
            if (!_playing || !(_pitch > 0f))
            {
                return;
            }

            float[] data = _clip.Data;
            int length = data.Length;
            if (length == 0)
            {
                return;
            }

            double step = (double)_pitch * _clip.SampleRate / outputRate;
            double position = _position;
            float volume = _volume;
            for (int i = 0; i < output.Length; i++)
            {
                if (position >= length)
                {
                    if (!_loop)
                    {
                        break;
                    }

                    // The remainder keeps the fraction (exactly, for doubles): dropping it would shift
                    // the phase at every wrap.
                    position %= length;
                }

                int index = (int)position;
                float fraction = (float)(position - index);
                float current = data[index];
                float next = index + 1 < length ? data[index + 1] : (_loop ? data[0] : 0f);
                output[i] += volume * (current + ((next - current) * fraction));
                position += step;
            }

            if (position >= length)
            {
                if (_loop)
                {
                    position %= length;
                }
                else
                {
                    _playing = false;
                    position = 0;
                }
            }

            _position = position;
        }
    }
}
