namespace Twirlix.Engine.Capture;

/// <summary>A screen image: width x height pixels, 8 bits each for red, green, blue and alpha, top row first.</summary>
public sealed record CapturedImage(int Width, int Height, byte[] Rgba);
