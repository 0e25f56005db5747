using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The driving aids on the level display, drawn over the town while the car can be driven: the
/// car's speed under the clock, the parking sensors' bars at the bumpers (more and redder as a gap
/// closes) with the nearest gap, and the way-finder, an arrow above the car that turns toward the
/// bay while the bay is out of sight, with the distance to it.
/// </summary>
public class AidsDisplay : Behaviour
{
    /// <summary>Farther than this (metres) the bay is a speck, so it counts as out of sight.</summary>
    public const float FarSight = 45f;
    /// <summary>The bay counts as on screen this far inside the window's edges (share of the window).</summary>
    const float EdgeMargin = 0.04f;
    /// <summary>Across the bumper, the zones' edges, metres from the middle.</summary>
    static readonly float[] ZoneEdges = [-0.8f, -0.42f, 0f, 0.42f, 0.8f];
    const float BarStart = 0.12f, BarSpacing = 0.17f, BarHeight = -0.6f;
    const float ZoneGapMetres = 0.04f;

    static readonly Color Green = new(0.3f, 0.9f, 0.35f, 0.95f);
    static readonly Color Yellow = new(1f, 0.8f, 0.15f, 0.95f);
    static readonly Color Red = new(0.95f, 0.22f, 0.15f, 0.95f);
    static readonly Color Idle = new(1f, 1f, 1f, 0.28f);
    static readonly Color Text = new(1f, 1f, 1f);

    GameObject? carObject;
    RigidBody? body;
    ParkingSensors? sensors;
    Transform? bay;
    GameSettings? settings;

    /// <summary>What was drawn this frame (for the tests): the arrow, its turn (degrees clockwise from up), and how many sensor bars.</summary>
    public bool ArrowShown { get; private set; }
    public float ArrowTurn { get; private set; }
    public float BayDistance { get; private set; }
    public int BarsDrawn { get; private set; }
    public string SpeedText { get; private set; } = "";

    protected override void OnStarted()
    {
        settings = GameSettings.Of(Runtime);
        FindCar();
        bay = Runtime.Find(Levels.TownBuilder.BayName)?.Transform;
    }

    void FindCar()
    {
        carObject = Runtime.Find(Scenes.TestScenes.TestCar.PlayerName);
        body = carObject?.GetComponent<RigidBody>();
        sensors = carObject?.GetComponent<ParkingSensors>();
    }

    /// <summary>While the pedals show: not behind a panel, a dialog or the result.</summary>
    bool Driving => InGame.Controls is { IsDestroyed: false, ActiveInHierarchy: true } && Time.TimeScale > 0f;

    protected override void OnGui()
    {
        ArrowShown = false;
        BarsDrawn = 0;
        if (carObject == null || carObject.IsDestroyed)
        {
            FindCar();
            if (carObject == null) return;
        }
        if (!Driving) return;
        var camera = RenderView.Of(Runtime).ActiveCamera;
        var gui = Gui.Of(Runtime);
        float scale = gui.ScreenHeight / 720f;
        var car = carObject.Transform;

        DrawSpeed(gui, scale);
        if (camera == null) return;
        if (sensors != null && sensors.Active)
        {
            DrawEnd(gui, camera, car, 1f, sensors.FrontGaps, scale);
            DrawEnd(gui, camera, car, -1f, sensors.RearGaps, scale);
            DrawGauge(gui, scale);
        }
        if (bay != null && settings != null && settings.IsOn(Setting.WayFinder)) DrawWayFinder(gui, camera, car, scale);
    }

    void DrawSpeed(Gui gui, float scale)
    {
        float speed = body != null ? body.Velocity.Length() : 0f;
        SpeedText = Readouts.Speed(speed);
        gui.FontSize = 26f * scale;
        gui.Alignment = TextAlign.Center;
        gui.Outline = true;
        gui.TextColor = Text;
        gui.Label(new Rect(gui.ScreenWidth * 0.5f - 100f * scale, 84f * scale, 200f * scale, 34f * scale), SpeedText);
    }

    // Sensor bars.

    void DrawEnd(Gui gui, Camera camera, Transform car, float end, float[] gaps, float scale)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < gaps.Length; i++) nearest = MathF.Min(nearest, gaps[i]);
        if (!(nearest < ParkingSensors.SeeingRange)) return;
        float reach = sensors!.BumperReach;
        for (int i = 0; i < gaps.Length && i + 1 < ZoneEdges.Length; i++)
        {
            int level = Level(gaps[i]);
            var colour = level == 3 ? Red : level == 2 ? Yellow : Green;
            for (int row = 0; row < 3; row++)
            {
                float z = end * (reach + BarStart + row * BarSpacing);
                var a = car.TransformPoint(new Vector3(ZoneEdges[i] + ZoneGapMetres, BarHeight, z));
                var b = car.TransformPoint(new Vector3(ZoneEdges[i + 1] - ZoneGapMetres, BarHeight, z));
                Bar(gui, camera, a, b, row < level ? colour : Idle, (row < level ? 9f : 5f) * scale);
            }
        }
        // The nearest gap, just beyond the bars.
        var label = camera.WorldToScreenPoint(car.TransformPoint(new Vector3(0f, BarHeight, end * (reach + BarStart + 3.4f * BarSpacing))));
        if (label.Z <= camera.NearClip) return;
        gui.FontSize = 20f * scale;
        gui.Alignment = TextAlign.Center;
        gui.Outline = true;
        gui.TextColor = nearest < 0.5f ? Red : Text;
        float y = gui.ScreenHeight - label.Y;
        gui.Label(new Rect(label.X - 50f * scale, y - 12f * scale, 100f * scale, 24f * scale), Readouts.Gap(nearest));
    }

    static readonly Color GaugeCar = new(0.95f, 0.42f, 0.12f, 0.9f);
    static readonly Color GaugeGlass = new(0.3f, 0.42f, 0.55f, 0.9f);
    static readonly Color GaugeBack = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// The same bars round a small car seen from above, front up, bottom middle of the window: they
    /// read the same whatever the camera does.
    /// </summary>
    void DrawGauge(Gui gui, float scale)
    {
        float front = Nearest(sensors!.FrontGaps), rear = Nearest(sensors.RearGaps);
        if (!(front < ParkingSensors.SeeingRange) && !(rear < ParkingSensors.SeeingRange)) return;
        float w = 40f * scale, h = 80f * scale;
        var c = new Vector2(gui.ScreenWidth * 0.5f, gui.ScreenHeight - 120f * scale);
        gui.DrawRectangle(new Rect(c.X - 70f * scale, c.Y - 100f * scale, 140f * scale, 200f * scale), GaugeBack);
        gui.DrawRectangle(new Rect(c.X - w / 2f, c.Y - h / 2f, w, h), GaugeCar);
        gui.DrawRectangle(new Rect(c.X - w * 0.4f, c.Y - h * 0.22f, w * 0.8f, h * 0.5f), GaugeGlass);
        GaugeEnd(gui, c, -1f, sensors.FrontGaps, w, h, scale);
        GaugeEnd(gui, c, 1f, sensors.RearGaps, w, h, scale);
    }

    void GaugeEnd(Gui gui, Vector2 c, float down, float[] gaps, float w, float h, float scale)
    {
        float zone = w * 1.3f / gaps.Length, gap = 3f * scale, thick = 7f * scale;
        float left = c.X - zone * gaps.Length / 2f;
        for (int i = 0; i < gaps.Length; i++)
        {
            int level = Level(gaps[i]);
            var colour = level == 3 ? Red : level == 2 ? Yellow : Green;
            for (int row = 0; row < 3; row++)
            {
                // Row 0 hugs the bumper; the bars spread outward, a little wider each row.
                float spread = row * 3f * scale;
                float y = c.Y + down * (h / 2f + 6f * scale + row * (thick + gap)) - thick / 2f;
                var r = new Rect(left + i * zone - spread * (1.5f - i) + gap / 2f, y, zone - gap, thick);
                gui.DrawRectangle(r, row < level ? colour : Idle);
            }
        }
    }

    static float Nearest(float[] gaps)
    {
        float n = float.PositiveInfinity;
        for (int i = 0; i < gaps.Length; i++) n = MathF.Min(n, gaps[i]);
        return n;
    }

    /// <summary>How many bars a zone lights: 3 under half a metre, 2 under a metre, 1 while it beeps, none further.</summary>
    public static int Level(float gap) => gap < 0.5f ? 3 : gap < 1f ? 2 : gap < SensorBeeper.Range ? 1 : 0;

    void Bar(Gui gui, Camera camera, Vector3 worldA, Vector3 worldB, Color colour, float thickness)
    {
        var a = camera.WorldToScreenPoint(worldA);
        var b = camera.WorldToScreenPoint(worldB);
        if (a.Z <= camera.NearClip || b.Z <= camera.NearClip) return;
        float h = gui.ScreenHeight;
        var pa = new Vector2(a.X, h - a.Y);
        var pb = new Vector2(b.X, h - b.Y);
        var d = pb - pa;
        float length = d.Length();
        if (length < 1f) return;
        var saved = gui.Matrix;
        gui.RotateAroundPivot(MathF.Atan2(d.Y, d.X) * (180f / MathF.PI), pa);
        gui.DrawRectangle(new Rect(pa.X, pa.Y - thickness * 0.5f, length, thickness), colour);
        gui.Matrix = saved;
        BarsDrawn++;
    }

    // Way-finder.

    void DrawWayFinder(Gui gui, Camera camera, Transform car, float scale)
    {
        var to = bay!.Position - car.Position;
        var flat = new Vector2(to.X, to.Z);
        BayDistance = flat.Length();
        if (InSight(camera, bay.Position, BayDistance) || BayDistance < 0.5f) return;

        // Turned as the bay lies from the camera's heading: straight up is "on ahead, into the picture".
        var look = camera.Transform.Forward;
        var ahead = new Vector2(look.X, look.Z);
        if (ahead.LengthSquared() < 1e-6f) ahead = new Vector2(car.Forward.X, car.Forward.Z);
        ahead = Vector2.Normalize(ahead);
        var right = new Vector2(ahead.Y, -ahead.X);
        ArrowTurn = MathF.Atan2(Vector2.Dot(flat, right), Vector2.Dot(flat, ahead)) * (180f / MathF.PI);
        ArrowShown = true;

        float size = 64f * scale, margin = 60f * scale;
        var roof = camera.WorldToScreenPoint(car.Position + new Vector3(0f, 1.3f, 0f));
        var centre = roof.Z > camera.NearClip
            ? new Vector2(roof.X, gui.ScreenHeight - roof.Y - 40f * scale)
            : new Vector2(gui.ScreenWidth * 0.5f, margin * 2f);
        centre.X = Math.Clamp(centre.X, margin, gui.ScreenWidth - margin);
        centre.Y = Math.Clamp(centre.Y, margin * 2f, gui.ScreenHeight - margin);

        var saved = gui.Matrix;
        gui.RotateAroundPivot(ArrowTurn, centre);
        gui.DrawTexture(new Rect(centre.X - size * 0.5f, centre.Y - size * 0.5f, size, size), HudTextures.WayArrow);
        gui.Matrix = saved;
        gui.FontSize = 20f * scale;
        gui.Alignment = TextAlign.Center;
        gui.Outline = true;
        gui.TextColor = Text;
        gui.Label(new Rect(centre.X - 60f * scale, centre.Y - size * 0.5f - 28f * scale, 120f * scale, 24f * scale), Readouts.Distance(BayDistance));
    }

    /// <summary>The bay is in sight when it is near enough and inside the picture.</summary>
    public static bool InSight(Camera camera, Vector3 bay, float distance)
    {
        if (distance > FarSight) return false;
        var v = camera.WorldToViewportPoint(bay);
        return v.Z > camera.NearClip && v.X > EdgeMargin && v.X < 1f - EdgeMargin && v.Y > EdgeMargin && v.Y < 1f - EdgeMargin;
    }
}
