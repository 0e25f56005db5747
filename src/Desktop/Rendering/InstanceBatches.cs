using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Gathers the renderers in sight into one instanced draw per mesh piece, texture and tiling, so
/// a town of hundreds of boxes costs a handful of draw calls. Each instance carries its matrix
/// (colour in the otherwise empty last row), its normal matrix, worked out here once per
/// instance rather than by the shader at every vertex, and its texture's tiling, so walls of
/// every size share one draw. Lists and GPU buffers are kept and reused.
/// </summary>
sealed class InstanceBatches : IDisposable
{
    /// <param name="Detail">0 for the shape itself, 1 for its plainer self, and so on.</param>
    readonly record struct BatchKey(MeshKind Kind, MeshData? Custom, int Part, string? Texture, bool SeeThrough, int Detail = 0);

    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        /// <summary>Rows of raylib's object matrix: each row is one column in the shader.</summary>
        public Matrix4x4 Model;
        public Vector4 Normal0, Normal1, Normal2;
        /// <summary>How often the texture repeats across the shape (x, y; the rest unused).</summary>
        public Vector4 Tiling;
    }

    static readonly int InstanceSize = Marshal.SizeOf<Instance>();
    /// <summary>Where raylib keeps a mesh's corners, texture places, normals and indices among its buffers.</summary>
    const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, IndexBuffer = 6;

    sealed class Batch
    {
        public Mesh Mesh;
        public Instance[] Instances = new Instance[16];
        public int Count;
        public uint Buffer;
        public int BufferCapacity;
        /// <summary>
        /// The batch's own vertex array: the mesh's buffers and the instance buffer, pointed once,
        /// so a draw binds it rather than pointing eight instance slots of the mesh's anew.
        /// </summary>
        public uint Vao;
        /// <summary>The mesh vertex array and instance buffer <see cref="Vao"/> was pointed at.</summary>
        public uint VaoMesh, VaoBuffer;

        /// <summary>The same look's batches at every detail, this one among them: shapes move between them as they near and recede.</summary>
        public Batch[] Details = [];

        /// <summary>The box round the shape in its own space, and how high the highest piece in the batch reaches this frame.</summary>
        public Vector3 BoxCentre, BoxHalf;
        public float Top;
        /// <summary>Whether the shape's faces are flat, so its light is worked out at its corners.</summary>
        public bool FlatFaced;
        /// <summary>Of a mesh cut in runs: the triangles from the first run in sight to the last, for every piece in the batch; none while both are 0.</summary>
        public int FromTriangle, ToTriangle;

        public ref Instance Next()
        {
            if (Count == Instances.Length)
            {
                Array.Resize(ref Instances, Count * 2);
                // Room in the others for all of them, so none moving over later needs more.
                foreach (var other in Details)
                    if (other.Instances.Length < Instances.Length) Array.Resize(ref other.Instances, Instances.Length);
            }
            return ref Instances[Count++];
        }
    }

    /// <summary>One ground in sight: its instance and its patches in sight, nearest first, each at the level its distance allows.</summary>
    sealed class GroundDraw
    {
        public Instance Instance;
        public string? Texture;
        public bool SeeThrough;
        public GroundSight? Sight;
        public GpuGround? Gpu;
        /// <summary>The instance's buffer, and a vertex array pointing at it and at <see cref="Vao"/>'s ground.</summary>
        public uint Buffer, Vao;
        public GpuGround? VaoGround;
        /// <summary>The runs of the one draw call: index counts, byte offsets, first corners.</summary>
        public int[] Counts = [];
        public nint[] Offsets = [];
        public int[] FirstCorners = [];
    }

    /// <summary>How far, in pixels, a far patch's coarser surface may stray from the full ground.</summary>
    const float GroundErrorPixels = 1f;

    readonly Dictionary<BatchKey, Batch> batches = [];
    readonly List<GroundDraw> grounds = [];
    int groundCount;

    readonly List<BatchKey> stale = [];

    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    /// <summary>Vertices sent to the GPU last frame, every instance counted.</summary>
    public long Vertices { get; private set; }
    /// <summary>Mesh pieces left out last frame because they were out of sight.</summary>
    public int Culled { get; private set; }

    /// <param name="eye">The camera's position, from which far ground patches and round shapes get less detail.</param>
    /// <param name="pixelsPerRadian">Pixels an angle of one radian covers on screen.</param>
    /// <param name="fog">Where the fog starts and ends; both 0 without fog.</param>
    public void Collect(ReadOnlySpan<MeshRenderer> renderers, MeshLibrary meshes, in Frustum frustum, Vector3 eye, float pixelsPerRadian, Vector2 fog)
    {
        if (renderers.Length > roomFor) MakeRoom(renderers, meshes);
        foreach (var pair in batches)
        {
            var batch = pair.Value;
            batch.Count = 0;
            batch.FromTriangle = batch.ToTriangle = 0;
        }
        Instances = 0;
        Culled = 0;
        groundCount = 0;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            float alpha = r.DrawAlpha;
            if (!r.IsVisible || alpha <= 0f) continue;
            if (r.Mesh == MeshKind.Ground)
            {
                if (r.Ground != null) CollectGround(r, r.Ground, alpha, meshes, frustum, eye, pixelsPerRadian, fog);
                continue;
            }
            var mesh = meshes.Get(r.Mesh, r.CustomMesh);
            if (mesh == null) continue;
            if (mesh.Parts.Length == 1) CollectStanding(i, r, mesh, alpha, frustum, eye, pixelsPerRadian);
            else CollectParts(r, mesh, alpha, frustum, eye, pixelsPerRadian);
        }
    }

    /// <summary>
    /// What a one-piece renderer's pose makes of it, kept while its transform does not move: most of
    /// a town stands still, and working its matrices out anew each frame was most of the gathering.
    /// </summary>
    struct Placed
    {
        public MeshRenderer? Renderer;
        public int Version;
        public GpuMesh? Mesh;
        public string? Texture;
        public BoundingSphere Sphere;
        public float Round;
        public Matrix4x4 Model;
        public Vector4 Normal0, Normal1, Normal2;
        /// <summary>The look's batches at full detail, opaque and see-through; the plainer ones hang off them.</summary>
        public Batch Opaque, SeeThrough;
    }

    Placed[] placed = [];

    void CollectStanding(int index, MeshRenderer r, GpuMesh mesh, float alpha, in Frustum frustum, Vector3 eye, float pixelsPerRadian)
    {
        ref var p = ref placed[index];
        var transform = r.Transform;
        if (!ReferenceEquals(p.Renderer, r) || p.Version != transform.Version || p.Mesh != mesh || !ReferenceEquals(p.Texture, r.Texture)) Place(ref p, r, mesh);
        if (!frustum.Intersects(p.Sphere.Center, p.Sphere.Radius))
        {
            Culled++;
            return;
        }
        int detail = 0;
        if (mesh.Far != null) detail = Detail(mesh, p.Round * pixelsPerRadian, Vector3.Distance(p.Sphere.Center, eye));
        var batch = (alpha < 1f ? p.SeeThrough : p.Opaque).Details[detail];
        // Runs are of a generated mesh's own triangles, which have no plainer self.
        if (mesh.Runs is { } runs && detail == 0)
        {
            if (!InSight(runs, r.Transform.LocalToWorld, frustum, out int first, out int end))
            {
                Culled++;
                return;
            }
            // Every piece of the batch draws the same stretch: the one that takes in all of theirs.
            bool none = batch.FromTriangle == batch.ToTriangle;
            batch.FromTriangle = none ? first : Math.Min(batch.FromTriangle, first);
            batch.ToTriangle = none ? end : Math.Max(batch.ToTriangle, end);
        }
        ref var instance = ref batch.Next();
        instance.Model = p.Model;
        // The colour rides in the last row, which the shader reads and then resets.
        var c = r.Color;
        instance.Model.M14 = c.R; instance.Model.M24 = c.G; instance.Model.M34 = c.B; instance.Model.M44 = alpha;
        instance.Normal0 = p.Normal0;
        instance.Normal1 = p.Normal1;
        instance.Normal2 = p.Normal2;
        instance.Tiling = new Vector4(r.TextureScale, 0f, 0f);
        Instances++;
    }

    void Place(ref Placed p, MeshRenderer r, GpuMesh mesh)
    {
        var world = r.Transform.LocalToWorld;
        p.Renderer = r;
        p.Version = r.Transform.Version;
        p.Mesh = mesh;
        p.Texture = r.Texture;
        p.Sphere = mesh.Bounds[0].Transformed(world);
        p.Round = mesh.Far != null ? RoundRadius(r.Mesh, world) : 0f;
        p.Model = RaylibSpace.MirroredMatrix(world);
        var normal = NormalMatrix(p.Model);
        p.Normal0 = new Vector4(normal.M11, normal.M21, normal.M31, 0f);
        p.Normal1 = new Vector4(normal.M12, normal.M22, normal.M32, 0f);
        p.Normal2 = new Vector4(normal.M13, normal.M23, normal.M33, 0f);
        var key = new BatchKey(r.Mesh, r.Mesh == MeshKind.Custom ? r.CustomMesh : null, 0, r.Texture, false);
        if (!batches.TryGetValue(key, out var opaque)) opaque = AddBatches(key, mesh);
        p.Opaque = opaque;
        p.SeeThrough = batches[key with { SeeThrough = true }];
    }

    /// <summary>
    /// The stretch of triangles from the first run of a mesh in sight to the last; false when none
    /// is. Runs out of sight between two in sight are drawn too: one draw is cheaper than two.
    /// </summary>
    internal static bool InSight(MeshRun[] runs, in Matrix4x4 world, in Frustum frustum, out int first, out int end)
    {
        first = end = 0;
        int from = -1, to = -1;
        for (int i = 0; i < runs.Length; i++)
        {
            var sphere = runs[i].Bounds.Transformed(world);
            if (!frustum.Intersects(sphere.Center, sphere.Radius)) continue;
            if (from < 0) from = i;
            to = i;
        }
        if (from < 0) return false;
        first = runs[from].FirstTriangle;
        end = runs[to].FirstTriangle + runs[to].Triangles;
        return true;
    }

    /// <summary>A round shape small on screen draws with fewer sides, the smaller the fewer.</summary>
    static int Detail(GpuMesh mesh, float across, float away)
    {
        int detail = 0;
        for (var drawn = mesh; drawn.Far != null && across < drawn.FarBelowPixels * away; drawn = drawn.Far) detail++;
        return detail;
    }

    /// <summary>A mesh of several pieces: each piece in sight goes to its own batch.</summary>
    void CollectParts(MeshRenderer r, GpuMesh mesh, float alpha, in Frustum frustum, Vector3 eye, float pixelsPerRadian)
    {
        var world = r.Transform.LocalToWorld;
        Matrix4x4 model = default, normal = default;
        bool placedYet = false;
        float round = mesh.Far != null ? RoundRadius(r.Mesh, world) * pixelsPerRadian : 0f;
        for (int part = 0; part < mesh.Parts.Length; part++)
        {
            var sphere = mesh.Bounds[part].Transformed(world);
            if (!frustum.Intersects(sphere.Center, sphere.Radius))
            {
                Culled++;
                continue;
            }
            if (!placedYet)
            {
                placedYet = true;
                model = RaylibSpace.MirroredMatrix(world);
                normal = NormalMatrix(model);
                var c = r.Color;
                model.M14 = c.R; model.M24 = c.G; model.M34 = c.B; model.M44 = alpha;
            }
            int detail = mesh.Far != null ? Detail(mesh, round, Vector3.Distance(sphere.Center, eye)) : 0;
            var key = new BatchKey(r.Mesh, r.Mesh == MeshKind.Custom ? r.CustomMesh : null, part, r.Texture, alpha < 1f, detail);
            if (!batches.TryGetValue(key, out var batch)) batch = AddBatches(key, mesh);
            ref var instance = ref batch.Next();
            instance.Model = model;
            instance.Normal0 = new Vector4(normal.M11, normal.M21, normal.M31, 0f);
            instance.Normal1 = new Vector4(normal.M12, normal.M22, normal.M32, 0f);
            instance.Normal2 = new Vector4(normal.M13, normal.M23, normal.M33, 0f);
            instance.Tiling = new Vector4(r.TextureScale, 0f, 0f);
            Instances++;
        }
    }

    /// <summary>The patches of a ground in sight, each at the coarsest level that strays at most a pixel.</summary>
    void CollectGround(MeshRenderer r, GroundMesh ground, float alpha, MeshLibrary meshes, in Frustum frustum, Vector3 eye, float pixelsPerRadian, Vector2 fog)
    {
        if (groundCount == grounds.Count) grounds.Add(new GroundDraw());
        var draw = grounds[groundCount];
        if (draw.Sight?.Ground != ground)
        {
            draw.Sight = new GroundSight(ground);
            int runs = ground.PatchCount * GroundSight.MostRuns;
            draw.Counts = new int[runs];
            draw.Offsets = new nint[runs];
            draw.FirstCorners = new int[runs];
        }
        var sight = draw.Sight;
        draw.Gpu = meshes.GetGround(ground);
        var world = r.Transform.LocalToWorld;
        // Distances to a patch are measured in the ground's own space, from the eye brought into it;
        // its least stretch turns them into metres no longer than they are.
        var eyeHere = Matrix4x4.Invert(world, out var toLocal) ? Vector3.Transform(eye, toLocal) : eye;
        float stretch = MathF.Min(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Min(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        sight.Clear();
        for (int patch = 0; patch < ground.PatchCount; patch++)
        {
            var sphere = ground.Bounds(patch).Transformed(world);
            if (!frustum.Intersects(sphere.Center, sphere.Radius))
            {
                Culled++;
                continue;
            }
            float distance = ground.DistanceTo(patch, eyeHere) * stretch;
            // Fog takes the contrast out of what strays: a pixel off in half fog shows as half a pixel.
            float clear = fog.Y > fog.X ? Math.Clamp((fog.Y - distance) / (fog.Y - fog.X), 0.1f, 1f) : 1f;
            sight.Add(patch, ground.LevelFor(patch, distance, pixelsPerRadian, GroundErrorPixels / clear), distance);
        }
        if (sight.Count == 0) return;
        groundCount++;
        var model = RaylibSpace.MirroredMatrix(world);
        var normal = NormalMatrix(model);
        var c = r.Color;
        model.M14 = c.R; model.M24 = c.G; model.M34 = c.B; model.M44 = alpha;
        draw.Instance.Model = model;
        draw.Instance.Normal0 = new Vector4(normal.M11, normal.M21, normal.M31, 0f);
        draw.Instance.Normal1 = new Vector4(normal.M12, normal.M22, normal.M32, 0f);
        draw.Instance.Normal2 = new Vector4(normal.M13, normal.M23, normal.M33, 0f);
        draw.Instance.Tiling = new Vector4(r.TextureScale, 0f, 0f);
        draw.Texture = r.Texture;
        draw.SeeThrough = alpha < 1f;
        Instances++;
    }

    // The most renderers room was made for: fewer never need more.
    int roomFor = -1;
    readonly Dictionary<BatchKey, int> looks = [];

    /// <summary>
    /// Batches for every look among the renderers, in sight or not, each with room for all of the
    /// look's pieces at once, so a look first coming into sight in the middle of a level, or more of
    /// it than before, makes nothing. Runs as a level's renderers come, not as it plays.
    /// </summary>
    void MakeRoom(ReadOnlySpan<MeshRenderer> renderers, MeshLibrary meshes)
    {
        roomFor = renderers.Length;
        if (placed.Length < renderers.Length) Array.Resize(ref placed, renderers.Length);
        looks.Clear();
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (r.Mesh == MeshKind.Ground) continue;
            var mesh = meshes.Get(r.Mesh, r.CustomMesh);
            if (mesh == null) continue;
            for (int part = 0; part < mesh.Parts.Length; part++)
                CollectionsMarshal.GetValueRefOrAddDefault(looks, new BatchKey(r.Mesh, r.Mesh == MeshKind.Custom ? r.CustomMesh : null, part, r.Texture, false), out _)++;
        }
        foreach (var (key, count) in looks)
        {
            var mesh = meshes.Get(key.Kind, key.Custom);
            if (mesh == null) continue;
            if (!batches.ContainsKey(key)) AddBatches(key, mesh);
            // Opaque or fading, at any detail: each may hold every piece of the look.
            for (int detail = 0; detail < mesh.Details; detail++)
            {
                Room(key with { Detail = detail }, count);
                Room(key with { SeeThrough = true, Detail = detail }, count);
            }
        }
    }

    void Room(in BatchKey key, int count)
    {
        if (batches.TryGetValue(key, out var batch) && batch.Instances.Length < count) Array.Resize(ref batch.Instances, count);
    }

    /// <summary>
    /// A look seen for the first time gets its batches for every piece of the mesh, opaque and
    /// see-through, at every detail, so pieces coming into sight and fading later allocate nothing.
    /// </summary>
    Batch AddBatches(in BatchKey key, GpuMesh mesh)
    {
        int details = mesh.Details;
        for (int part = 0; part < mesh.Parts.Length; part++)
            for (int fade = 0; fade < 2; fade++)
            {
                var levels = new Batch[details];
                var shape = mesh;
                for (int detail = 0; detail < details; detail++, shape = shape.Far!)
                {
                    var each = key with { Part = part, SeeThrough = fade == 1, Detail = detail };
                    if (!batches.TryGetValue(each, out var batch))
                    {
                        batches[each] = batch = new Batch { Mesh = shape.Parts[part] };
                        (batch.BoxCentre, batch.BoxHalf) = LayerOrder.LocalBox(key.Kind, key.Custom);
                        batch.FlatFaced = LitShader.FlatFaced(key.Kind, key.Custom);
                    }
                    levels[detail] = batch;
                    batch.Details = levels;
                }
            }
        // Room to put every batch in order, made with the batches rather than in a frame.
        if (order.Length < batches.Count)
        {
            Array.Resize(ref order, batches.Count * 2);
            Array.Resize(ref orderTextures, batches.Count * 2);
        }
        return batches[key];
    }

    /// <summary>
    /// How far a round shape's curve reaches from its middle in the world, which decides how many
    /// sides it needs: a trunk or a post is as round as it is thick, however tall it stands.
    /// </summary>
    internal static float RoundRadius(MeshKind kind, in Matrix4x4 world)
    {
        // Rows of the world matrix are the shape's own axes, scaled; the built-in shapes are half a unit round.
        float x = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float z = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float round = MathF.Max(x, z);
        // A ball's and a capsule's ends bend along their height too; a cylinder's sides are straight.
        if (kind != MeshKind.Cylinder) round = MathF.Max(round, new Vector3(world.M21, world.M22, world.M23).LengthSquared());
        return 0.5f * MathF.Sqrt(round);
    }

    /// <summary>
    /// The inverse of the turning and scaling part, which read the other way round is the
    /// inverse transpose the normals need: squashed boxes keep their faces' normals square.
    /// </summary>
    static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        var linear = model;
        linear.M14 = linear.M24 = linear.M34 = 0f;
        linear.M41 = linear.M42 = linear.M43 = 0f;
        linear.M44 = 1f;
        return Matrix4x4.Invert(linear, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    /// <summary>Opaque batches first, round shapes then flat ones, each the highest reaching first (see <see cref="LayerOrder"/>), then see-through ones over them.</summary>
    public void Draw(LitShader shader, TextureCache textures)
    {
        DrawCalls = 0;
        Vertices = 0;
        // The view and projection raylib's 3D mode set up; the instances bring their own model.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        shader.Begin(mvp);
        DrawPass(shader, textures, seeThrough: false);
        DrawPass(shader, textures, seeThrough: true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // The opaque batches with something to draw, highest reaching first, and their textures.
    Batch[] order = new Batch[64];
    string?[] orderTextures = new string?[64];

    unsafe void DrawPass(LitShader shader, TextureCache textures, bool seeThrough)
    {
        if (!seeThrough) DrawOpaque(shader, textures);
        else
            // See-through pieces keep the order they blend in.
            foreach (var pair in batches)
            {
                var batch = pair.Value;
                if (batch.Count == 0 || !pair.Key.SeeThrough) continue;
                DrawBatch(batch, pair.Key.Texture, shader, textures);
            }
        // The ground after what stands on it: what it hides of the ground is never shaded.
        for (int g = 0; g < groundCount; g++)
            if (grounds[g].SeeThrough == seeThrough) DrawGround(grounds[g], shader, textures);
    }

    void DrawOpaque(LitShader shader, TextureCache textures)
    {
        int count = 0;
        foreach (var pair in batches)
        {
            var batch = pair.Value;
            if (batch.Count == 0 || pair.Key.SeeThrough) continue;
            float top = float.MinValue;
            for (int i = 0; i < batch.Count; i++)
                top = MathF.Max(top, LayerOrder.Top(batch.Instances[i].Model, batch.BoxCentre, batch.BoxHalf));
            batch.Top = top;
            // A few dozen batches: an insertion sort is plenty. The round shapes come first, then
            // the flat-faced ones: changing program is the dearest change between two draws, so
            // each is used once, and within each the highest reaching still goes first.
            int k = count++;
            while (k > 0 && DrawsAfter(order[k - 1], batch))
            {
                order[k] = order[k - 1];
                orderTextures[k] = orderTextures[k - 1];
                k--;
            }
            order[k] = batch;
            orderTextures[k] = pair.Key.Texture;
        }
        for (int i = 0; i < count; i++) DrawBatch(order[i], orderTextures[i], shader, textures);
    }

    static bool DrawsAfter(Batch earlier, Batch later) =>
        earlier.FlatFaced != later.FlatFaced ? earlier.FlatFaced : earlier.Top < later.Top;

    void DrawBatch(Batch batch, string? textureName, LitShader shader, TextureCache textures)
    {
        var texture = textures.Get(textureName);
        shader.Use(batch.FlatFaced);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        DrawInstanced(batch, shader);
        DrawCalls++;
        long corners = batch.Mesh.VertexCount;
        // A stretch of a long mesh: its share of the corners.
        if (batch.ToTriangle > batch.FromTriangle) corners = corners * (batch.ToTriangle - batch.FromTriangle) / Math.Max(batch.Mesh.TriangleCount, 1);
        Vertices += corners * batch.Count;
    }

    /// <summary>Every patch of a ground in sight in one call, nearest first.</summary>
    unsafe void DrawGround(GroundDraw draw, LitShader shader, TextureCache textures)
    {
        var sight = draw.Sight!;
        var gpu = draw.Gpu!;
        var texture = textures.Get(draw.Texture);
        // The hills' normals turn across each triangle: they are lit at every pixel.
        shader.Use(false);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        if (draw.Buffer == 0) draw.Buffer = Rlgl.LoadVertexBuffer(null, InstanceSize, true);
        fixed (Instance* data = &draw.Instance) Rlgl.UpdateVertexBuffer(draw.Buffer, data, InstanceSize, 0);
        if (draw.Vao == 0 || draw.VaoGround != gpu)
        {
            if (draw.Vao == 0) draw.Vao = Rlgl.LoadVertexArray();
            draw.VaoGround = gpu;
            Rlgl.EnableVertexArray(draw.Vao);
            gpu.PointCorners();
            Rlgl.EnableVertexBuffer(draw.Buffer);
            PointInstance(shader);
            Rlgl.DisableVertexArray();
        }
        int runs = 0;
        Span<int> starts = stackalloc int[GroundSight.MostRuns], counts = stackalloc int[GroundSight.MostRuns];
        for (int i = 0; i < sight.Count; i++)
        {
            int patch = sight.Patch(i), level = sight.Level(i);
            int n = sight.Runs(i, starts, counts), list = gpu.ListStart(patch, level), first = gpu.FirstCorner(patch);
            for (int k = 0; k < n; k++, runs++)
            {
                draw.Counts[runs] = counts[k];
                draw.Offsets[runs] = (nint)(list + starts[k]) * sizeof(ushort);
                draw.FirstCorners[runs] = first;
            }
            Vertices += gpu.VertexCount(patch, level);
        }
        Rlgl.EnableVertexArray(draw.Vao);
        fixed (int* c = draw.Counts)
        fixed (nint* o = draw.Offsets)
        fixed (int* f = draw.FirstCorners)
            GroundCalls.Draw(c, o, f, runs);
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }

    /// <summary>Eight vectors per instance: four of the model matrix, three of the normal matrix, the tiling.</summary>
    // A program without one of the instance inputs has no slot for it (-1): the slots after that
    // are the mesh's own position and texture place, and must not be pointed at instance data.
    static void PointInstance(LitShader shader)
    {
        if (shader.ModelLocation >= 0)
            for (int i = 0; i < 4; i++) Point(shader.ModelLocation + i, 4, i * 16);
        if (shader.NormalLocation >= 0)
            for (int i = 0; i < 3; i++) Point(shader.NormalLocation + i, 3, 64 + i * 16);
        Point(shader.TilingLocation, 2, 112);
    }

    static unsafe void DrawInstanced(Batch batch, LitShader shader)
    {
        if (batch.Mesh.VaoId == 0) return;
        int bytes = batch.Count * InstanceSize;
        if (batch.Buffer == 0 || bytes > batch.BufferCapacity)
        {
            if (batch.Buffer != 0) Rlgl.UnloadVertexBuffer(batch.Buffer);
            batch.BufferCapacity = Math.Max(bytes, batch.Instances.Length * InstanceSize);
            batch.Buffer = Rlgl.LoadVertexBuffer(null, batch.BufferCapacity, true);
        }
        if (batch.Vao == 0 || batch.VaoMesh != batch.Mesh.VaoId || batch.VaoBuffer != batch.Buffer) PointVao(batch, shader);
        fixed (Instance* data = batch.Instances) Rlgl.UpdateVertexBuffer(batch.Buffer, data, bytes, 0);
        Rlgl.EnableVertexArray(batch.Vao);
        // Everything drawn here is indexed, its indices on the GPU (raylib's copy in main memory may be gone).
        if (batch.Mesh.VboId[IndexBuffer] == 0) Rlgl.DrawVertexArrayInstanced(0, batch.Mesh.VertexCount, batch.Count);
        else if (batch.ToTriangle > batch.FromTriangle)
            Rlgl.DrawVertexArrayElementsInstanced(batch.FromTriangle * 3, (batch.ToTriangle - batch.FromTriangle) * 3, null, batch.Count);
        else Rlgl.DrawVertexArrayElementsInstanced(0, batch.Mesh.TriangleCount * 3, null, batch.Count);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The batch's vertex array, made or pointed anew: the mesh's corners, texture places, normals and indices, and the instances.</summary>
    static unsafe void PointVao(Batch batch, LitShader shader)
    {
        if (batch.Vao == 0) batch.Vao = Rlgl.LoadVertexArray();
        batch.VaoMesh = batch.Mesh.VaoId;
        batch.VaoBuffer = batch.Buffer;
        var mesh = batch.Mesh;
        var locs = shader.Shader.Locs;
        Rlgl.EnableVertexArray(batch.Vao);
        PointMesh(mesh.VboId[PositionBuffer], locs[(int)ShaderLocationIndex.VertexPosition], 3);
        PointMesh(mesh.VboId[TexCoordBuffer], locs[(int)ShaderLocationIndex.VertexTexcoord01], 2);
        PointMesh(mesh.VboId[NormalBuffer], locs[(int)ShaderLocationIndex.VertexNormal], 3);
        if (mesh.VboId[IndexBuffer] != 0) Rlgl.EnableVertexBufferElement(mesh.VboId[IndexBuffer]);
        Rlgl.EnableVertexBuffer(batch.Buffer);
        PointInstance(shader);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    static void PointMesh(uint buffer, int location, int components)
    {
        if (buffer == 0 || location < 0) return;
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute((uint)location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    static void Point(int location, int components, int offset)
    {
        if (location < 0) return;
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttribute((uint)location, components, Rlgl.FLOAT, false, InstanceSize, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    /// <summary>Drops the batches of generated meshes the library freed, with their GPU buffers.</summary>
    public void Forget(List<MeshData> released)
    {
        if (released.Count == 0) return;
        foreach (var pair in batches)
            if (pair.Key.Custom != null && released.Contains(pair.Key.Custom)) stale.Add(pair.Key);
        foreach (var key in stale)
        {
            Unload(batches[key]);
            batches.Remove(key);
        }
        // Poses kept may point at the batches just dropped.
        if (stale.Count > 0) Array.Clear(placed);
        stale.Clear();
    }

    static void Unload(Batch batch)
    {
        if (batch.Vao != 0) Rlgl.UnloadVertexArray(batch.Vao);
        if (batch.Buffer != 0) Rlgl.UnloadVertexBuffer(batch.Buffer);
        batch.Vao = batch.Buffer = 0;
    }

    public void Dispose()
    {
        foreach (var pair in batches) Unload(pair.Value);
        batches.Clear();
        foreach (var ground in grounds)
        {
            if (ground.Vao != 0) Rlgl.UnloadVertexArray(ground.Vao);
            if (ground.Buffer != 0) Rlgl.UnloadVertexBuffer(ground.Buffer);
        }
        grounds.Clear();
    }
}
