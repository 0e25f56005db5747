/*
 * Builds symbols as signed distance shapes (Sdf), functions that give a distance for a point. A
 * symbol is put together from Shape primitives on a 100-unit square, where y grows downward, and
 * Fit then scales and moves it to the centre and half size asked for. Union joins parts and
 * Subtract cuts them out, so the nesting decides whether a part is cut away or survives. Symbols
 * meant to be seen together, such as Cloud and Rain, are laid out on the same square and must be
 * given the same centre and size. Nothing is stored between calls.
 */
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>
/// Symbols drawn as shapes, each fitted into a square given by its centre and half size, so the
/// same symbol works on a 128-pixel icon, a pedal or a store picture.
/// </summary>
static class Glyphs
{
    /// <summary>Maps a symbol laid out on a 100-unit square (centre 50, 50) onto (cx, cy) with half size h.</summary>
    static Sdf Fit(Sdf unitShape, float cx, float cy, float half)
    {
        // Pixels per unit: a half size of 64 gives 1.28, so the point 64 pixels right of the
        // centre maps to unit 100. The half size must be above zero, since the mapping divides by
        // k.
        float k = half / 50f;
        // The point is taken into unit space, and the distance is multiplied by k to turn it back
        // into target pixels. Without that, edges drawn from the distance would be softer or
        // harder depending on the size.
        return (x, y) => unitShape(50f + (x - cx) / k, 50f + (y - cy) / k) * k;
    }

    /// <summary>
    /// Grow rounds the corners and pushes the outline out by 4 units, moving the foot from 90 to
    /// 94, still inside the square. It is applied before Fit, so the rounding scales with the
    /// symbol.
    /// </summary>
    public static Sdf ArrowUp(float cx, float cy, float h) =>
        Fit(Shape.Polygon(50, 10, 88, 52, 64, 52, 64, 90, 36, 90, 36, 52, 12, 52).Grow(4f), cx, cy, h);

    /// <summary>
    /// The arrow is already in target coordinates at this point, so it turns about (cx, cy) and not
    /// about (50, 50).
    /// </summary>
    public static Sdf ArrowDown(float cx, float cy, float h) => ArrowUp(cx, cy, h).Turn(cx, cy, 180f);

    /// <summary>A chunky capital R.</summary>
    public static Sdf LetterR(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Capsule(30, 12, 30, 88, 9),
        Shape.Capsule(30, 12, 50, 12, 9),
        Shape.Capsule(30, 54, 50, 54, 9),
        Shape.Arc(50, 33, 21, 9, -90, 180),
        Shape.Capsule(52, 56, 72, 88, 9.5f)), cx, cy, h);

    /// <summary>A capital P (the parking sign).</summary>
    public static Sdf LetterP(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Capsule(32, 12, 32, 88, 10),
        Shape.Capsule(32, 12, 50, 12, 10),
        Shape.Capsule(32, 58, 50, 58, 10),
        Shape.Arc(50, 35, 23, 10, -90, 180)), cx, cy, h);

    /// <summary>Three fat horizontal bars.</summary>
    public static Sdf Bars(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.RoundBox(50, 16, 36, 9, 9), Shape.RoundBox(50, 50, 36, 9, 9), Shape.RoundBox(50, 84, 36, 9, 9)), cx, cy, h);

    public static Sdf Pause(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.RoundBox(32, 50, 12, 38, 6), Shape.RoundBox(68, 50, 12, 38, 6)), cx, cy, h);

    /// <summary>
    /// The triangle looks shifted to the right, from 32 to 84, but its centre of mass is at about
    /// 49, so it appears centred on a round badge.
    /// </summary>
    public static Sdf Play(float cx, float cy, float h) => Fit(Shape.Polygon(32, 18, 84, 50, 32, 82).Grow(6f), cx, cy, h);

    /// <summary>
    /// The tip ends at 64 + 5 = 69 and the bar starts at 78 - 7 = 71, which leaves a narrow gap
    /// between them.
    /// </summary>
    public static Sdf Next(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Polygon(22, 22, 64, 50, 22, 78).Grow(5f), Shape.RoundBox(78, 50, 7, 31, 5)), cx, cy, h);

    /// <summary>
    /// The ring runs from -70 to 215 degrees and leaves 75 degrees open, with the arrowhead at the
    /// upper left.
    /// </summary>
    public static Sdf Restart(float cx, float cy, float h) => Fit(ArcArrow(50, 52, 30, 8, -70, 285, 17), cx, cy, h);

    /// <summary>A ring arc with an arrowhead at its end, pointing the way it turns (clockwise for a positive sweep).</summary>
    public static Sdf ArcArrow(float cx, float cy, float r, float halfThickness, float startDeg, float sweepDeg, float head)
    {
        // Angles come in degrees, and turn is 1 or -1 for the direction. A sweep of 0 would make
        // it 0 and flatten the arrowhead, so the sweep should be well over 6 degrees either way.
        float end = (startDeg + sweepDeg) * MathF.PI / 180f, turn = MathF.Sign(sweepDeg);
        // The arrowhead sits where the sweep ends, on the middle line of the ring.
        float ex = cx + r * MathF.Cos(end), ey = cy + r * MathF.Sin(end);
        // At an end angle of 0 with a positive sweep this gives (0, 1), which is downward on the
        // screen and so clockwise.
        float tx = -MathF.Sin(end) * turn, ty = MathF.Cos(end) * turn;   // direction of travel
        float nx = MathF.Cos(end), ny = MathF.Sin(end);                   // outward
        // The tip lies 1.1 heads in front of the end point and the base 0.2 behind it, one head to
        // each side. With a head of 17 that is 18.7 forward, 3.4 back and 34 across.
        var arrow = Shape.Polygon(
            ex + tx * head * 1.1f, ey + ty * head * 1.1f,
            ex + nx * head - tx * head * 0.2f, ey + ny * head - ty * head * 0.2f,
            ex - nx * head - tx * head * 0.2f, ey - ny * head - ty * head * 0.2f).Grow(2f);
        // The arc stops 6 degrees short so that its thick end stays under the arrowhead. A
        // negative sweep is drawn from its far end: start 30 and sweep -62 become an arc from -26
        // to 30, with the head at -32.
        var arc = sweepDeg >= 0f
            ? Shape.Arc(cx, cy, r, halfThickness, startDeg, sweepDeg - 6f)
            : Shape.Arc(cx, cy, r, halfThickness, startDeg + sweepDeg + 6f, -sweepDeg - 6f);
        return Shape.Union(arc, arrow);
    }

    public static Sdf Menu(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Circle(18, 24, 8), Shape.Circle(18, 50, 8), Shape.Circle(18, 76, 8),
        Shape.RoundBox(58, 24, 28, 7, 7), Shape.RoundBox(58, 50, 28, 7, 7), Shape.RoundBox(58, 76, 28, 7, 7)), cx, cy, h);

    public static Sdf Close(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Capsule(22, 22, 78, 78, 10), Shape.Capsule(78, 22, 22, 78, 10)), cx, cy, h);

    /// <summary>
    /// Both strokes share the point (40, 78), so the corner is joined without a notch.
    /// </summary>
    public static Sdf Check(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Capsule(16, 54, 40, 78, 11), Shape.Capsule(40, 78, 86, 24, 11)), cx, cy, h);

    public static Sdf Plus(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.RoundBox(50, 50, 36, 11, 6), Shape.RoundBox(50, 50, 11, 36, 6)), cx, cy, h);

    /// <summary>
    /// The door reaches down to 89 and the wall ends at 88, so the cut leaves no thin strip below
    /// it. The chimney is added after the cut.
    /// </summary>
    public static Sdf Home(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Subtract(Shape.Union(
            Shape.Polygon(50, 14, 88, 48, 12, 48).Grow(4f),
            Shape.RoundBox(50, 64, 28, 24, 3)),
            Shape.RoundBox(50, 74, 9, 15, 3)),
        Shape.RoundBox(74, 24, 6, 12, 2)), cx, cy, h);

    /// <summary>
    /// A circle of 20 is cut out for the lens, and the 12 circle is added outside the Subtract.
    /// Placed inside it, the middle of the lens would be cut away too.
    /// </summary>
    public static Sdf Camera(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Subtract(Shape.Union(
            Shape.RoundBox(50, 56, 42, 28, 9),
            Shape.RoundBox(38, 26, 14, 8, 4)),
            Shape.Circle(50, 57, 20),
            Shape.Circle(78, 40, 4)),
        Shape.Circle(50, 57, 12)), cx, cy, h);

    /// <summary>
    /// The box reaches down to 72, lower than the three circles, and so gives the cloud its flat
    /// base.
    /// </summary>
    public static Sdf Cloud(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Circle(34, 52, 18), Shape.Circle(56, 40, 24), Shape.Circle(76, 54, 16),
        Shape.RoundBox(54, 60, 36, 12, 12)), cx, cy, h);

    /// <summary>
    /// The drops begin near 80. CloudHigh lifts the cloud by 0.2 of the half size, which is 10
    /// units, so its base rises from 72 to 62 and clears them.
    /// </summary>
    public static Sdf Rain(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Capsule(34, 84, 30, 94, 4.5f), Shape.Capsule(54, 84, 50, 94, 4.5f), Shape.Capsule(74, 84, 70, 94, 4.5f)), cx, cy, h);

    /// <summary>A cloud lifted up to leave room for the raindrops under it.</summary>
    public static Sdf CloudHigh(float cx, float cy, float h) => Cloud(cx, cy, h).Move(0f, -h * 0.2f);

    public static Sdf Sun(float cx, float cy, float h)
    {
        // One disc and eight rays make nine shapes.
        var rays = new Sdf[9];
        rays[0] = Shape.Circle(50, 50, 22);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // The rays run from 32 to 42 with round ends of 5, so they start at 27 and leave a gap
            // of 5 around the disc of 22.
            rays[i + 1] = Shape.Capsule(50 + 32 * MathF.Cos(a), 50 + 32 * MathF.Sin(a), 50 + 42 * MathF.Cos(a), 50 + 42 * MathF.Sin(a), 5);
        }
        return Fit(Shape.Union(rays), cx, cy, h);
    }

    public static Sdf Speaker(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.RoundBox(20, 50, 10, 14, 3),
        Shape.Polygon(24, 38, 48, 18, 48, 82, 24, 62).Grow(3f)), cx, cy, h);

    /// <summary>
    /// Both arcs are centred on angle 0 and open evenly above and below. The nearer one begins at
    /// 46 + 18 - 5.5 = 58.5, clear of the Speaker, which ends at 51.
    /// </summary>
    public static Sdf SoundWaves(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Arc(46, 50, 18, 5.5f, -42, 84), Shape.Arc(46, 50, 34, 5.5f, -45, 90)), cx, cy, h);

    /// <summary>
    /// The cross takes the place of the waves to the right of the Speaker, so one or the other is
    /// drawn with it.
    /// </summary>
    public static Sdf Mute(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Capsule(62, 36, 86, 64, 6), Shape.Capsule(86, 36, 62, 64, 6)), cx, cy, h);

    public static Sdf Gear(float cx, float cy, float h)
    {
        var teeth = new Sdf[9];
        teeth[0] = Shape.Circle(50, 50, 30);
        // Each tooth is the one at twelve o'clock turned in steps of 45 degrees. It reaches down
        // to 22 and the disc begins at 20, so the two overlap and no gap shows.
        for (int i = 0; i < 8; i++) teeth[i + 1] = Shape.RoundBox(50, 12, 9, 10, 3).Turn(50, 50, i * 45f);
        // The hub hole is cut after the disc and teeth are joined.
        return Fit(Shape.Subtract(Shape.Union(teeth), Shape.Circle(50, 50, 13)), cx, cy, h);
    }

    /// <summary>A wrapped present: the store's prizes are given, not bought.</summary>
    public static Sdf Gift(float cx, float cy, float h) => Fit(Shape.Subtract(Shape.Union(
            Shape.RoundBox(50, 40, 40, 10, 4),
            Shape.RoundBox(50, 68, 34, 20, 4),
            Shape.Ring(36, 20, 10, 4.5f), Shape.Ring(64, 20, 10, 4.5f)),
        Shape.Box(50, 60, 5, 40)), cx, cy, h);

    public static Sdf Star(float cx, float cy, float h) => Fit(Shape.Star(50, 53, 46, 20).Grow(2f), cx, cy, h);

    /// <summary>
    /// The smooth union blends the thumb into the fist, and two thin strokes are then cut to part
    /// the fingers. The cuff stays outside that cut and ends at 30, four units before the fist.
    /// </summary>
    public static Sdf ThumbUp(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.RoundBox(20, 64, 10, 24, 4),
        Shape.Subtract(Shape.SmoothUnion(6f,
            Shape.RoundBox(60, 64, 26, 24, 10),
            Shape.Capsule(44, 46, 56, 14, 10)),
            Shape.Capsule(70, 56, 90, 56, 2.2f), Shape.Capsule(70, 70, 90, 70, 2.2f))), cx, cy, h);

    public static Sdf Share(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Circle(74, 22, 13), Shape.Circle(26, 50, 13), Shape.Circle(74, 78, 13),
        Shape.Capsule(74, 22, 26, 50, 5), Shape.Capsule(26, 50, 74, 78, 5)), cx, cy, h);

    /// <summary>
    /// The jaw is cut by a box turned 45 degrees about its own centre, in line with the handle,
    /// which rises as much as it runs. The last circle is a small hole in the lower end.
    /// </summary>
    public static Sdf Wrench(float cx, float cy, float h) => Fit(Shape.Subtract(Shape.Union(
            Shape.Capsule(24, 76, 62, 38, 9),
            Shape.Circle(68, 32, 21),
            Shape.Circle(24, 76, 12)),
        Shape.RoundBox(78, 22, 9, 16, 3).Turn(78, 22, 45f),
        Shape.Circle(24, 76, 5)), cx, cy, h);

    /// <summary>A screen with a play mark cut out of it: the advert button.</summary>
    public static Sdf Advert(float cx, float cy, float h) => Fit(Shape.Subtract(Shape.Union(
            Shape.RoundBox(50, 46, 42, 32, 9),
            Shape.RoundBox(50, 86, 18, 4, 4)),
        Shape.Polygon(42, 32, 64, 46, 42, 60).Grow(3f)), cx, cy, h);

    /// <summary>A small steering wheel: rim, hub and three spokes.</summary>
    public static Sdf SteeringWheel(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Ring(50, 50, 38, 7),
        Shape.Circle(50, 52, 11),
        Shape.Capsule(14, 46, 50, 52, 5.5f), Shape.Capsule(86, 46, 50, 52, 5.5f), Shape.Capsule(50, 52, 50, 86, 5.5f)), cx, cy, h);

    /// <summary>A phone held sideways and tipped, with a curved arrow above and below.</summary>
    public static Sdf Tilt(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Subtract(Shape.RoundBox(50, 50, 27, 16, 6), Shape.RoundBox(50, 50, 20, 10, 2)).Turn(50, 50, -24f),
        ArcArrow(50, 50, 43, 5, -150, 62, 11),
        ArcArrow(50, 50, 43, 5, 30, 62, 11)), cx, cy, h);

    /// <summary>A pointing glove for the tutorial, the index finger up, without its cuff.</summary>
    public static Sdf PointingHand(float cx, float cy, float h) => Fit(Shape.SmoothUnion(3f,
        Shape.Capsule(40, 12, 40, 54, 10),
        Shape.RoundBox(56, 68, 25, 19, 12),
        Shape.Capsule(57, 52, 57, 58, 8.5f),
        Shape.Capsule(71, 55, 71, 61, 8f),
        Shape.Capsule(83, 60, 83, 66, 7f),
        Shape.Capsule(32, 66, 22, 56, 8f)), cx, cy, h);

    /// <summary>The glove's cuff under <see cref="PointingHand"/>.</summary>
    public static Sdf GloveCuff(float cx, float cy, float h) => Fit(Shape.RoundBox(58, 92, 22, 8, 5), cx, cy, h);

    /// <summary>Short creases between the glove's folded fingers.</summary>
    public static Sdf GloveCreases(float cx, float cy, float h) => Fit(Shape.Union(
        Shape.Capsule(64, 54, 64, 64, 1.4f), Shape.Capsule(77, 58, 77, 67, 1.4f), Shape.Capsule(48, 58, 48, 70, 1.4f)), cx, cy, h);
}
