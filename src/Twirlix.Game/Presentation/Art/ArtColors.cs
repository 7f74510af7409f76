using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>The game's one visual language: a dark, softly graded backdrop, rounded panels and bright accents.</summary>
public static class ArtColors
{
    public static readonly Color BackgroundTop = Hex(0x1B1F3B);
    public static readonly Color BackgroundBottom = Hex(0x0B0D1C);
    public static readonly Color Panel = Hex(0x262B52);
    public static readonly Color PanelLight = Hex(0x323868);
    public static readonly Color PanelBorder = Hex(0x4A52A0);
    public static readonly Color Card = Hex(0x2B3160);
    public static readonly Color Dim = Hex(0x05060F, 0.62f);
    public static readonly Color TextMain = Hex(0xFFFFFF);
    public static readonly Color TextSoft = Hex(0xB8BEE8);
    public static readonly Color Gold = Hex(0xFFC93C);
    public static readonly Color GoldDark = Hex(0xE08A00);
    public static readonly Color Accent = Hex(0x3DA5FF);
    public static readonly Color AccentDark = Hex(0x1F5FD6);
    public static readonly Color Good = Hex(0x2FD67B);
    public static readonly Color GoodDark = Hex(0x159A52);
    public static readonly Color Warm = Hex(0xFF8A3D);
    public static readonly Color WarmDark = Hex(0xE0441F);
    public static readonly Color Danger = Hex(0xFF4D6A);
    public static readonly Color DangerDark = Hex(0xC21E45);
    public static readonly Color Track = Hex(0x12152B);
    public static readonly Color Outline = Hex(0x0A0C1A, 0.85f);

    /// <summary>A colour from its 0xRRGGBB value and an alpha 0..1.</summary>
    public static Color Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>Moves a colour towards white (positive) or black (negative) by <paramref name="amount"/> 0..1.</summary>
    public static Color Shade(Color c, float amount)
    {
        float t = Math.Abs(amount);
        float target = amount >= 0f ? 1f : 0f;
        return new Color(c.R + ((target - c.R) * t), c.G + ((target - c.G) * t), c.B + ((target - c.B) * t), c.A);
    }
}
