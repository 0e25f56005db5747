namespace Kerbside.Tools.AssetGen.Drawing;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0 to 1.</summary>
readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    /// <summary>From 0xRRGGBB.</summary>
    public static Rgba Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, alpha);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    public Rgba Lerp(Rgba other, float t) =>
        new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    /// <summary>Toward white for positive amounts, toward black for negative ones; alpha kept.</summary>
    public Rgba Shade(float amount)
    {
        var target = amount >= 0f ? White : Black;
        float t = MathF.Min(1f, MathF.Abs(amount));
        return new(R + (target.R - R) * t, G + (target.G - G) * t, B + (target.B - B) * t, A);
    }

    /// <summary>Multiplies the colour channels (a tint), alpha kept.</summary>
    public Rgba Times(float f) => new(Math.Clamp(R * f, 0f, 1f), Math.Clamp(G * f, 0f, 1f), Math.Clamp(B * f, 0f, 1f), A);

    /// <summary>Pulls the colour toward its own grey: 0 keeps it, 1 is fully grey.</summary>
    public Rgba Desaturate(float t)
    {
        float grey = R * 0.3f + G * 0.59f + B * 0.11f;
        return Lerp(new Rgba(grey, grey, grey, A), t);
    }
}
