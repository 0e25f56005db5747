using System.Numerics;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Gathers the visible renderers into one instanced draw per shape, texture and tiling, so a town
/// of hundreds of boxes costs a handful of draw calls. The lists are kept and reused every frame.
/// </summary>
sealed class InstanceBatches
{
    readonly record struct BatchKey(MeshKind Kind, MeshData? Custom, string? Texture, Vector2 TextureScale, bool SeeThrough);

    sealed class Batch
    {
        public Mesh Mesh;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    readonly Dictionary<BatchKey, Batch> batches = [];

    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    /// <summary>Vertices sent to the GPU last frame, every instance counted.</summary>
    public long Vertices { get; private set; }

    public void Collect(ReadOnlySpan<MeshRenderer> renderers, MeshLibrary meshes)
    {
        foreach (var pair in batches) pair.Value.Count = 0;
        Instances = 0;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            float alpha = r.DrawAlpha;
            if (!r.IsVisible || alpha <= 0f) continue;
            if (!meshes.TryGet(r.Mesh, r.CustomMesh, out var mesh, out bool offset)) continue;
            var key = new BatchKey(r.Mesh, r.Mesh == MeshKind.Custom ? r.CustomMesh : null, r.Texture, r.TextureScale, alpha < 1f);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new Batch();
                batches[key] = batch;
            }
            batch.Mesh = mesh;
            var m = RaylibSpace.ObjectMatrix(MeshLibrary.Placement(r.Transform.LocalToWorld, offset));
            // The colour rides in the last row, which the shader reads and then resets.
            var c = r.Color;
            m.M41 = c.R; m.M42 = c.G; m.M43 = c.B; m.M44 = alpha;
            batch.Add(m);
            Instances++;
        }
    }

    /// <summary>Opaque batches first, then see-through ones over them.</summary>
    public void Draw(LitShader shader, ref Material material, TextureCache textures)
    {
        DrawCalls = 0;
        Vertices = 0;
        DrawPass(shader, ref material, textures, seeThrough: false);
        DrawPass(shader, ref material, textures, seeThrough: true);
    }

    unsafe void DrawPass(LitShader shader, ref Material material, TextureCache textures, bool seeThrough)
    {
        foreach (var pair in batches)
        {
            var batch = pair.Value;
            if (batch.Count == 0 || pair.Key.SeeThrough != seeThrough) continue;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(pair.Key.Texture);
            shader.SetTextureScale(pair.Key.TextureScale);
            Raylib.DrawMeshInstanced(batch.Mesh, material, batch.Transforms, batch.Count);
            DrawCalls++;
            Vertices += (long)batch.Mesh.VertexCount * batch.Count;
        }
    }
}
