using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;

namespace Kerbside.Game;

/// <summary>
/// Keeps the car and the bay in sight: whatever of the town stands between the camera and them
/// (houses, roofs, trees, lamp posts, walls) fades to see-through while it hides them, and comes
/// back once it no longer does. Runs after the camera has been placed for the frame. The town is
/// taken once, at start, into a grid on the ground, so each frame only looks at the few pieces
/// near the lines of sight. The bay's own pieces (its turning marker) move, so they are looked
/// at where they stand each frame. Whatever the camera stands in, or its near plane cuts, fades
/// at once, so the camera never shows the inside of a wall.
/// </summary>
public class ClearView : Behaviour
{
    /// <summary>How much of a piece shows while it hides the car.</summary>
    public const float FadedAlpha = 0.3f;
    /// <summary>Fade per second, both ways, so pieces do not blink as the camera swings.</summary>
    public const float FadeSpeed = 4f;
    /// <summary>The bay counts only this close to the camera: far off, it is a speck anyway.</summary>
    public const float BayRange = 70f;
    /// <summary>Pieces lower than this never hide a car (roads, pavements, paint).</summary>
    public const float LeastHeight = 0.3f;
    const float CellSize = 16f;
    /// <summary>The widest screen the reach round the eye allows for, as wide as ultra-wide monitors.</summary>
    const float WidestAspect = 2.4f;

    /// <summary>The car.</summary>
    public GameObject? Target;
    /// <summary>The bay, kept in sight as well when it is near.</summary>
    public GameObject? Bay;
    /// <summary>The object whose children are the town's pieces.</summary>
    public string TownName = "Town";

    OccluderGrid grid = OccluderGrid.Empty;
    MeshRenderer[] movers = [];
    readonly Vector3[] sightEnds = new Vector3[10];
    BoxCollider? shell;
    Camera? view;
    int sightCount;
    int stamp;

    /// <summary>Pieces of the town that may fade (for tests and the stats).</summary>
    public int OccluderCount => grid.Count;

    protected override void OnStarted()
    {
        Target ??= Runtime.Find(TestCarName);
        Bay ??= Runtime.Find(Levels.TownBuilder.BayName);
        shell = Target?.GetComponent<BoxCollider>();
        view = GetComponent<Camera>();
        var town = Runtime.Find(TownName);
        if (town == null)
        {
            Log.Warning($"{this}: no \"{TownName}\" to keep out of the way");
            return;
        }
        var renderers = new List<MeshRenderer>();
        town.GetComponentsInChildren(renderers, includeInactive: true);
        grid = OccluderGrid.Build(renderers, CellSize, LeastHeight);
        if (Bay != null) movers = Movers(Bay);
    }

    /// <summary>The bay's pieces that stand up from the paint: the marker turning over it.</summary>
    static MeshRenderer[] Movers(GameObject bay)
    {
        var found = new List<MeshRenderer>();
        bay.GetComponentsInChildren(found, includeInactive: true);
        var kept = new List<MeshRenderer>();
        foreach (var r in found)
        {
            if (r.Mesh is MeshKind.Custom or MeshKind.Plane) continue;
            SightLine.Bounds(r.Transform.LocalToWorld, out var min, out var max);
            if (OccluderGrid.CanHide(min, max, LeastHeight)) kept.Add(r);
        }
        return [.. kept];
    }

    /// <summary>
    /// How far round the eye a piece counts as in the camera's face: the distance to the near
    /// plane's corners, so a piece the near plane cuts is within it.
    /// </summary>
    public float EyeReach
    {
        get
        {
            view ??= GetComponent<Camera>();
            float near = view?.NearClip ?? 0.3f;
            float tan = MathF.Tan((view?.FieldOfView ?? 60f) * 0.5f * Rotation.Deg2Rad);
            float aspect = MathF.Max(view?.Aspect ?? 1f, WidestAspect);
            return near * MathF.Sqrt(1f + tan * tan * (1f + aspect * aspect));
        }
    }

    const string TestCarName = Scenes.TestScenes.TestCar.PlayerName;

    protected override void OnAfterFrame()
    {
        if (grid.Count == 0) return;
        var eye = Transform.Position;
        stamp++;
        sightCount = 0;
        if (Target != null && !Target.IsDestroyed)
        {
            var car = Target.Transform;
            sightEnds[sightCount++] = car.Position;
            if (shell != null && !shell.IsDestroyed)
            {
                // The shell's corners: a piece that covers only the bumper or the roof still hides the car.
                var toWorld = car.LocalToWorld;
                var half = shell.Size * 0.5f;
                for (int i = 0; i < 8; i++)
                {
                    var corner = shell.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                    sightEnds[sightCount++] = Vector3.Transform(corner, toWorld);
                }
            }
            else
            {
                var along = car.Forward * 1.6f;
                sightEnds[sightCount++] = car.Position + along;
                sightEnds[sightCount++] = car.Position - along;
            }
        }
        if (Bay != null && !Bay.IsDestroyed)
        {
            var bay = Bay.Transform.Position;
            if (Vector3.DistanceSquared(eye, bay) < BayRange * BayRange) sightEnds[sightCount++] = bay;
        }
        grid.MarkCrossed(eye, sightEnds.AsSpan(0, sightCount), stamp);
        float reach = EyeReach;
        grid.MarkReached(eye, reach, stamp);
        float step = FadeSpeed * Time.DeltaTime;
        grid.Ease(stamp, FadedAlpha, step);
        for (int i = 0; i < movers.Length; i++) EaseMover(movers[i], eye, reach, step);
    }

    void EaseMover(MeshRenderer mover, Vector3 eye, float reach, float step)
    {
        if (mover.IsDestroyed) return;
        var toWorld = mover.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return;
        if (SightLine.Reaches(eye, reach, toWorld, toLocal))
        {
            mover.Fade = MathF.Min(mover.Fade, FadedAlpha);
            return;
        }
        bool hiding = false;
        for (int i = 0; i < sightCount && !hiding; i++) hiding = SightLine.CrossesUnitBox(eye, sightEnds[i], toLocal);
        OccluderGrid.EaseOne(mover, hiding ? FadedAlpha : 1f, step);
    }

    /// <summary>Whether the town piece drawn by <paramref name="renderer"/> hid a target, or stood round the camera, this frame.</summary>
    public bool IsHiding(MeshRenderer renderer) => grid.IsMarked(renderer, stamp);

    /// <summary>The bay's pieces looked at each frame (for tests).</summary>
    public int MoverCount => movers.Length;
}
