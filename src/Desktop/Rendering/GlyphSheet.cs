using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// One texture with a font's letters and, beside each, its dark edge made ahead
/// (<see cref="LetterShade"/>) for each reach the font is drawn at: an outlined word is then one
/// edge quad and one letter quad a letter, all from one texture, instead of nine letter quads. The
/// letters keep their texels and the font points at their new places, so raylib draws the fill as before.
/// </summary>
sealed class GlyphSheet
{
    /// <summary>How far a made edge's reach may be from the one asked for (a share of it) and still stand in.</summary>
    const float ReachTolerance = 0.05f;

    readonly int baseSize, padding;
    readonly float[] reaches;
    readonly int[] margins;
    readonly int[] glyphOf;
    readonly int fallbackGlyph;
    readonly float[] offsetX, offsetY, advanceX, recWidth, recHeight;
    /// <summary>Per reach and letter: the edge's place in the sheet (u0, v0, u1, v1), or zero width when the letter has none.</summary>
    readonly Vector4[][] edges;
    readonly uint textureId;

    GlyphSheet(Font font, float[] reaches, int[] margins, Vector4[][] edges, uint textureId)
    {
        this.textureId = textureId;
        baseSize = font.BaseSize;
        padding = font.GlyphPadding;
        this.reaches = reaches;
        this.margins = margins;
        this.edges = edges;
        int count = font.GlyphCount, maxCodepoint = 0;
        offsetX = new float[count];
        offsetY = new float[count];
        advanceX = new float[count];
        recWidth = new float[count];
        recHeight = new float[count];
        unsafe
        {
            for (int i = 0; i < count; i++)
            {
                var g = font.Glyphs[i];
                maxCodepoint = Math.Max(maxCodepoint, g.Value);
                // raylib draws '?' for a letter the font lacks (the first letter when it lacks that too).
                if (g.Value == '?') fallbackGlyph = i;
                offsetX[i] = g.OffsetX;
                offsetY[i] = g.OffsetY;
                advanceX[i] = g.AdvanceX;
                recWidth[i] = font.Recs[i].Width;
                recHeight[i] = font.Recs[i].Height;
            }
            glyphOf = new int[Math.Min(maxCodepoint, char.MaxValue) + 1];
            Array.Fill(glyphOf, -1);
            for (int i = count - 1; i >= 0; i--)
                if (font.Glyphs[i].Value >= 0 && font.Glyphs[i].Value < glyphOf.Length) glyphOf[font.Glyphs[i].Value] = i;
        }
    }

    /// <summary>Room round a letter's padded picture for its edge: the copies reach past the padding by the reach and half a texel.</summary>
    internal static int MarginFor(float reach, int padding) => Math.Max(1, (int)MathF.Ceiling(reach + 1.5f) - padding);

    /// <summary>
    /// Packs the font's letters and their edges at <paramref name="reaches"/> (texels of the font's
    /// own size) into a new texture, points the font at it and frees the font's own. Needs the
    /// letters' pictures, so it runs before they are let go. Null, with one log line, when they are
    /// not as raylib makes them or the texture cannot be made: the font then stays as loaded and
    /// edges are drawn as copies.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe GlyphSheet? Make(ref Font font, float[] reaches)
    {
        int count = font.GlyphCount, pad = font.GlyphPadding;
        var margins = new int[reaches.Length];
        for (int r = 0; r < reaches.Length; r++) margins[r] = MarginFor(reaches[r], pad);

        // A letter's cell is its picture with the padding raylib draws round it; an edge's cell is that and its margin.
        var sizes = new (int W, int H)[count];
        var blank = new bool[count];
        for (int i = 0; i < count; i++)
        {
            var image = font.Glyphs[i].Image;
            int w = (int)font.Recs[i].Width, h = (int)font.Recs[i].Height;
            if (w > 0 && h > 0 && (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Width != w || image.Height != h))
            {
                Log.Warning("A letter's picture is not in the expected form; outlined text is drawn as copies");
                return null;
            }
            sizes[i] = (w, h);
            bool any = false;
            var texels = (byte*)image.Data;
            for (int k = 0; k < w * h && !any; k++) any = texels[2 * k + 1] != 0;
            blank[i] = !any;
        }
        var cells = new List<(int Glyph, int Reach, int W, int H)>(count * (1 + reaches.Length));
        for (int i = 0; i < count; i++) cells.Add((i, -1, sizes[i].W + 2 * pad, sizes[i].H + 2 * pad));
        for (int r = 0; r < reaches.Length; r++)
            for (int i = 0; i < count; i++)
                if (!blank[i]) cells.Add((i, r, sizes[i].W + 2 * (pad + margins[r]), sizes[i].H + 2 * (pad + margins[r])));
        var (places, shelves, order, width, height) = Pack(cells);

        uint id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        if (id == 0)
        {
            Log.Warning("The letters' sheet could not be made; outlined text is drawn as copies");
            return null;
        }
        // A band of shelves at a time, from the empty row above its first shelf: grey 255, the
        // letters' cover and the edges in the alpha. Only a band's worth of memory is held at once.
        var bands = new List<(int Top, int Rows, int First, int Last)>();
        for (int n = 0; n < shelves.Count;)
        {
            int top = shelves[n].Top - 1, first = shelves[n].First, m = n;
            while (m + 1 < shelves.Count && shelves[m + 1].Top + shelves[m + 1].Height - top <= BandRows) m++;
            int rows = m == shelves.Count - 1 ? height - top : shelves[m + 1].Top - 1 - top;
            bands.Add((top, rows, first, shelves[m].Last));
            n = m + 1;
        }
        int tallest = 0;
        foreach (var b in bands) tallest = Math.Max(tallest, b.Rows);
        var band = (byte*)NativeMemory.Alloc((nuint)width * (nuint)tallest * 2);
        var glyphs = font.Glyphs;
        try
        {
            foreach (var (bandTop, bandRows, first, last) in bands)
            {
                new Span<ushort>(band, width * bandRows).Fill(BlankTexel);
                Parallel.For(first, last, o =>
                {
                    int k = order[o];
                    var (glyph, reach, cw, ch) = cells[k];
                    var (px, py) = places[k];
                    byte* corner = band + 2 * ((long)(py - bandTop) * width + px) + 1;
                    var picture = (byte*)glyphs[glyph].Image.Data;
                    if (reach < 0) CopyLetter(picture, sizes[glyph].W, sizes[glyph].H, pad, corner, width);
                    else MakeEdge(picture, sizes[glyph].W, sizes[glyph].H, reaches[reach], pad + margins[reach], corner, width, cw, ch);
                });
                Rlgl.UpdateTexture(id, 0, bandTop, width, bandRows, PixelFormat.UncompressedGrayAlpha, band);
            }
        }
        finally
        {
            NativeMemory.Free(band);
        }
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

        var edges = new Vector4[reaches.Length][];
        for (int r = 0; r < reaches.Length; r++) edges[r] = new Vector4[count];
        for (int k = 0; k < cells.Count; k++)
        {
            var (glyph, reach, w, h) = cells[k];
            var (px, py) = places[k];
            if (reach < 0)
            {
                font.Recs[glyph].X = px + pad;
                font.Recs[glyph].Y = py + pad;
            }
            else edges[reach][glyph] = new Vector4((float)px / width, (float)py / height, (float)(px + w) / width, (float)(py + h) / height);
        }
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        return new GlyphSheet(font, reaches, margins, edges, id);
    }

    /// <summary>Rows of the sheet made and sent at once (a whole number of shelves, unless one is taller).</summary>
    const int BandRows = 256;

    /// <summary>Grey 255, alpha 0, as the two bytes lie in memory.</summary>
    static readonly ushort BlankTexel = BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00;

    /// <summary>A letter's cover (the alpha of its grey-and-alpha picture) into its cell, inside the padding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void CopyLetter(byte* picture, int w, int h, int pad, byte* corner, int width)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                corner[2 * ((long)(pad + y) * width + pad + x)] = picture[2 * (y * w + x) + 1];
    }

    /// <summary>A letter's edge into its cell (cw by ch texels, rows <paramref name="width"/> texels apart).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static unsafe void MakeEdge(byte* picture, int w, int h, float reach, int margin, byte* corner, int width, int cw, int ch)
    {
        Span<byte> cover = w * h <= 16384 ? stackalloc byte[w * h] : new byte[w * h];
        for (int t = 0; t < w * h; t++) cover[t] = picture[2 * t + 1];
        var into = new Span<byte>(corner, (int)((long)(ch - 1) * width * 2 + cw * 2 - 1));
        LetterShade.Make(cover, w, h, reach, margin, into, width, 2);
    }

    /// <summary>
    /// Shelves, tallest first, a texel apart, in a power-of-two width near the square's. A shelf is
    /// its top row, its height and its cells' range in the order returned.
    /// </summary>
    static ((int X, int Y)[] Places, List<(int Top, int Height, int First, int Last)> Shelves, int[] Order, int Width, int Height) Pack(List<(int Glyph, int Reach, int W, int H)> cells)
    {
        long area = 0;
        int widest = 0;
        foreach (var c in cells)
        {
            area += (long)(c.W + 1) * (c.H + 1);
            widest = Math.Max(widest, c.W + 2);
        }
        int width = 64;
        while ((long)width * width < area || width < widest) width *= 2;
        var order = new int[cells.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => cells[b].H != cells[a].H ? cells[b].H.CompareTo(cells[a].H) : a.CompareTo(b));
        var places = new (int X, int Y)[cells.Count];
        var shelves = new List<(int Top, int Height, int First, int Last)>();
        int x = 1, y = 1, shelf = 0, first = 0;
        for (int o = 0; o < order.Length; o++)
        {
            var c = cells[order[o]];
            if (x + c.W + 1 > width)
            {
                shelves.Add((y, shelf, first, o));
                x = 1;
                y += shelf + 1;
                shelf = 0;
                first = o;
            }
            places[order[o]] = (x, y);
            x += c.W + 1;
            shelf = Math.Max(shelf, c.H);
        }
        shelves.Add((y, shelf, first, order.Length));
        return (places, shelves, order, width, y + shelf + 1);
    }

    /// <summary>
    /// The edges of text as raylib lays it out at <paramref name="position"/> (its letters' places,
    /// spacing and padding; a line break goes <paramref name="lineGap"/> more than the letters'
    /// height down), in one batch with the letters that follow. False, with nothing drawn, for text
    /// with letters outside the basic plane or a size whose reach no edge was made for: the caller
    /// draws the copies.
    /// </summary>
    public bool DrawEdges(string text, Vector2 position, float fontSize, float spacing, float lineGap)
    {
        float scale = fontSize / baseSize;
        int r = ReachFor(LetterShade.Offset(fontSize) / scale);
        if (r < 0) return false;
        foreach (char c in text)
            if (char.IsSurrogate(c)) return false;
        var places = edges[r];
        float m = (margins[r] + padding) * scale;
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 255);
        float advance = 0f, line = 0f;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                advance = 0f;
                line += fontSize + lineGap;
                continue;
            }
            int g = c < glyphOf.Length ? glyphOf[c] : -1;
            if (g < 0) g = fallbackGlyph;
            if (c != ' ' && c != '\t')
            {
                var uv = places[g];
                if (uv.Z > uv.X)
                {
                    float x0 = position.X + advance + offsetX[g] * scale - m, y0 = position.Y + line + offsetY[g] * scale - m;
                    float x1 = x0 + recWidth[g] * scale + 2f * m, y1 = y0 + recHeight[g] * scale + 2f * m;
                    Rlgl.TexCoord2f(uv.X, uv.Y);
                    Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(uv.X, uv.W);
                    Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(uv.Z, uv.W);
                    Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(uv.Z, uv.Y);
                    Rlgl.Vertex2f(x1, y0);
                }
            }
            advance += (advanceX[g] == 0f ? recWidth[g] : advanceX[g]) * scale + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return true;
    }

    int ReachFor(float reach)
    {
        int best = -1;
        float bestMiss = ReachTolerance;
        for (int r = 0; r < reaches.Length; r++)
        {
            float miss = MathF.Abs(reach / reaches[r] - 1f);
            if (miss <= bestMiss)
            {
                best = r;
                bestMiss = miss;
            }
        }
        return best;
    }
}
