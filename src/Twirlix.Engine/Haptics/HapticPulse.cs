namespace Twirlix.Engine.Haptics;

/// <summary>One vibration as a backend received it: its length and its strength of 255.</summary>
public readonly record struct HapticPulse(int Milliseconds, int Amplitude);
