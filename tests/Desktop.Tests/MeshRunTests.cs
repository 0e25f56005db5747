using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.Tests;

/// <summary>A long street is cut into runs of its triangle list, and only the stretch in sight is drawn.</summary>
public sealed class MeshRunTests
{
    /// <summary>A flat street 8 m wide along +z, four triangles a two-metre step, as the hill streets are laid.</summary>
    static MeshData Street(float length)
    {
        int steps = (int)(length / 2f);
        var positions = new List<Vector3>();
        for (int s = 0; s <= steps; s++)
            for (int k = 0; k < 3; k++) positions.Add(new Vector3(-4f + 4f * k, 0f, 2f * s));
        var triangles = new List<int>();
        for (int s = 0; s < steps; s++)
            for (int k = 0; k < 2; k++)
            {
                int v = s * 3 + k;
                triangles.AddRange([v, v + 3, v + 1, v + 1, v + 3, v + 4]);
            }
        var normals = positions.Select(_ => Vector3.UnitY).ToArray();
        return new MeshData([.. positions], normals, new Vector2[positions.Count], [.. triangles]);
    }

    [Fact]
    public void RunsTakeEveryTriangleOnceInOrderAndHoldTheirCorners()
    {
        Assert.Null(MeshRun.Cut(Street(60f)));
        var street = Street(1200f);
        var runs = MeshRun.Cut(street)!;
        int next = 0;
        foreach (var run in runs)
        {
            Assert.Equal(next, run.FirstTriangle);
            Assert.InRange(run.Triangles, 1, MeshRun.Length);
            for (int i = run.FirstTriangle * 3; i < (run.FirstTriangle + run.Triangles) * 3; i++)
                Assert.True(Vector3.Distance(street.Positions[street.Triangles[i]], run.Bounds.Center) <= run.Bounds.Radius + 1e-3f);
            next += run.Triangles;
        }
        Assert.Equal(street.TriangleCount, next);
    }

    public static TheoryData<string, float, float, float, float> Views => new()
    {
        // camera at (x, z) looking along yaw (degrees), with a far plane; the street runs from z 0 to 1200
        { "at the start, looking along it", 0f, -10f, 0f, 100f },
        { "half way, looking back", 0f, 700f, 180f, 150f },
        { "beside it, looking across", 40f, 600f, -90f, 300f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void OnlyTheStretchInSightIsDrawn(string view, float x, float z, float yaw, float far)
    {
        var street = Street(1200f);
        var runs = MeshRun.Cut(street)!;
        var world = Matrix4x4.CreateTranslation(0f, 0f, 0f);
        var frustum = Frustum.FromCamera(new Vector3(x, 5f, z), Rotation.Euler(10f, yaw, 0f), 60f, 16f / 9f, 0.3f, far);
        Assert.True(InstanceBatches.InSight(runs, world, frustum, out int first, out int end), view);
        // Every triangle in sight is in the stretch, and the stretch is not the whole street.
        for (int t = 0; t < street.TriangleCount; t++)
        {
            var middle = (street.Positions[street.Triangles[t * 3]] + street.Positions[street.Triangles[t * 3 + 1]] + street.Positions[street.Triangles[t * 3 + 2]]) / 3f;
            if (frustum.Intersects(middle, 0f)) Assert.True(t >= first && t < end, $"{view}: triangle {t} in sight is left out of {first}..{end}");
        }
        Assert.True(end - first < street.TriangleCount / 2, $"{view}: {first}..{end} of {street.TriangleCount}");
        var skyward = Frustum.FromCamera(new Vector3(x, 60f, z), Rotation.Euler(-80f, yaw, 0f), 60f, 16f / 9f, 0.3f, 3f);
        Assert.False(InstanceBatches.InSight(runs, world, skyward, out _, out _), $"{view}: looking at the sky, a stretch is still drawn");
    }
}
