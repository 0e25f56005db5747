using System.Numerics;

namespace Kerbside.Game.Levels;

/// <summary>
/// The legs of every street filed by the squares of ground they cover, so asking whether a point
/// lies on a street looks at the few legs near it: laying pavements stays linear in the length
/// of the streets.
/// </summary>
sealed class StreetIndex
{
    const float CellSize = 16f;

    readonly struct Leg(Vector2 a, Vector2 dir, float length, float halfWidth)
    {
        public readonly Vector2 A = a;
        public readonly Vector2 Dir = dir;
        public readonly float Length = length;
        public readonly float HalfWidth = halfWidth;
    }

    readonly List<Leg> legs = [];
    readonly Dictionary<(int, int), List<int>> cells = [];
    readonly float margin;

    /// <param name="margin">The most any query reaches past a street's edge.</param>
    public StreetIndex(RoadSpec[] roads, float margin)
    {
        this.margin = margin;
        foreach (var road in roads)
            for (int i = 1; i < road.Points.Length; i++)
            {
                var a = new Vector2(road.Points[i - 1][0], road.Points[i - 1][1]);
                var b = new Vector2(road.Points[i][0], road.Points[i][1]);
                float length = Vector2.Distance(a, b);
                if (length < 0.01f) continue;
                var leg = new Leg(a, (b - a) / length, length, road.Width / 2f);
                legs.Add(leg);
                File(legs.Count - 1, leg);
            }
    }

    /// <summary>Every square within the leg's reach (half a width past its ends, plus the margin) lists it.</summary>
    void File(int id, Leg leg)
    {
        float reach = leg.HalfWidth + margin;
        int around = (int)MathF.Ceiling(reach / CellSize);
        var from = leg.A - leg.Dir * reach;
        float span = leg.Length + 2f * reach;
        int steps = (int)MathF.Ceiling(span / (CellSize / 2f));
        for (int s = 0; s <= steps; s++)
        {
            var p = from + leg.Dir * MathF.Min(span, s * CellSize / 2f);
            var (cx, cz) = CellOf(p);
            for (int dx = -around; dx <= around; dx++)
                for (int dz = -around; dz <= around; dz++)
                {
                    var key = (cx + dx, cz + dz);
                    if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
                    if (list.Count == 0 || list[^1] != id) list.Add(id);
                }
        }
    }

    static (int, int) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize));

    /// <summary>Whether a point lies on the asphalt of any street, <paramref name="reach"/> (at most the margin) past its edges and ends.</summary>
    public bool OnAnyStreet(Vector2 point, float reach)
    {
        if (!cells.TryGetValue(CellOf(point), out var near)) return false;
        foreach (int id in near)
        {
            var leg = legs[id];
            var rel = point - leg.A;
            float along = Vector2.Dot(rel, leg.Dir);
            float across = MathF.Abs(rel.X * leg.Dir.Y - rel.Y * leg.Dir.X);
            float r = leg.HalfWidth + reach;
            if (along > -r && along < leg.Length + r && across < r) return true;
        }
        return false;
    }
}
