/*
 * Paints square icons with shape fills on a fresh canvas that each call returns to its caller.
 * Badge does the common work: it lays down a disc, a ring, the symbol and a gloss in that order,
 * and the one-line methods only choose its colour, glyph and scale. CheckMark and Pointer have no
 * disc, so they bypass Badge and stack their own layers.
 */
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>
/// Round 128×128 button icons: a coloured glossy badge with a white symbol. The colour tells the
/// kind of action: green goes on, red closes, orange holds, blue looks and sets, purple shares.
/// </summary>
static class IconArt
{
    public const int Size = 128;
    /// <summary>
    /// The centre sits 3 pixels above the middle of the canvas, so the disc runs from y 7 to 115
    /// and leaves 13 pixels below it against 7 above.
    /// </summary>
    const float Cx = 64f, Cy = 61f, Radius = 54f, GlyphHalf = 30f;

    /// <summary>
    /// The glyph function receives a centre x, a centre y and a half-size. The scale changes only
    /// that half-size: 0.85 gives 30 × 0.85 = 25.5, while the symbol's shading still runs from y 31
    /// to 91.
    /// </summary>
    public static Canvas Badge(Rgba colour, Func<float, float, float, Sdf> glyph, float glyphScale = 1f)
    {
        var c = new Canvas(Size, Size);
        var badge = Shape.Circle(Cx, Cy, Radius);
        Sticker.Draw(c, badge, colour, Cy - Radius, Cy + Radius, StickerLook.Icon with { Outline = 3.5f, Gloss = 0f });
        // A soft inner ring gives the badge a pressed-in face.
        c.Fill(Shape.Ring(Cx, Cy, Radius - 7f, 1.2f), Rgba.White.WithAlpha(0.22f));
        var symbol = glyph(Cx, Cy + 1f, GlyphHalf * glyphScale);
        Sticker.Glyph(c, symbol, Cy - GlyphHalf, Cy + GlyphHalf);
        // Painted last so the shine crosses the symbol as well as the disc; the shrunken shape
        // keeps it 3 pixels inside the edge.
        Sticker.Gloss(c, badge.Grow(-3f), Cy - Radius, Cy + Radius, 0.22f);
        return c;
    }

    public static Canvas Pause() => Badge(Palette.Orange, Glyphs.Pause, 0.85f);
    public static Canvas Camera() => Badge(Palette.Blue, Glyphs.Camera);
    public static Canvas Play() => Badge(Palette.Green, Glyphs.Play, 0.95f);
    public static Canvas Next() => Badge(Palette.Green, Glyphs.Next, 0.9f);
    public static Canvas Restart() => Badge(Palette.Orange, Glyphs.Restart, 0.95f);
    public static Canvas Home() => Badge(Palette.Blue, Glyphs.Home, 0.95f);
    public static Canvas Menu() => Badge(Palette.Blue, Glyphs.Menu, 0.85f);
    public static Canvas Close() => Badge(Palette.Red, Glyphs.Close, 0.75f);
    public static Canvas Settings() => Badge(Rgba.Hex(0x5C6F8F), Glyphs.Gear, 0.95f);
    public static Canvas Store() => Badge(Palette.Purple, Glyphs.Gift, 0.95f);
    public static Canvas Rate() => Badge(Palette.Orange.Lerp(Palette.Gold, 0.4f), Glyphs.Star);
    public static Canvas Like() => Badge(Palette.Blue, Glyphs.ThumbUp, 1.0f);
    public static Canvas Share() => Badge(Palette.Purple, Glyphs.Share, 0.85f);
    public static Canvas Repair() => Badge(Palette.Teal, Glyphs.Wrench, 1.05f);
    public static Canvas Advert() => Badge(Rgba.Hex(0xFF6A3D), Glyphs.Advert, 0.9f);
    public static Canvas Steering() => Badge(Palette.Teal, Glyphs.SteeringWheel, 0.95f);
    public static Canvas Tilt() => Badge(Palette.Teal, Glyphs.Tilt, 0.95f);

    /// <summary>
    /// Badge takes a single shape, so the two glyphs are joined, and both get the same centre and
    /// half-size to stay aligned.
    /// </summary>
    public static Canvas Weather() => Badge(Rgba.Hex(0x4AA3F0), (x, y, h) => Shape.Union(Glyphs.CloudHigh(x, y, h), Glyphs.Rain(x, y, h)));

    public static Canvas SoundOn() => Badge(Palette.Green, (x, y, h) => Shape.Union(Glyphs.Speaker(x, y, h), Glyphs.SoundWaves(x, y, h)));

    public static Canvas SoundOff() => Badge(Palette.Red, (x, y, h) => Shape.Union(Glyphs.Speaker(x, y, h), Glyphs.Mute(x, y, h)));

    /// <summary>The mark of an active choice: a green tick on a white rim, no badge.</summary>
    public static Canvas CheckMark()
    {
        var c = new Canvas(Size, Size);
        var tick = Glyphs.Check(Cx, Cy, 46f);
        c.Shadow(tick.Grow(7f), 0f, 3f, 6f, 0.35f);
        // The layers go from largest to smallest, so each leaves a rim of the one beneath: 2
        // pixels of dark green, then 5 of white around the tick.
        c.Fill(tick.Grow(7f), Rgba.Hex(0x1E6B30));
        c.Fill(tick.Grow(5f), Rgba.White);
        c.Fill(tick, Paints.Vertical(20f, Palette.Green.Shade(0.2f), 100f, Palette.Green.Shade(-0.15f)));
        return c;
    }

    /// <summary>The tutorial's pointing glove: white with a soft grey outline, finger pointing up.</summary>
    public static Canvas Pointer()
    {
        var c = new Canvas(Size, Size);
        float x = Cx + 2f, y = Cy + 4f, h = 58f;
        var look = StickerLook.Icon with { Outline = 4f, Gloss = 0f, Shading = 0.06f };
        // The cuff goes down before the hand, so the hand and its outline cover it where they
        // meet. All three glyphs share x, y and h; changing them for one alone would pull the
        // glove apart.
        Sticker.Draw(c, Glyphs.GloveCuff(x, y, h), Rgba.Hex(0xE3E7EE), 96f, 116f, look);
        Sticker.Draw(c, Glyphs.PointingHand(x, y, h), Rgba.Hex(0xFCFCFE), 8f, 100f, look);
        c.Fill(Glyphs.GloveCreases(x, y, h), Rgba.Hex(0xB3BBC8));
        return c;
    }
}
