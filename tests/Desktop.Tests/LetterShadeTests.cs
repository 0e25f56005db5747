using Kerbside.Desktop.Rendering;

namespace Kerbside.Desktop.Tests;

/// <summary>The dark edge made ahead for outlined text, against what eight shifted copies leave.</summary>
public sealed class LetterShadeTests
{
    const int Size = 9, Centre = 4;

    static byte[] Made(byte[] cover, float reach)
    {
        var into = new byte[Size * Size];
        LetterShade.Make(cover, Size, Size, reach, 0, into, Size);
        return into;
    }

    static byte[] Lit(params (int X, int Y)[] texels)
    {
        var cover = new byte[Size * Size];
        foreach (var (x, y) in texels) cover[y * Size + x] = 255;
        return cover;
    }

    [Fact]
    public void A_texel_shifted_a_whole_texel_leaves_a_ring_and_overlapping_copies_darken_as_blending_does()
    {
        // One copy over a texel: the copy's own darkness; none on the letter itself or past the ring.
        var ring = Made(Lit((Centre, Centre)), 1f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                bool onRing = Math.Max(Math.Abs(x - Centre), Math.Abs(y - Centre)) == 1;
                Assert.Equal(onRing ? LetterShade.Strength : 0, ring[y * Size + x]);
            }
        // Two letters side by side: below the left one, its straight-down copy and the right one's
        // down-left copy both land, and two black layers of 200/255 let through (55/255)².
        var pair = Made(Lit((Centre, Centre), (Centre + 1, Centre)), 1f);
        int twice = (int)MathF.Round(255f * (1f - MathF.Pow(1f - LetterShade.Strength / 255f, 2)));
        Assert.Equal(twice, pair[(Centre + 1) * Size + Centre]);
        Assert.Equal(LetterShade.Strength, pair[(Centre + 1) * Size + Centre - 1]);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f / 3f)]
    [InlineData(1.6f)]
    public void A_reach_between_texels_spreads_the_edge_evenly_round_the_letter(float reach)
    {
        // Read between texels at the wrong half-texel, the edge would lean to one side.
        var edge = Made(Lit((Centre, Centre)), reach);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                byte here = edge[y * Size + x];
                Assert.Equal(here, edge[y * Size + (Size - 1 - x)]);
                Assert.Equal(here, edge[(Size - 1 - y) * Size + x]);
                Assert.Equal(here, edge[x * Size + y]);
            }
        Assert.True(edge[Centre * Size + Centre + (int)MathF.Round(reach)] > 0, "the edge should show a reach away");
    }

    public static TheoryData<float> FontReaches()
    {
        var data = new TheoryData<float>();
        foreach (float r in FontSet.SmallReaches()) data.Add(r);
        foreach (float r in FontSet.LargeReaches) data.Add(r);
        return data;
    }

    [Theory]
    [MemberData(nameof(FontReaches))]
    public void The_room_made_round_a_letter_holds_its_whole_edge(float reach)
    {
        // A letter as large as its padded picture lets it be (raylib pads letters by 4 texels).
        const int padding = 4, size = 2 * padding + 5;
        var cover = new byte[size * size];
        for (int y = padding; y < size - padding; y++)
            for (int x = padding; x < size - padding; x++) cover[y * size + x] = 255;
        int margin = GlyphSheet.MarginFor(reach, padding), w = size + 2 * margin;
        var edge = new byte[w * w];
        LetterShade.Make(cover, size, size, reach, margin, edge, w);
        Assert.True(edge[(margin + padding - 1) * w + margin + size / 2] > 0, "the edge should show beside the letter");
        for (int i = 0; i < w; i++)
        {
            Assert.Equal(0, edge[i]);
            Assert.Equal(0, edge[(w - 1) * w + i]);
            Assert.Equal(0, edge[i * w]);
            Assert.Equal(0, edge[i * w + w - 1]);
        }
    }
}
