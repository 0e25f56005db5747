using System.Numerics;

namespace Kerbside.Engine.Tests.Render;

/// <summary>The ground's corners along one grid line, for the tests that look for cracks between patches.</summary>
static class GroundEdges
{
    /// <summary>Along a grid line: the top and the bottom of the corners standing on it, by position along the line.</summary>
    public static SortedDictionary<float, (float Top, float Bottom)> OnLine(IEnumerable<Vector3> corners, bool alongX, float line)
    {
        var edge = new SortedDictionary<float, (float, float)>();
        foreach (var p in corners)
        {
            if (MathF.Abs((alongX ? p.Z : p.X) - line) > 1e-3f) continue;
            float at = alongX ? p.X : p.Z;
            edge[at] = edge.TryGetValue(at, out var e) ? (MathF.Max(e.Item1, p.Y), MathF.Min(e.Item2, p.Y)) : (p.Y, p.Y);
        }
        return edge;
    }

    /// <summary>The top and bottom at <paramref name="at"/>, straight between the nearest corners either side.</summary>
    public static (float Top, float Bottom) Along(SortedDictionary<float, (float Top, float Bottom)> edge, float at)
    {
        var keys = edge.Keys.ToArray();
        int i = Math.Clamp(Array.FindLastIndex(keys, k => k <= at + 1e-4f), 0, keys.Length - 2);
        float u = (at - keys[i]) / (keys[i + 1] - keys[i]);
        var (a, b) = (edge[keys[i]], edge[keys[i + 1]]);
        return (a.Top + (b.Top - a.Top) * u, a.Bottom + (b.Bottom - a.Bottom) * u);
    }

    /// <summary>Wherever two neighbours' edges on one line part, the higher one's skirt reaches down to the lower one.</summary>
    public static void AssertNoCrack(SortedDictionary<float, (float Top, float Bottom)> a, SortedDictionary<float, (float Top, float Bottom)> b, string which)
    {
        foreach (float at in a.Keys.Concat(b.Keys).Distinct())
        {
            var (ta, ba) = Along(a, at);
            var (tb, bb) = Along(b, at);
            float bottomOfHigher = ta >= tb ? ba : bb;
            Assert.True(bottomOfHigher <= MathF.Min(ta, tb) + 1e-3f, $"{which} leave a crack at {at}: edges {ta} and {tb}");
        }
    }
}
