namespace Kerbside.Tools.AssetGen.Drawing;

/// <summary>How a sticker is finished: outline, drop shadow, bevel and gloss sizes in pixels.</summary>
readonly record struct StickerLook(
    float Outline = 3f, float Drop = 4f, float Blur = 7f, float ShadowAlpha = 0.35f,
    float Bevel = 3f, float Gloss = 0.28f, float Shading = 0.16f)
{
    public static readonly StickerLook Icon = new();
    public static readonly StickerLook Small = new(Outline: 2f, Drop: 2.5f, Blur: 4f, Bevel: 2f);
    public static readonly StickerLook Flat = new(Gloss: 0f, Bevel: 2f, Shading: 0.08f);
}

/// <summary>
/// The one finish all HUD and menu art shares: a soft drop shadow, a darker outline of the body's
/// own hue, a gentle top-to-bottom shading, a light rim along the top, and a gloss on the upper half.
/// </summary>
static class Sticker
{
    public static void Draw(Canvas c, Sdf shape, Rgba colour, float top, float bottom, StickerLook look)
    {
        if (look.ShadowAlpha > 0f) c.Shadow(shape.Grow(look.Outline), 0f, look.Drop, look.Blur, look.ShadowAlpha);
        if (look.Outline > 0f) c.Fill(shape.Grow(look.Outline), OutlineOf(colour));
        Body(c, shape, colour, top, bottom, look);
    }

    /// <summary>The body without shadow and outline: shading, rim light and gloss.</summary>
    public static void Body(Canvas c, Sdf shape, Rgba colour, float top, float bottom, StickerLook look)
    {
        c.Fill(shape, Paints.Vertical(top, colour.Shade(look.Shading), colour, bottom, colour.Shade(-look.Shading)));
        Bevel(c, shape, look.Bevel);
        if (look.Gloss > 0f) Gloss(c, shape, top, bottom, look.Gloss);
    }

    /// <summary>A light rim along the top edge and a shaded rim along the bottom edge.</summary>
    public static void Bevel(Canvas c, Sdf shape, float size)
    {
        if (size <= 0f) return;
        c.Fill(Shape.Subtract(shape, shape.Move(0f, size)), Rgba.White.WithAlpha(0.38f));
        c.Fill(Shape.Subtract(shape, shape.Move(0f, -size)), Rgba.Black.WithAlpha(0.16f));
    }

    /// <summary>A soft sheen over the upper part of the shape, fading downward.</summary>
    public static void Gloss(Canvas c, Sdf shape, float top, float bottom, float strength)
    {
        float h = bottom - top;
        var sheen = Shape.Intersect(shape.Grow(-MathF.Max(2f, h * 0.06f)), (x, y) => y - (top + h * 0.48f));
        c.Fill(sheen, Paints.Vertical(top, Rgba.White.WithAlpha(strength), top + h * 0.48f, Rgba.White.WithAlpha(0.02f)));
    }

    /// <summary>A white symbol with a soft shadow under it, for putting on a coloured body.</summary>
    public static void Glyph(Canvas c, Sdf glyph, float top, float bottom, Rgba? colour = null, float shadow = 0.28f)
    {
        var ink = colour ?? Rgba.White;
        c.Shadow(glyph, 0f, 2.5f, 4f, shadow);
        c.Fill(glyph, Paints.Vertical(top, ink, bottom, ink.Shade(-0.1f)));
    }

    public static Rgba OutlineOf(Rgba colour) => colour.Shade(-0.55f).Desaturate(0.15f);
}
