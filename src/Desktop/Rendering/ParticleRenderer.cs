using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Moves and draws the particles of every emitter: round flakes facing the camera, rain as
/// streaks along its fall, blended over the scene without writing depth. Pools are kept per emitter and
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

    /// <summary>One corner as the driver takes it: where, its shape (see <see cref="ParticlePrograms"/>), what colour.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Corner
    {
        public Vector3 Position;
        public Vector2 Shape;
        public uint Rgba;
    }

    /// <summary>Corners in a row of the buffer drawn one way: streaks or flakes.</summary>
    struct Run
    {
        public bool Flakes;
        public int First, Count;
    }

    static readonly int CornerSize = Marshal.SizeOf<Corner>();

    /// <summary>Corners written before they go to the driver together.</summary>
    const int ChunkCorners = 768;

    /// <summary>A streak's triangle round its dot: its head corners reach this many half widths aside.</summary>
    static readonly float HeadReach = MathF.Sqrt(3f);

    // Where a streak's triangle corners fall on its dot (0 to 1 across, 0 at the tail to 1 at
    // the head): the smallest triangle holding the whole round dot.
    static readonly Vector2 LeftHeadDot = new(0.5f - 0.5f * HeadReach, 1f);
    static readonly Vector2 RightHeadDot = new(0.5f + 0.5f * HeadReach, 1f);
    static readonly Vector2 TailDot = new(0.5f, -0.5f);

    // The corners of a frame, written here a few hundred at a time and handed to the driver in
    // one go: a corner at a time through raylib's immediate calls cost a call per value of every corner.
    readonly Corner[] chunk = new Corner[ChunkCorners];
    int chunkCorners, sentCorners;
    // Room for the runs of a level's emitters, two each (its weather, the hearts' bursts): only more emitters grow it.
    Run[] runs = new Run[16];
    int runCount;
    // The flakes of an emitter that cross the picture's edge, and their colours.
    int[] edgeAt = [];
    uint[] edgeRgba = [];
    uint cornerVao, cornerBuffer;
    int bufferCorners;
    ParticlePrograms? programs;

    /// <summary>
    /// Inside 3D mode, after the meshes. Particles wholly outside <paramref name="sight"/> are left
    /// out: most of a shower round the car falls beside or above the view, and each one drawn costs
    /// its corners whether it lands on the picture or not.
    /// </summary>
    public void Draw(ReadOnlySpan<ParticleEmitter> emitters, Vector3 cameraPosition, Quaternion cameraRotation, in Frustum sight)
    {
        if (LiveParticles == 0) return;
        programs ??= new ParticlePrograms();
        if (!programs.Ready) return;
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        // Room on the driver's side for every live particle as a flake on the picture's edge; it
        // grows as a shower does and never shrinks.
        if (bufferCorners < 6 * LiveParticles) MakeBuffer(Math.Max(6 * LiveParticles, bufferCorners * 2));
        if (runs.Length < 2 * emitters.Length) runs = new Run[2 * emitters.Length];
        chunkCorners = sentCorners = runCount = 0;
        for (int i = 0; i < emitters.Length; i++)
        {
            var e = emitters[i];
            if (!pools.TryGetValue(e, out var pool) || pool.Count == 0) continue;
            var c = e.Color;
            float half = e.Size * 0.5f;
            bool flakes = e.Length <= 0f;
            if (flakes && edgeAt.Length < pool.Position.Length)
            {
                edgeAt = new int[pool.Position.Length];
                edgeRgba = new uint[pool.Position.Length];
            }
            int edges = 0;
            // Round the whole streak: it reaches its length back from its head and half its width aside.
            float reach = MathF.Max(e.Length, 0f) + half * 1.5f;
            uint rgb = ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16;
            int first = sentCorners + chunkCorners;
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
                if (flakes)
                {
                    // The driver drops a point whose middle is off the picture, so a flake
                    // across the edge goes as a square, and shows its part as before.
                    if (sight.Contains(p, reach)) Put(p, new Vector2(e.Size, 0f), rgba);
                    else
                    {
                        edgeAt[edges] = k;
                        edgeRgba[edges++] = rgba;
                    }
                    continue;
                }
                var v = pool.Velocity[k];
                var along = v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : -Vector3.UnitY;
                var side = Vector3.Cross(along, p - cameraPosition);
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * half : right * half;
                var tail = p - along * e.Length;
                Put(p - side * HeadReach, LeftHeadDot, rgba);
                Put(p + side * HeadReach, RightHeadDot, rgba);
                Put(tail * 1.5f - p * 0.5f, TailDot, rgba);
            }
            first = AddRun(flakes, first);
            if (edges == 0) continue;
            var r = right * half;
            var u = up * half;
            for (int j = 0; j < edges; j++)
            {
                var p = pool.Position[edgeAt[j]];
                uint rgba = edgeRgba[j];
                // Two triangles of one camera-facing square, the dot across it.
                Put(p - r - u, new Vector2(0f, 1f), rgba);
                Put(p + r - u, new Vector2(1f, 1f), rgba);
                Put(p + r + u, new Vector2(1f, 0f), rgba);
                Put(p - r - u, new Vector2(0f, 1f), rgba);
                Put(p + r + u, new Vector2(1f, 0f), rgba);
                Put(p - r + u, new Vector2(0f, 0f), rgba);
            }
            AddRun(flakes: false, first);
        }
        Send();
        if (sentCorners == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(cornerVao);
        for (int r = 0; r < runCount; r++) programs.Draw(runs[r].Flakes, runs[r].First, runs[r].Count);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The corners written since <paramref name="first"/> as a run of one kind; where the next run starts.</summary>
    int AddRun(bool flakes, int first)
    {
        int end = sentCorners + chunkCorners, count = end - first;
        if (count == 0) return end;
        if (runCount > 0 && runs[runCount - 1].Flakes == flakes) runs[runCount - 1].Count += count;
        else runs[runCount++] = new Run { Flakes = flakes, First = first, Count = count };
        return end;
    }

    void Put(Vector3 position, Vector2 shape, uint rgba)
    {
        // Never more corners than six a live particle, for which the buffer has room.
        if (sentCorners + chunkCorners >= bufferCorners) return;
        if (chunkCorners == ChunkCorners) Send();
        chunk[chunkCorners++] = new Corner { Position = RaylibSpace.Point(position), Shape = shape, Rgba = rgba };
    }

    /// <summary>The corners written so far, to the driver after those sent before.</summary>
    unsafe void Send()
    {
        if (chunkCorners == 0) return;
        fixed (Corner* data = chunk) Rlgl.UpdateVertexBuffer(cornerBuffer, data, chunkCorners * CornerSize, sentCorners * CornerSize);
        sentCorners += chunkCorners;
        chunkCorners = 0;
    }

    /// <summary>The corner buffer for <paramref name="corners"/> corners, made anew as a shower grows (in the driver's memory, none of the game's).</summary>
    unsafe void MakeBuffer(int corners)
    {
        ReleaseBuffer();
        corners = Math.Max(corners, ChunkCorners);
        bufferCorners = corners;
        cornerVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(cornerVao);
        cornerBuffer = Rlgl.LoadVertexBuffer(null, corners * CornerSize, true);
        Point(0, 3, Rlgl.FLOAT, false, 0);
        Point(1, 2, Rlgl.FLOAT, false, 12);
        Point(2, 4, UnsignedByte, true, 20);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    const int UnsignedByte = 0x1401;

    static void Point(uint location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, CornerSize, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    void ReleaseBuffer()
    {
        if (cornerVao != 0) Rlgl.UnloadVertexArray(cornerVao);
        if (cornerBuffer != 0) Rlgl.UnloadVertexBuffer(cornerBuffer);
        cornerVao = cornerBuffer = 0;
        bufferCorners = 0;
    }

    public void Dispose()
    {
        programs?.Dispose();
        ReleaseBuffer();
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    float Next() => random.NextSingle();

    Vector3 RandomDirection()
    {
        var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
        return v.LengthSquared() < 1e-4f ? Vector3.UnitY : v;
    }
}
