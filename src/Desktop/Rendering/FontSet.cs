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
    readonly Font small, large;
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
