using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Moves and draws the particles of every emitter: camera-facing quads (rain as streaks along
/// their fall), blended over the scene without writing depth. Pools are kept per emitter and
/// dropped when the emitter leaves the scene.
/// </summary>
sealed class ParticleRenderer : IDisposable
{
    sealed class Pool
    {
        public Vector3[] Position, Velocity;
        public float[] Age, Life;
        public int Count;

        /// <summary>Room for as many as the emitter may keep, so a snowfall filling up does not grow it mid-play.</summary>
        public Pool(int room)
        {
            room = Math.Clamp(room, 16, 1 << 16);
            Position = new Vector3[room];
            Velocity = new Vector3[room];
            Age = new float[room];
            Life = new float[room];
        }
        public float SpawnDebt;
        public long LastSeen;

        public void Spawn(Vector3 position, Vector3 velocity, float life, int max)
        {
            if (Count >= max) return;
            if (Count == Position.Length)
            {
                int n = Count * 2;
                Array.Resize(ref Position, n);
                Array.Resize(ref Velocity, n);
                Array.Resize(ref Age, n);
                Array.Resize(ref Life, n);
            }
            Position[Count] = position;
            Velocity[Count] = velocity;
            Age[Count] = 0f;
            Life[Count] = life;
            Count++;
        }
    }

    readonly Dictionary<ParticleEmitter, Pool> pools = new(ReferenceEqualityComparer.Instance);
    readonly List<ParticleEmitter> gone = [];
    readonly Random random = new(20240607);
    long frame;
    Texture2D dot;
    bool dotMade;

    public int LiveParticles { get; private set; }

    public void Update(ReadOnlySpan<ParticleEmitter> emitters, float dt)
    {
        frame++;
        LiveParticles = 0;
        for (int i = 0; i < emitters.Length; i++)
        {
            var e = emitters[i];
            if (!pools.TryGetValue(e, out var pool))
            {
                pool = new Pool(e.MaxParticles);
                pools[e] = pool;
            }
            pool.LastSeen = frame;
            if (e.IsVisible) Emit(e, pool, dt);
            else e.TakePendingBurst();
            Step(e, pool, dt);
            LiveParticles += pool.Count;
        }
        if (pools.Count > emitters.Length)
        {
            foreach (var pair in pools)
                if (pair.Value.LastSeen != frame) gone.Add(pair.Key);
            foreach (var e in gone) pools.Remove(e);
            gone.Clear();
        }
    }

    void Emit(ParticleEmitter e, Pool pool, float dt)
    {
        var origin = e.Transform.Position;
        int burst = e.TakePendingBurst();
        for (int n = 0; n < burst; n++)
        {
            var dir = RandomDirection();
            dir.Y = MathF.Abs(dir.Y) * 0.8f + 0.2f;
            var spread = Vector3.Lerp(Vector3.UnitY, Vector3.Normalize(dir), Math.Clamp(e.Spread, 0f, 1f));
            pool.Spawn(origin, Vector3.Normalize(spread) * e.Speed * (0.6f + 0.4f * Next()), e.Lifetime * (0.7f + 0.3f * Next()), e.MaxParticles);
        }
        if (!e.Emitting || e.Rate <= 0f) return;
        pool.SpawnDebt += e.Rate * dt;
        int count = (int)pool.SpawnDebt;
        pool.SpawnDebt -= count;
        var area = e.Area;
        for (int n = 0; n < count; n++)
        {
            var p = origin + new Vector3((Next() - 0.5f) * area.X, e.Height * (0.5f + 0.5f * Next()), (Next() - 0.5f) * area.Z);
            var drift = new Vector3(Next() - 0.5f, 0f, Next() - 0.5f) * (e.Spread * e.Speed);
            pool.Spawn(p, new Vector3(0f, -e.Speed, 0f) + drift, e.Lifetime, e.MaxParticles);
        }
    }

    static void Step(ParticleEmitter e, Pool pool, float dt)
    {
        var pull = new Vector3(0f, -e.Gravity * dt, 0f);
        for (int i = 0; i < pool.Count; i++)
        {
            pool.Age[i] += dt;
            if (pool.Age[i] >= pool.Life[i])
            {
                // Swap the last one in; order does not matter.
                int last = --pool.Count;
                pool.Position[i] = pool.Position[last];
                pool.Velocity[i] = pool.Velocity[last];
                pool.Age[i] = pool.Age[last];
                pool.Life[i] = pool.Life[last];
                i--;
                continue;
            }
            pool.Velocity[i] += pull;
            pool.Position[i] += pool.Velocity[i] * dt;
        }
    }

    /// <summary>One corner of a particle's quad as the driver takes it: where, where on the dot, what colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Corner
    {
        public Vector3 Position;
        public Vector2 Uv;
        public uint Rgba;
    }

    static readonly int CornerSize = Marshal.SizeOf<Corner>();
    /// <summary>Quads one draw may hold with 16-bit indices.</summary>
    const int QuadsPerDraw = 65536 / 4;

    /// <summary>Quads written before they go to the driver together.</summary>
    const int ChunkQuads = 256;

    // The quads of a frame, written here a few hundred at a time and handed to the driver in one
    // go: a corner at a time through raylib's immediate calls cost a call per value of every corner.
    readonly Corner[] chunk = new Corner[4 * ChunkQuads];
    int chunkQuads, sentQuads;
    uint cornerVao, cornerBuffer, quadIndices;
    int cornerBufferQuads;
    readonly int[] defaultLocations = new int[(int)ShaderLocationIndex.VertexBoneWeights + 1];

    /// <summary>
    /// Inside 3D mode, after the meshes. Particles wholly outside <paramref name="sight"/> are left
    /// out: most of a shower round the car falls beside or above the view, and each one drawn costs
    /// its corners whether it lands on the picture or not.
    /// </summary>
    public void Draw(ReadOnlySpan<ParticleEmitter> emitters, Vector3 cameraPosition, Quaternion cameraRotation, in Frustum sight)
    {
        if (LiveParticles == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        var locs = ShaderLocations();
        // Room on the driver's side for every live particle; it grows as a shower does and never shrinks.
        if (cornerBufferQuads < LiveParticles) MakeBuffers(Math.Max(LiveParticles, cornerBufferQuads * 2), locs);
        chunkQuads = sentQuads = 0;
        for (int i = 0; i < emitters.Length; i++)
        {
            var e = emitters[i];
            if (!pools.TryGetValue(e, out var pool) || pool.Count == 0) continue;
            var c = e.Color;
            float half = e.Size * 0.5f;
            // Round the whole quad: a streak reaches its length back from its head and half its width aside.
            float reach = MathF.Max(e.Length, 0f) + half * 1.5f;
            uint rgb = ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16;
            for (int k = 0; k < pool.Count; k++)
            {
                if (!sight.Intersects(pool.Position[k], reach)) continue;
                // Fade out over the last quarter of the life.
                float left = 1f - pool.Age[k] / pool.Life[k];
                var p = pool.Position[k];
                // Particles brushing past the lens would fill the screen: let them fade there.
                float near = Math.Clamp((Vector3.Distance(p, cameraPosition) - 0.6f) / 1.8f, 0f, 1f);
                float alpha = c.A * Math.Clamp(left * 4f, 0f, 1f) * near;
                if (alpha <= 0.004f) continue;
                uint rgba = rgb | (uint)ToByte(alpha) << 24;
                if (e.Length > 0f)
                {
                    var v = pool.Velocity[k];
                    var along = v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : -Vector3.UnitY;
                    var side = Vector3.Cross(along, p - cameraPosition);
                    side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * half : right * half;
                    var tail = p - along * e.Length;
                    Quad(p - side, p + side, tail + side, tail - side, rgba);
                }
                else
                {
                    var r = right * half;
                    var u = up * half;
                    Quad(p - r - u, p + r - u, p + r + u, p - r + u, rgba);
                }
            }
        }
        Send();
        if (sentQuads == 0) return;
        EnsureDot();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawQuads(sentQuads, locs);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint rgba)
    {
        // Never more quads than live particles, for which the buffer has room.
        if (sentQuads + chunkQuads >= cornerBufferQuads) return;
        if (chunkQuads == ChunkQuads) Send();
        int i = chunkQuads++ * 4;
        chunk[i] = new Corner { Position = RaylibSpace.Point(a), Uv = new Vector2(0f, 1f), Rgba = rgba };
        chunk[i + 1] = new Corner { Position = RaylibSpace.Point(b), Uv = new Vector2(1f, 1f), Rgba = rgba };
        chunk[i + 2] = new Corner { Position = RaylibSpace.Point(c), Uv = new Vector2(1f, 0f), Rgba = rgba };
        chunk[i + 3] = new Corner { Position = RaylibSpace.Point(d), Uv = new Vector2(0f, 0f), Rgba = rgba };
    }

    /// <summary>The quads written so far, to the driver after those sent before.</summary>
    unsafe void Send()
    {
        if (chunkQuads == 0) return;
        fixed (Corner* data = chunk) Rlgl.UpdateVertexBuffer(cornerBuffer, data, chunkQuads * 4 * CornerSize, sentQuads * 4 * CornerSize);
        sentQuads += chunkQuads;
        chunkQuads = 0;
    }

    /// <summary>
    /// The quads through raylib's own plain shader, as its immediate calls would draw them: the
    /// same corners, the same two triangles a quad in the same order, the camera's view and projection.
    /// </summary>
    unsafe void DrawQuads(int quads, int[] locs)
    {
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(dot.Id);
        Rlgl.EnableVertexArray(cornerVao);
        for (int first = 0; first < quads; first += QuadsPerDraw)
        {
            int count = Math.Min(QuadsPerDraw, quads - first);
            // The indices count from the draw's first corner, so each draw starts its corners there.
            if (first > 0) PointCorners(locs, first * 4);
            Rlgl.DrawVertexArrayElements(0, count * 6, null);
        }
        if (quads > QuadsPerDraw) PointCorners(locs, 0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    unsafe int[] ShaderLocations()
    {
        var locs = Rlgl.GetShaderLocsDefault();
        for (int i = 0; i < defaultLocations.Length; i++) defaultLocations[i] = locs[i];
        return defaultLocations;
    }

    /// <summary>
    /// The corner buffer and the quads' triangles for <paramref name="quads"/> quads, made anew as
    /// a shower grows (in the driver's memory and raylib's, none of the game's).
    /// </summary>
    unsafe void MakeBuffers(int quads, int[] locs)
    {
        ReleaseBuffers();
        quads = Math.Max(quads, ChunkQuads);
        cornerBufferQuads = quads;
        cornerVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(cornerVao);
        cornerBuffer = Rlgl.LoadVertexBuffer(null, quads * 4 * CornerSize, true);
        int listed = Math.Min(quads, QuadsPerDraw);
        var triangles = (ushort*)Raylib.MemAlloc((uint)(listed * 6 * sizeof(ushort)));
        for (int q = 0; q < listed; q++)
        {
            // Two triangles a quad, as raylib splits its own: 0 1 2, then 0 2 3.
            int k = q * 6, v = q * 4;
            triangles[k] = (ushort)v; triangles[k + 1] = (ushort)(v + 1); triangles[k + 2] = (ushort)(v + 2);
            triangles[k + 3] = (ushort)v; triangles[k + 4] = (ushort)(v + 2); triangles[k + 5] = (ushort)(v + 3);
        }
        quadIndices = Rlgl.LoadVertexBufferElement(triangles, listed * 6 * sizeof(ushort), false);
        Raylib.MemFree(triangles);
        PointCorners(locs, 0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    void PointCorners(int[] locs, int firstCorner)
    {
        Rlgl.EnableVertexBuffer(cornerBuffer);
        int at = firstCorner * CornerSize;
        Point(locs[(int)ShaderLocationIndex.VertexPosition], 3, Rlgl.FLOAT, false, at);
        Point(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, at + 12);
        Point(locs[(int)ShaderLocationIndex.VertexColor], 4, UnsignedByte, true, at + 20);
    }

    const int UnsignedByte = 0x1401;

    static void Point(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, CornerSize, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    void ReleaseBuffers()
    {
        if (cornerVao != 0) Rlgl.UnloadVertexArray(cornerVao);
        if (cornerBuffer != 0) Rlgl.UnloadVertexBuffer(cornerBuffer);
        if (quadIndices != 0) Rlgl.UnloadVertexBuffer(quadIndices);
        cornerVao = cornerBuffer = quadIndices = 0;
        cornerBufferQuads = 0;
    }

    /// <summary>A soft round dot, so flakes and drops have no square corners.</summary>
    void EnsureDot()
    {
        if (dotMade) return;
        dotMade = true;
        var image = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (dotMade) Raylib.UnloadTexture(dot);
        ReleaseBuffers();
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    float Next() => random.NextSingle();

    Vector3 RandomDirection()
    {
        var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
        return v.LengthSquared() < 1e-4f ? Vector3.UnitY : v;
    }
}
