using System.Diagnostics;
using Twirlix.Desktop.Startup;
using Twirlix.Desktop.Windowing;
using Twirlix.Engine;

namespace Twirlix.Desktop.Host;

// The frame loop: one frame after another at the rate the window's state allows, until a quit.
internal sealed unsafe partial class DesktopHost
{
    private const double FramesPerSecond = 60d;

    // Out of focus the game still moves, at a rate that costs little: a frame at rest costs some 10 ms of the
    // software rasterizer, so two a second keep the window near 2 % of a core. The clock runs on at full speed
    // (frames pass up to a second each), so a spin in progress ends and counts as it would in focus.
    private const double UnfocusedFramesPerSecond = 2d;

    // Unseen, nothing is drawn; the game's clock still runs, in ticks this far apart at most.
    private const int UnseenWaitMilliseconds = 50;

    // The runtime collects the youngest generation once it holds what the processor's cache suggests (16 MiB on a
    // 32 MiB cache); play leaves some hundreds of bytes a second, so that takes most of a day, the garbage resident
    // all along. Collected this often instead, at a fraction of a millisecond each time, and the C heap's free pages
    // handed back with it.
    private const double YoungGarbageSeconds = 30d;

    private void RunFrames(GameEngine engine, Autoplay? autoplay)
    {
        var window = _window!;
        var pacer = new FramePacer();
        bool fixedStep = _options.Seed is not null;
        bool firstFrame = true;
        long previous = Stopwatch.GetTimestamp();
        long youngCollected = previous;
        var raise = new RaiseRequest(DataDir);
        while (true)
        {
            PumpEvents(engine);
            if (raise.Take(Stopwatch.GetElapsedTime(0).TotalSeconds))
            {
                window.Raise();
                _log.Info("another start asked for this window: brought to the front");
            }

            long now = Stopwatch.GetTimestamp();
            float dt = FrameTime.For(fixedStep, firstFrame, Stopwatch.GetElapsedTime(previous, now).TotalSeconds);
            previous = now;
            if (_closeRequested || _quitSignals?.Requested == true)
            {
                if (_options.ScreenshotPath is not null)
                {
                    // What was on screen has been presented away: draw it once more to read it back.
                    _renderer!.Draw(whole: true);
                    SaveScreenshot();
                }

                return;
            }

            bool last = _options.Frames is { } frames && engine.FrameCount + 1 >= frames;
            _drawThisFrame = window.Seen || last;
            _tabTap?.Step(dt);
            autoplay?.Step(dt);
            _gamepads?.Step(dt);
            engine.Tick(dt);
            if (_options.SlowFrameMilliseconds > 0)
            {
                Thread.Sleep(_options.SlowFrameMilliseconds);
            }

            _audio!.Pump(dt);
            if (last)
            {
                // The screenshot's encoding is no frame's cost.
                _frameStats.Stop();
                SaveScreenshot();
            }

            // Presented here, after the end-of-frame step, so a capture in that step sees this frame.
            if (_drawThisFrame)
            {
                _renderer!.Present();
            }

            _frameStats.FrameDrawn();
            _uiReport?.AfterFrame(engine, _renderer!.View, window.PixelsPerPoint());
            if (firstFrame)
            {
                firstFrame = false;
                LogStartupTime();
                window.SetIcon(_log, _art);
                _audio!.OpenDevice();
                // The start's garbage (the unseen scene, the icon's pictures) is gone before play, and its memory
                // handed back: some 2 ms once, where a frame's budget is 16.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }

            if (last)
            {
                return;
            }

            if (Stopwatch.GetElapsedTime(youngCollected).TotalSeconds >= YoungGarbageSeconds)
            {
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                // A millisecond or more, and longer while another thread holds one of the heaps: not the frame's.
                _ = Task.Run(NativeHeap.Trim);
                youngCollected = Stopwatch.GetTimestamp();
            }

            if (!window.Seen)
            {
                WaitForEvent(engine, UnseenWaitMilliseconds);
            }
            else if (!window.Focused)
            {
                // Waiting on the event queue, so a click that brings the focus back is answered at once.
                WaitForEvent(engine, (int)(1000d / UnfocusedFramesPerSecond));
            }
            else
            {
                pacer.Wait(FramesPerSecond);
            }
        }
    }
}
