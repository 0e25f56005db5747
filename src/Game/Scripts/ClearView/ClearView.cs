using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Game;

/// <summary>
/// Keeps the car and the bay in sight: whatever of the town stands between the camera and them
/// (houses, roofs, trees, lamp posts, walls) fades to see-through while it hides them, and comes
/// back once it no longer does. Runs after the camera has been placed for the frame. The town is
/// taken once, at start, into a grid on the ground, so each frame only looks at the few pieces
/// near the lines of sight.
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

    /// <summary>The car.</summary>
    public GameObject? Target;
    /// <summary>The bay, kept in sight as well when it is near.</summary>
    public GameObject? Bay;
    /// <summary>The object whose children are the town's pieces.</summary>
    public string TownName = "Town";

    OccluderGrid grid = OccluderGrid.Empty;
    int stamp;

    /// <summary>Pieces of the town that may fade (for tests and the stats).</summary>
    public int OccluderCount => grid.Count;

    protected override void OnStarted()
    {
        Target ??= Runtime.Find(TestCarName);
        Bay ??= Runtime.Find(Levels.TownBuilder.BayName);
        var town = Runtime.Find(TownName);
        if (town == null)
        {
            Log.Warning($"{this}: no \"{TownName}\" to keep out of the way");
            return;
        }
        var renderers = new List<MeshRenderer>();
        town.GetComponentsInChildren(renderers, includeInactive: true);
        grid = OccluderGrid.Build(renderers, CellSize, LeastHeight);
    }

    const string TestCarName = Scenes.TestScenes.TestCar.PlayerName;

    protected override void OnAfterFrame()
    {
        if (grid.Count == 0) return;
        var eye = Transform.Position;
        stamp++;
        if (Target != null && !Target.IsDestroyed)
        {
            var car = Target.Transform;
            var along = car.Forward * 1.6f;
            var centre = car.Position;
            grid.MarkCrossed(eye, centre, stamp);
            grid.MarkCrossed(eye, centre + along, stamp);
            grid.MarkCrossed(eye, centre - along, stamp);
        }
        if (Bay != null && !Bay.IsDestroyed)
        {
            var bay = Bay.Transform.Position;
            if (Vector3.DistanceSquared(eye, bay) < BayRange * BayRange) grid.MarkCrossed(eye, bay, stamp);
        }
        grid.Ease(stamp, FadedAlpha, FadeSpeed * Time.DeltaTime);
    }

    /// <summary>Whether the piece drawn by <paramref name="renderer"/> hid a target this frame.</summary>
    public bool IsHiding(MeshRenderer renderer) => grid.IsMarked(renderer, stamp);
}
