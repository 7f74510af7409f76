using SDL;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Logging;
using static SDL.SDL3;

namespace Twirlix.Desktop.Audio;

/// <summary>
/// Plays the mixer through the sound device, or nowhere when there is none. The frame loop is the one producer:
/// each frame mixes as many samples as the frame lasted, records them when asked, and queues them on the
/// device's stream, which drains it as it plays.
/// </summary>
internal sealed unsafe class SdlAudio : IDisposable
{
    // A little silence ahead of the first samples, so the device does not run dry between two frames.
    private const int LeadSamples = 1024;

    // About 70 ms: enough to ride out a slow frame; beyond it the queue starts over, so latency cannot grow.
    private const int MaxQueuedSamples = 3072;

    private readonly SoftwareMixer _mixer;
    private readonly ILog _log;
    private readonly WavRecorder? _recorder;
    private float[] _frame = new float[2048];
    private double _owedSamples;
    private SDL_AudioStream* _stream;
    private bool _led;

    /// <summary>Mixes (and records) from the first frame; the device is opened by <see cref="OpenDevice"/>.</summary>
    public SdlAudio(SoftwareMixer mixer, ILog log, string? recordPath)
    {
        _mixer = mixer;
        _log = log;
        if (recordPath is not null)
        {
            if (Path.GetDirectoryName(Path.GetFullPath(recordPath)) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            _recorder = new WavRecorder(recordPath, mixer.SampleRate);
        }
    }

    /// <summary>
    /// Opens the sound device, or logs that there is none. Until then the frames are mixed and recorded but not
    /// played; the host calls it once the first frame is up, which need not wait for the device.
    /// </summary>
    public void OpenDevice()
    {
        if (_stream != null)
        {
            return;
        }

        AlsaMessages.Silence();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            _log.Info($"no sound device: running silent ({SDL_GetError()})");
            return;
        }

        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = _mixer.SampleRate };
        _stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted, null, 0);
        if (_stream == null)
        {
            _log.Info($"no sound device: running silent ({SDL_GetError()})");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return;
        }

        SDL_ResumeAudioStreamDevice(_stream);
    }

    public bool HasDevice => _stream != null;

    /// <summary>Mixes the frame's share of samples, records them, and queues them for the device.</summary>
    public void Pump(float deltaSeconds)
    {
        _owedSamples += deltaSeconds * _mixer.SampleRate;
        int count = (int)_owedSamples;
        _owedSamples -= count;
        if (count <= 0)
        {
            return;
        }

        if (_frame.Length < count)
        {
            _frame = new float[count];
        }

        var samples = _frame.AsSpan(0, count);
        _mixer.Mix(samples);
        _recorder?.Append(samples);
        if (_stream == null)
        {
            return;
        }

        int queued = SDL_GetAudioStreamQueued(_stream) / sizeof(float);
        if (queued + count > MaxQueuedSamples + LeadSamples)
        {
            // The device fell behind (or the frames ran ahead of real time): drop what waits rather than lag.
            SDL_ClearAudioStream(_stream);
            _led = false;
        }

        if (!_led || queued == 0)
        {
            float* lead = stackalloc float[LeadSamples];
            new Span<float>(lead, LeadSamples).Clear();
            SDL_PutAudioStreamData(_stream, (nint)lead, LeadSamples * sizeof(float));
            _led = true;
        }

        fixed (float* data = samples)
        {
            SDL_PutAudioStreamData(_stream, (nint)data, count * sizeof(float));
        }
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        if (_stream != null)
        {
            SDL_DestroyAudioStream(_stream);
            _stream = null;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }
}
