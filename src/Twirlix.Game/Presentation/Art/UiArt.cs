using System.Numerics;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>
/// The interface pictures, drawn by code and kept by size and colour. There is no 9-slice drawing, so rounded
/// shapes are drawn for the size they are shown at: ask for the size of the rectangle they fill.
/// Soft pictures (glows, the backdrop) are drawn at fewer pixels per unit, as scaling does not show on them.
/// </summary>
public static class UiArt
{
    private static readonly Color White = ArtColors.Hex(0xFFFFFF);

    /// <summary>A rounded rectangle graded from <paramref name="top"/> to <paramref name="bottom"/>, with an optional border.</summary>
    public static Sprite Panel(this ArtLibrary art, float width, float height, float cornerRadius, Color top, Color bottom, Color border = default, float borderWidth = 0f) =>
        art.GetOrDraw(ArtLibrary.Key("panel", width, height, cornerRadius, top, bottom, border, borderWidth), () =>
        {
            var r = new Raster(art.Buffers, width, height);
            var outer = Shape.RoundedRect(width / 2f, height / 2f, width, height, cornerRadius);
            if (borderWidth > 0f && border.A > 0f)
            {
                r.Fill(outer, border);
                outer = Shape.RoundedRect(width / 2f, height / 2f, width - (2f * borderWidth), height - (2f * borderWidth), cornerRadius - borderWidth);
            }

            r.Fill(outer, Paint.Linear(0f, height, top, 0f, 0f, bottom));
            return r.ToSprite("panel");
        });

    /// <summary>A flat rounded rectangle of one colour.</summary>
    public static Sprite Panel(this ArtLibrary art, float width, float height, float cornerRadius, Color color) => art.Panel(width, height, cornerRadius, color, color);

    /// <summary>A button face: a glossy top half over a deeper bottom edge.</summary>
    public static Sprite ButtonFace(this ArtLibrary art, float width, float height, Color color, Color dark) =>
        art.GetOrDraw(ArtLibrary.Key("button", width, height, color, dark), () =>
        {
            float radius = MathF.Min(height / 2f, 22f);
            var r = new Raster(art.Buffers, width, height);
            r.Fill(Shape.RoundedRect(width / 2f, height / 2f, width, height, radius), dark);
            var face = Shape.RoundedRect(width / 2f, (height / 2f) + 2.5f, width - 4f, height - 7f, radius - 2f);
            r.Fill(face, Paint.Linear(0f, height, ArtColors.Shade(color, 0.18f), 0f, 0f, color));
            var shine = Shape.RoundedRect(width / 2f, height * 0.72f, width - 16f, height * 0.3f, radius * 0.6f);
            r.Fill(shine, Paint.Linear(0f, height * 0.87f, White.WithAlpha(0.35f), 0f, height * 0.57f, White.WithAlpha(0.05f)));
            return r.ToSprite("button");
        });

    /// <summary>A gold coin with a raised rim and a star, <paramref name="size"/> units across.</summary>
    public static Sprite Coin(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("coin", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float c = size / 2f;
            r.Fill(Shape.Circle(c, c, c), ArtColors.Hex(0xB86A00));
            r.Fill(Shape.Circle(c, c, c * 0.9f), Paint.Radial(c * 0.8f, c * 1.25f, c * 1.1f, ArtColors.Hex(0xFFF1A8), ArtColors.Hex(0xF4A300)));
            r.Fill(Shape.Ring(c, c, c * 0.7f, c * 0.08f), ArtColors.Hex(0xC97800), 0.8f);
            r.Fill(Shape.Star(c, c, 5, c * 0.48f, c * 0.2f), ArtColors.Hex(0xD98400));
            r.Fill(Shape.Star(c, c + (c * 0.04f), 5, c * 0.42f, c * 0.17f), ArtColors.Hex(0xFFE066));
            return r.ToSprite("coin");
        });

    /// <summary>The mark of the chosen spinner: a bright rounded frame with a tick badge in its top right corner.</summary>
    public static Sprite SelectionMarker(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("selected", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            float c = size / 2f;
            var frame = Shape.RoundedRect(c, c, size - (2f * u), size - (2f * u), 16f * u).Minus(Shape.RoundedRect(c, c, size - (12f * u), size - (12f * u), 11f * u));
            r.Fill(frame, Paint.Linear(0f, size, ArtColors.Hex(0x7CF5FF), 0f, 0f, ArtColors.Hex(0x3DA5FF)));
            float bx = size - (17f * u);
            float by = size - (17f * u);
            r.Fill(Shape.Circle(bx, by, 15f * u), ArtColors.Hex(0x0E7A3E));
            r.Fill(Shape.Circle(bx, by, 13f * u), ArtColors.Good);
            var tick = Shape.Union(Shape.Capsule(bx - (7f * u), by, bx - (2f * u), by - (5.5f * u), 2.4f * u), Shape.Capsule(bx - (2f * u), by - (5.5f * u), bx + (7f * u), by + (5.5f * u), 2.4f * u));
            r.Fill(tick, White);
            return r.ToSprite("selected");
        });

    /// <summary>An arrow pointing up, green with a light rim: an upgrade the coins can buy.</summary>
    public static Sprite UpArrow(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("arrow", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            float c = size / 2f;
            var arrow = Shape.Polygon(
                new Vector2(c, 92f * u),
                new Vector2(c + (40f * u), 50f * u),
                new Vector2(c + (17f * u), 50f * u),
                new Vector2(c + (17f * u), 10f * u),
                new Vector2(c - (17f * u), 10f * u),
                new Vector2(c - (17f * u), 50f * u),
                new Vector2(c - (40f * u), 50f * u)).Offset(3f * u);
            r.Fill(arrow.Offset(2f * u), ArtColors.Hex(0x0B3D1F));
            r.Fill(arrow, White);
            r.Fill(arrow.Offset(-4f * u), Paint.Linear(0f, 90f * u, ArtColors.Hex(0x8DFFB8), 0f, 10f * u, ArtColors.GoodDark));
            return r.ToSprite("arrow");
        });

    public static Sprite SoundOn(this ArtLibrary art, float size) => art.Speaker(size, on: true);

    public static Sprite SoundOff(this ArtLibrary art, float size) => art.Speaker(size, on: false);

    /// <summary>The horizontal bar's trough: dark, rounded, with a faint inner edge.</summary>
    public static Sprite BarTrack(this ArtLibrary art, float width, float height) =>
        art.GetOrDraw(ArtLibrary.Key("track", width, height), () =>
        {
            var r = new Raster(art.Buffers, width, height);
            float radius = height / 2f;
            r.Fill(Shape.RoundedRect(width / 2f, height / 2f, width, height, radius), ArtColors.Hex(0x3A4178));
            r.Fill(Shape.RoundedRect(width / 2f, height / 2f, width - 4f, height - 4f, radius - 2f), ArtColors.Track);
            return r.ToSprite("track");
        });

    /// <summary>The bar's filling: a bright grade with a shine along its top.</summary>
    public static Sprite BarFill(this ArtLibrary art, float width, float height, Color from, Color to) =>
        art.GetOrDraw(ArtLibrary.Key("fill", width, height, from, to), () =>
        {
            var r = new Raster(art.Buffers, width, height);
            float radius = (height / 2f) - 3f;
            var bar = Shape.RoundedRect(width / 2f, height / 2f, width - 6f, height - 6f, radius);
            r.Fill(bar, Paint.Linear(3f, 0f, from, width - 3f, 0f, to));
            r.Fill(Shape.RoundedRect(width / 2f, height * 0.66f, width - 14f, height * 0.22f, height * 0.11f), White, 0.3f);
            return r.ToSprite("fill");
        });

    /// <summary>A soft round light, fading to nothing at its edge.</summary>
    public static Sprite Glow(this ArtLibrary art, float size, Color color) =>
        art.GetOrDraw(ArtLibrary.Key("glow", size, color), () =>
        {
            var r = new Raster(art.Buffers, size, size, 0.5f);
            float c = r.WidthUnits / 2f;
            r.Glow(c, c, c, color);
            return r.ToSprite("glow");
        });

    /// <summary>The outline of a rounded rectangle, <paramref name="lineWidth"/> wide, with a soft glow inside it; clear within.</summary>
    public static Sprite Frame(this ArtLibrary art, float width, float height, float cornerRadius, Color color, float lineWidth) =>
        art.GetOrDraw(ArtLibrary.Key("frame", width, height, cornerRadius, color, lineWidth), () =>
        {
            var r = new Raster(art.Buffers, width, height);
            var outer = Shape.RoundedRect(width / 2f, height / 2f, width, height, cornerRadius);
            var inner = Shape.RoundedRect(width / 2f, height / 2f, width - (2f * lineWidth), height - (2f * lineWidth), cornerRadius - lineWidth);
            r.Fill(inner.Minus(inner.Offset(-3f * lineWidth)), color.WithAlpha(color.A * 0.25f));
            r.Fill(outer.Minus(inner), color);
            return r.ToSprite("frame");
        });

    /// <summary>A four-pointed spark with a soft glow around it, for bursts of reward.</summary>
    public static Sprite Spark(this ArtLibrary art, float size, Color color) =>
        art.GetOrDraw(ArtLibrary.Key("spark", size, color), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float c = size / 2f;
            r.Glow(c, c, c * 0.9f, color.WithAlpha(0.55f));
            r.Fill(Shape.Star(c, c, 4, c * 0.95f, c * 0.22f), color);
            r.Fill(Shape.Circle(c, c, c * 0.16f), White);
            return r.ToSprite("spark");
        });

    /// <summary>
    /// The halo behind the spinner: a soft light, a thin bright orbit and sparks along it. Turned about the
    /// vertical axis it sweeps like a gyroscope's ring, which is how the decoration behind the spinner turns.
    /// </summary>
    public static Sprite Halo(this ArtLibrary art, float size, Color color) =>
        art.GetOrDraw(ArtLibrary.Key("halo", size, color), () =>
        {
            var r = new Raster(art.Buffers, size, size, 1f);
            float c = r.WidthUnits / 2f;
            r.Glow(c, c, c, color.WithAlpha(0.45f));
            float orbit = c * 0.9f;
            r.Fill(Shape.Ring(c, c, orbit, 10f), Paint.Radial(c, c, c, new GradientStop(0.85f, color.WithAlpha(0f)), new GradientStop(0.9f, color.WithAlpha(0.5f)), new GradientStop(0.95f, color.WithAlpha(0f))));
            r.Fill(Shape.Ring(c, c, orbit, 2.5f), White, 0.55f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                float x = c + (orbit * MathF.Cos(a));
                float y = c + (orbit * MathF.Sin(a));
                r.Glow(x, y, i % 2 == 0 ? 14f : 9f, White.WithAlpha(0.9f));
                r.Fill(Shape.Circle(x, y, i % 2 == 0 ? 3.5f : 2.5f), White);
            }

            return r.ToSprite("halo");
        });

    /// <summary>The play screen's backdrop: a dark grade from top to bottom, to be stretched over the canvas.</summary>
    public static Sprite Backdrop(this ArtLibrary art, float width, float height) =>
        art.GetOrDraw(ArtLibrary.Key("backdrop", width, height), () =>
        {
            var r = new Raster(art.Buffers, width, height, 0.25f);
            float w = r.WidthUnits;
            float h = r.HeightUnits;
            r.Fill(Shape.RoundedRect(w / 2f, h / 2f, w + 8f, h + 8f, 0f), Paint.Linear(0f, h, ArtColors.BackgroundTop, 0f, 0f, ArtColors.BackgroundBottom));
            r.Glow(w / 2f, h * 0.58f, w * 0.75f, ArtColors.Hex(0x4B3FB8, 0.35f));
            return r.ToSprite("backdrop");
        });

    private static Sprite Speaker(this ArtLibrary art, float size, bool on) =>
        art.GetOrDraw(ArtLibrary.Key("speaker", size, on), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            var box = Shape.RoundedRect(22f * u, 50f * u, 18f * u, 30f * u, 4f * u);
            var cone = Shape.Polygon(new Vector2(26f * u, 35f * u), new Vector2(26f * u, 65f * u), new Vector2(52f * u, 86f * u), new Vector2(52f * u, 14f * u)).Offset(2f * u);
            var speaker = Shape.Union(box, cone);
            r.Fill(speaker, White);
            if (on)
            {
                var right = Shape.Polygon(new Vector2(52f * u, 50f * u), new Vector2(110f * u, 110f * u), new Vector2(110f * u, -10f * u));
                r.Fill(Shape.Ring(52f * u, 50f * u, 18f * u, 7f * u).Intersect(right), White);
                r.Fill(Shape.Ring(52f * u, 50f * u, 34f * u, 7f * u).Intersect(right), White);
            }
            else
            {
                r.Fill(Shape.Union(Shape.Capsule(64f * u, 36f * u, 88f * u, 64f * u, 4.5f * u), Shape.Capsule(64f * u, 64f * u, 88f * u, 36f * u, 4.5f * u)), ArtColors.Danger);
            }

            return r.ToSprite(on ? "sound-on" : "sound-off");
        });
}
