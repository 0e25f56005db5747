/*
 * Holds the base colours the art classes share; they derive lighter, darker and see-through
 * variants from these, so changing one entry shifts those too.
 */
using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>The game's colours: bright, friendly and easy to tell apart over a street.</summary>
static class Palette
{
    /// <summary>
    /// The plain pedal skin repeats the Green, Blue and Red values as its own literals, so edit
    /// both together.
    /// </summary>
    public static readonly Rgba Green = Rgba.Hex(0x3FBF5A);
    public static readonly Rgba Blue = Rgba.Hex(0x3A8EE8);
    public static readonly Rgba Red = Rgba.Hex(0xE8463E);
    public static readonly Rgba Orange = Rgba.Hex(0xF59A23);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC52E);
    public static readonly Rgba Purple = Rgba.Hex(0x8C5CE6);
    public static readonly Rgba Teal = Rgba.Hex(0x1FB5A3);
    public static readonly Rgba Grey = Rgba.Hex(0x8A94A8);
    public static readonly Rgba Navy = Rgba.Hex(0x1F2C46);
    public static readonly Rgba Cream = Rgba.Hex(0xFFF5E1);
    public static readonly Rgba Ink = Rgba.Hex(0x1A2233);
    public static readonly Rgba HeartRed = Rgba.Hex(0xF03A4C);
}
