using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Logging;
using static SDL.SDL3;

namespace Twirlix.Desktop.Audio;

/// <summary>
/// Plays the mixer through the sound device, or nowhere when there is none. The device asks for samples on its
/// own thread and the mixer makes them there, so the sound runs on whatever the frames do (a window in the
/// background drawing twice a second, a long frame). A recording (--audio-out) is of game time instead: then
/// each frame mixes its own share, records it and queues it for the device.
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
    private readonly string? _recordPath;
    private bool _recordingStopped;
    private float[] _frame = new float[2048];
    private double _owedSamples;
    private SDL_AudioStream* _stream;
    private bool _led;

    // The device thread's own buffer, and what it met if mixing failed there (reported by the frame thread).
    private readonly float[] _deviceChunk = new float[2048];
    private GCHandle _self;
    private volatile Exception? _deviceFault;
    private bool _faultLogged;

    /// <summary>Mixes (and records) from the first frame; the device is opened by <see cref="OpenDevice"/>.</summary>
    public SdlAudio(SoftwareMixer mixer, ILog log, string? recordPath)
    {
        _mixer = mixer;
        _log = log;
        if (recordPath is not null)
        {
            _recordPath = Path.GetFullPath(recordPath);
            try
            {
                _recorder = new WavRecorder(_recordPath, mixer.SampleRate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game plays on, only not recorded.
                _log.Error($"sound: not recording to {_recordPath}: {e.Message}");
            }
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

        if (_recorder is null)
        {
            _self = GCHandle.Alloc(this);
            if (!SDL_SetAudioStreamGetCallback(_stream, &FeedDevice, GCHandle.ToIntPtr(_self)))
            {
                _log.Error($"sound: the device cannot ask for samples ({SDL_GetError()}); running silent");
                Close();
                return;
            }
        }

        SDL_ResumeAudioStreamDevice(_stream);
    }

    /// <summary>Whether the device pulls its samples itself, rather than the frames pushing them.</summary>
    public bool DevicePulls => _stream != null && _recorder is null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FeedDevice(nint userdata, SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        if (GCHandle.FromIntPtr(userdata).Target is SdlAudio audio)
        {
            audio.Feed(stream, additionalBytes / sizeof(float));
        }
    }

    // On the device's thread. An exception must not reach native code; the frame thread reports it.
    private void Feed(SDL_AudioStream* stream, int count)
    {
        try
        {
            while (count > 0)
            {
                int n = Math.Min(count, _deviceChunk.Length);
                var chunk = _deviceChunk.AsSpan(0, n);
                if (_deviceFault is null)
                {
                    _mixer.Mix(chunk);
                }
                else
                {
                    chunk.Clear();
                }

                fixed (float* data = chunk)
                {
                    SDL_PutAudioStreamData(stream, (nint)data, n * sizeof(float));
                }

                count -= n;
            }
        }
        catch (Exception ex)
        {
            _deviceFault = ex;
        }
    }

    public bool HasDevice => _stream != null;

    /// <summary>Mixes the frame's share of samples, records them, and queues them for the device.</summary>
    public void Pump(float deltaSeconds)
    {
        if (_deviceFault is { } fault && !_faultLogged)
        {
            _faultLogged = true;
            _log.Error($"sound: mixing failed on the device's thread, silent from now on: {fault}");
        }

        if (DevicePulls)
        {
            return;
        }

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
        Record(samples);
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
        Close();
        if (_recorder is null || _recordingStopped)
        {
            return;
        }

        _recordingStopped = true;
        try
        {
            _recorder.Dispose();
            _log.Info($"sound: recorded {_recorder.SampleCount} samples to {_recordPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"sound: the recording {_recordPath} could not be finished, nothing kept: {e.Message}");
        }
    }

    // A recording that cannot be written stops alone; the sound goes on.
    private void Record(ReadOnlySpan<float> samples)
    {
        if (_recorder is null || _recordingStopped)
        {
            return;
        }

        try
        {
            _recorder.Append(samples);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _recordingStopped = true;
            _recorder.Discard();
            _log.Error($"sound: the recording {_recordPath} stopped, nothing kept: {e.Message}");
        }
    }

    private void Close()
    {
        if (_stream != null)
        {
            // Once the stream is gone the device thread calls back no more, so the handle can go after it.
            SDL_DestroyAudioStream(_stream);
            _stream = null;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }

        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }
}
