/*
 * Paints wall, roof and fence textures, each onto a new Canvas that it returns. The public methods
 * only choose colours and options, then hand over to a shared painter: Facade, Roof or FenceTile.
 * Each painter works from back to front, so the order of the fills decides what covers what.
 * Facade lays a wall surface over the whole canvas, then the storey band, two windows and last the
 * grime. Noise, tints and random placement use fixed seeds, and no state is kept between calls.
 */
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>
/// House fronts, roofs and fences, 256×256 and seamless. A facade tile is one storey with two
/// windows, so a building box repeats it across (one tile per two windows) and up (one per storey).
/// </summary>
static class TownBuildings
{
    /// <summary>
    /// The layouts below rely on 256: bricks, boards and roof tiles must divide it evenly (256 / 32
    /// = 8 columns), and window centres, picket spacing and the % 8 and % 16 wraps are written for
    /// that size.
    /// </summary>
    const int S = TownGround.S;

    /// <summary>
    /// Shutters left null means none are drawn. Lit makes the two windows of a tile differ, and
    /// Bricks wins if Boards is set too.
    /// </summary>
    sealed record Front(Rgba Wall, Rgba Frame, Rgba Glass, Rgba Trim, bool Bricks = false, bool Boards = false, Rgba? Shutters = null, bool FlowerBoxes = false, bool Lit = false);

    public static Canvas BrickFront() => Facade(new Front(Rgba.Hex(0xB8553E), Rgba.Hex(0xF3EFE6), Rgba.Hex(0x5D8FC4), Rgba.Hex(0xDCD3C3), Bricks: true));
    public static Canvas BlueFront() => Facade(new Front(Rgba.Hex(0x8DB8E0), Rgba.Hex(0xFFFFFF), Rgba.Hex(0xF5C96A), Rgba.Hex(0x6E97C2), Lit: true));
    public static Canvas YellowFront() => Facade(new Front(Rgba.Hex(0xF2CC6B), Rgba.Hex(0xFFF8E8), Rgba.Hex(0x3E5C74), Rgba.Hex(0xD9A94A), Shutters: Rgba.Hex(0x3E9B6A)));
    public static Canvas CreamFront() => Facade(new Front(Rgba.Hex(0xEFE6D6), Rgba.Hex(0xE0803A), Rgba.Hex(0x76B7B2), Rgba.Hex(0xC9BBA4), Boards: true, FlowerBoxes: true));

    static Canvas Facade(Front f)
    {
        var c = new Canvas(S, S);
        if (f.Bricks) Bricks(c, f.Wall);
        else if (f.Boards) Boards(c, f.Wall);
        else c.Modify((x, y, _) => f.Wall.Times(0.95f + 0.08f * Noise.Fbm(x, y, S, 8, 4, 70) + 0.04f * (TownGround.Grit(x, y, 71) - 0.5f)));

        // The band between storeys sits at the foot of the tile.
        c.Fill(Shape.Rect(-1f, S - 16f, S + 1f, S + 1f), Paints.Vertical(S - 16f, f.Trim.Shade(0.15f), S, f.Trim.Shade(-0.15f)));
        // A dark line from y 238 to 240, just above the band. Like the band, it runs one pixel
        // past both sides, so its own side edges fall outside the tile.
        c.Fill(Shape.Rect(-1f, S - 18f, S + 1f, S - 16f), Rgba.Black.WithAlpha(0.15f));

        // Centres at 64 and 192 leave 128 pixels between windows, also across the seam to the next
        // copy.
        for (int i = 0; i < 2; i++)
        {
            float cx = 64f + i * 128f;
            Window(c, f, cx, 104f, i);
        }
        // Runs last so that it dims wall and windows alike. Noise up to 0.45 changes nothing; 0.95
        // darkens by 8 percent.
        TownGround.Grime(c, 72, 0.08f);
        return c;
    }

    /// <summary>
    /// Parts are layered from the wall outwards, so moving a fill changes what hides what. With cy
    /// = 104 the opening runs from y 58 to 150.
    /// </summary>
    static void Window(Canvas c, Front f, float cx, float cy, int index)
    {
        const float hw = 32f, hh = 46f;
        if (f.Shutters is { } shutter)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Each leaf spans 27 to 49 pixels from the window's centre. The frame, drawn
                // later, reaches 36 and covers the inner part, so 13 pixels stay visible.
                var leaf = Shape.Rect(cx + side * (hw + 6f) - 11f, cy - hh - 2f, cx + side * (hw + 6f) + 11f, cy + hh + 2f, 2f);
                c.Shadow(leaf, 2f, 3f, 4f, 0.25f);
                c.Fill(leaf, Paints.Vertical(cy - hh, shutter.Shade(0.12f), cy + hh, shutter.Shade(-0.12f)));
                for (int k = 0; k < 8; k++)
                {
                    float y = cy - hh + 6f + k * 11.5f;
                    c.Fill(Shape.Rect(cx + side * (hw + 6f) - 8f, y, cx + side * (hw + 6f) + 8f, y + 2f), shutter.Shade(-0.3f));
                }
            }
        }
        // Lintel above and a deep sill below.
        c.Fill(Shape.Rect(cx - hw - 6f, cy - hh - 12f, cx + hw + 6f, cy - hh - 2f, 1.5f), f.Trim.Shade(0.1f));
        var frame = Shape.Rect(cx - hw - 4f, cy - hh - 4f, cx + hw + 4f, cy + hh + 4f, 3f);
        c.Shadow(frame, 0f, 3f, 5f, 0.3f);
        c.Fill(frame, f.Frame);
        var glass = Shape.Rect(cx - hw + 2f, cy - hh + 2f, cx + hw - 2f, cy + hh - 2f, 1.5f);
        var glassTop = f.Lit && index == 1 ? f.Glass.Shade(0.3f) : f.Glass.Shade(0.25f);
        // In a Lit front, window 0 gets this fixed blue instead of the front's glass colour, while
        // window 1 keeps that colour with a slightly paler top.
        var glassColour = f.Lit && index == 0 ? Rgba.Hex(0x4F7BAA) : f.Glass;
        c.Fill(glass, Paints.Vertical(cy - hh, f.Lit && index == 0 ? glassColour.Shade(0.25f) : glassTop, cy + hh, glassColour.Shade(-0.25f)));
        // A pale diagonal reflection across the pane.
        c.Fill(Shape.Intersect(glass, Shape.Polygon(cx - hw, cy - 4f, cx - hw + 26f, cy - hh, cx - hw + 44f, cy - hh, cx - hw, cy + 22f)), Rgba.White.WithAlpha(0.22f));
        // Glazing bars: one down the middle, one across.
        c.Fill(Shape.Rect(cx - 2.5f, cy - hh, cx + 2.5f, cy + hh), f.Frame);
        c.Fill(Shape.Rect(cx - hw, cy - 14f, cx + hw, cy - 9f), f.Frame);
        var sill = Shape.Rect(cx - hw - 9f, cy + hh + 3f, cx + hw + 9f, cy + hh + 11f, 1.5f);
        c.Shadow(sill, 0f, 3f, 4f, 0.3f);
        c.Fill(sill, Paints.Vertical(cy + hh + 3f, f.Trim.Shade(0.25f), cy + hh + 11f, f.Trim.Shade(-0.1f)));
        if (f.FlowerBoxes)
        {
            var box = Shape.Rect(cx - hw - 2f, cy + hh + 11f, cx + hw + 2f, cy + hh + 25f, 2f);
            // Seeding by window index gives the two boxes different plants that stay the same from
            // run to run. An extra draw from rng would shift all later ones.
            var rng = new Rng((ulong)(80 + index));
            for (int k = 0; k < 14; k++)
            {
                float x = cx - hw + 2f + k * 4.6f + rng.Range(-1f, 1f), y = cy + hh + 9f + rng.Range(-3f, 2f);
                c.Fill(Shape.Circle(x, y, rng.Range(3.5f, 5f)), Rgba.Hex(0x4E9A3C));
                // Flowers fall on k = 1, 4, 7, 10 and 13; the even ones, 4 and 10, take the first
                // colour.
                if (k % 3 == 1) c.Fill(Shape.Circle(x, y - 2f, 2.6f), k % 2 == 0 ? Rgba.Hex(0xFF6F91) : Rgba.Hex(0xFFD54A));
            }
            // Filled after the leaves, so the box front hides their lower parts and they seem to
            // grow out of it.
            c.Fill(box, Paints.Vertical(cy + hh + 11f, Rgba.Hex(0xA9683C), cy + hh + 25f, Rgba.Hex(0x7E4A29)));
        }
    }

    static void Bricks(Canvas c, Rgba brick)
    {
        const float w = 32f, h = 16f;
        var mortar = Rgba.Hex(0xD9CFC0);
        c.Modify((x, y, _) =>
        {
            int row = (int)(y / h);
            // Odd rows move by half a brick, which gives the running bond.
            float shift = row % 2 == 0 ? 0f : w / 2f;
            int col = (int)MathF.Floor((x + shift) / w);
            float bx = (x + shift) - col * w, by = y - row * h;
            // Only the left and top of a brick carry mortar; its right and lower joints come from
            // the neighbouring bricks.
            bool joint = bx < 2.5f || by < 2.5f;
            if (joint) return mortar.Times(0.9f + 0.1f * TownGround.Grit(x, y, 73));
            // The column wraps at 8 so that a brick cut by the right edge keeps its tint on the
            // left. In row 1, x = 250 gives column 8, which hashes as 0, the same as x = 0.
            float tint = 0.88f + 0.2f * Noise.Hash(((col % 8) + 8) % 8, row % 16, 74);
            return brick.Times(tint * (0.94f + 0.1f * TownGround.Grit(x, y, 75)) * (by < 5f ? 1.06f : 1f));
        });
    }

    static void Boards(Canvas c, Rgba paint)
    {
        const float h = 16f;
        c.Modify((x, y, _) =>
        {
            float by = y % h;
            float f = 0.96f + 0.06f * Noise.Fbm(x, y, S, 16, 2, 76);
            // The lowest 3 pixels of each 16-pixel board are darkened as a groove, and the top 3
            // lightened as a lit edge.
            if (by > h - 3f) f *= 0.78f;
            else if (by < 3f) f *= 1.05f;
            return paint.Times(f);
        });
    }

    /// <summary>Clay roof tiles in overlapping rows.</summary>
    public static Canvas RoofTiles() => Roof(Rgba.Hex(0xC8553D), rounded: true, seed: 90);

    /// <summary>Grey slate in straight rows.</summary>
    public static Canvas RoofSlate() => Roof(Rgba.Hex(0x5E6A7A), rounded: false, seed: 91);

    static Canvas Roof(Rgba tile, bool rounded, int seed)
    {
        var c = new Canvas(S, S);
        const float w = 32f, h = 32f;
        // This dark base shows wherever the pieces leave a gap.
        c.Fill(Shape.Rect(-1f, -1f, S + 1f, S + 1f), tile.Shade(-0.45f));
        // Upper rows lie over the lower ones, so draw from the bottom up. Rows -1 and 8 stand in for
        // rows 7 and 0 beyond the edges, which keeps the tile seamless without wrapping.
        for (int row = (int)(S / h); row >= -1; row--)
            for (int col = -1; col <= S / w; col++)
            {
                // C# gives -1 % 2 = -1, so 2 is added before the second remainder. Row -1 then
                // counts as odd and is shifted like row 7.
                float shift = ((row % 2) + 2) % 2 == 0 ? 0f : w / 2f;
                float x0 = col * w + shift, y0 = row * h;
                // Wrapping both indices gives pieces at opposite edges one tint: in a shifted row,
                // column -1 starts at x = -16 and column 7 at 240, and both hash as 7.
                float tint = 0.88f + 0.2f * Noise.Hash(((col % 8) + 8) % 8, ((row % 8) + 8) % 8, seed);
                var colour = tile.Times(tint);
                // Pieces start 4 pixels above their row, to tuck under the row above, which is
                // drawn later.
                Sdf piece = rounded
                    ? Shape.Union(Shape.Rect(x0 + 1f, y0 - 4f, x0 + w - 1f, y0 + h - 10f), Shape.Circle(x0 + w / 2f, y0 + h - 16f, w / 2f - 1f))
                    : Shape.Rect(x0 + 1f, y0 - 4f, x0 + w - 1f, y0 + h + 2f, 3f);
                c.Shadow(piece, 0f, 3f, 5f, 0.35f);
                c.Fill(piece, Paints.Textured(Paints.Vertical(y0, colour.Shade(-0.15f), y0 + h, colour.Shade(0.12f)), (x, y) => 0.95f + 0.1f * TownGround.Grit(x, y, seed + 1)));
            }
        return c;
    }

    /// <summary>A white picket fence in front of a dark hedge (opaque, for plain boxes).</summary>
    public static Canvas Fence() => FenceTile(hedge: true);

    /// <summary>The same pickets with clear gaps, for a see-through material.</summary>
    public static Canvas FenceCutout() => FenceTile(hedge: false);

    static Canvas FenceTile(bool hedge)
    {
        var c = new Canvas(S, S);
        // Without the hedge nothing is painted behind the rails and pickets, so the gaps keep the
        // new canvas's own pixels.
        if (hedge)
            c.Modify((x, y, _) => Rgba.Hex(0x2F6B33).Times(0.75f + 0.45f * Noise.Fbm(x, y, S, 16, 4, 95)));
        var paint = Rgba.Hex(0xF6F3EC);
        foreach (float y in new[] { 92f, 190f })
        {
            var rail = Shape.Rect(-1f, y - 9f, S + 1f, y + 9f);
            c.Shadow(rail, 0f, 3f, 4f, 0.35f);
            c.Fill(rail, Paints.Vertical(y - 9f, paint.Shade(-0.08f), y + 9f, paint.Shade(-0.25f)));
        }
        for (int i = 0; i < 8; i++)
        {
            float cx = 16f + i * 32f;
            // Grown by 1.5, a picket is 25 pixels wide, leaving 7 between neighbours; at the seam
            // that is 3.5 on each side.
            var picket = Shape.Polygon(cx - 11f, 40f, cx, 24f, cx + 11f, 40f, cx + 11f, S - 6f, cx - 11f, S - 6f).Grow(1.5f);
            c.Shadow(picket, 3f, 2f, 5f, 0.4f);
            // Scaling y by 0.2 stretches the noise into long upright grain.
            c.Fill(picket, Paints.Textured(Paints.Linear(cx - 11f, 0f, paint, cx + 11f, 0f, paint.Shade(-0.16f)), (x, y) => 0.96f + 0.06f * Noise.Fbm(x, y * 0.2f, S, 16, 2, 96)));
            // The nail heights repeat the rail centres, 92 and 190, so change them together.
            c.Fill(Shape.Circle(cx, 92f, 2f), Rgba.Hex(0x8A8F98));
            c.Fill(Shape.Circle(cx, 190f, 2f), Rgba.Hex(0x8A8F98));
        }
        return c;
    }
}
