namespace Twirlix.Engine.Capture;

/// <summary>Reads back what the window shows; valid only after everything of the frame has been drawn.</summary>
public interface IScreenCapture
{
    /// <summary>The whole screen at its current size in pixels, 8-bit RGBA, top row first.</summary>
    CapturedImage Capture();
}
