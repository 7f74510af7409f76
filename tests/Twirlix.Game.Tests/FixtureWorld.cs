using Twirlix.Engine.Capture;

namespace Twirlix.Game.Tests;

/// <summary>The outside world a scene test may look at: the clipboard, the screen read-back and the data folder.</summary>
public sealed class FixtureWorld
{
    public RecordingClipboard Clipboard { get; } = new();

    /// <summary>Reads back a small fixed picture; none unless the test asks (the headless scene cannot capture).</summary>
    public FixedCapture? Capture { get; init; }

    /// <summary>Where screenshots and exports go; empty unless the test names a folder.</summary>
    public string DataFolder { get; init; } = "";

    public sealed class FixedCapture : IScreenCapture
    {
        public int Reads { get; private set; }

        /// <summary>Runs at each read, to look at the scene as it is captured.</summary>
        public Action? OnRead { get; set; }

        public CapturedImage Capture()
        {
            Reads++;
            OnRead?.Invoke();
            return new CapturedImage(2, 1, [10, 20, 30, 255, 40, 50, 60, 255]);
        }
    }
}
