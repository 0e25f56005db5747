/*
 * Builds the town's basic scene objects and holds the colours they are drawn in. Picture places,
 * turns, scales and paints a mesh; Solid and SolidRound call it first, then add a tag and a
 * matching collider. CarBody does not use Picture: it hangs a body, a cabin and four wheels under
 * an unscaled root. Nothing is remembered between calls, so each call adds new objects to the
 * scene and hands back the one the caller may move or extend.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;

namespace Kerbside.Game.Levels;

/// <summary>Small building blocks of the town: a drawn box, a solid box, a car body.</summary>
static class TownParts
{
    public static readonly Color Grass = new(0.42f, 0.62f, 0.33f);
    public static readonly Color SnowWhite = new(0.93f, 0.95f, 0.98f);
    public static readonly Color Asphalt = new(0.30f, 0.31f, 0.33f);
    public static readonly Color SnowRoad = new(0.95f, 0.96f, 1f);
    public static readonly Color KerbGrey = new(0.74f, 0.74f, 0.72f);
    public static readonly Color Paint = new(0.96f, 0.96f, 0.92f);
    public static readonly Color BayYellow = new(0.98f, 0.80f, 0.15f);
    public static readonly Color Bark = new(0.42f, 0.30f, 0.20f);
    public static readonly Color Leaves = new(0.27f, 0.55f, 0.27f);
    public static readonly Color Pine = new(0.16f, 0.38f, 0.26f);
    public static readonly Color Metal = new(0.35f, 0.37f, 0.40f);
    public static readonly Color LampGlow = new(1f, 0.93f, 0.65f);
    public static readonly Color ConeOrange = new(0.98f, 0.45f, 0.10f);
    public static readonly Color BarrierRed = new(0.85f, 0.18f, 0.15f);
    public static readonly Color FenceWood = new(0.62f, 0.46f, 0.30f);
    public static readonly Color RoofSlate = new(0.36f, 0.33f, 0.35f);
    public static readonly Color Glass = new(0.55f, 0.70f, 0.82f);

    /// <summary>
    /// Wall masks its index with 3, so this table needs exactly four entries: with fewer, some
    /// styles would throw, and a fifth would never be picked.
    /// </summary>
    static readonly Color[] WallColours =
    [
        new(0.78f, 0.42f, 0.32f), new(0.86f, 0.66f, 0.44f), new(0.93f, 0.88f, 0.76f), new(0.60f, 0.78f, 0.74f),
    ];

    /// <summary>
    /// No helper wraps an index into this table, so callers must stay within its length.
    /// </summary>
    public static readonly Color[] CarColours =
    [
        new(0.82f, 0.18f, 0.16f), new(0.20f, 0.38f, 0.80f), new(0.95f, 0.78f, 0.18f),
        new(0.92f, 0.92f, 0.95f), new(0.25f, 0.62f, 0.35f), new(0.55f, 0.30f, 0.65f),
    ];

    /// <summary>
    /// The mask keeps the two lowest bits, so any style lands on 0 to 3: 5 gives 1, and -1 gives 3.
    /// </summary>
    public static Color Wall(int style) => WallColours[style & 3];

    public static Quaternion Yaw(float degrees) => Rotation.Euler(0f, degrees, 0f);

    /// <summary>A box drawn <paramref name="size"/> big, nothing to bump into.</summary>
    public static GameObject Picture(Scene scene, GameObject parent, string name, MeshKind mesh, Vector3 position, Vector3 size, float yaw, Color color, string? texture = null)
    {
        var go = scene.Create(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = Yaw(yaw);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>().Set(mesh, color, texture);
        // One repeat per 4 units of the longer horizontal side and per 3 units of height, rounded
        // so that no picture is cut off, and at least one. A 12 × 7 × 8 box gets 12 / 4 = 3 across
        // and 7 / 3 = 2.33, so 2, up; a slab 0.2 high would round to 0 and is held at 1.
        if (texture != null) r.TextureScale = new Vector2(MathF.Max(1f, MathF.Round(MathF.Max(size.X, size.Z) / 4f)), MathF.Max(1f, MathF.Round(size.Y / 3f)));
        return go;
    }

    /// <summary>A drawn box with a collider of exactly its size.</summary>
    public static GameObject Solid(Scene scene, GameObject parent, string name, MeshKind mesh, Vector3 position, Vector3 size, float yaw, Color color, string tag, string? texture = null)
    {
        var go = Picture(scene, parent, name, mesh, position, size, yaw, color, texture);
        go.Tag = tag;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A drawn upright cylinder (post, trunk, cone) that collides as exactly that cylinder, not as a box round it.</summary>
    public static GameObject SolidRound(Scene scene, GameObject parent, string name, Vector3 position, Vector3 size, Color color, string tag, string? texture = null)
    {
        // The yaw is fixed at 0 because a turn about its own axis does not change an upright
        // cylinder's shape.
        var go = Picture(scene, parent, name, MeshKind.Cylinder, position, size, 0f, color, texture);
        go.Tag = tag;
        go.AddComponent<CylinderCollider>();
        return go;
    }

    /// <summary>A car body with its cabin, both solid, standing on the ground at <paramref name="position"/>.</summary>
    public static GameObject CarBody(Scene scene, GameObject parent, string name, Vector3 position, float yaw, Color color)
    {
        // The root keeps its scale untouched, so the offsets and sizes of the parts below are
        // plain units; scaling it would stretch the wheels too.
        var car = scene.Create(name, parent);
        car.Tag = HealthScript.DamageTag;
        car.Transform.Position = position;
        car.Transform.Rotation = Yaw(yaw);
        var body = scene.Create("Body", car);
        // The colliders sit on the body and the cabin, not on the root, so both carry the damage
        // tag themselves.
        body.Tag = HealthScript.DamageTag;
        body.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        body.Transform.LocalScale = new Vector3(1.8f, 0.9f, 4.2f);
        body.AddComponent<MeshRenderer>().Set(MeshKind.Box, color);
        body.AddComponent<BoxCollider>();
        var cabin = scene.Create("Cabin", car);
        cabin.Tag = HealthScript.DamageTag;
        // The body spans heights 0.25 to 1.15 and the cabin 1.14 to 1.70, a 0.01 overlap that
        // leaves no gap between them.
        cabin.Transform.LocalPosition = new Vector3(0f, 1.42f, -0.3f);
        cabin.Transform.LocalScale = new Vector3(1.6f, 0.56f, 2.2f);
        cabin.AddComponent<MeshRenderer>().Set(MeshKind.Box, Glass);
        cabin.AddComponent<BoxCollider>();
        for (int i = 0; i < 4; i++)
        {
            var wheel = scene.Create("Wheel", car);
            // Wheels 0 and 1 go to negative X, 2 and 3 to positive X; even ones sit at the +Z end,
            // the front. The centre height 0.34 is half the 0.68 diameter, so the tyres touch the
            // ground.
            wheel.Transform.LocalPosition = new Vector3(i < 2 ? -0.86f : 0.86f, 0.34f, (i & 1) == 0 ? 1.35f : -1.35f);
            // Lays the upright cylinder on its side, so its axis becomes the axle and the 0.22 Y
            // scale becomes the tyre's width.
            wheel.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
            wheel.Transform.LocalScale = new Vector3(0.68f, 0.22f, 0.68f);
            wheel.AddComponent<MeshRenderer>().Set(MeshKind.Cylinder, new Color(0.12f, 0.12f, 0.13f));
        }
        return car;
    }
}
