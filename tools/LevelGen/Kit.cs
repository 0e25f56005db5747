using System.Numerics;
using Kerbside.Game.Levels;

namespace Kerbside.Tools.LevelGen;

/// <summary>
/// A place and a heading on the ground to lay a task out from: r metres to the right, f metres
/// ahead. Yaw in degrees, 0 facing +z, 90 facing +x.
/// </summary>
public readonly record struct Frame(Vector2 Origin, float Yaw, int Side = 1)
{
    public Vector2 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), MathF.Cos(Yaw * MathF.PI / 180f));
    public Vector2 Right => new(Forward.Y, -Forward.X);
    /// <summary>A point of the frame; a frame of side -1 is the mirror image, its r counting to the left.</summary>
    public Vector2 P(float r, float f) => Origin + Right * (r * Side) + Forward * f;
    /// <summary>The yaw of a heading turned <paramref name="degrees"/> to the right of this frame's (to the left when mirrored).</summary>
    public float Turn(float degrees) => Norm(Yaw + degrees * Side);
    public Frame Mirrored(int side) => this with { Side = side };

    public static float Norm(float yaw)
    {
        yaw %= 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}

/// <summary>A rectangle on the ground that dressing keeps clear: centre, half sizes, yaw.</summary>
public readonly record struct Area(Vector2 Centre, Vector2 Half, float Yaw)
{
    public bool Contains(Vector2 p, float margin)
    {
        var frame = new Frame(Centre, Yaw);
        var d = p - Centre;
        float r = Vector2.Dot(d, frame.Right), f = Vector2.Dot(d, frame.Forward);
        return MathF.Abs(r) < Half.X + margin && MathF.Abs(f) < Half.Y + margin;
    }

    public static Area Of(Frame o, float r0, float r1, float f0, float f1) =>
        new(o.P((r0 + r1) / 2f, (f0 + f1) / 2f), new Vector2(MathF.Abs(r1 - r0) / 2f, MathF.Abs(f1 - f0) / 2f), o.Yaw);
}

/// <summary>Collects one level's content as the level file lists it.</summary>
public class Kit
{
    public readonly LevelData Level = new();
    public readonly List<RoadSpec> Roads = [];
    public readonly List<float[]> Buildings = [], Garages = [], Trees = [], Lamps = [], Cones = [], Barriers = [], Fences = [],
        Lines = [], ParkedCars = [], SnowBanks = [], Route = [];
    public readonly List<TrafficSpec> Traffic = [];
    public readonly List<Area> KeepClear = [];
    public readonly Random Rng;
    public TerrainSpec? Terrain;
    /// <summary>Heights of the road pads on hills: x, z, height.</summary>
    public readonly List<Vector3> RoadHeights = [];

    public Kit(int seed) => Rng = new Random(seed);

    public bool Hilly => Terrain != null;

    public static float[] N(params float[] n) => n;
    public static float[] N(Vector2 p) => [p.X, p.Y];

    public void Start(Vector2 p, float yaw) => Level.Start = [p.X, p.Y, Frame.Norm(yaw)];

    /// <summary>A street through the points; kerbs and pavements on town ground.</summary>
    public void Road(float width, params Vector2[] points) =>
        Roads.Add(new RoadSpec { Width = width, Kerbs = !Hilly, Points = points.Select(N).ToArray() });

    /// <summary>Asphalt without kerbs over the rectangle r0..r1, f0..f1 of a frame (a yard, a car park).</summary>
    public void Pad(Frame o, float r0, float r1, float f0, float f1)
    {
        float w = r1 - r0, d = f1 - f0;
        if (w >= d)
            Roads.Add(new RoadSpec { Width = d, Kerbs = false, Points = [N(o.P(r0 + d / 2f, (f0 + f1) / 2f)), N(o.P(r1 - d / 2f + 0.02f, (f0 + f1) / 2f))] });
        else
            Roads.Add(new RoadSpec { Width = w, Kerbs = false, Points = [N(o.P((r0 + r1) / 2f, f0 + w / 2f)), N(o.P((r0 + r1) / 2f, f1 - w / 2f + 0.02f))] });
    }

    /// <summary>A point of the autopilot's way; speed 0 means no limit from here on, gear -1 means the car backs to this point.</summary>
    public void Way(Vector2 p, float speed = 0f, int gear = 1)
    {
        if (gear < 0) Route.Add([p.X, p.Y, speed, -1f]);
        else if (speed > 0f) Route.Add([p.X, p.Y, speed]);
        else Route.Add([p.X, p.Y]);
    }

    /// <summary>Points on a circle arc round <paramref name="centre"/> from one angle to another (radians in the frame's r, f plane).</summary>
    public void Arc(Frame o, Vector2 centre, float radius, float fromDeg, float toDeg, float speed, int gear, int pieces = 6)
    {
        for (int i = 1; i <= pieces; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / pieces) * MathF.PI / 180f;
            Way(o.P(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a)), speed, gear);
        }
    }

    public void Bay(Vector2 centre, float yaw, float width, float length, float reach) =>
        Level.Bay = [centre.X, centre.Y, Frame.Norm(yaw), width, length, reach];

    public void Parked(Vector2 p, float yaw, int colour = -1) =>
        ParkedCars.Add([p.X, p.Y, Frame.Norm(yaw), colour < 0 ? Rng.Next(6) : colour]);

    public void Fence(Vector2 a, Vector2 b) => Fences.Add([a.X, a.Y, b.X, b.Y]);

    public void Line(Vector2 a, Vector2 b) => Lines.Add([a.X, a.Y, b.X, b.Y]);

    public void Building(Vector2 c, float width, float depth, float height, float yaw, int style) =>
        Buildings.Add([c.X, c.Y, width, depth, height, Frame.Norm(yaw), style]);

    /// <summary>Whether a point lies on a street or yard, <paramref name="margin"/> metres round it counted in.</summary>
    public bool OnRoad(Vector2 p, float margin)
    {
        foreach (var road in Roads)
            for (int i = 1; i < road.Points.Length; i++)
            {
                var a = new Vector2(road.Points[i - 1][0], road.Points[i - 1][1]);
                var b = new Vector2(road.Points[i][0], road.Points[i][1]);
                float length = Vector2.Distance(a, b);
                if (length < 0.01f) continue;
                var dir = (b - a) / length;
                var rel = p - a;
                float along = Vector2.Dot(rel, dir);
                float across = MathF.Abs(rel.X * dir.Y - rel.Y * dir.X);
                float reach = road.Width / 2f + margin;
                if (along > -reach && along < length + reach && across < reach) return true;
            }
        return false;
    }

    bool Clear(Vector2 p, float margin)
    {
        foreach (var a in KeepClear)
            if (a.Contains(p, margin)) return false;
        return true;
    }

    /// <summary>
    /// Houses, trees and lamps along every street with kerbs, or trees and snow banks along the
    /// streets on hills, kept off every street, yard and task area.
    /// </summary>
    public void Dress()
    {
        var houses = new List<Area>();
        var streets = Roads.ToArray();
        foreach (var road in streets)
        {
            if (Hilly ? road.Width < 6f : !road.Kerbs) continue;
            for (int i = 1; i < road.Points.Length; i++)
            {
                var a = new Vector2(road.Points[i - 1][0], road.Points[i - 1][1]);
                var b = new Vector2(road.Points[i][0], road.Points[i][1]);
                float length = Vector2.Distance(a, b);
                if (length < 4f) continue;
                var leg = new Frame(a, MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI);
                for (int side = -1; side <= 1; side += 2)
                {
                    if (Hilly) DressHill(leg, road.Width, length, side);
                    else DressTown(leg, road.Width, length, side, houses);
                }
            }
        }
    }

    void DressTown(Frame leg, float width, float length, int side, List<Area> houses)
    {
        float edge = width / 2f;
        for (float f = 4f; f < length - 2f; f += 21f)
        {
            var p = leg.P(side * (edge + 0.7f), f);
            if (!OnRoad(p, 0.4f) && Clear(p, 1f)) Lamps.Add(N(p));
        }
        for (float f = 13f; f < length - 2f; f += 17f)
        {
            var p = leg.P(side * (edge + 1.7f), f);
            if (!OnRoad(p, 0.9f) && Clear(p, 1.5f)) Trees.Add(N(p));
        }
        for (float f = 0f; f < length;)
        {
            float w = 7f + (float)Rng.NextDouble() * 6f;
            float d = 7f + (float)Rng.NextDouble() * 4f;
            float h = 5f + (float)Rng.NextDouble() * 7f;
            var c = leg.P(side * (edge + 3.6f + d / 2f), f + w / 2f);
            var area = new Area(c, new Vector2(w / 2f, d / 2f), leg.Yaw);
            f += w + 1.5f + (float)Rng.NextDouble() * 3f;
            if (!Fits(area, houses)) continue;
            houses.Add(area);
            Building(c, w, d, h, leg.Yaw, Rng.Next(4));
        }
    }

    bool Fits(Area area, List<Area> houses)
    {
        var frame = new Frame(area.Centre, area.Yaw);
        for (int i = -2; i <= 2; i++)
            for (int j = -2; j <= 2; j++)
            {
                var p = frame.P(area.Half.X * i / 2f, area.Half.Y * j / 2f);
                if (OnRoad(p, 2.8f) || !Clear(p, 1.5f)) return false;
                foreach (var h in houses)
                    if (h.Contains(p, 1f)) return false;
            }
        return true;
    }

    void DressHill(Frame leg, float width, float length, int side)
    {
        float edge = width / 2f;
        for (float f = 6f + (float)Rng.NextDouble() * 8f; f < length; f += 9f + (float)Rng.NextDouble() * 10f)
        {
            var p = leg.P(side * (edge + 6f + (float)Rng.NextDouble() * 10f), f);
            if (!OnRoad(p, 4.5f) && Clear(p, 4f)) Trees.Add(N(p));
        }
        for (float f = 10f + (float)Rng.NextDouble() * 10f; f < length - 6f; f += 26f + (float)Rng.NextDouble() * 14f)
        {
            var p = leg.P(side * (edge + 4.2f), f);
            if (!OnRoad(p, 3.2f) && Clear(p, 4f)) SnowBanks.Add([p.X, p.Y, 2.5f, 6f, leg.Yaw]);
        }
    }

    public LevelData Finish()
    {
        var l = Level;
        l.Roads = Roads.ToArray();
        l.Buildings = Buildings.ToArray();
        l.Garages = Garages.ToArray();
        l.Trees = Trees.ToArray();
        l.Lamps = Lamps.ToArray();
        l.Cones = Cones.ToArray();
        l.Barriers = Barriers.ToArray();
        l.Fences = Fences.ToArray();
        l.Lines = Lines.ToArray();
        l.ParkedCars = ParkedCars.ToArray();
        l.SnowBanks = SnowBanks.ToArray();
        l.Traffic = Traffic.ToArray();
        l.Route = Route.ToArray();
        l.Terrain = Terrain;
        return l;
    }
}
