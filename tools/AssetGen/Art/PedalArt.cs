using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

enum Pedal { Forward, Reverse, Brake }

/// <summary>
/// The three on-screen pedals, 160×220: a tall rounded pedal with a symbol on its upper half and a
/// ribbed grip below. Forward is green with an up arrow, reverse blue with an R over a small down
/// arrow, brake red with bars. Skin 0 is the plain look the level shows before a skin is chosen;
/// skins 1 to 5 are the store's looks.
/// </summary>
static class PedalArt
{
    public const int Width = 160, Height = 220;
    const float Cx = 80f, Cy = 104f, HalfW = 64f, HalfH = 96f, Corner = 30f;
    const float Top = Cy - HalfH, Bottom = Cy + HalfH;

    public static readonly string[] SkinNames = ["plain", "glossy", "carbon", "candy", "steel", "sport"];

    // Per skin (0 = plain): the pedal colours, each keeping its pedal's hue so the meaning never changes.
    static readonly uint[] ForwardColours = [0x3FBF5A, 0x2FC254, 0x46F27A, 0x8FE0A2, 0x2FAE4E, 0x86D11F];
    static readonly uint[] ReverseColours = [0x3A8EE8, 0x2F82EE, 0x3FCBFF, 0x98C6FA, 0x2A78D6, 0x10B2E0];
    static readonly uint[] BrakeColours = [0xE8463E, 0xEC3838, 0xFF4F64, 0xFFA0A0, 0xD63434, 0xFF5A24];

    public static Rgba ColourOf(Pedal pedal, int skin) => Rgba.Hex((pedal switch
    {
        Pedal.Forward => ForwardColours,
        Pedal.Reverse => ReverseColours,
        _ => BrakeColours,
    })[skin]);

    public static Canvas Draw(Pedal pedal, int skin)
    {
        var c = new Canvas(Width, Height);
        var body = Outline();
        var hue = ColourOf(pedal, skin);
        switch (skin)
        {
            case 0: Plain(c, body, hue, pedal); break;
            case 1: Glossy(c, body, hue, pedal); break;
            case 2: Carbon(c, body, hue, pedal); break;
            case 3: Candy(c, body, hue, pedal); break;
            case 4: Steel(c, body, hue, pedal); break;
            default: Sport(c, body, hue, pedal); break;
        }
        return c;
    }

    static void Plain(Canvas c, Sdf body, Rgba hue, Pedal pedal)
    {
        Sticker.Draw(c, body, hue, Top, Bottom, StickerLook.Flat with { Drop = 5f, Blur = 9f });
        Grip(c, hue.Shade(-0.25f), hue.Shade(0.2f));
        Sticker.Glyph(c, Symbol(pedal), Top + 20f, Top + 110f);
    }

    static void Glossy(Canvas c, Sdf body, Rgba hue, Pedal pedal)
    {
        Sticker.Draw(c, body, hue, Top, Bottom, StickerLook.Icon with { Outline = 4f, Drop = 5f, Blur = 9f, Bevel = 4f, Gloss = 0.4f, Shading = 0.22f });
        // A raised plate behind the symbol.
        var plate = Shape.RoundBox(Cx, 72f, 46f, 48f, 22f);
        c.Fill(plate.Grow(2f), hue.Shade(-0.35f).WithAlpha(0.55f));
        c.Fill(plate, Paints.Vertical(24f, hue.Shade(-0.12f), 120f, hue.Shade(0.08f)));
        Grip(c, hue.Shade(-0.3f), hue.Shade(0.3f));
        Sticker.Glyph(c, Symbol(pedal), Top + 20f, Top + 110f);
    }

    static void Carbon(Canvas c, Sdf body, Rgba hue, Pedal pedal)
    {
        var dark = Rgba.Hex(0x262B35);
        c.Shadow(body.Grow(3f), 0f, 5f, 9f, 0.45f);
        // A pale halo keeps the dark pedal clear over a dark road.
        c.Fill(body.Grow(4.5f), Rgba.White.WithAlpha(0.5f), 1f, 2f);
        c.Fill(body.Grow(3f), Rgba.Hex(0x0E1117));
        c.Fill(body, Paints.Textured(Paints.Vertical(Top, dark.Shade(0.12f), Bottom, dark.Shade(-0.3f)), CarbonWeave));
        Sticker.Bevel(c, body, 3f);
        // A glowing coloured rim just inside the edge.
        var rim = body.Grow(-7f).Shell(1.6f);
        c.Fill(rim, hue.WithAlpha(0.5f), 1f, 6f);
        c.Fill(rim, hue);
        Grip(c, Rgba.Hex(0x101318), hue.WithAlpha(0.55f));
        var symbol = Symbol(pedal);
        c.Fill(symbol.Grow(2f), hue.WithAlpha(0.55f), 1f, 12f);
        c.Fill(symbol, Paints.Vertical(Top + 20f, hue.Shade(0.45f), Top + 110f, hue));
        Sticker.Gloss(c, body, Top, Bottom, 0.12f);
    }

    static void Candy(Canvas c, Sdf body, Rgba hue, Pedal pedal)
    {
        Sticker.Draw(c, body, hue, Top, Bottom, StickerLook.Icon with { Outline = 4f, Drop = 5f, Blur = 9f, Gloss = 0.3f });
        // Diagonal sweet-wrapper stripes.
        Sdf stripes = (x, y) =>
        {
            float u = (x + y) / 22f;
            return (MathF.Abs(u - MathF.Floor(u) - 0.5f) - 0.22f) * 22f * 0.7071f;
        };
        c.Fill(Shape.Intersect(body.Grow(-3f), stripes), Rgba.White.WithAlpha(0.32f));
        Grip(c, hue.Shade(-0.3f), Rgba.White.WithAlpha(0.6f));
        var symbol = Symbol(pedal);
        c.Shadow(symbol, 0f, 3f, 4f, 0.25f);
        c.Fill(symbol.Grow(4.5f), hue.Shade(-0.5f));
        c.Fill(symbol, Paints.Vertical(Top + 20f, Rgba.White, Top + 110f, Rgba.Hex(0xF4F1FF)));
    }

    static void Steel(Canvas c, Sdf body, Rgba hue, Pedal pedal)
    {
        var steel = Rgba.Hex(0xB9C2CE);
        c.Shadow(body.Grow(3f), 0f, 5f, 9f, 0.4f);
        c.Fill(body.Grow(3f), Rgba.Hex(0x4A5260));
        c.Fill(body, Paints.Textured(Paints.Vertical(Top, steel.Shade(0.3f), steel, Bottom, steel.Shade(-0.25f)), Brushed));
        Sticker.Bevel(c, body, 3f);
        // Four rivets near the corners.
        foreach (var (x, y) in new[] { (34f, 26f), (126f, 26f), (34f, 182f), (126f, 182f) })
        {
            c.Fill(Shape.Circle(x, y + 1f, 5.5f), Rgba.Black.WithAlpha(0.3f));
            c.Fill(Shape.Circle(x, y, 5f), Paints.Vertical(y - 5f, Rgba.Hex(0xF2F5F9), y + 5f, Rgba.Hex(0x7D8696)));
        }
        // A coloured rubber insert carries the symbol.
        var insert = Shape.RoundBox(Cx, 74f, 44f, 46f, 18f);
        c.Fill(insert.Grow(3f), Rgba.Hex(0x59616E));
        Sticker.Body(c, insert, hue, 28f, 120f, StickerLook.Icon with { Gloss = 0.22f });
        Grip(c, Rgba.Hex(0x6E7787), Rgba.Hex(0xF0F3F7));
        Sticker.Glyph(c, Symbol(pedal).Scale(Cx, 74f, 0.82f), 36f, 112f);
    }

    static void Sport(Canvas c, Sdf body, Rgba hue, Pedal pedal)
    {
        Sticker.Draw(c, body, hue, Top, Bottom, StickerLook.Icon with { Outline = 4f, Drop = 5f, Blur = 9f, Gloss = 0f });
        // The lower half a darker tone, split on a slant.
        c.Fill(Shape.Intersect(body, (x, y) => (118f - 0.35f * x - y) * 0.94f), hue.Shade(-0.22f));
        // A chequered band near the foot.
        Sdf band = Shape.Intersect(body.Grow(-2f), Shape.Rect(0f, 160f, Width, 186f));
        Sdf checks = (x, y) =>
        {
            int i = (int)MathF.Floor((x - 8f) / 13f), j = (int)MathF.Floor((y - 160f) / 13f);
            return ((i + j) & 1) == 0 ? -1f : 1f;
        };
        c.Fill(band, Rgba.White.WithAlpha(0.95f));
        c.Fill(Shape.Intersect(band, checks), Rgba.Hex(0x1B1F27));
        // Twin racing pinstripes along the left edge.
        c.Fill(Shape.Intersect(body.Grow(-2f), Shape.Rect(30f, 0f, 36f, 160f)), Rgba.White.WithAlpha(0.85f));
        c.Fill(Shape.Intersect(body.Grow(-2f), Shape.Rect(40f, 0f, 44f, 160f)), Rgba.White.WithAlpha(0.85f));
        Sticker.Gloss(c, body, Top, Bottom, 0.3f);
        var symbol = Symbol(pedal).Move(4f, 0f);
        c.Shadow(symbol, 2f, 4f, 3f, 0.35f);
        c.Fill(symbol.Grow(4f), Rgba.Hex(0x1B1F27));
        c.Fill(symbol, Rgba.White);
    }

    /// <summary>The pedal's outline: a tall rounded shape, a little narrower at the foot.</summary>
    static Sdf Outline()
    {
        const float r = Corner, taper = 8f;
        return Shape.Polygon(
            Cx - HalfW + r, Top + r, Cx + HalfW - r, Top + r,
            Cx + HalfW - taper - r, Bottom - r, Cx - HalfW + taper + r, Bottom - r).Grow(r);
    }

    static Sdf Symbol(Pedal pedal) => pedal switch
    {
        Pedal.Forward => Glyphs.ArrowUp(Cx, 72f, 38f),
        Pedal.Reverse => Shape.Union(Glyphs.LetterR(Cx, 64f, 30f), Glyphs.ArrowDown(Cx, 114f, 14f)),
        _ => Glyphs.Bars(Cx, 72f, 40f),
    };

    /// <summary>Four rounded ribs across the lower part, dark with a light lip under each.</summary>
    static void Grip(Canvas c, Rgba rib, Rgba lip)
    {
        for (int i = 0; i < 4; i++)
        {
            float y = 140f + i * 14f;
            c.Fill(Shape.Capsule(42f, y + 2.5f, 118f, y + 2.5f, 4f), lip.WithAlpha(lip.A * 0.7f));
            c.Fill(Shape.Capsule(42f, y, 118f, y, 4f), rib);
        }
    }

    static float CarbonWeave(float x, float y)
    {
        int i = (int)MathF.Floor(x / 6f), j = (int)MathF.Floor(y / 6f);
        bool across = ((i + j) & 1) == 0;
        float f = across ? (x / 6f - i) : (y / 6f - j);
        return 0.85f + 0.35f * MathF.Sin(f * MathF.PI);
    }

    static float Brushed(float x, float y) => 0.93f + 0.14f * Noise.Value(x / 40f, y * 1.3f, 1 << 20, 77);
}
