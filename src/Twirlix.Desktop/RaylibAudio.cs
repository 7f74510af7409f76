using Raylib_cs;
using Twirlix.Engine.Audio;
using Twirlix.Engine.Logging;

namespace Twirlix.Desktop;

/// <summary>
/// Plays the mixer through the sound device, or nowhere when there is none. The frame loop is the one producer:
/// each frame mixes as many samples as the frame lasted, records them when asked, and queues them for the
/// device, which takes them in fixed blocks as it finishes playing the previous ones.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int BlockSamples = 1024;

    // About 70 ms: enough to ride out a slow frame; beyond it the oldest samples go, so latency cannot grow.
    private const int MaxQueuedSamples = 3 * BlockSamples;

    private readonly SoftwareMixer _mixer;
    private readonly WavRecorder? _recorder;
    private readonly Queue<float> _queue = new();
    private readonly float[] _block = new float[BlockSamples];
    private float[] _frame = new float[2048];
    private double _owedSamples;
    private AudioStream _stream;
    private bool _device;

    public RaylibAudio(SoftwareMixer mixer, ILog log, string? recordPath)
    {
        _mixer = mixer;
        if (recordPath is not null)
        {
            if (Path.GetDirectoryName(Path.GetFullPath(recordPath)) is { } folder)
            {
                Directory.CreateDirectory(folder);
            }

            _recorder = new WavRecorder(recordPath, mixer.SampleRate);
        }

        Raylib.SetAudioStreamBufferSizeDefault(BlockSamples);
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("no sound device: running silent");
            return;
        }

        _stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            log.Info("no sound device: running silent");
            Raylib.CloseAudioDevice();
            return;
        }

        _device = true;
        Raylib.PlayAudioStream(_stream);
    }

    public bool HasDevice => _device;

    /// <summary>Mixes the frame's share of samples, records them, and hands the device whatever blocks it is ready for.</summary>
    public void Pump(float deltaSeconds)
    {
        _owedSamples += deltaSeconds * _mixer.SampleRate;
        int count = (int)_owedSamples;
        _owedSamples -= count;
        if (count > 0)
        {
            if (_frame.Length < count)
            {
                _frame = new float[count];
            }

            var samples = _frame.AsSpan(0, count);
            _mixer.Mix(samples);
            _recorder?.Append(samples);
            if (_device)
            {
                foreach (float s in samples)
                {
                    _queue.Enqueue(s);
                }

                while (_queue.Count > MaxQueuedSamples)
                {
                    _queue.Dequeue();
                }
            }
        }

        if (!_device)
        {
            return;
        }

        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            // A short queue plays out with silence after it rather than stalling the device.
            for (int i = 0; i < BlockSamples; i++)
            {
                _block[i] = _queue.TryDequeue(out float s) ? s : 0f;
            }

            fixed (float* data = _block)
            {
                Raylib.UpdateAudioStream(_stream, data, BlockSamples);
            }
        }
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        if (_device)
        {
            _device = false;
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
    }
}
