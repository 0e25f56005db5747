/*
 * Turns level data into scene objects. Build makes the level root, calls the caller's hook, has
 * BuildTown lay the ground, streets, props and traffic, and then adds the car, bay, camera and
 * weather. That order matters: the car's height is read from the ground, and the bay needs the car
 * and looks up the "Level" and "Town" objects by name. LevelGround is passed along so that things
 * stand at the right height. Level entries are plain number arrays read by position, and only
 * optional trailing values are checked for, so the leading ones must be present.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;
using Kerbside.Game.Scenes.TestScenes;
using static Kerbside.Game.Levels.TownParts;

namespace Kerbside.Game.Levels;

/// <summary>
/// Builds a level scene from its data: ground, streets, houses and street furniture, the bay,
/// the traffic, the car, the camera and the weather.
/// </summary>
public static class TownBuilder
{
    public const string WeatherName = "Weather";
    public const string BayName = "Bay";
    /// <summary>
    /// BuildBay finds the score counter through this name, so the root has to exist before the bay
    /// does.
    /// </summary>
    public const string LevelName = "Level";
    /// <summary>The bay's small trigger, a metre tall so the car's body reaches it.</summary>
    public static readonly Vector3 BaySize = new(0.3f, 1f, 0.3f);
    /// <summary>Painted width and length of a bay that gives no size of its own.</summary>
    public static readonly Vector2 PaintedSize = new(3.2f, 5.6f);

    /// <param name="beforeCar">Called before the car is made, so what it adds runs its frame step before the car's (the autopilot).</param>
    public static GameObject Build(Scene scene, LevelData level, Action<Scene, LevelData>? beforeCar = null)
    {
        var root = scene.Create(LevelName);
        root.AddComponent<ScoreCounter>();
        // The town is not built yet either, so the hook cannot look up anything from it or the car
        // at this point.
        beforeCar?.Invoke(scene, level);

        var ground = BuildTown(scene, level);

        float sx = level.Start[0], sz = level.Start[1];
        // Start holds x, z and yaw. The extra 0.05 lets the car begin just above its ride height
        // instead of in the ground.
        var start = new Vector3(sx, ground.HeightAt(sx, sz) + CarTestScene.RideHeight + 0.05f, sz);
        var car = PlayerCar.Build(scene, start, level.Start[2]);
        BuildBay(scene, level, ground, car);
        LevelCamera.Build(scene, car, level);
        BuildWeather(scene, level, car);
        return car;
    }

    /// <summary>
    /// The level's town alone, without the car, the bay and the camera: sun, ground, streets,
    /// houses, street furniture and traffic, under "Town" and "Traffic". The menus' backdrop is
    /// built with it too, so it is the same town the levels are.
    /// </summary>
    public static LevelGround BuildTown(Scene scene, LevelData level)
    {
        var ground = LevelGround.From(level.Terrain);
        LevelSky.AddSun(scene, level);
        var town = scene.Create("Town");
        BuildGround(scene, town, ground, level);
        StreetBuilder.Build(scene, town, level, ground);
        BuildProps(scene, town, level, ground);
        // Traffic has a root of its own beside "Town", not under it.
        var traffic = scene.Create("Traffic");
        BuildTraffic(scene, traffic, level, ground);
        return ground;
    }

    static void BuildGround(Scene scene, GameObject town, LevelGround ground, LevelData level)
    {
        // With a height grid, the same data serves both driving and drawing, and the method ends
        // inside this branch; without one the ground is a flat lawn over a box.
        if (ground.Terrain is { } data)
        {
            var go = scene.Create("Ground", town);
            go.Transform.Position = new Vector3(ground.Origin.X, 0f, ground.Origin.Y);
            // The physics' triangles are made on another core while the rest of the level is built.
            data.PrepareCollision();
            var terrain = go.AddComponent<Terrain>();
            terrain.Data = data;
            terrain.Friction = 0.8f;
            // The drawn ground reads the driven one's heights: one grid, never two that could part.
            var picture = go.AddComponent<MeshRenderer>().Set(MeshKind.Ground, SnowWhite, TownTextures.Snow);
            picture.Ground = GroundMesh.FromHeightGrid(data.Heights, data.Columns, data.Rows, data.CellWidth);
            picture.TextureScale = new Vector2(0.25f, 0.25f);
            return;
        }
        // Town ground reaches well past the streets on every side.
        var (centre, extent) = Bounds(level);
        // Adds 200 on each side: streets covering 100 by 60 give a lawn of 500 by 460. The 1 in
        // the middle is the thickness of the collision box below.
        var size = new Vector3(extent.X + 400f, 1f, extent.Y + 400f);
        var lawn = Picture(scene, town, "Ground", MeshKind.Plane, new Vector3(centre.X, 0f, centre.Y), size, 0f, Grass, TownTextures.Grass);
        // One texture repeat for each 8 units, so the grass keeps its scale however large the town
        // is.
        lawn.GetComponent<MeshRenderer>()!.TextureScale = new Vector2(size.X / 8f, size.Z / 8f);
        var floor = scene.Create("Ground Shape", town);
        // Half the box's thickness down, which puts its top face at height 0, level with the drawn
        // lawn.
        floor.Transform.Position = new Vector3(centre.X, -0.5f, centre.Y);
        var shape = floor.AddComponent<BoxCollider>();
        shape.Size = size;
        shape.Friction = 0.8f;
    }

    /// <summary>Middle and size of the area the streets and the route cover.</summary>
    static (Vector2 Centre, Vector2 Extent) Bounds(LevelData level)
    {
        // Starting from the car's position keeps both corners finite: with no roads and no route
        // the extent is zero and the lawn is still 400 by 400.
        var min = new Vector2(level.Start[0], level.Start[1]);
        var max = min;
        foreach (var road in level.Roads)
            foreach (var p in road.Points)
            {
                min = Vector2.Min(min, new Vector2(p[0], p[1]));
                max = Vector2.Max(max, new Vector2(p[0], p[1]));
            }
        foreach (var p in level.Route)
        {
            min = Vector2.Min(min, new Vector2(p[0], p[1]));
            max = Vector2.Max(max, new Vector2(p[0], p[1]));
        }
        return ((min + max) / 2f, max - min);
    }

    /// <summary>
    /// Level data gives ground positions as x and z; the height is the ground's at that very point
    /// plus up, usually half the object's height so that it stands on the ground.
    /// </summary>
    static Vector3 On(LevelGround ground, float x, float z, float up) => new(x, ground.HeightAt(x, z) + up, z);

    static void BuildProps(Scene scene, GameObject town, LevelData level, LevelGround ground)
    {
        const string damage = HealthScript.DamageTag;
        // The snowy look follows the terrain, not the weather word: a flat level with snow falling
        // keeps leafy crowns and slate roofs.
        bool snowy = ground.IsHilly;
        foreach (var b in level.Buildings)
        {
            // A building is x, z, width, depth and height, then optionally yaw and style. The
            // style can only be given together with a yaw.
            int style = b.Length > 6 ? (int)b[6] : 0;
            float yaw = b.Length > 5 ? b[5] : 0f;
            float h = b[4];
            // Walls start half a unit below the ground at the centre, to cover gaps on a slope.
            // With ground at 2 and a height of 6, the box is 6.5 tall from 1.5 to 8, and the roof
            // slab lies on it from 8 to 8.4.
            float baseY = ground.HeightAt(b[0], b[1]) - 0.5f;
            Solid(scene, town, "Building", MeshKind.Box, new Vector3(b[0], baseY + (h + 0.5f) / 2f, b[1]), new Vector3(b[2], h + 0.5f, b[3]), yaw, Wall(style), damage, TownTextures.Facade(style));
            Picture(scene, town, "Roof", MeshKind.Box, new Vector3(b[0], baseY + h + 0.7f, b[1]), new Vector3(b[2] + 0.6f, 0.4f, b[3] + 0.6f), yaw, snowy ? SnowWhite : RoofSlate, TownTextures.Roof);
        }
        foreach (var t in level.Trees)
        {
            // The trunk is the tree's one solid part and carries the damage tag; the crown is
            // added as a picture.
            SolidRound(scene, town, "Tree", On(ground, t[0], t[1], 1.5f), new Vector3(0.5f, 3f, 0.5f), Bark, damage, TownTextures.Bark);
            if (snowy)
            {
                Picture(scene, town, "Crown", MeshKind.Sphere, On(ground, t[0], t[1], 3.4f), new Vector3(3f, 3.6f, 3f), 0f, Pine);
                Picture(scene, town, "Top", MeshKind.Sphere, On(ground, t[0], t[1], 5.3f), new Vector3(1.8f, 2.4f, 1.8f), 0f, new Color(0.85f, 0.90f, 0.92f));
            }
            else Picture(scene, town, "Crown", MeshKind.Sphere, On(ground, t[0], t[1], 3.9f), new Vector3(3.6f, 3.4f, 3.6f), 0f, Leaves, TownTextures.Foliage);
        }
        foreach (var l in level.Lamps)
        {
            SolidRound(scene, town, "Lamp Post", On(ground, l[0], l[1], 2.5f), new Vector3(0.22f, 5f, 0.22f), Metal, damage);
            Picture(scene, town, "Lamp", MeshKind.Box, On(ground, l[0], l[1], 5.05f), new Vector3(0.5f, 0.22f, 0.5f), 0f, Metal);
            // Reaches down to 4.8 while the lamp box ends at 4.94, so the glow shows beneath it.
            Picture(scene, town, "Glow", MeshKind.Sphere, On(ground, l[0], l[1], 4.9f), new Vector3(0.36f, 0.2f, 0.36f), 0f, LampGlow);
        }
        foreach (var c in level.Cones)
        {
            SolidRound(scene, town, "Cone", On(ground, c[0], c[1], 0.38f), new Vector3(0.45f, 0.76f, 0.45f), ConeOrange, damage, TownTextures.Cone);
            // Slightly wider than the cone's 0.45, so the band is not hidden inside it.
            Picture(scene, town, "Band", MeshKind.Cylinder, On(ground, c[0], c[1], 0.45f), new Vector3(0.47f, 0.12f, 0.47f), 0f, Paint);
        }
        // A barrier is x, z, yaw and length, and the length runs across the direction of the yaw.
        foreach (var b in level.Barriers)
            Solid(scene, town, "Barrier", MeshKind.Box, On(ground, b[0], b[1], 0.5f), new Vector3(b[3], 1f, 0.35f), b[2], BarrierRed, damage, TownTextures.Barrier);
        foreach (var f in level.Fences)
        {
            float dx = f[2] - f[0], dz = f[3] - f[1];
            float length = MathF.Sqrt(dx * dx + dz * dz);
            // A fence is given by its two ends; when they nearly coincide there is no direction to
            // turn it to.
            if (length < 0.1f) continue;
            float mx = (f[0] + f[2]) / 2f, mz = (f[1] + f[3]) / 2f;
            // The box is long in Z, so the yaw turns Z onto the line: a fence from (0, 0) to (10,
            // 0) gets 90 degrees. Height is read once, at the middle, so the fence stays level on
            // a slope.
            Solid(scene, town, "Fence", MeshKind.Box, On(ground, mx, mz, 0.6f), new Vector3(0.12f, 1.2f, length), MathF.Atan2(dx, dz) * Rotation.Rad2Deg, FenceWood, damage, TownTextures.Fence);
        }
        foreach (var p in level.ParkedCars)
        {
            int colour = p.Length > 3 ? (int)p[3] : 0;
            // The second modulo brings negative numbers into range: with six colours, -1 gives 5
            // and 7 gives 1. A plain % would leave -1 and fail as an index.
            CarBody(scene, town, "Parked Car", On(ground, p[0], p[1], 0f), p[2], CarColours[(colour % CarColours.Length + CarColours.Length) % CarColours.Length]);
        }
        foreach (var g in level.Garages) Garage(scene, town, ground, g, snowy);
        foreach (var l in level.Lines)
        {
            float dx = l[2] - l[0], dz = l[3] - l[1];
            float length = MathF.Sqrt(dx * dx + dz * dz);
            if (length < 0.05f) continue;
            Picture(scene, town, "Line", MeshKind.Box, On(ground, (l[0] + l[2]) / 2f, (l[1] + l[3]) / 2f, 0.04f), new Vector3(0.14f, 0.02f, length), MathF.Atan2(dx, dz) * Rotation.Rad2Deg, Paint);
        }
        foreach (var s in level.SnowBanks)
        {
            float yaw = s.Length > 4 ? s[4] : 0f;
            // Centred at 0.45 with a height of 1.5, the bank goes 0.3 into the ground and stands
            // 1.2 above it. It has its own tag, so hitting snow can be told from hitting a wall.
            Solid(scene, town, "Snow Bank", MeshKind.Box, On(ground, s[0], s[1], 0.45f), new Vector3(s[2], 1.5f, s[3]), yaw, SnowWhite, HealthScript.SnowTag, TownTextures.Snow);
        }
    }

    /// <summary>Two side walls, a back wall and a roof; the car drives in along the yaw.</summary>
    static void Garage(Scene scene, GameObject town, LevelGround ground, float[] g, bool snowy)
    {
        const float wall = 0.2f, height = 2.6f;
        // The position is the middle of the inside floor, and width and depth are clear inside
        // measures; the walls are added outside them.
        float x = g[0], z = g[1], yaw = g[2], width = g[3], depth = g[4];
        var rot = Yaw(yaw);
        // Takes offsets in the garage's own directions. The ground height is read at the garage's
        // centre for every part, so walls and roof stay level with each other on a slope.
        Vector3 At(float right, float forward, float up)
        {
            var p = new Vector3(x, 0f, z) + Vector3.Transform(new Vector3(right, 0f, forward), rot);
            return new Vector3(p.X, ground.HeightAt(x, z) + up, p.Z);
        }
        // For a width of 3 the wall centres are 1.6 out and their inner faces 1.5, which leaves
        // the full width free.
        float side = width / 2f + wall / 2f;
        Solid(scene, town, "Garage Wall", MeshKind.Box, At(-side, 0f, height / 2f), new Vector3(wall, height, depth), yaw, Wall(2), HealthScript.DamageTag, TownTextures.Facade(2));
        Solid(scene, town, "Garage Wall", MeshKind.Box, At(side, 0f, height / 2f), new Vector3(wall, height, depth), yaw, Wall(2), HealthScript.DamageTag, TownTextures.Facade(2));
        // Closes the forward end and is wide enough to cover the ends of both side walls; the
        // opposite end stays open as the entrance.
        Solid(scene, town, "Garage Wall", MeshKind.Box, At(0f, depth / 2f + wall / 2f, height / 2f), new Vector3(width + 2f * wall, height, wall), yaw, Wall(2), HealthScript.DamageTag, TownTextures.Facade(2));
        // Moved 0.1 forward to allow for the back wall, so the roof overhangs by 0.2 on all four
        // sides.
        Picture(scene, town, "Garage Roof", MeshKind.Box, At(0f, 0.1f, height + 0.1f), new Vector3(width + 2f * wall + 0.4f, 0.2f, depth + 0.6f), yaw, snowy ? SnowWhite : RoofSlate, TownTextures.Roof);
    }

    static void BuildTraffic(Scene scene, GameObject parent, LevelData level, LevelGround ground)
    {
        for (int i = 0; i < level.Traffic.Length; i++)
        {
            var route = level.Traffic[i];
            var path = new Vector3[route.Path.Length];
            for (int k = 0; k < path.Length; k++) path[k] = On(ground, route.Path[k][0], route.Path[k][1], 0f);
            // The car is created at the first point of its path, so a path needs at least one.
            var car = CarBody(scene, parent, "Moving Car", path[0], 0f, CarColours[(route.Colour % CarColours.Length + CarColours.Length) % CarColours.Length]);
            var body = car.AddComponent<RigidBody>();
            // Kinematic and without gravity, so the physics does not push the car off the path it
            // is given.
            body.IsKinematic = true;
            body.UseGravity = false;
            var drive = car.AddComponent<TrafficCar>();
            drive.Path = path;
            drive.Speed = route.Speed;
            drive.Travelled = route.Offset;
            drive.PingPong = route.PingPong;
        }
    }

    static void BuildBay(Scene scene, LevelData level, LevelGround ground, GameObject car)
    {
        float x = level.Bay[0], z = level.Bay[1], yaw = level.Bay[2];
        // Width and length count only when both are present: a bay with four values falls back to
        // the painted size for each. Given sizes are held between 2 and 12.
        float width = level.Bay.Length > 4 ? Math.Clamp(level.Bay[3], 2f, 12f) : PaintedSize.X;
        float length = level.Bay.Length > 4 ? Math.Clamp(level.Bay[4], 2f, 12f) : PaintedSize.Y;
        // A given reach is held within the bay. Without one, the default length of 5.6 puts the
        // trigger 5.6 / 2 - 1.8 = 1 past the middle.
        float reach = level.Bay.Length > 5 ? Math.Clamp(level.Bay[5], -length / 2f, length / 2f) : DefaultReach(length);
        float y = ground.HeightAt(x, z);
        var rot = Yaw(yaw);
        // The order here is right, up, forward, unlike the garage's right, forward, up; swapping
        // them still compiles. Height is read once, at the bay's middle.
        Vector3 At(float right, float up, float forward) => new Vector3(x, y, z) + Vector3.Transform(new Vector3(right, up, forward), rot);
        // The bay object is its small trigger toward the far end: the car reaches it only once it
        // is inside the lines. The paint and the marker hang under it.
        var bay = scene.Create(BayName);
        // Raised by half its own height, so the trigger stands on the ground.
        bay.Transform.Position = At(0f, BaySize.Y / 2f, reach);
        bay.Transform.Rotation = rot;
        var trigger = bay.AddComponent<BoxCollider>();
        trigger.Size = BaySize;
        trigger.IsTrigger = true;
        bay.AddComponent<AudioSource>().Clip = "bay_chime";
        var goal = bay.AddComponent<LoadNextLevel>();
        goal.vehicle = car;
        goal.score = scene.Find(LevelName)?.GetComponent<ScoreCounter>();

        float half = width / 2f, len = length / 2f;
        Picture(scene, bay, "Bay Floor", MeshKind.Box, At(0f, 0.03f, 0f), new Vector3(width, 0.02f, length), yaw, BayYellow, TownTextures.BayPaint);
        // The lines are centred 0.015 above the floor paint, so they show on top of it.
        Picture(scene, bay, "Line Left", MeshKind.Box, At(-half, 0.045f, 0f), new Vector3(0.18f, 0.02f, length + 0.2f), yaw, Paint);
        Picture(scene, bay, "Line Right", MeshKind.Box, At(half, 0.045f, 0f), new Vector3(0.18f, 0.02f, length + 0.2f), yaw, Paint);
        // Only the far end gets a line; the near end is the way in. The extra 0.18 covers the
        // outer halves of the side lines.
        Picture(scene, bay, "Line End", MeshKind.Box, At(0f, 0.045f, len), new Vector3(width + 0.18f, 0.02f, 0.18f), yaw, Paint);
        // A sign behind the bay and a turning marker high over it, seen from afar; neither is in the way.
        Picture(scene, scene.Find("Town")!, "Bay Post", MeshKind.Cylinder, At(0f, 1.4f, len + 0.6f), new Vector3(0.12f, 2.8f, 0.12f), yaw, Metal);
        // Post and sign hang under "Town" instead of the bay, so BuildTown must have run before
        // this.
        Picture(scene, scene.Find("Town")!, "Bay Sign", MeshKind.Box, At(0f, 2.9f, len + 0.6f), new Vector3(1.1f, 1.1f, 0.12f), yaw, new Color(0.15f, 0.35f, 0.85f), TownTextures.BayMarker);
        var marker = scene.Create("Bay Marker", bay);
        marker.Transform.Position = At(0f, 4.2f, 0f);
        marker.AddComponent<MarkerSpin>();
        var diamond = scene.Create("Diamond", marker);
        // The tilt is on a child, so turning the marker above it leaves the diamond standing on
        // its corner.
        diamond.Transform.LocalRotation = Rotation.Euler(45f, 0f, 45f);
        diamond.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        diamond.AddComponent<MeshRenderer>().Set(MeshKind.Box, BayYellow);
    }

    /// <summary>Where the trigger stands in a bay of the given length entered nose or tail first: the car's far end reaches it only with the near end inside.</summary>
    public static float DefaultReach(float length) => MathF.Max(0f, length / 2f - 1.8f);

    static void BuildWeather(Scene scene, LevelData level, GameObject car)
    {
        var weather = scene.Create(WeatherName);
        // Starts at the car, and StayOver is then given the car's transform as its target.
        weather.Transform.Position = car.Transform.Position;
        var emitter = weather.AddComponent<ParticleEmitter>();
        bool snow = level.Weather == "snow";
        // Any weather word other than "snow" gives rain, and with it the rain sound.
        emitter.Preset = snow ? ParticlePreset.Snow : ParticlePreset.Rain;
        emitter.Emitting = true;
        if (!snow) RainSound.Add(weather);
        weather.AddComponent<StayOver>().Target = car.Transform;
    }
}
