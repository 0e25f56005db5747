using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>
/// Nine-slice panels and buttons. Everything that must stretch is flat across the middle, so the
/// pictures scale to any size without smearing their corners.
/// </summary>
static class PanelArt
{
    public const int PanelBorder = 22, ButtonBorder = 32;

    /// <summary>Dark blue see-through panel with a light rim, 64×64.</summary>
    public static Canvas DarkPanel()
    {
        var c = new Canvas(64, 64);
        var body = Shape.RoundBox(32f, 31.5f, 29f, 28.5f, 16f);
        c.Shadow(body, 0f, 2f, 4f, 0.35f);
        c.Fill(body.Grow(1f), Rgba.Hex(0xE8EEF8).WithAlpha(0.95f));
        c.Fill(body.Grow(-1.5f), Paints.Vertical(4f, Palette.Navy.Shade(0.12f).WithAlpha(0.9f), 60f, Palette.Navy.Shade(-0.15f).WithAlpha(0.9f)));
        c.Fill(Shape.Subtract(body.Grow(-1.5f), body.Grow(-1.5f).Move(0f, 2.5f)), Rgba.White.WithAlpha(0.18f));
        return c;
    }

    /// <summary>Cream card with a warm orange edge, 64×64: dialogs and the store.</summary>
    public static Canvas LightPanel()
    {
        var c = new Canvas(64, 64);
        var body = Shape.RoundBox(32f, 31.5f, 29f, 28.5f, 16f);
        c.Shadow(body, 0f, 2f, 4f, 0.35f);
        c.Fill(body.Grow(1f), Rgba.Hex(0xD9822B));
        c.Fill(body.Grow(-2f), Palette.Cream);
        c.Fill(body.Grow(-5f).Shell(1f), Rgba.Hex(0xF2DDB8));
        return c;
    }

    /// <summary>A chunky push button, 96×80: a coloured face over a darker lip.</summary>
    public static Canvas Button(Rgba colour)
    {
        var c = new Canvas(96, 80);
        var lip = Shape.RoundBox(48f, 41f, 45f, 36f, 22f);
        var face = Shape.RoundBox(48f, 36.5f, 45f, 31.5f, 22f);
        c.Shadow(lip, 0f, 2f, 4f, 0.35f);
        c.Fill(lip.Grow(1.5f), Sticker.OutlineOf(colour));
        c.Fill(lip, colour.Shade(-0.3f));
        c.Fill(face, Paints.Vertical(5f, colour.Shade(0.18f), 68f, colour.Shade(-0.06f)));
        Sticker.Bevel(c, face, 2.5f);
        c.Fill(Shape.Intersect(face.Grow(-4f), (x, y) => y - 28f), Paints.Vertical(6f, Rgba.White.WithAlpha(0.3f), 28f, Rgba.White.WithAlpha(0.06f)));
        return c;
    }

    /// <summary>The background of one level-selection button, 128×128: a raised tile.</summary>
    public static Canvas LevelTile(Rgba colour)
    {
        var c = new Canvas(128, 128);
        var lip = Shape.RoundBox(64f, 66f, 56f, 56f, 24f);
        var face = Shape.RoundBox(64f, 59f, 56f, 51f, 24f);
        c.Shadow(lip, 0f, 3f, 6f, 0.35f);
        c.Fill(lip.Grow(2.5f), Sticker.OutlineOf(colour));
        c.Fill(lip, colour.Shade(-0.32f));
        c.Fill(face, Paints.Vertical(8f, colour.Shade(0.2f), 110f, colour.Shade(-0.05f)));
        Sticker.Bevel(c, face, 3f);
        Sticker.Gloss(c, face, 8f, 110f, 0.25f);
        return c;
    }
}
