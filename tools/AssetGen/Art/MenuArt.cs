/*
 * Builds the padlock and the store pictures from back to front, since each later layer covers the
 * earlier ones. The store methods start from a new Medallion in their own tint and add their
 * subject; PlusBadge marks two of them. The tile methods work differently: they paint onto the
 * canvas they are given and return that same one, so a tile that must stay plain cannot be passed
 * in.
 */
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>The padlock and the store's item pictures.</summary>
static class MenuArt
{
    /// <summary>A gold padlock with a steel shackle, 128×128: a level not yet open.</summary>
    public static Canvas Lock()
    {
        var c = new Canvas(128, 128);
        // The legs stand at 64 - 22 = 42 and 64 + 22 = 86, under the ends of the arc, so the
        // radius and both legs must change together. They reach y 66, past the body's top edge at
        // 84 - 28 = 56, and the body painted afterwards hides their ends.
        var shackle = Shape.Union(Shape.Arc(64f, 48f, 22f, 7.5f, 180f, 180f), Shape.Capsule(42f, 48f, 42f, 66f, 7.5f), Shape.Capsule(86f, 48f, 86f, 66f, 7.5f));
        var steel = Rgba.Hex(0xB7C0CD);
        Sticker.Draw(c, shackle, steel, 18f, 70f, StickerLook.Icon with { Gloss = 0f });
        var body = Shape.RoundBox(64f, 84f, 38f, 28f, 10f);
        Sticker.Draw(c, body, Palette.Gold, 56f, 112f, StickerLook.Icon with { Outline = 3.5f, Gloss = 0.3f });
        var keyhole = Shape.Union(Shape.Circle(64f, 79f, 7.5f), Shape.Polygon(60f, 81f, 68f, 81f, 70.5f, 98f, 57.5f, 98f).Grow(1f));
        c.Fill(keyhole.Grow(1.5f), Rgba.White.WithAlpha(0.45f));
        // Moving only the dark hole up a pixel makes the pale edge uneven, about 0.5 pixels above
        // and 2.5 below, which reads as light on the lower lip.
        c.Fill(keyhole.Move(0f, -1f), Rgba.Hex(0x5A3A10));
        return c;
    }

    /// <summary>A soft round medallion behind each store picture, 192×192.</summary>
    static Canvas Medallion(Rgba tint)
    {
        var c = new Canvas(192, 192);
        var disc = Shape.Circle(96f, 94f, 86f);
        c.Shadow(disc, 0f, 4f, 8f, 0.3f);
        c.Fill(disc.Grow(3f), tint.Shade(-0.35f));
        // The light centre lies up and to the left of the disc's own. The farthest edge is about
        // 29 + 86 = 115 pixels from it, so a radius of 120 spreads the blend over the whole disc.
        c.Fill(disc, Paints.Radial(80f, 70f, 120f, tint.Shade(0.55f), tint));
        c.Fill(Shape.Ring(96f, 94f, 78f, 1.5f), Rgba.White.WithAlpha(0.35f));
        return c;
    }

    /// <summary>Extra hearts: two hearts and a green plus.</summary>
    public static Canvas StoreHearts()
    {
        var c = Medallion(Rgba.Hex(0xFF9FB0));
        var look = StickerLook.Icon with { Outline = 4f, Gloss = 0f };
        // The smaller, darker heart goes first so that the front one overlaps it.
        Sticker.Draw(c, Shape.Heart(66f, 112f, 48f).Turn(66f, 90f, -14f), Palette.HeartRed.Shade(-0.1f), 56f, 112f, look);
        Sticker.Draw(c, Shape.Heart(104f, 152f, 72f), Palette.HeartRed, 72f, 152f, look);
        c.Fill(Shape.Ellipse(82f, 94f, 11f, 7f).Turn(82f, 94f, -35f), Rgba.White.WithAlpha(0.7f), 1f, 3f);
        PlusBadge(c, 146f, 142f);
        return c;
    }

    /// <summary>The weather control: a sun behind a rain cloud.</summary>
    public static Canvas StoreWeather()
    {
        var c = Medallion(Rgba.Hex(0x8CCBFF));
        Sticker.Draw(c, Glyphs.Sun(118f, 70f, 40f), Palette.Gold, 30f, 110f, StickerLook.Icon with { Gloss = 0f });
        var drops = Glyphs.Rain(92f, 98f, 62f);
        Sticker.Draw(c, drops, Rgba.Hex(0x3A8EE8), 140f, 160f, StickerLook.Small);
        // Uses the same centre and size as the rain so the two line up, and is painted after it so
        // the cloud covers any drops it overlaps.
        var cloud = Glyphs.CloudHigh(92f, 98f, 62f);
        Sticker.Draw(c, cloud, Rgba.Hex(0xFAFCFF), 40f, 130f, StickerLook.Icon with { Outline = 3.5f, Gloss = 0f, Shading = 0.1f });
        return c;
    }

    /// <summary>Quick repairs: a steel wrench with sparkles.</summary>
    public static Canvas StoreRepair()
    {
        var c = Medallion(Rgba.Hex(0x7FE3D2));
        var wrench = Glyphs.Wrench(94f, 94f, 62f);
        Sticker.Draw(c, wrench, Rgba.Hex(0xC5CDD8), 34f, 156f, StickerLook.Icon with { Outline = 4f, Gloss = 0.3f });
        foreach (var (x, y, r) in new[] { (52f, 58f, 16f), (146f, 120f, 12f), (138f, 44f, 9f) })
            c.Fill(Shape.Star(x, y, r, r * 0.28f, 4), Rgba.White, 1f, 1.5f);
        PlusBadge(c, 146f, 150f);
        return c;
    }

    /// <summary>A control skin: its steering wheel with its three pedals in front.</summary>
    public static Canvas StoreSkin(Canvas wheel, Canvas forward, Canvas reverse, Canvas brake, Rgba tint)
    {
        var c = Medallion(tint);
        c.Draw(wheel, 42f, 6f, 108f, 108f);
        // Keeps the 160 × 220 proportions of the pedal pictures: 40 × 220 / 160 = 55. The pedals'
        // x positions step by this width, so they touch and span 36 to 156, centred on 96.
        const float w = 40f, h = w * 220f / 160f;
        c.Draw(forward, 36f, 116f, w, h);
        c.Draw(reverse, 76f, 116f, w, h);
        c.Draw(brake, 116f, 116f, w, h);
        return c;
    }

    /// <summary>
    /// The row is centred, with 10 pixels left on each side of its 108.
    /// </summary>
    public static Canvas TileWithStars(Canvas tile, Canvas stars)
    {
        // Stars across the lower third of the 128-pixel tile, in their 384 × 160 proportions.
        tile.Draw(stars, 10f, 78f, 108f, 45f);
        return tile;
    }

    public static Canvas TileWithLock(Canvas tile, Canvas padlock)
    {
        // Centred across the tile with 24 pixels on each side, but set slightly high, at y 20 to
        // 100, to suit the raised face, whose middle is at y 59.
        tile.Draw(padlock, 24f, 20f, 80f, 80f);
        return tile;
    }

    /// <summary>
    /// The point given is the disc's centre. Callers add the badge last so it stays on top of the
    /// picture.
    /// </summary>
    static void PlusBadge(Canvas c, float x, float y)
    {
        var disc = Shape.Circle(x, y, 21f);
        Sticker.Draw(c, disc, Palette.Green, y - 21f, y + 21f, StickerLook.Small with { Outline = 3f });
        Sticker.Glyph(c, Glyphs.Plus(x, y, 13f), y - 13f, y + 13f, shadow: 0.2f);
    }
}
