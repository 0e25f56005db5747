/*
 * Builds small scenes in a headless host and checks what RenderView reports about them, how a
 * Camera maps world points to pixels and back, and how MeshData turns a grid of heights into a
 * mesh. The view and camera tests go through Host, which loads the fixture scene before the view
 * is taken from host.Runtime. The height grid tests call MeshData directly and need no host.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.Tests;

/// <summary>The view the host reads: who is in it, which camera draws, how the camera projects.</summary>
public sealed class RenderViewTests
{
    static HeadlessHost Host(Action<Scene> build)
    {
        var host = new HeadlessHost(new BuildList().Add(new SceneDefinition("Fixture", build)).Add(new SceneDefinition("Empty", _ => { })));
        // The projection tests rely on this size: its middle is 640, 360, and half its height,
        // 360, scales both axes.
        host.SetScreenSize(1280, 720);
        host.LoadScene(0);
        return host;
    }

    [Fact]
    public void RenderersJoinAndLeaveWithTheirObjects()
    {
        var host = Host(s =>
        {
            s.Create("A").AddComponent<MeshRenderer>();
            var parent = s.Create("Parent");
            s.Create("B", parent).AddComponent<MeshRenderer>();
            s.Create("Rain").AddComponent<ParticleEmitter>();
        });
        // The view is fetched once and kept, so the later counts show that it follows changes to
        // the scene.
        var view = RenderView.Of(host.Runtime);
        Assert.Equal(2, view.Renderers.Length);
        Assert.Equal(1, view.Emitters.Length);

        // Only the parent is switched off, yet B's renderer leaves the view with it; A stands
        // outside that branch and stays.
        host.Runtime.Find("Parent")!.SetActive(false);
        Assert.Equal(1, view.Renderers.Length);
        Assert.Equal("A", view.Renderers[0].Name);

        var copy = host.Runtime.Instantiate(host.Runtime.Find("A")!);
        Assert.Equal(2, view.Renderers.Length);
        copy.Destroy();
        // The count is read only after a frame has run, so the test does not ask that a destroyed
        // object leave the view at once.
        host.Frame();
        Assert.Equal(1, view.Renderers.Length);

        host.LoadScene(1);
        Assert.Equal(0, view.Renderers.Length);
        Assert.Equal(0, view.Emitters.Length);
    }

    [Fact]
    public void TheEnabledCameraWithTheHighestDepthDraws()
    {
        var host = Host(s =>
        {
            s.Create("Low").AddComponent<Camera>().Depth = -1f;
            s.Create("High").AddComponent<Camera>().Depth = 2f;
        });
        var view = RenderView.Of(host.Runtime);
        Assert.Equal("High", view.ActiveCamera!.Name);
        // Two ways out of the running are tried: disabling the component here, then deactivating
        // the other camera's object. With neither left, ActiveCamera is null and Capture still
        // returns, with HasCamera false.
        view.ActiveCamera.Enabled = false;
        Assert.Equal("Low", view.ActiveCamera!.Name);
        host.Runtime.Find("Low")!.SetActive(false);
        Assert.Null(view.ActiveCamera);
        Assert.False(view.Capture().HasCamera);
    }

    [Fact]
    public void BurstTemplatesThrowTheirParticlesWhenCopied()
    {
        var host = Host(s =>
        {
            var template = s.Create("LifeParticle");
            template.AddComponent<ParticleEmitter>().Preset = ParticlePreset.Burst;
            template.SetActive(false);
        });
        var copy = host.Runtime.Instantiate(host.Runtime.Scenes.Active!.Find("LifeParticle")!);
        copy.SetActive(true);
        var emitter = copy.GetComponent<ParticleEmitter>()!;
        Assert.Equal(24, emitter.TakePendingBurst());
        // Taking the burst empties it, so a second take gives 0 and the same particles are not
        // thrown twice.
        Assert.Equal(0, emitter.TakePendingBurst());
    }

    /// <summary>
    /// 0.57735 is tan 30°, for half of a 60° view from top to bottom. For x = 2 at depth 10 the
    /// offset is 2 / 10 / 0.57735 * 360 = 124.7, so the pixel is 764.7. A positive y gives a larger
    /// pixel y, as the origin is at the bottom.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(2f, 0f, 10f, 640f + 2f / 10f / 0.57735f * 360f, 360f)]
    [InlineData(0f, 1f, 5f, 640f, 360f + 1f / 5f / 0.57735f * 360f)]
    [InlineData(-3f, -2f, 20f, 640f - 3f / 20f / 0.57735f * 360f, 360f - 2f / 20f / 0.57735f * 360f)]
    public void ProjectsToPixelsFromTheBottomLeft(float x, float y, float z, float sx, float sy)
    {
        var host = Host(s => s.Create("Camera").AddComponent<Camera>());
        var camera = RenderView.Of(host.Runtime).ActiveCamera!;
        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
        Assert.Equal(z, p.Z, 4);
        // And back along the ray through that pixel.
        var back = camera.ScreenToWorldPoint(p);
        Assert.True(Vector3.Distance(back, new Vector3(x, y, z)) < 1e-3f, $"{back}");
        var viewport = camera.ScreenToViewportPoint(p);
        Assert.Equal(p, camera.ViewportToScreenPoint(viewport));
        // A wider view, set after projecting, takes the same point toward the middle.
        camera.FieldOfView = 90f;
        var wide = camera.WorldToScreenPoint(new Vector3(x, y, z));
        // At 90° the half angle's tangent is 1, so each offset from the middle shrinks by 0.57735:
        // 124.7 pixels become 72.
        Assert.Equal(640f + (sx - 640f) * 0.57735f, wide.X, 1);
        Assert.Equal(360f + (sy - 360f) * 0.57735f, wide.Y, 1);
    }

    [Fact]
    public void ATurnedCameraSeesWhatItFaces()
    {
        var host = Host(s =>
        {
            var go = s.Create("Camera");
            go.Transform.Position = new Vector3(0f, 5f, 0f);
            go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            go.AddComponent<Camera>();
        });
        var camera = RenderView.Of(host.Runtime).ActiveCamera!;
        // The yaw of 90° turns the camera from +z to +x, and the point lies at the camera's own
        // height, so it must fall on the middle pixel.
        var ahead = camera.WorldToScreenPoint(new Vector3(10f, 5f, 0f));
        Assert.Equal(new Vector2(640f, 360f), new Vector2(MathF.Round(ahead.X), MathF.Round(ahead.Y)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(-10f, 5f, 0f)).Z < 0f, "a point behind has negative depth");
        // Yawed toward +x, the world's -z lies on the right.
        Assert.True(camera.WorldToScreenPoint(new Vector3(10f, 5f, -3f)).X > 640f);
    }

    [Fact]
    public void HeightGridFacesUpAndSamplesLikeItsTriangles()
    {
        // Heights run row by row along x, so each row climbs 0, 1, 2 over cells 2 wide. The 2 by 2
        // cells give 8 triangles.
        float[] heights = [0f, 1f, 2f, 0f, 1f, 2f, 0f, 1f, 2f];
        var mesh = MeshData.FromHeightGrid(heights, 3, 3, 2f)!;
        Assert.Equal((9, 8), (mesh.VertexCount, mesh.TriangleCount));
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Triangles[t]];
            // The corner order decides the sign of this cross product; swapping two corners would
            // turn the triangle over.
            var n = Vector3.Cross(mesh.Positions[mesh.Triangles[t + 1]] - a, mesh.Positions[mesh.Triangles[t + 2]] - a);
            Assert.True(n.Y > 0f, $"triangle {t / 3} faces down");
        }
        // A slope rising half a metre per metre along x.
        var normal = mesh.Normals[4];
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-0.5f, 1f, 0f)), normal) < 1e-5f, $"{normal}");
        // At x = 1.5 the sample is 1.5 / 2 of the way from height 0 to 1, which is 0.75; z does
        // not matter on this slope.
        Assert.Equal(0.75f, MeshData.SampleHeightGrid(heights, 3, 3, 2f, 1.5f, 3f), 5);
        // Outside the grid the nearest edge counts: x = 99 reads the last column, height 2.
        Assert.Equal(2f, MeshData.SampleHeightGrid(heights, 3, 3, 2f, 99f, -5f), 5);
    }

    /// <summary>
    /// In turn: one height too few, a single column that forms no cell, a zero cell size, and NaN,
    /// which a plain cell &lt;= 0 test would let through.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 8, 1f)]
    [InlineData(1, 9, 9, 1f)]
    [InlineData(3, 3, 9, 0f)]
    [InlineData(3, 3, 9, float.NaN)]
    public void HeightGridThatDoesNotAddUpIsLoggedNotThrown(int columns, int rows, int count, float cell)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Null(MeshData.FromHeightGrid(new float[count], columns, rows, cell));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            // The sink list is shared through the static Log, so the sink is removed even when an
            // assertion fails.
            Log.RemoveSink(log);
        }
    }
}
