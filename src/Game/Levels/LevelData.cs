using System.Text.Json.Serialization;

namespace Kerbside.Game.Levels;

/// <summary>
/// One level as its data file describes it. Positions are metres on the ground plane as (x, z)
/// pairs; yaw is degrees, 0 facing +z (north), 90 facing +x (east). Heights come from the ground.
/// Each list entry is a short array of numbers so the files stay readable; the meaning of each
/// number is given on the property.
/// </summary>
public sealed class LevelData
{
    public string Name { get; set; } = "";
    /// <summary>The manoeuvre the level asks for: "bay", "reverse-bay", "parallel", "angled", "garage", "gate", "car-park".</summary>
    public string Task { get; set; } = "bay";
    /// <summary>"rain" or "snow": what the "Weather" object shows.</summary>
    public string Weather { get; set; } = "rain";
    /// <summary>"day", "dusk" or "overcast": sky and light.</summary>
    public string Sky { get; set; } = "day";
    /// <summary>x, z, yaw of the car at the start.</summary>
    public float[] Start { get; set; } = [0f, 0f, 0f];
    /// <summary>
    /// x, z, yaw of the parking bay, the yaw pointing from its open end to its far end; then
    /// optionally its painted width (across the yaw) and length (along it), and how far past its
    /// middle toward the far end the small trigger stands.
    /// </summary>
    public float[] Bay { get; set; } = [0f, 30f, 0f];
    /// <summary>Snowy hills instead of flat town ground.</summary>
    public TerrainSpec? Terrain { get; set; }
    public RoadSpec[] Roads { get; set; } = [];
    /// <summary>x, z, width (along x before yaw), depth, height, yaw, style (0 to 3).</summary>
    public float[][] Buildings { get; set; } = [];
    /// <summary>x, z.</summary>
    public float[][] Trees { get; set; } = [];
    /// <summary>x, z.</summary>
    public float[][] Lamps { get; set; } = [];
    /// <summary>x, z.</summary>
    public float[][] Cones { get; set; } = [];
    /// <summary>x, z, yaw, length.</summary>
    public float[][] Barriers { get; set; } = [];
    /// <summary>x1, z1, x2, z2: a fence from one post to the other.</summary>
    public float[][] Fences { get; set; } = [];
    /// <summary>x, z, yaw, colour (0 to 5).</summary>
    public float[][] ParkedCars { get; set; } = [];
    public TrafficSpec[] Traffic { get; set; } = [];
    /// <summary>x, z, yaw, inner width, inner depth: a garage with walls and a roof, open at its back (the yaw points inside).</summary>
    public float[][] Garages { get; set; } = [];
    /// <summary>x1, z1, x2, z2: painted lines on the ground (the bays of a car park).</summary>
    public float[][] Lines { get; set; } = [];
    /// <summary>x, z, width, depth, yaw: banks of snow the car must not touch.</summary>
    public float[][] SnowBanks { get; set; } = [];
    /// <summary>The autopilot's way to the bay: x, z and, optionally, a speed limit in m/s from that point on.</summary>
    public float[][] Route { get; set; } = [];
}

/// <summary>A street: a polyline of (x, z) points and its width; kerbs run along both sides on town ground.</summary>
public sealed class RoadSpec
{
    public float Width { get; set; } = 9f;
    public bool Kerbs { get; set; } = true;
    public float[][] Points { get; set; } = [];
}

/// <summary>A car that drives its path at a steady speed, round and round, and stops for nothing.</summary>
public sealed class TrafficSpec
{
    public float Speed { get; set; } = 6f;
    /// <summary>How far along its path (metres) the car is when the level starts.</summary>
    public float Offset { get; set; }
    /// <summary>Drive back along the path at its end instead of jumping round to its start.</summary>
    public bool PingPong { get; set; }
    public int Colour { get; set; }
    public float[][] Path { get; set; } = [];
}

/// <summary>
/// Ground of heights: a square grid from (Origin x, Origin z), Size metres a side, one point every
/// Cell metres. Height = Base plus every hill (x, z, radius, height: a smooth bump), then every pad
/// (x, z, height, radius) pulls the ground to its height near its centre so a road or a restart
/// spot lies exactly where it must.
/// </summary>
public sealed class TerrainSpec
{
    public float[] Origin { get; set; } = [-150f, -150f];
    public float Size { get; set; } = 300f;
    public float Cell { get; set; } = 4f;
    public float Base { get; set; }
    public float[][] Hills { get; set; } = [];
    public float[][] Pads { get; set; } = [];
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelDataJson : JsonSerializerContext
{
}
