using System.Numerics;

namespace Kerbside.Tools.LevelGen;

/// <summary>
/// The parking tasks, each laid out from the point where the car arrives on a street 10 m wide
/// (the frame's origin, heading +f), with its bay, its obstacles and the autopilot's way in. The
/// way is the rear axle's: it is what follows the route.
/// </summary>
public static class Tasks
{
    const float CarHalfLength = 1.7f;
    const float CarWidth = 1.6f;
    const float Trigger = 0.15f;
    /// <summary>Bay trigger reach for a bay entered along its length: the far end touches it with the near end inside.</summary>
    static float Reach(float length) => MathF.Max(0f, length / 2f - 1.8f);

    /// <summary>A bay at the end of the street, straight ahead; with cars parked either side when asked.</summary>
    public static void EndBay(Kit k, Frame o, bool between)
    {
        k.Road(10f, o.P(0f, -2f), o.P(0f, 11f));
        var bay = o.P(0f, 7f);
        k.Bay(bay, o.Yaw, 3.2f, 5.6f, Reach(5.6f));
        k.Fence(o.P(-5f, 10.3f), o.P(5f, 10.3f));
        if (between)
        {
            k.Parked(o.P(-3.5f, 7.1f), o.Yaw);
            k.Parked(o.P(3.5f, 6.9f), o.Yaw);
            k.Line(o.P(-1.75f, 4.2f), o.P(-1.75f, 9.8f));
            k.Line(o.P(1.75f, 4.2f), o.P(1.75f, 9.8f));
        }
        k.KeepClear.Add(Area.Of(o, -6f, 6f, 2f, 12f));
        k.Way(o.P(0f, 4f), 6f);
        k.Way(o.P(0f, 11f), 4f);
    }

    /// <summary>
    /// The car starts facing out of a narrow lane and backs down it into the bay at its end: no
    /// room to turn round.
    /// </summary>
    public static void ReverseLane(Kit k, Frame o, float distance)
    {
        const float lane = 4.4f;
        // The car starts in the lane itself: no street leads to it, one crosses its mouth.
        k.Roads.Clear();
        k.Route.Clear();
        k.Start(o.Origin, o.Yaw);
        k.Road(10f, o.P(-40f, 14f), o.P(40f, 14f));
        k.Road(lane, o.P(0f, -distance - 3f), o.P(0f, 8f));
        k.Roads[^1].Kerbs = false;
        var bay = o.P(0f, -distance);
        k.Bay(bay, o.Turn(180f), 3f, 5.6f, Reach(5.6f));
        float len = distance + 14f;
        for (int side = -1; side <= 1; side += 2)
        {
            float depth = 6f;
            k.Building(o.P(side * (lane / 2f + 0.4f + depth / 2f), (8f - distance - 3.4f) / 2f), depth, len, 4f + side, o.Yaw, side > 0 ? 1 : 3);
        }
        k.Building(o.P(0f, -distance - 3.5f - 1.5f), lane + 14f, 3f, 4.5f, o.Yaw, 2);
        k.KeepClear.Add(Area.Of(o, -12f, 12f, -distance - 8f, 9f));
        k.Way(o.Origin - o.Forward * 1.15f, 0f, -1);
        k.Way(o.P(0f, -distance - 3f), 0f, -1);
    }

    /// <summary>
    /// A row of bays off the street's side, cars parked in some; the car turns in forward, or
    /// drives past and backs in.
    /// </summary>
    public static void SideBay(Kit k, Frame o, float along, bool reverse, int neighbours)
    {
        const float width = 3.4f, length = 5.6f, mouth = 5.2f;
        float bayR = mouth + length / 2f;
        k.Road(10f, o.P(0f, -2f), o.P(0f, along + 16f));
        k.Pad(o, 5f, mouth + length + 0.4f, along - 2.5f * width, along + 2.5f * width);
        for (int j = -2; j <= 2; j++)
        {
            float f = along + j * width;
            k.Line(o.P(mouth, f + width / 2f), o.P(mouth + length, f + width / 2f));
            if (j == -2) k.Line(o.P(mouth, f - width / 2f), o.P(mouth + length, f - width / 2f));
            if (j == 0 || Math.Abs(j) > neighbours) continue;
            k.Parked(o.P(bayR + 0.1f, f + 0.05f * j), o.Turn(k.Rng.Next(2) == 0 ? 90f : -90f));
        }
        k.Fence(o.P(mouth + length + 0.6f, along - 2.5f * width), o.P(mouth + length + 0.6f, along + 2.5f * width));
        k.KeepClear.Add(Area.Of(o, 4f, 13f, along - 10f, along + 10f));
        var bay = o.P(bayR, along);
        k.Bay(bay, o.Turn(90f), 3.2f, length, Reach(length));
        if (!reverse)
        {
            const float r = 7.2f, r0 = -2f;
            k.Way(o.P(r0, along - r - 6f), 6f);
            k.Way(o.P(r0, along - r), 4f);
            k.Arc(o, new Vector2(r0 + r, along - r), r, 180f, 90f, 3.5f, 1);
            k.Way(o.P(mouth + 1.5f, along), 3f);
            k.Way(o.P(mouth + length + 3f, along), 2.5f);
        }
        else
        {
            const float r = 6.6f, r0 = -1.4f;
            k.Way(o.P(r0, along - 4f), 5f);
            k.Way(o.P(r0, along + r + 1.8f), 3f);
            k.Way(o.P(r0, along + r), 2.5f, -1);
            k.Arc(o, new Vector2(r0 + r, along + r), r, 180f, 270f, 2.5f, -1);
            k.Way(o.P(mouth + 1.5f, along), 2.5f, -1);
            k.Way(o.P(mouth + length + 3f, along), 2f, -1);
        }
    }

    /// <summary>Parallel parking at the kerb between two parked cars, backing in from alongside the front one.</summary>
    public static void Parallel(Kit k, Frame o, float along, float slot)
    {
        const float lane = 1.2f, radius = 5f;
        k.Road(10f, o.P(0f, -2f), o.P(0f, along + 24f));
        const float kerbCar = 3.9f, bayR = 3.75f, bayDepth = 2.4f;
        float gap = slot / 2f + 2.1f;
        k.Parked(o.P(kerbCar, along + gap), o.Yaw);
        k.Parked(o.P(kerbCar, along - gap), o.Yaw);
        k.Parked(o.P(kerbCar, along + gap + 5.6f), o.Yaw);
        k.Parked(o.P(kerbCar, along - gap - 5.8f), o.Yaw);
        k.Bay(o.P(bayR, along), o.Turn(90f), slot - 0.6f, bayDepth, CarWidth - bayDepth / 2f + Trigger);
        k.KeepClear.Add(Area.Of(o, 4f, 8f, along - 16f, along + 16f));
        // Rear axle: an S of two arcs from beside the front car to the kerb.
        float shift = bayR - lane;
        float theta = MathF.Acos(1f - shift / (2f * radius)) * 180f / MathF.PI;
        float run = 2f * radius * MathF.Sin(theta * MathF.PI / 180f);
        float endF = along - 1.5f, startF = endF + run;
        k.Way(o.P(lane, along - 10f), 5f);
        k.Way(o.P(lane, startF + 1.4f), 2.5f);
        k.Way(o.P(lane, startF), 2f, -1);
        k.Arc(o, new Vector2(lane + radius, startF), radius, 180f, 180f + theta, 2f, -1, 5);
        k.Arc(o, new Vector2(bayR - radius, endF), radius, theta, 0f, 2f, -1, 5);
        k.Way(o.P(bayR, endF - 0.8f), 1.5f, -1);
        k.Way(o.P(bayR, endF - 2f), 1.5f, -1);
    }

    /// <summary>A row of bays angled off the street's side; the car swings in nose first.</summary>
    public static void Angled(Kit k, Frame o, float along, float angle)
    {
        const float length = 5.6f, width = 3.2f;
        float a = angle * MathF.PI / 180f;
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var centre = new Vector2(5.3f, along) + dir * (length / 2f);
        float step = width / MathF.Sin(a);
        k.Road(10f, o.P(0f, -2f), o.P(0f, along + 20f));
        k.Pad(o, 4.8f, 11.5f, along - 2.5f * step, along + 3.5f * step);
        var across = new Vector2(dir.Y, -dir.X);
        for (int j = -2; j <= 2; j++)
        {
            var c = centre + new Vector2(0f, j * step);
            var left = c - across * (width / 2f);
            k.Line(o.P(left.X - dir.X * length / 2f, left.Y - dir.Y * length / 2f), o.P(left.X + dir.X * length / 2f, left.Y + dir.Y * length / 2f));
            if (j == 0 || k.Rng.Next(3) == 0) continue;
            k.Parked(o.P(c.X, c.Y), o.Turn(angle));
        }
        k.Fence(o.P(11.8f, along - 2.5f * step), o.P(11.8f, along + 3.5f * step));
        k.KeepClear.Add(Area.Of(o, 4f, 13f, along - 12f, along + 14f));
        k.Bay(o.P(centre.X, centre.Y), o.Turn(angle), width, length, Reach(length));
        // Rear axle: from the lane's left an arc to the bay's centre line, then straight in.
        const float radius = 8f, r0 = -1.5f;
        float endR = r0 + radius * (1f - MathF.Cos(a));
        // Where the bay's centre line passes endR.
        var mouthPoint = centre - dir * (length / 2f + 0.6f);
        float t = (endR - mouthPoint.X) / dir.X;
        float endF = mouthPoint.Y + dir.Y * t;
        float startF = endF - radius * MathF.Sin(a);
        k.Way(o.P(r0, startF - 6f), 5f);
        k.Way(o.P(r0, startF), 3.5f);
        k.Arc(o, new Vector2(r0 + radius, startF), radius, 180f, 180f - angle, 3f, 1, 4);
        var inside = centre + dir * (length / 2f + 2f);
        k.Way(o.P(inside.X, inside.Y), 2.5f);
    }

    /// <summary>A garage with walls and a roof at the end of a short drive off the street: in nose first, or backed in.</summary>
    public static void Garage(Kit k, Frame o, float along, bool reverse)
    {
        const float inner = 3.6f, depth = 6.2f, drive = 3.5f;
        float frontR = 5f + drive, centreR = frontR + depth / 2f;
        k.Road(10f, o.P(0f, -2f), o.P(0f, along + 16f));
        k.Pad(o, 4.8f, frontR + depth, along - inner / 2f - 0.6f, along + inner / 2f + 0.6f);
        k.Garages.Add([o.P(centreR, along).X, o.P(centreR, along).Y, o.Turn(90f), inner, depth]);
        k.Building(o.P(frontR + 4.5f, along + inner / 2f + 0.4f + 5f), 9f, 10f, 6f, o.Turn(90f), k.Rng.Next(4));
        k.Fence(o.P(frontR - 0.5f, along - inner / 2f - 0.5f), o.P(frontR - 0.5f, along - 12f));
        k.KeepClear.Add(Area.Of(o, 4f, 20f, along - 7f, along + 14f));
        k.Bay(o.P(centreR - 0.1f, along), o.Turn(90f), 3f, 5.6f, Reach(5.6f));
        if (!reverse)
        {
            const float r = 7f, r0 = -2f;
            k.Way(o.P(r0, along - r - 6f), 5f);
            k.Way(o.P(r0, along - r), 3.5f);
            k.Arc(o, new Vector2(r0 + r, along - r), r, 180f, 90f, 3f, 1);
            k.Way(o.P(frontR, along), 2.5f);
            k.Way(o.P(frontR + depth + 2f, along), 2f);
        }
        else
        {
            const float r = 6.4f, r0 = -1.4f;
            k.Way(o.P(r0, along - 4f), 5f);
            k.Way(o.P(r0, along + r + 1.8f), 3f);
            k.Way(o.P(r0, along + r), 2.5f, -1);
            k.Arc(o, new Vector2(r0 + r, along + r), r, 180f, 270f, 2.5f, -1);
            k.Way(o.P(frontR, along), 2f, -1);
            k.Way(o.P(frontR + depth + 2f, along), 1.5f, -1);
        }
    }

    /// <summary>Through a narrow gate in a barrier, then a tight turn into a bay of the yard behind it.</summary>
    public static void Gate(Kit k, Frame o, float gap)
    {
        const float yardHalf = 9f, yardDepth = 15f;
        k.Road(10f, o.P(0f, -2f), o.P(0f, 1f));
        k.Pad(o, -yardHalf, yardHalf, 0f, yardDepth);
        float half = gap / 2f, barrier = yardHalf - half;
        k.Barriers.Add([o.P(-half - barrier / 2f, 0f).X, o.P(-half - barrier / 2f, 0f).Y, o.Yaw, barrier]);
        k.Barriers.Add([o.P(half + barrier / 2f, 0f).X, o.P(half + barrier / 2f, 0f).Y, o.Yaw, barrier]);
        k.Cones.Add(Kit.N(o.P(-half - 0.35f, -1.2f)));
        k.Cones.Add(Kit.N(o.P(half + 0.35f, -1.2f)));
        k.Fence(o.P(-yardHalf, 0.3f), o.P(-yardHalf, yardDepth));
        k.Fence(o.P(yardHalf, 0.3f), o.P(yardHalf, yardDepth));
        k.Fence(o.P(-yardHalf, yardDepth), o.P(yardHalf, yardDepth));
        const float length = 5.6f, mouth = 3.2f;
        float bayF = 6.5f, bayR = mouth + length / 2f;
        k.Bay(o.P(bayR, bayF), o.Turn(90f), 3.2f, length, Reach(length));
        k.Line(o.P(mouth, bayF + 4.9f), o.P(mouth + length, bayF + 4.9f));
        k.Parked(o.P(bayR + 0.1f, bayF + 3.4f), o.Turn(-90f));
        k.Parked(o.P(-5.5f, 9f), o.Yaw);
        k.Cones.Add(Kit.N(o.P(-3.5f, 12.5f)));
        k.KeepClear.Add(Area.Of(o, -yardHalf - 1f, yardHalf + 1f, -3f, yardDepth + 1f));
        // Rear axle: straight through the gate, then a right turn of radius 4.5 into the bay.
        const float radius = 4.6f;
        k.Way(o.P(0f, -8f), 4f);
        k.Way(o.P(0f, bayF - radius), 2.5f);
        k.Arc(o, new Vector2(radius, bayF - radius), radius, 180f, 90f, 2.2f, 1);
        k.Way(o.P(bayR + length, bayF), 2f);
    }

    /// <summary>
    /// A car park of rows and lanes: up the first lane, along the far end, down the second lane
    /// and into a free bay between parked cars, nose first or backed in.
    /// </summary>
    public static void CarPark(Kit k, Frame o, int bayIndex, bool reverse, float fill)
    {
        const float aisle = 8f, length = 5.6f, width = 3.2f, first = 7f;
        const int bays = 9;
        float rowsFrom = aisle / 2f;
        float laneB = rowsFrom + 2f * length + aisle / 2f;
        float far = first + bays * width;
        float top = far + aisle;
        k.Road(10f, o.P(0f, -2f), o.P(0f, 1f));
        k.Pad(o, -aisle / 2f - length, laneB + aisle / 2f + length, 0f, top);
        float[] rows = [-aisle / 2f - length, rowsFrom, rowsFrom + length, laneB + aisle / 2f];
        for (int row = 0; row < rows.Length; row++)
        {
            float r0 = rows[row];
            // Bays enter from the lane beside them.
            bool fromRight = row == 0 || row == 2;
            for (int j = 0; j < bays; j++)
            {
                float f = first + (j + 0.5f) * width;
                k.Line(o.P(r0, f + width / 2f), o.P(r0 + length, f + width / 2f));
                if (j == 0) k.Line(o.P(r0, f - width / 2f), o.P(r0 + length, f - width / 2f));
                bool target = row == 2 && j == bayIndex;
                bool nextToTarget = row == 2 && Math.Abs(j - bayIndex) == 1;
                if (target || (!nextToTarget && k.Rng.NextDouble() > fill)) continue;
                float yaw = o.Turn(fromRight ^ (k.Rng.Next(3) == 0) ? -90f : 90f);
                k.Parked(o.P(r0 + length / 2f + 0.1f, f), yaw);
            }
        }
        float leftEdge = -aisle / 2f - length - 0.3f, rightEdge = laneB + aisle / 2f + length + 0.3f;
        k.Fence(o.P(leftEdge, 0.5f), o.P(leftEdge, top));
        k.Fence(o.P(rightEdge, 0.5f), o.P(rightEdge, top));
        k.Fence(o.P(leftEdge, top), o.P(rightEdge, top));
        k.Lamps.Add(Kit.N(o.P(rowsFrom + length, first - 1.2f)));
        k.Lamps.Add(Kit.N(o.P(rowsFrom + length, far + 1.2f)));
        k.KeepClear.Add(Area.Of(o, leftEdge - 1f, rightEdge + 1f, -1f, top + 1f));
        float bayF = first + (bayIndex + 0.5f) * width;
        float mouth = rowsFrom + 2f * length;
        k.Bay(o.P(mouth - length / 2f, bayF), o.Turn(-90f), 3.2f, length, Reach(length));
        float crossF = far + aisle / 2f;
        k.Way(o.P(0f, 3f), 5f);
        k.Way(o.P(0f, crossF), 4f);
        if (!reverse)
        {
            const float r = 6.2f;
            float laneR = mouth + r;
            k.Way(o.P(laneR, crossF), 4f);
            k.Way(o.P(laneR, bayF + r), 3f);
            k.Arc(o, new Vector2(mouth, bayF + r), r, 0f, -90f, 2.5f, 1);
            k.Way(o.P(mouth - 1.5f, bayF), 2.5f);
            k.Way(o.P(mouth - length - 2f, bayF), 2f);
        }
        else
        {
            const float r = 5.6f;
            float laneR = mouth + r + 0.2f;
            k.Way(o.P(laneR, crossF), 4f);
            k.Way(o.P(laneR, bayF - r - 1.8f), 2.5f);
            k.Way(o.P(laneR, bayF - r), 2.5f, -1);
            k.Arc(o, new Vector2(laneR - r, bayF - r), r, 0f, 90f, 2.2f, -1);
            k.Way(o.P(mouth - 1.5f, bayF), 2f, -1);
            k.Way(o.P(mouth - length - 2f, bayF), 1.5f, -1);
        }
    }
}
