namespace Twirlix.Engine.UI;

/// <summary>A colour with float channels in 0..1, as images and texts hold it.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f, 1f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Each 8-bit channel divided by 255.</summary>
    public static Color From32(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}

/// <summary>A colour with 8-bit channels, as the game keeps tab, gradient and button colours.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A);
