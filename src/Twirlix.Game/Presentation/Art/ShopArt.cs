/*
 * Draws the icons and card veils of the shop, each as a stack of filled shapes on its own Raster.
 * A public method hands the art library a key made from a fixed text and the size, plus a callback
 * that does the drawing. The callback rents its raster memory from the library's buffers, paints
 * from back to front because a later fill covers an earlier one, and ends with ToSprite, after
 * which that raster accepts no more drawing. Positions are multiples of u, so one set of numbers
 * serves any size, with y pointing up. FillRaised holds the rim and top-lit face that several
 * icons share.
 */
using System.Numerics;
using Twirlix.Engine.UI;

namespace Twirlix.Game.Presentation.Art;

/// <summary>The shop's own pictures: the tab and page icons, the controls of the settings page and the locked card, drawn on a 100-unit grid.</summary>
public static class ShopArt
{
    private static readonly Color White = ArtColors.Hex(0xFFFFFF);

    /// <summary>A lightning bolt: a stronger flick.</summary>
    public static Sprite Speed(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("icon-speed", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            // One grid step in raster units: at size 50, u is 0.5 and the bolt's top point (60,
            // 95) lands on (30, 47.5). Lengths and radii need the factor as well as positions, or
            // the icon changes its proportions with the size.
            float u = size / 100f;
            // The points follow the outline in order round the bolt; swapping two of them makes
            // its edges cross.
            var bolt = Shape.Polygon(
                new Vector2(60f * u, 95f * u),
                new Vector2(22f * u, 45f * u),
                new Vector2(47f * u, 45f * u),
                new Vector2(38f * u, 5f * u),
                new Vector2(78f * u, 58f * u),
                new Vector2(53f * u, 58f * u));
            FillRaised(r, bolt, u, ArtColors.Hex(0x5A3300), ArtColors.Hex(0xFFF1A8), ArtColors.GoldDark);
            return r.ToSprite("icon-speed");
        });

    /// <summary>A drop of oil: less braking.</summary>
    public static Sprite Grease(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("icon-grease", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            // The triangle's base corners lie inside the circle: at height 44 the circle is about
            // 26.8 units wide to each side and the base only 24. Only the point rises out of it,
            // and the smooth union rounds the join.
            var drop = Shape.SmoothUnion(
                6f * u,
                Shape.Circle(50f * u, 36f * u, 28f * u),
                Shape.Polygon(new Vector2(50f * u, 96f * u), new Vector2(74f * u, 44f * u), new Vector2(26f * u, 44f * u)));
            // The grown copy goes down first and shows as a dark rim about 3 units wide round the
            // face. It takes the tip from 96 to about 99 units, so little room is left below the
            // picture's edge at 100.
            r.Fill(drop.Offset(3f * u), ArtColors.Hex(0x0B2A5A));
            // The gradient's centre sits up and to the left of the drop's middle, which makes the
            // lit side agree with the highlight painted next.
            r.Fill(drop, Paint.Radial(42f * u, 44f * u, 50f * u, ArtColors.Hex(0xA8E1FF), ArtColors.AccentDark));
            r.Fill(Shape.Capsule(36f * u, 30f * u, 34f * u, 44f * u, 4.5f * u), White, 0.7f);
            return r.ToSprite("icon-grease");
        });

    /// <summary>A moon with a star: coins earned while away.</summary>
    public static Sprite Restless(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("icon-restless", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            // The second circle's centre is about 23.3 units from the first, so the bite breaks
            // through the upper right edge and leaves a crescent about 29.3 units thick at the
            // lower left (38 + 23.3 - 32).
            var moon = Shape.Circle(44f * u, 50f * u, 38f * u).Minus(Shape.Circle(64f * u, 62f * u, 32f * u));
            // Offset is applied to the finished crescent, so the rim runs along the inner curve as
            // well as the outer one.
            r.Fill(moon.Offset(3f * u), ArtColors.Hex(0x2A1A5A));
            r.Fill(moon, Paint.Linear(0f, 90f * u, ArtColors.Hex(0xFFF4C2), 0f, 10f * u, ArtColors.Gold));
            // Drawn after the moon because it overlaps the lower horn.
            r.Fill(Shape.Star(76f * u, 30f * u, 4, 13f * u, 4f * u), White);
            return r.ToSprite("icon-restless");
        });

    /// <summary>A cog wheel.</summary>
    public static Sprite Settings(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("icon-settings", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            var c = new Vector2(50f * u, 50f * u);
            // One disc and eight teeth; the loop stores tooth i at i + 1, so the array length and
            // the loop bound must change together.
            var parts = new Shape[9];
            parts[0] = Shape.Circle(c.X, c.Y, 32f * u);
            for (int i = 0; i < 8; i++)
            {
                // Teeth stand 45 degrees apart. For i = 2, along is (0, 1) and across is (-1, 0),
                // which puts the corners at (41, 78), (43, 95), (57, 95) and (59, 78) on the grid.
                float a = i * MathF.PI / 4f;
                var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var across = new Vector2(-along.Y, along.X);
                // The tooth starts at 28 units, inside the disc's radius of 32, so no gap opens at
                // its root. Its outer corners lie about 45.5 units out, which with the 2.5 unit
                // rim still fits the half-size of 50.
                parts[i + 1] = Shape.Polygon(
                    c + (along * 28f * u) + (across * 9f * u),
                    c + (along * 45f * u) + (across * 7f * u),
                    c + (along * 45f * u) - (across * 7f * u),
                    c + (along * 28f * u) - (across * 9f * u));
            }

            // The hole is cut after the smooth union, so the blending rounds the roots of the
            // teeth but leaves the hole's edge alone.
            var cog = Shape.SmoothUnion(2f * u, parts).Minus(Shape.Circle(c.X, c.Y, 13f * u));
            r.Fill(cog.Offset(2.5f * u), ArtColors.Hex(0x15182C));
            r.Fill(cog, Paint.Linear(0f, 95f * u, ArtColors.Hex(0xF2F4FA), 0f, 5f * u, ArtColors.Hex(0x8A92AE)));
            return r.ToSprite("icon-settings");
        });

    /// <summary>A gold star: the rate control.</summary>
    /// <summary>The statistics tab: three rising bars under a line through their tops.</summary>
    public static Sprite Stats(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("icon-stats", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            // Rectangles are given by their centre, so a taller bar needs a higher centre to keep
            // its foot at 12: 30 - 18, 40 - 28 and 50 - 38.
            var bars = Shape.Union(
                Shape.RoundedRect(24f * u, 30f * u, 16f * u, 36f * u, 4f * u),
                Shape.RoundedRect(50f * u, 40f * u, 16f * u, 56f * u, 4f * u),
                Shape.RoundedRect(76f * u, 50f * u, 16f * u, 76f * u, 4f * u));
            r.Fill(bars.Offset(2.5f * u), ArtColors.Hex(0x15182C));
            r.Fill(bars, Paint.Linear(0f, 90f * u, ArtColors.Hex(0x7CF0D0), 0f, 10f * u, ArtColors.Hex(0x1E9C88)));
            // Each piece starts where the one before ends, and the round caps close the bends.
            var line = Shape.Union(
                Shape.Capsule(14f * u, 58f * u, 40f * u, 72f * u, 4f * u),
                Shape.Capsule(40f * u, 72f * u, 60f * u, 66f * u, 4f * u),
                Shape.Capsule(60f * u, 66f * u, 86f * u, 92f * u, 4f * u));
            // The line's own rim is painted over the bars, which keeps the gold apart from them.
            r.Fill(line.Offset(2f * u), ArtColors.Hex(0x15182C));
            r.Fill(line, ArtColors.Gold);
            return r.ToSprite("icon-stats");
        });

    /// <summary>
    /// A five-pointed gold star for the rate control, centred on the grid and painted by FillRaised
    /// in the same three colours as the bolt of Speed.
    /// </summary>
    public static Sprite Rate(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("icon-rate", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            var star = Shape.Star(50f * u, 50f * u, 5, 44f * u, 19f * u);
            FillRaised(r, star, u, ArtColors.Hex(0x5A3300), ArtColors.Hex(0xFFF1A8), ArtColors.GoldDark);
            return r.ToSprite("icon-rate");
        });

    /// <summary>Three joined dots: the share control.</summary>
    public static Sprite Share(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("icon-share", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            var links = Shape.Union(
                Shape.Capsule(28f * u, 50f * u, 72f * u, 78f * u, 5f * u),
                Shape.Capsule(28f * u, 50f * u, 72f * u, 22f * u, 5f * u));
            var dots = Shape.Union(Shape.Circle(28f * u, 50f * u, 15f * u), Shape.Circle(72f * u, 78f * u, 15f * u), Shape.Circle(72f * u, 22f * u, 15f * u));
            // Links and dots become one shape before painting, so a single rim surrounds the whole
            // sign and no dark line cuts across where a link meets a dot.
            var all = Shape.Union(links, dots);
            FillRaised(r, all, u, ArtColors.Hex(0x0E2A1A), ArtColors.Hex(0x8DFFB8), ArtColors.GoodDark);
            return r.ToSprite("icon-share");
        });

    /// <summary>Export: a tray with an arrow rising out of it.</summary>
    public static Sprite Export(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("export", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            // This icon is laid out on a 48-unit grid, not 100: at size 48, u is 1. Numbers copied
            // from the other icons would come out too large here.
            float u = size / 48f;
            var white = White;
            r.Fill(Shape.Union(
                Shape.Capsule(8f * u, 10f * u, 40f * u, 10f * u, 3f * u),
                Shape.Capsule(8f * u, 10f * u, 8f * u, 22f * u, 3f * u),
                Shape.Capsule(40f * u, 10f * u, 40f * u, 22f * u, 3f * u)), white);
            // The shaft's round foot ends at 14 and the tray's floor reaches up to 13, leaving a
            // gap of one unit. Its upper end runs into the arrowhead, whose base is at 31.
            r.Fill(Shape.Capsule(24f * u, 17f * u, 24f * u, 36f * u, 3f * u), white);
            r.Fill(Shape.Polygon(new(13f * u, 31f * u), new(35f * u, 31f * u), new(24f * u, 44f * u)), white);
            return r.ToSprite("export");
        });

    /// <summary>A veil over a locked spinner's card with a padlock in its middle, <paramref name="size"/> units square.</summary>
    public static Sprite LockedCard(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("locked-card", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            float c = size / 2f;
            // The veil is translucent, so what lies beneath the card stays visible, and it stops
            // one unit short of each side.
            r.Fill(Shape.RoundedRect(c, c, size - (2f * u), size - (2f * u), 16f * u), ArtColors.Hex(0x05060F, 0.55f));
            // The rectangle spans heights 25 to 55 and removes the ring's lower part, leaving an
            // arch. The legs start at 56, just above the cut, so that arch and legs join.
            var shackle = Shape.Ring(c, 56f * u, 14f * u, 6f * u).Minus(Shape.RoundedRect(c, 40f * u, 60f * u, 30f * u, 0f));
            var legs = Shape.Union(Shape.Capsule(c - (14f * u), 44f * u, c - (14f * u), 56f * u, 3f * u), Shape.Capsule(c + (14f * u), 44f * u, c + (14f * u), 56f * u, 3f * u));
            r.Fill(Shape.Union(shackle, legs), Paint.Linear(0f, 75f * u, ArtColors.Hex(0xF2F4FA), 0f, 40f * u, ArtColors.Hex(0x9AA2BC)));
            // The body spans 18 to 50 and is painted after the shackle, hiding the legs' lower
            // ends at 44.
            var body = Shape.RoundedRect(c, 34f * u, 44f * u, 32f * u, 7f * u);
            r.Fill(body.Offset(1.5f * u), ArtColors.Hex(0x7A4A00));
            r.Fill(body, Paint.Linear(0f, 50f * u, ArtColors.Hex(0xFFD866), 0f, 18f * u, ArtColors.GoldDark));
            r.Fill(Shape.Union(Shape.Circle(c, 37f * u, 4.5f * u), Shape.Capsule(c, 37f * u, c, 27f * u, 2.5f * u)), ArtColors.Hex(0x4A2B00));
            return r.ToSprite("locked-card");
        });

    /// <summary>
    /// A locked spinner that can be unlocked now: a lighter veil in a gold frame, the padlock's shackle lifted open
    /// and a gold badge with a plus in the top right corner, so it reads as the next one to take.
    /// </summary>
    public static Sprite UnlockableCard(this ArtLibrary art, float size) =>
        art.GetOrDraw(ArtLibrary.Key("unlockable-card", size), () =>
        {
            var r = new Raster(art.Buffers, size, size);
            float u = size / 100f;
            float c = size / 2f;
            var outer = Shape.RoundedRect(c, c, size - (2f * u), size - (2f * u), 16f * u);
            r.Fill(outer, ArtColors.Hex(0x05060F, 0.3f));
            // The frame is 5 units wide, and the inner corner radius is 16 - 5 = 11, which keeps
            // that width even round the corners.
            r.Fill(outer.Minus(Shape.RoundedRect(c, c, size - (12f * u), size - (12f * u), 11f * u)), Paint.Linear(0f, size, ArtColors.Hex(0xFFF1A8), 0f, 0f, ArtColors.GoldDark));

            // The shackle stands up out of its right-hand socket, swung open to the left.
            var shackle = Shape.Ring(c, 66f * u, 14f * u, 6f * u).Minus(Shape.RoundedRect(c, 50f * u, 60f * u, 30f * u, 0f));
            // Arch and cut are 10 units higher than on the locked card. The left leg stops at 60,
            // clear of the body's top at 50, while the right one still reaches down to 44 and is
            // held by the body.
            var legs = Shape.Union(Shape.Capsule(c - (14f * u), 60f * u, c - (14f * u), 66f * u, 3f * u), Shape.Capsule(c + (14f * u), 44f * u, c + (14f * u), 66f * u, 3f * u));
            r.Fill(Shape.Union(shackle, legs), Paint.Linear(0f, 85f * u, ArtColors.Hex(0xF2F4FA), 0f, 40f * u, ArtColors.Hex(0x9AA2BC)));
            var body = Shape.RoundedRect(c, 34f * u, 44f * u, 32f * u, 7f * u);
            r.Fill(body.Offset(1.5f * u), ArtColors.Hex(0x7A4A00));
            r.Fill(body, Paint.Linear(0f, 50f * u, ArtColors.Hex(0xFFE48A), 0f, 18f * u, ArtColors.Gold));
            r.Fill(Shape.Union(Shape.Circle(c, 37f * u, 4.5f * u), Shape.Capsule(c, 37f * u, c, 27f * u, 2.5f * u)), ArtColors.Hex(0x4A2B00));

            // At 83 units the badge shares its centre with the curve of the card's corner (99 -
            // 16), so its radius of 15 follows that curve one unit inside the edge.
            float bx = size - (17f * u);
            float by = size - (17f * u);
            r.Fill(Shape.Circle(bx, by, 15f * u), ArtColors.Hex(0x7A4A00));
            r.Fill(Shape.Circle(bx, by, 13f * u), Paint.Radial(bx - (3f * u), by + (4f * u), 14f * u, ArtColors.Hex(0xFFF1A8), ArtColors.GoldDark));
            r.Fill(Shape.Union(Shape.Capsule(bx - (6.5f * u), by, bx + (6.5f * u), by, 2.4f * u), Shape.Capsule(bx, by - (6.5f * u), bx, by + (6.5f * u), 2.4f * u)), White);
            return r.ToSprite("unlockable-card");
        });

    /// <summary>An icon shape lifted off its button: a drop shadow below, then lit from the top.</summary>
    private static void FillRaised(Raster r, Shape shape, float u, Color shadow, Color light, Color dark)
    {
        // Offset takes a distance but no direction, so the shadow colour shows as an even rim on
        // all sides. It must be filled first, since the face then covers all but that rim.
        r.Fill(shape.Offset(3f * u), shadow);
        r.Fill(shape, Paint.Linear(0f, 95f * u, light, 0f, 5f * u, dark));
    }
}
