/*
 * Paints a wheel picture from distance-function shapes, back to front, onto a fresh transparent
 * canvas. Draw picks a Look by index, and that record's colours and flags decide which optional
 * layers run. Every layer is placed from the same centre, rim radius and tube constants, so
 * changing one moves them all together. The rim, the candy stripes and the top mark share
 * TubePaint, which makes them look like one lit surface. Each layer covers earlier ones, so the
 * order of calls in Draw matters.
 */
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>
/// The on-screen steering wheel, 512×512 (it is shown 350 to 550 pixels wide): a shaded rim with
/// a coloured mark at the top so the player sees how far it is turned, spokes and a hub.
/// Look 0 is the plain wheel a level shows before a skin is chosen; 1 to 5 are the store's skins.
/// </summary>
static class WheelArt
{
    public const int Size = 512;
    /// <summary>
    /// The halo reaches 242.7 from the centre, and the drop shadow ends near y = 504.5. Larger
    /// radii or offsets soon run off the 512 canvas; the centre sits 6 above the middle to leave
    /// room for that shadow.
    /// </summary>
    const float C = 256f, Cy = 250f, R = 206f, Tube = 30f, Hub = 64f;

    /// <summary>
    /// Index-matched to Looks and to the switch in Emblem; keep all three in the same order.
    /// </summary>
    public static readonly string[] LookNames = ["plain", "sport", "wood", "rally", "candy", "neon"];

    /// <summary>
    /// A null RimGrain leaves the rim colour even. Spoke angles are degrees clockwise from the
    /// right, so 90 points straight down. SpokeWidth is scaled and then laid off on both sides of
    /// the centre line, so it is nearer a half width.
    /// </summary>
    sealed record Look(
        Rgba Rim, Func<float, float, float>? RimGrain, Rgba Marker, Rgba Spoke, float[] SpokeAngles, float SpokeWidth,
        Rgba Hub, Rgba HubRing, bool Stitches = false, bool Glow = false, bool Stripes = false, bool Grips = false);

    static readonly Look[] Looks =
    [
        new(Rgba.Hex(0x4B525F), null, Palette.Orange, Rgba.Hex(0x9AA3B2), [180f, 0f, 90f], 30f, Rgba.Hex(0x5D6573), Rgba.Hex(0x8C95A5)),
        new(Rgba.Hex(0x2A2E36), Leather, Rgba.Hex(0xE8343A), Rgba.Hex(0xC3CAD5), [180f, 0f, 90f], 36f, Rgba.Hex(0x2F333B), Rgba.Hex(0xE8343A), Stitches: true, Grips: true),
        new(Rgba.Hex(0x9A5A2E), Wood, Rgba.Hex(0xF2E3C6), Rgba.Hex(0xD6DCE4), [135f, 45f, 225f, 315f], 16f, Rgba.Hex(0xC9D0DA), Rgba.Hex(0x4A3020)),
        new(Rgba.Hex(0x2F6FDB), null, Rgba.Hex(0xFFD23A), Rgba.Hex(0xFFD23A), [170f, 10f], 44f, Rgba.Hex(0x1F4E9E), Rgba.Hex(0xFFD23A), Grips: true),
        new(Rgba.Hex(0xFFF3F8), null, Rgba.Hex(0x2EC4B6), Rgba.Hex(0x7FE0D3), [180f, 0f, 90f], 32f, Rgba.Hex(0xFF7FAF), Rgba.Hex(0xFFFFFF), Stripes: true),
        new(Rgba.Hex(0x1B1F27), Carbon, Rgba.Hex(0x39E6FF), Rgba.Hex(0x2B313C), [200f, -20f, 90f], 30f, Rgba.Hex(0x161A21), Rgba.Hex(0x39E6FF), Glow: true),
    ];

    public static Canvas Draw(int look)
    {
        // An index outside 0 to 5 throws here, before anything is drawn.
        var l = Looks[look];
        var c = new Canvas(Size, Size);
        var rim = Shape.Ring(C, Cy, R, Tube);

        // A filled disc rather than the ring, so the gaps between the spokes are darkened too.
        c.Shadow(Shape.Circle(C, Cy, R + Tube), 0f, 8f, 14f, 0.35f);
        // The spokes and hub sit behind the rim.
        Spokes(c, l);
        HubCap(c, l, look);

        // A pale halo outside the rim keeps even a dark wheel clear over a dark road.
        c.Fill(Shape.Ring(C, Cy, R + Tube + 4.5f, 2.2f), Rgba.White.WithAlpha(0.55f), 1f, 2f);
        // Drawn after the halo to cover its inner edge. Only a very pale rim passes 2.4 (candy
        // sums to about 2.93) and gets a lighter outline; Shade(0) leaves the others unchanged.
        c.Fill(rim.Grow(3.5f), Sticker.OutlineOf(l.Rim).Shade(l.Rim.R + l.Rim.G + l.Rim.B > 2.4f ? 0.35f : 0f));
        c.Fill(rim, TubePaint(l.Rim, l.RimGrain, l.Glow ? 0.25f : 0.5f));
        if (l.Stripes) CandyStripes(c, rim);
        if (l.Grips) Grips(c, l);
        if (l.Stitches) Stitches(c);
        if (l.Glow)
        {
            // The lines lie 3 pixels inside each rim edge, at radii 179 and 233: a blurred pass
            // first, then a crisp one on top.
            foreach (float r in new[] { R - Tube + 3f, R + Tube - 3f })
            {
                c.Fill(Shape.Ring(C, Cy, r, 1.5f), l.Marker.WithAlpha(0.6f), 1f, 8f);
                c.Fill(Shape.Ring(C, Cy, r, 1.3f), l.Marker);
            }
        }
        // Last, so stripes, stitches and glow lines cannot cross the mark.
        Marker(c, l);
        return c;
    }

    /// <summary>Shades the rim like a round tube lit from the upper left, with a soft highlight.</summary>
    static Paint TubePaint(Rgba colour, Func<float, float, float>? grain, float shine) => (x, y) =>
    {
        // Use this paint only on shapes near the rim: d is a divisor below and is zero at the
        // wheel's centre.
        float dx = x - C, dy = y - Cy, d = Shape.Len(dx, dy);
        // Runs from -1 at the inner edge through 0 on the centre line to 1 at the outer edge. At d
        // = 221, s is 0.5 and nz about 0.87, so the surface still mostly faces the viewer.
        float s = Math.Clamp((d - R) / Tube, -1f, 1f);
        float nx = dx / d * s, ny = dy / d * s, nz = MathF.Sqrt(MathF.Max(0f, 1f - s * s));
        const float lx = -0.42f, ly = -0.62f, lz = 0.66f;
        float diffuse = MathF.Max(0f, nx * lx + ny * ly + nz * lz);
        // The high power keeps the highlight narrow: a dot product of 0.9 already drops to about
        // 0.15.
        float glint = MathF.Pow(MathF.Max(0f, nx * lx + ny * ly + nz * lz), 18f);
        var baseColour = grain == null ? colour : colour.Times(grain(x, y));
        var lit = baseColour.Times(0.55f + 0.6f * diffuse);
        return lit.Lerp(Rgba.White, glint * shine);
    };

    static void Spokes(Canvas c, Look l)
    {
        foreach (float angle in l.SpokeAngles)
        {
            float a = angle * MathF.PI / 180f;
            // Ends at radius 202, under the rim that starts at 176, so the spoke's square end is
            // hidden.
            float ex = C + (R - 4f) * MathF.Cos(a), ey = Cy + (R - 4f) * MathF.Sin(a);
            // Each spoke widens toward the hub.
            float px = -MathF.Sin(a), py = MathF.Cos(a);
            // The hub must hide the inner end. The widest spoke, 44, reaches 59.4 plus 7 for
            // growth and outline, or 66.4, just inside the hub outline at 68.
            float wHub = l.SpokeWidth * 1.35f, wRim = l.SpokeWidth * 0.8f;
            var spoke = Shape.Polygon(
                C + px * wHub, Cy + py * wHub, ex + px * wRim, ey + py * wRim,
                ex - px * wRim, ey - py * wRim, C - px * wHub, Cy - py * wHub).Grow(4f);
            c.Shadow(spoke, 0f, 6f, 10f, 0.3f);
            c.Fill(spoke.Grow(3f), Sticker.OutlineOf(l.Spoke));
            c.Fill(spoke, Paints.Linear(C + px * wHub, Cy + py * wHub, l.Spoke.Shade(0.25f), C - px * wHub, Cy - py * wHub, l.Spoke.Shade(-0.2f)));
            Sticker.Bevel(c, spoke, 3f);
            if (l.Glow)
            {
                // Runs from radius 72 to 162, clear of both the hub and the rim outlines.
                var line = Shape.Capsule(C + MathF.Cos(a) * (Hub + 8f), Cy + MathF.Sin(a) * (Hub + 8f), ex - MathF.Cos(a) * 40f, ey - MathF.Sin(a) * 40f, 2.5f);
                c.Fill(line, l.Marker.WithAlpha(0.6f), 1f, 8f);
                c.Fill(line, l.Marker);
            }
        }
    }

    static void HubCap(Canvas c, Look l, int look)
    {
        var hub = Shape.Circle(C, Cy, Hub);
        c.Shadow(hub, 0f, 6f, 12f, 0.35f);
        c.Fill(hub.Grow(4f), Sticker.OutlineOf(l.Hub));
        c.Fill(hub, Paints.Radial(C - 20f, Cy - 26f, Hub * 1.8f, l.Hub.Shade(0.3f), l.Hub.Shade(-0.25f)));
        var ring = Shape.Ring(C, Cy, Hub - 14f, 5f);
        if (l.Glow) c.Fill(ring, l.HubRing.WithAlpha(0.6f), 1f, 10f);
        c.Fill(ring, l.HubRing);
        Emblem(c, look, l);
        // Goes on last so the sheen also lies over the ring and emblem.
        Sticker.Gloss(c, hub, Cy - Hub, Cy + Hub, 0.25f);
    }

    /// <summary>A simple mark in the hub's centre, different per look.</summary>
    static void Emblem(Canvas c, int look, Look l)
    {
        var ink = l.HubRing;
        // Look 0 falls to the default dot.
        Sdf mark = look switch
        {
            1 => Shape.Polygon(C - 22f, Cy - 10f, C, Cy + 12f, C + 22f, Cy - 10f, C + 22f, Cy + 4f, C, Cy + 26f, C - 22f, Cy + 4f),
            2 => Shape.Circle(C, Cy, 16f),
            3 => Shape.RoundBox(C, Cy, 15f, 15f, 4f).Turn(C, Cy, 45f),
            4 => Shape.Heart(C, Cy + 18f, 30f),
            5 => Shape.Ring(C, Cy, 14f, 3f),
            _ => Shape.Circle(C, Cy, 12f),
        };
        c.Shadow(mark, 0f, 2f, 4f, 0.3f);
        c.Fill(mark, ink);
    }

    static void Marker(Canvas c, Look l)
    {
        // A band across the rim at twelve o'clock.
        Sdf wedge = (x, y) => MathF.Abs(x - C) - 16f;
        // The y test keeps only the upper half; without it the strip would also mark six o'clock.
        // The extra 0.5 covers the rim's blended edge.
        var band = Shape.Intersect(Shape.Ring(C, Cy, R, Tube + 0.5f), Shape.Intersect(wedge, (x, y) => y - Cy));
        c.Fill(band, TubePaint(l.Marker, null, 0.6f));
        // Edges the sides and inner arc only: the outer arc's line spans radii 235 to 238, and the
        // cut at 235 removes it.
        c.Fill(Shape.Intersect(band.Shell(1.5f), (x, y) => Shape.Len(x - C, y - Cy) - (R + Tube - 1f)), Sticker.OutlineOf(l.Marker).WithAlpha(0.6f));
    }

    /// <summary>Finger grips: bumps along the inside of the rim at ten and two o'clock.</summary>
    static void Grips(Canvas c, Look l)
    {
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 6; i++)
            {
                // Six bumps per side, 38 to 83 degrees from the top, mirrored by side.
                float a = (-90f + side * (38f + i * 9f)) * MathF.PI / 180f;
                float x = C + (R - Tube + 6f) * MathF.Cos(a), y = Cy + (R - Tube + 6f) * MathF.Sin(a);
                var bump = Shape.Circle(x, y, 7f);
                c.Fill(bump.Grow(2f), Sticker.OutlineOf(l.Rim).WithAlpha(0.7f));
                c.Fill(bump, Paints.Vertical(y - 7f, l.Rim.Shade(0.3f), y + 7f, l.Rim.Shade(-0.2f)));
            }
    }

    /// <summary>Two rows of pale stitching around the leather.</summary>
    static void Stitches(Canvas c)
    {
        foreach (float r in new[] { R - 12f, R + 12f })
            for (int i = 0; i < 96; i++)
            {
                // Each of the 96 slots spans 3.75 degrees, and the dash fills its first half.
                float a0 = i * MathF.PI * 2f / 96f, a1 = a0 + MathF.PI * 2f / 96f * 0.5f;
                var dash = Shape.Capsule(C + r * MathF.Cos(a0), Cy + r * MathF.Sin(a0), C + r * MathF.Cos(a1), Cy + r * MathF.Sin(a1), 1.4f);
                c.Fill(dash, Rgba.Hex(0xB8BEC8).WithAlpha(0.8f));
            }
    }

    static void CandyStripes(Canvas c, Sdf rim)
    {
        Sdf stripes = (x, y) =>
        {
            // Counts 36 stripes per turn, slanted by the radial term. The count must stay whole:
            // Atan2 jumps from 18 to -18 at the left, and only a whole step leaves the fraction
            // unchanged.
            float a = MathF.Atan2(y - Cy, x - C) / (2f * MathF.PI) * 36f + (Shape.Len(x - C, y - Cy) - R) / Tube * 0.6f;
            // Negative for fractions between 0.25 and 0.75, so half of each period is painted. The
            // factor turns fractions into rough pixels; the peak of 3.5 stays below the distance
            // at which Fill skips a block.
            return (MathF.Abs(a - MathF.Floor(a) - 0.5f) - 0.25f) * 14f;
        };
        c.Fill(Shape.Intersect(rim, stripes), TubePaint(Rgba.Hex(0xFF6FA3), null, 0.5f));
    }

    /// <summary>
    /// Brightness stays within about 0.9 to 1.1, a faint mottling.
    /// </summary>
    static float Leather(float x, float y) => 0.9f + 0.2f * Noise.Fbm(x, y, Size, 64, 3, 11);

    static float Wood(float x, float y)
    {
        float d = Shape.Len(x - C, y - Cy), a = MathF.Atan2(y - Cy, x - C);
        // Rings about 7 pixels apart around the wheel's centre, bent by up to 3 radians of noise
        // so they look uneven.
        float grain = MathF.Sin(d * 0.9f + 3f * Noise.Fbm(a * 80f, d, 512f, 8, 3, 5));
        return 0.86f + 0.16f * grain + 0.08f * Noise.Fbm(x, y, Size, 32, 2, 9);
    }

    static float Carbon(float x, float y)
    {
        int i = (int)MathF.Floor(x / 8f), j = (int)MathF.Floor(y / 8f);
        // Alternate 8-pixel cells shade across and down, like a weave, brightest mid-cell. At (20,
        // 4), i + j = 2 is even and f = 0.5, giving 1.25; cell edges give 0.8.
        float f = ((i + j) & 1) == 0 ? x / 8f - i : y / 8f - j;
        return 0.8f + 0.45f * MathF.Sin(f * MathF.PI);
    }
}
