/*
 * Lays a level's streets under the town object. Build goes road by road: on hilly ground Ribbon
 * makes one mesh per road that follows the heights, otherwise Strips lays one flat box per leg and
 * Pavements adds raised slabs beside roads that have kerbs. A leg counter is shared by all roads
 * to stagger their heights, and a single StreetIndex over all roads tells Pavements where to leave
 * gaps. All three skip legs shorter than 0.01, which have no usable direction.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using static Kerbside.Game.Levels.TownParts;

namespace Kerbside.Game.Levels;

/// <summary>
/// Streets: on town ground each leg is an asphalt strip with a raised pavement along both sides
/// (left out where it would cover another street); on snowy hills each street is a ribbon laid on
/// the ground.
/// </summary>
static class StreetBuilder
{
    const float PavementWidth = 2.5f;
    const float PavementHeight = 0.15f;
    const float Piece = 1f;
    // Its own street lies just outside this reach; any other street a pavement piece would cover lies inside.
    const float PavementReach = PavementWidth / 2f - 0.1f;

    public static void Build(Scene scene, GameObject town, LevelData level, LevelGround ground)
    {
        // Runs on across roads, not per road, so crossing streets differ too. Strip heights go
        // from 0.01 to 0.067, and the twenty-first leg is back at 0.01.
        int layer = 0;
        StreetIndex? streets = null;
        foreach (var road in level.Roads)
        {
            if (ground.IsHilly) Ribbon(scene, town, road, ground);
            else
            {
                Strips(scene, town, road, ref layer);
                // The index is made at the first road with kerbs and then reused; it holds the
                // roads without kerbs as well, since pavements must stay off those too.
                if (road.Kerbs) Pavements(scene, town, road, streets ??= new StreetIndex(level.Roads, PavementReach));
            }
        }
    }

    static Vector2 P(float[] p) => new(p[0], p[1]);

    static void Strips(Scene scene, GameObject town, RoadSpec road, ref int layer)
    {
        for (int i = 1; i < road.Points.Length; i++)
        {
            var a = P(road.Points[i - 1]);
            var b = P(road.Points[i]);
            var d = b - a;
            float length = d.Length();
            if (length < 0.01f) continue;
            var mid = (a + b) / 2f;
            // X comes first because yaw 0 points along +Z: a leg running toward +X gets 90
            // degrees.
            float yaw = MathF.Atan2(d.X, d.Y) * Rotation.Rad2Deg;
            // Each leg a hair above the last so crossing strips do not flicker.
            float y = 0.01f + 0.003f * (layer++ % 20);
            // The extra road width reaches half a width past each end and fills the corner where
            // two legs meet: a leg of 20 on a road 6 wide becomes a strip of 26.
            var strip = Picture(scene, town, "Road", MeshKind.Box, new Vector3(mid.X, y, mid.Y), new Vector3(road.Width, 0.02f, length + road.Width), yaw, Asphalt, TownTextures.Asphalt);
            // Whole repeats, about one per road width and at least one: 26 / 6 rounds to 4.
            strip.GetComponent<MeshRenderer>()!.TextureScale = new Vector2(1f, MathF.Max(1f, MathF.Round((length + road.Width) / road.Width)));
        }
    }

    static void Pavements(Scene scene, GameObject town, RoadSpec road, StreetIndex streets)
    {
        for (int i = 1; i < road.Points.Length; i++)
        {
            var a = P(road.Points[i - 1]);
            var b = P(road.Points[i]);
            var d = b - a;
            float length = d.Length();
            if (length < 0.01f) continue;
            var dir = d / length;
            var right = new Vector2(dir.Y, -dir.X);
            for (int side = -1; side <= 1; side += 2)
            {
                float offset = side * (road.Width / 2f + PavementWidth / 2f);
                // Walk the leg in short pieces, and lay the runs that stay off every street.
                int pieces = (int)MathF.Ceiling(length / Piece);
                int runStart = -1;
                // Goes one step past the last piece, where free stays false, so a run that reaches
                // the leg's end is closed and laid as well.
                for (int k = 0; k <= pieces; k++)
                {
                    bool free = false;
                    if (k < pieces)
                    {
                        var centre = a + dir * ((k + 0.5f) * length / pieces) + right * offset;
                        // The piece's centre is 1.25 from its own street's edge and the reach is
                        // 1.15, so that leg does not block it by itself.
                        free = !streets.OnAnyStreet(centre, PavementReach);
                    }
                    if (free && runStart < 0) runStart = k;
                    if (!free && runStart >= 0)
                    {
                        // On a leg of 10 cut into ten pieces, with 4 and 5 on a crossing street,
                        // this gives two slabs: 0 to 4 and 6 to 10.
                        float from = runStart * length / pieces, to = k * length / pieces;
                        var c = a + dir * ((from + to) / 2f) + right * offset;
                        Solid(scene, town, "Pavement", MeshKind.Box, new Vector3(c.X, PavementHeight / 2f, c.Y),
                            new Vector3(PavementWidth, PavementHeight, to - from), MathF.Atan2(dir.X, dir.Y) * Rotation.Rad2Deg, KerbGrey, "Untagged", TownTextures.Pavement);
                        runStart = -1;
                    }
                }
            }
        }
    }

    /// <summary>A street on the hills: a strip of triangles a few centimetres over the ground.</summary>
    static void Ribbon(Scene scene, GameObject town, RoadSpec road, LevelGround ground)
    {
        const int across = 5;
        const float step = 2f;
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        float travelled = 0f;
        for (int i = 1; i < road.Points.Length; i++)
        {
            var a = P(road.Points[i - 1]);
            var b = P(road.Points[i]);
            float length = Vector2.Distance(a, b);
            if (length < 0.01f) continue;
            var dir = (b - a) / length;
            var right = new Vector2(dir.Y, -dir.X);
            int steps = Math.Max(1, (int)MathF.Ceiling(length / step));
            // Only the leg with i == 1 lays a row at its own start; later legs begin one step in,
            // so a corner does not get two rows at the same point.
            for (int s = i == 1 ? 0 : 1; s <= steps; s++)
            {
                float t = s * length / steps;
                var c = a + dir * t;
                for (int k = 0; k < across; k++)
                {
                    float u = k / (float)(across - 1);
                    var p = c + right * ((u - 0.5f) * road.Width);
                    // The height is read for each of the five points across, so the ribbon follows
                    // a sideways slope too.
                    positions.Add(new Vector3(p.X, ground.HeightAt(p.X, p.Y) + 0.07f, p.Y));
                    // Lengthwise the texture counts road widths from the start of the street, so
                    // it runs on over corners without a jump.
                    uvs.Add(new Vector2(u, (travelled + t) / road.Width));
                }
            }
            travelled += length;
        }
        int rows = positions.Count / across;
        // Triangles need two rows to span; a road whose legs are all too short gets no object.
        if (rows < 2) return;
        var triangles = new int[(rows - 1) * (across - 1) * 6];
        int n = 0;
        for (int r = 0; r < rows - 1; r++)
            for (int k = 0; k < across - 1; k++)
            {
                int v = r * across + k;
                // Left to right across, forward along: clockwise from above.
                triangles[n++] = v; triangles[n++] = v + across; triangles[n++] = v + 1;
                triangles[n++] = v + 1; triangles[n++] = v + across; triangles[n++] = v + across + 1;
            }
        var normals = new Vector3[positions.Count];
        // The normals point straight up whatever the slope, so the road is shaded as if it were
        // level.
        Array.Fill(normals, Vector3.UnitY);
        var go = scene.Create("Road", town);
        var picture = go.AddComponent<MeshRenderer>().Set(MeshKind.Custom, SnowRoad, TownTextures.SnowRoad);
        picture.CustomMesh = new MeshData(positions.ToArray(), normals, uvs.ToArray(), triangles);
    }
}
