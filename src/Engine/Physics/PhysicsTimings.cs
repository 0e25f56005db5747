namespace Kerbside.Engine.Physics;

/// <summary>
/// Stopwatch ticks of the parts of the physics steps and of the game's ray casts, summed while
/// set on a world (benchmarks break the physics cost down with it; nothing times itself without it).
/// </summary>
internal sealed class PhysicsTimings
{
    /// <summary>Bodies and standing colliders taking the poses game code gave them.</summary>
    public long Sync;
    /// <summary>Terrain triangles put in and taken out around the bodies.</summary>
    public long Terrain;
    /// <summary>The wheels: their rays, springs and grip; of that, their rays.</summary>
    public long Wheels;
    public long WheelRays;
    /// <summary>Jitter2's own step (with our layer and trigger filters inside it).</summary>
    public long Engine;
    /// <summary>Poses written back to the transforms, trigger overlaps compared.</summary>
    public long WriteBack;
    /// <summary>Contacts and triggers told to the objects.</summary>
    public long Notify;
    /// <summary>Rays cast by game code outside the steps, and how many.</summary>
    public long Rays;
    public long RayCount;
}
