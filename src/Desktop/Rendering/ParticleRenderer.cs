using System.Numerics;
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
        EnsureDot();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < emitters.Length; i++)
        {
            var e = emitters[i];
            if (!pools.TryGetValue(e, out var pool) || pool.Count == 0) continue;
            var c = e.Color;
            float half = e.Size * 0.5f;
            // Round the whole quad: a streak reaches its length back from its head and half its width aside.
            float reach = MathF.Max(e.Length, 0f) + half * 1.5f;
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
                Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(alpha));
                if (e.Length > 0f)
                {
                    var v = pool.Velocity[k];
                    var along = v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : -Vector3.UnitY;
                    var side = Vector3.Cross(along, p - cameraPosition);
                    side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * half : right * half;
                    var tail = p - along * e.Length;
                    Quad(p - side, p + side, tail + side, tail - side);
                }
                else
                {
                    var r = right * half;
                    var u = up * half;
                    Quad(p - r - u, p + r - u, p + r + u, p - r + u);
                }
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(a, 0f, 1f); Vertex(b, 1f, 1f); Vertex(c, 1f, 0f); Vertex(d, 0f, 0f);
    }

    static void Vertex(Vector3 world, float u, float v)
    {
        var p = RaylibSpace.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    float Next() => random.NextSingle();

    Vector3 RandomDirection()
    {
        var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
        return v.LengthSquared() < 1e-4f ? Vector3.UnitY : v;
    }
}
