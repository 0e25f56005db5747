using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>Hearts, stars, the star-rating pictures, the burst sparkle and the timer plate.</summary>
static class HudArt
{
    /// <summary>A full heart, 96×96: glossy red with a dark red outline.</summary>
    public static Canvas Heart()
    {
        var c = new Canvas(96, 96);
        var heart = Shape.Heart(48f, 84f, 62f);
        Sticker.Draw(c, heart, Palette.HeartRed, 14f, 84f, StickerLook.Icon with { Outline = 3.5f, Drop = 3f, Blur = 6f, Gloss = 0f });
        // A bright lobe highlight on the upper left.
        c.Fill(Shape.Ellipse(33f, 31f, 9f, 6f).Turn(33f, 31f, -35f), Rgba.White.WithAlpha(0.75f), 1f, 2.5f);
        c.Fill(Shape.Circle(46f, 27f, 2.6f), Rgba.White.WithAlpha(0.6f));
        return c;
    }

    /// <summary>A lost heart, 96×96: the same shape hollow and dim.</summary>
    public static Canvas HeartEmpty()
    {
        var c = new Canvas(96, 96);
        var heart = Shape.Heart(48f, 84f, 62f);
        c.Shadow(heart, 0f, 3f, 6f, 0.25f);
        c.Fill(heart.Grow(3.5f), Rgba.Hex(0x2A3140).WithAlpha(0.85f));
        c.Fill(heart, Rgba.Hex(0x4A5263).WithAlpha(0.55f));
        c.Fill(heart.Grow(-5f).Shell(1.2f), Rgba.White.WithAlpha(0.25f));
        return c;
    }

    /// <summary>A sparkle for the burst where a heart disappears or a star lands, 64×64, white with a warm glow.</summary>
    public static Canvas Sparkle()
    {
        var c = new Canvas(64, 64);
        c.Fill(Shape.Circle(32f, 32f, 10f), Rgba.Hex(0xFFE9A8).WithAlpha(0.55f), 1f, 24f);
        var star = Shape.Union(Shape.Star(32f, 32f, 28f, 5f, 4), Shape.Star(32f, 32f, 16f, 4f, 4, 45f));
        c.Fill(star, Rgba.Hex(0xFFF6D8), 1f, 2f);
        c.Fill(Shape.Circle(32f, 32f, 5f), Rgba.White, 1f, 3f);
        return c;
    }

    /// <summary>The way-finder's arrow, 128×128, pointing up: bay yellow with a dark outline, turned by the display.</summary>
    public static Canvas WayArrow()
    {
        var c = new Canvas(128, 128);
        var arrow = Glyphs.ArrowUp(64f, 64f, 54f);
        Sticker.Draw(c, arrow, Palette.Gold, 10f, 118f, StickerLook.Icon with { Outline = 4f, Drop = 3f, Blur = 6f });
        return c;
    }

    public static Canvas Star(bool earned)
    {
        var c = new Canvas(128, 128);
        DrawStar(c, 64f, 62f, 56f, earned);
        return c;
    }

    /// <summary>The rating picture for a star count: three stars in a gentle arc, the earned ones gold.</summary>
    public static Canvas StarRow(int earned)
    {
        var c = new Canvas(384, 160);
        DrawStar(c, 74f, 92f, 54f, earned >= 1);
        DrawStar(c, 310f, 92f, 54f, earned >= 3);
        DrawStar(c, 192f, 72f, 66f, earned >= 2);
        return c;
    }

    /// <summary>A five-point star of outer radius r: gold with a highlight, or an empty slot.</summary>
    public static void DrawStar(Canvas c, float cx, float cy, float r, bool earned)
    {
        var star = Shape.Star(cx, cy + r * 0.06f, r * 0.92f, r * 0.42f).Grow(r * 0.08f);
        float top = cy - r, bottom = cy + r;
        if (!earned)
        {
            c.Shadow(star, 0f, r * 0.05f, r * 0.12f, 0.25f);
            c.Fill(star.Grow(r * 0.06f), Rgba.Hex(0x2A3140).WithAlpha(0.9f));
            c.Fill(star, Paints.Vertical(top, Rgba.Hex(0x5A6376), bottom, Rgba.Hex(0x414859)));
            c.Fill(Shape.Subtract(star, star.Move(0f, -r * 0.05f)), Rgba.White.WithAlpha(0.12f));
            return;
        }
        var gold = Palette.Gold;
        Sticker.Draw(c, star, gold, top, bottom, StickerLook.Icon with
        {
            Outline = r * 0.06f,
            Drop = r * 0.06f,
            Blur = r * 0.14f,
            Bevel = r * 0.05f,
            Gloss = 0f,
            Shading = 0.2f,
        });
        // The upper-left facets catch the light, like a cut gem.
        var inner = Shape.Star(cx, cy + r * 0.06f, r * 0.52f, r * 0.24f);
        c.Fill(inner, Rgba.Hex(0xFFE27A).WithAlpha(0.9f), 1f, r * 0.08f);
        c.Fill(Shape.Ellipse(cx - r * 0.2f, cy - r * 0.22f, r * 0.13f, r * 0.08f).Turn(cx - r * 0.2f, cy - r * 0.22f, -30f), Rgba.White.WithAlpha(0.85f), 1f, r * 0.04f);
    }

    /// <summary>A dark see-through capsule behind the level timer, 64×64 with a 30-pixel border.</summary>
    public static Canvas TimerPlate()
    {
        var c = new Canvas(64, 64);
        var pill = Shape.RoundBox(32f, 31f, 29f, 27f, 27f);
        c.Shadow(pill, 0f, 2f, 4f, 0.3f);
        c.Fill(pill.Grow(1.5f), Rgba.White.WithAlpha(0.8f));
        c.Fill(pill, Paints.Vertical(4f, Palette.Navy.Shade(0.15f).WithAlpha(0.85f), 58f, Palette.Navy.Shade(-0.2f).WithAlpha(0.85f)));
        return c;
    }
}
