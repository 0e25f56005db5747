using System.Numerics;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The shipped TTF rasterised at two sizes, so small labels stay crisp and big titles stay smooth.
/// Falls back to raylib's built-in font, with one log line, when the file is missing.
/// </summary>
sealed class FontSet : IDisposable
{
    const int SmallSize = 32, LargeSize = 96;
    /// <summary>Large letters are always over 24 pixels high: their edge reaches a 24th of the height, 4 of the font's texels.</summary>
    internal static readonly float[] LargeReaches = [LargeSize / 24f];
    readonly Font small, large;
    readonly GlyphSheet? smallSheet, largeSheet;
    readonly float lineGap;
    readonly bool own;

    public FontSet(string fontPath)
    {
        if (File.Exists(fontPath))
        {
            var codepoints = Codepoints();
            small = Raylib.LoadFontEx(fontPath, SmallSize, codepoints, codepoints.Length);
            large = Raylib.LoadFontEx(fontPath, LargeSize, codepoints, codepoints.Length);
            own = Raylib.IsFontValid(small) && Raylib.IsFontValid(large);
        }
        if (!own)
        {
            Log.Warning($"Font {fontPath} could not be loaded; using the built-in font");
            small = large = Raylib.GetFontDefault();
            return;
        }
        Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
        // raylib keeps its gap between lines to itself; its measure of two lines tells it.
        lineGap = Raylib.MeasureTextEx(small, "A\nA", SmallSize, 0f).Y - 2 * SmallSize;
        smallSheet = GlyphSheet.Make(ref small, SmallReaches());
        largeSheet = GlyphSheet.Make(ref large, LargeReaches);
        LetGoOfGlyphPictures(small);
        LetGoOfGlyphPictures(large);
    }

    /// <summary>
    /// Text is drawn from the font's texture; the per-letter pictures it was packed from (about
    /// 1 MB for both sizes) would only sit in memory. Unloading the font later skips the emptied ones.
    /// </summary>
    static unsafe void LetGoOfGlyphPictures(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    public Font For(float pixelSize) => pixelSize <= SmallSize * 1.25f ? small : large;

    /// <summary>
    /// Draws the dark edge of a line of outlined text from edges made ahead (the letters follow in
    /// the same batch). False, with nothing drawn, where none was made for it: draw the copies.
    /// </summary>
    public bool DrawEdges(string text, Vector2 position, float pixelSize, float spacing)
    {
        var sheet = pixelSize <= SmallSize * 1.25f ? smallSheet : largeSheet;
        return sheet != null && sheet.DrawEdges(text, position, pixelSize, spacing, lineGap);
    }

    /// <summary>
    /// Small letters of 24 pixels and over have an edge of a 24th of their height, a third more
    /// than the font's texel; below that the edge stays one window pixel, more texels the smaller
    /// the letters: a ladder of reaches a tenth apart covers them down to about 15 pixels.
    /// </summary>
    internal static float[] SmallReaches()
    {
        var reaches = new float[5];
        for (int i = 0; i < reaches.Length; i++) reaches[i] = SmallSize / 24f * MathF.Pow(1.1f, i);
        return reaches;
    }

    /// <summary>Printable ASCII, Latin-1, and a few signs the menus like (arrows, bullet, star, heart, ellipsis).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x00D7, 0x2713]);
        return [.. new SortedSet<int>(list)];
    }

    public void Dispose()
    {
        if (!own) return;
        Raylib.UnloadFont(small);
        Raylib.UnloadFont(large);
    }
}
