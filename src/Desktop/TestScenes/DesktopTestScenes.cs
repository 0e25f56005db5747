using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.TestScenes;

/// <summary>
/// Scenes that show what the window can draw before the game's own scenes exist: a street with
/// lit buildings, a magenta marker box to the right of the camera, particles, and a UI overlay.
/// </summary>
public static class DesktopTestScenes
{
    /// <summary>The marker's colour: nothing else in the test street is this magenta.</summary>
    public static readonly Color MarkerColor = new(1f, 0f, 1f);

    public static BuildList Create() => new BuildList()
        .Add(new SceneDefinition("Desktop Test", s => BuildStreet(s, rainyDusk: false)))
        .Add(new SceneDefinition("Desktop Test Rain", s => BuildStreet(s, rainyDusk: true)))
        .Add(new SceneDefinition("Desktop Test Particles", BuildStillParticles));

    /// <summary>How far in front of the camera the still flake and streak hang (metres).</summary>
    public const float StillParticleDistance = 5f;
    /// <summary>The still flake's width and the still streak's width and length (metres).</summary>
    public const float StillFlakeSize = 0.4f, StillStreakSize = 0.1f, StillStreakLength = 1f;

    /// <summary>A town of <paramref name="boxes"/> lit boxes for timing the renderer.</summary>
    public static BuildList Bench(int boxes) => new BuildList().Add(new SceneDefinition("Box Bench", s => BuildBench(s, boxes)));

    static void BuildStreet(Scene scene, bool rainyDusk)
    {
        var camera = scene.Create("Camera");
        camera.Transform.Position = new Vector3(0f, 2.2f, -9f);
        camera.Transform.EulerAngles = new Vector3(6f, 0f, 0f);
        var view = camera.AddComponent<Camera>();

        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        if (rainyDusk)
        {
            view.SkyColor = new Color(0.3f, 0.32f, 0.4f);
            view.HorizonColor = new Color(0.55f, 0.56f, 0.6f);
            view.FogStart = 10f;
            view.FogEnd = 90f;
            sun.Transform.EulerAngles = new Vector3(20f, 60f, 0f);
            light.Color = new Color(0.9f, 0.75f, 0.6f);
            light.Intensity = 0.6f;
            light.AmbientColor = new Color(0.42f, 0.44f, 0.5f);
        }

        var ground = Box(scene, "Ground", new Vector3(0f, 0f, 30f), new Vector3(140f, 1f, 140f), new Color(0.45f, 0.46f, 0.47f), MeshKind.Plane);
        var groundLook = ground.GetComponent<MeshRenderer>()!;
        groundLook.Texture = "test/asphalt";
        groundLook.TextureScale = new Vector2(35f, 35f);

        // The dashed centre line, and kerbs either side of the road.
        for (int i = 0; i < 18; i++)
            Box(scene, "Dash", new Vector3(0f, 0.01f, -6f + i * 4f), new Vector3(0.16f, 0.02f, 1.8f), new Color(0.95f, 0.95f, 0.9f));
        Box(scene, "Kerb", new Vector3(-6.2f, 0.08f, 30f), new Vector3(0.4f, 0.16f, 80f), new Color(0.7f, 0.7f, 0.68f));
        Box(scene, "Kerb", new Vector3(6.2f, 0.08f, 30f), new Vector3(0.4f, 0.16f, 80f), new Color(0.7f, 0.7f, 0.68f));

        Color[] walls = [new(0.76f, 0.52f, 0.42f), new(0.86f, 0.8f, 0.66f), new(0.58f, 0.64f, 0.72f), new(0.9f, 0.88f, 0.84f), new(0.62f, 0.45f, 0.38f)];
        float[] heights = [7f, 11f, 6f, 14f, 9f, 8f, 12f];
        for (int i = 0; i < 7; i++)
        {
            float z = 4f + i * 9f;
            var left = Box(scene, "Building", new Vector3(-11f, heights[i] / 2f, z), new Vector3(8f, heights[i], 7.5f), walls[i % walls.Length]);
            var right = Box(scene, "Building", new Vector3(11.5f, heights[(i + 3) % 7] / 2f, z + 2f), new Vector3(8f, heights[(i + 3) % 7], 7.5f), walls[(i + 2) % walls.Length]);
            Facade(left, 8f, heights[i]);
            Facade(right, 8f, heights[(i + 3) % 7]);
        }

        // The marker: in front of the camera and to its right.
        Box(scene, "Marker", new Vector3(3f, 0.75f, 0f), new Vector3(1.5f, 1.5f, 1.5f), MarkerColor);

        Box(scene, "Bollard", new Vector3(-2.5f, 0.5f, 1f), new Vector3(0.35f, 1f, 0.35f), new Color(0.95f, 0.75f, 0.1f), MeshKind.Cylinder);
        Box(scene, "Trunk", new Vector3(-4.8f, 1.2f, 6f), new Vector3(0.35f, 2.4f, 0.35f), new Color(0.45f, 0.3f, 0.18f), MeshKind.Cylinder);
        Box(scene, "Crown", new Vector3(-4.8f, 3.1f, 6f), new Vector3(2.4f, 2.4f, 2.4f), new Color(0.25f, 0.55f, 0.22f), MeshKind.Sphere);
        Box(scene, "Walker", new Vector3(1.8f, 0.9f, 8f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.2f, 0.35f, 0.8f), MeshKind.Capsule);
        var spinner = Box(scene, "Spinner", new Vector3(-1.8f, 1.6f, 12f), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.2f, 0.75f, 0.7f));
        spinner.AddComponent<Spin>();
        var glass = Box(scene, "Glass", new Vector3(3.5f, 1.2f, 14f), new Vector3(2f, 2.4f, 0.2f), new Color(0.6f, 0.85f, 1f, 0.45f));
        glass.Transform.EulerAngles = new Vector3(0f, 30f, 0f);

        var hills = scene.Create("Hills");
        hills.Transform.Position = new Vector3(-70f, 0f, 75f);
        hills.AddComponent<MeshRenderer>().Set(MeshKind.Ground, new Color(0.36f, 0.55f, 0.3f)).Ground = HillGround();

        var weather = scene.Create("Weather");
        weather.Transform.Position = new Vector3(0f, 0f, 6f);
        var fall = weather.AddComponent<ParticleEmitter>();
        fall.Preset = rainyDusk ? ParticlePreset.Rain : ParticlePreset.Snow;
        if (!rainyDusk) fall.Rate = 180f;

        var burst = scene.Create("Burst");
        burst.Transform.Position = new Vector3(-2.5f, 1.1f, 1f);
        burst.AddComponent<ParticleEmitter>().Preset = ParticlePreset.Burst;
        burst.AddComponent<BurstEvery>();

        scene.Create("Overlay").AddComponent<TestOverlay>();
    }

    /// <summary>
    /// One white flake left of the view's middle, one white streak right of it and one flake
    /// half off the left edge, none moving, under a black sky: their size on screen shows how
    /// particles are drawn, that they are blended after the sky, and that a flake across the
    /// edge shows its part.
    /// </summary>
    static void BuildStillParticles(Scene scene)
    {
        var view = scene.Create("Camera").AddComponent<Camera>();
        view.HorizonColor = new Color(0f, 0f, 0f);
        view.SkyColor = new Color(0f, 0f, 0f);
        Still(scene, "Flake", -1f, StillFlakeSize, 0f);
        Still(scene, "Streak", 1f, StillStreakSize, StillStreakLength);
        Still(scene, "Edge flake", -EdgeFlakeX, StillFlakeSize, 0f);
    }

    /// <summary>How far left the flake on the picture's edge hangs (metres): its middle a fifth of its width off the picture.</summary>
    public static readonly float EdgeFlakeX = StillParticleDistance * MathF.Tan(30f * MathF.PI / 180f) * 16f / 9f + StillFlakeSize * 0.2f;

    static void Still(Scene scene, string name, float x, float size, float length)
    {
        var at = scene.Create(name);
        // A streak reaches up from where it starts: start it half its length low, so it sits on the middle row.
        at.Transform.Position = new Vector3(x, -length * 0.5f, StillParticleDistance);
        var e = at.AddComponent<ParticleEmitter>();
        e.Preset = ParticlePreset.Snow;
        (e.Size, e.Length, e.Color) = (size, length, new Color(1f, 1f, 1f, 1f));
        (e.Speed, e.Spread, e.Area, e.Height, e.Lifetime, e.Rate, e.MaxParticles) = (0f, 0f, Vector3.Zero, 0f, 1000f, 20f, 1);
    }

    static void Facade(GameObject building, float width, float height)
    {
        var look = building.GetComponent<MeshRenderer>()!;
        look.Texture = "test/facade";
        look.TextureScale = new Vector2(MathF.Round(width / 2.5f), MathF.Round(height / 3f));
    }

    static GroundMesh HillGround()
    {
        const int columns = 36, rows = 10;
        var heights = new float[columns * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                heights[r * columns + c] = r * 1.6f + 5f * MathF.Sin(c * 0.45f) * MathF.Sin(r * 0.35f + 0.3f) + 2f;
        return GroundMesh.FromHeightGrid(heights, columns, rows, 4f)!;
    }

    static void BuildBench(Scene scene, int boxes)
    {
        var camera = scene.Create("Camera");
        camera.Transform.Position = new Vector3(0f, 14f, -20f);
        camera.Transform.EulerAngles = new Vector3(24f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.FogStart = 80f;
        cam.FogEnd = 300f;
        scene.Create("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        Box(scene, "Ground", new Vector3(0f, 0f, 40f), new Vector3(200f, 1f, 200f), new Color(0.45f, 0.47f, 0.45f), MeshKind.Plane);
        Color[] walls = [new(0.76f, 0.52f, 0.42f), new(0.86f, 0.8f, 0.66f), new(0.58f, 0.64f, 0.72f), new(0.9f, 0.88f, 0.84f)];
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(boxes));
        for (int i = 0; i < boxes; i++)
        {
            int row = i / perRow, col = i % perRow;
            float h = 2f + (i * 7919 % 9);
            Box(scene, "Building", new Vector3((col - perRow / 2f) * 5f, h / 2f, row * 5f), new Vector3(3.5f, h, 3.5f), walls[i % walls.Length]);
        }
    }

    static GameObject Box(Scene scene, string name, Vector3 position, Vector3 size, Color color, MeshKind kind = MeshKind.Box)
    {
        var go = scene.Create(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().Set(kind, color);
        return go;
    }
}
